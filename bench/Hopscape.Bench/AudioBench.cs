using System.Diagnostics;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Hosting;

namespace Hopscape.Bench;

/// <summary>What audio costs: synthesis at load, and mixing one 60 fps frame with many voices.</summary>
public static class AudioBench
{
    // Prints what audio costs: synthesis at load, and mixing one 60 fps frame of audio with many voices.
    // Run: dotnet run -c Release --project bench/Hopscape.AudioBench
    public static int Run(string[] args)
    {

        var log = new Logger();
        Console.WriteLine("reading and synthesis (ms, best of 3):");
        foreach (var path in new[] { "sounds/jump", "sounds/coin", "sounds/button_click", "music/meadow" })
        {
            double best = double.MaxValue;
            AudioClip? clip = null;
            for (int i = 0; i < 3; i++)
            {
                var sw = Stopwatch.StartNew();
                clip = new AudioClips(log).Load(path);
                clip.MakeReady(); // effects and music are made when first needed: time the making too
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  {path,-22} {best,8:0.00} ms  ({clip!.Length:0.00} s of audio, {clip.Samples.Length * 4 / 1024} KiB)");
        }

        // The kept form of a track, made two ways; the main thread's CPU time, as the machine may be busy.
        string meadow = File.ReadAllText(Hopscape.Engine.Content.ContentRoot.Resolve("music/meadow.music.txt"));
        double whole = double.MaxValue, pieces = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            double t0 = ThreadCpu.Ms();
            MusicScore.Synthesise(meadow, "meadow").ToPcm16();
            double t1 = ThreadCpu.Ms();
            MusicScore.RenderPcm16(MusicScore.Parse(meadow), "meadow");
            double t2 = ThreadCpu.Ms();
            whole = Math.Min(whole, t1 - t0);
            pieces = Math.Min(pieces, t2 - t1);
        }
        Console.WriteLine($"meadow into 16 bits, CPU ms (best of 3): whole float render then packed {whole:0.0}, in pieces {pieces:0.0}");

        Console.WriteLine("mixing one frame (735 stereo frames, 1/60 s):");
        foreach (int voices in new[] { 1, 8, 32, 64 })
        {
            using var host = new HeadlessHost();
            var audio = AudioSystem.For(host.Runtime);
            audio.AdvanceWithoutDevice = false;
            var clips = new AudioClips(log);
            var music = clips.Load("music/meadow");
            var effects = new[] { clips.Load("sounds/jump"), clips.Load("sounds/coin"), clips.Load("sounds/button_click") };
            var sources = new List<AudioSource>();
            for (int i = 0; i < voices; i++)
            {
                var go = new GameObject($"s{i}");
                var s = go.AddComponent<AudioSource>();
                s.PlayOnEnable = false;
                host.Runtime.Scenes.Active.Add(go);
                s.Loop = true;
                s.Pitch = i % 3 == 0 ? 1 : 1.25f;
                s.Volume = 0.02f;
                s.Clip = i == 0 ? music : effects[i % 3];
                s.Play();
                sources.Add(s);
            }
            var buffer = new float[735 * 2];
            for (int i = 0; i < 200; i++) audio.Mixer.Render(buffer);
            const int blocks = 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < blocks; i++)
            {
                if (i % 10 == 0) sources[i % voices].Volume = 0.02f + (i % 7) * 0.001f; // live volume changes on the way
                audio.Mixer.Render(buffer);
            }
            double us = sw.Elapsed.TotalMilliseconds * 1000 / blocks;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"  {voices,3} voices: {us,8:0.0} µs a frame ({us / 16667 * 100:0.00}% of real time), {bytes / blocks} bytes allocated a frame");
        }

        Console.WriteLine("one-shots (a burst of 8 every frame over a playing loop):");
        {
            using var host = new HeadlessHost();
            var audio = AudioSystem.For(host.Runtime);
            audio.AdvanceWithoutDevice = false;
            var clips = new AudioClips(log);
            var coin = clips.Load("sounds/coin");
            var go = new GameObject("effects");
            var s = go.AddComponent<AudioSource>();
            host.Runtime.Scenes.Active.Add(go);
            s.Loop = true;
            s.Clip = clips.Load("music/meadow");
            s.Play();
            var buffer = new float[735 * 2];
            void Frame() { for (int k = 0; k < 8; k++) s.PlayOneShot(coin, 0.1f); audio.Mixer.Render(buffer); }
            for (int i = 0; i < 600; i++) Frame(); // warm up: voices and lists reach their working size
            const int frames = 2000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) Frame();
            double us = sw.Elapsed.TotalMilliseconds * 1000 / frames;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"  {audio.Mixer.VoiceCount} voices sounding: {us,8:0.0} µs a frame, {bytes / frames} bytes allocated a frame");
        }
        return 0;
    }
}
