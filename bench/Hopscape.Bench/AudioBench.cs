/*
 * Times four audio jobs and prints a line for each case: loading clips, synthesising tracks whole
 * against in blocks, mixing a growing number of looping voices, and mixing bursts of one-shots.
 * The two mixing parts never run the host's frames; they call Mixer.Render by hand and divide the
 * time, and the bytes this thread allocated, by the number of renders. Both render for a while
 * before measuring, so that start-up growth stays out of the figures.
 */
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
                // A new AudioClips each round, so that nothing held by the previous round's
                // instance can shorten this load.
                clip = new AudioClips(log).Load(path);
                clip.MakeReady(); // effects and music are made when first needed: time the making too
                best = Math.Min(best, sw.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"  {path,-22} {best,8:0.00} ms  ({clip!.Length:0.00} s of audio, {clip.SampleBytes / 1024} KiB held)");
        }

        // A track rendered whole (as tools do) against streamed a block at a time as the mixer plays
        // it, over one pass; the main thread's CPU time, as the machine may be busy.
        Console.WriteLine("music synthesis, CPU ms (best of 3): whole render / streamed in blocks, and streamed per second of music:");
        foreach (var track in new[] { "meadow", "water", "boss" })
        {
            string score = File.ReadAllText(Hopscape.Engine.Content.ContentRoot.Resolve($"music/{track}.music.txt"));
            var song = MusicScore.Stream(MusicScore.Parse(score));
            var cursor = song.Open();
            var block = new float[MusicStream.BlockFrames * 2];
            // whole and streamed keep the lowest thread CPU time of the three rounds, so they
            // start at MaxValue. worst keeps the highest wall-clock time of a single block over
            // all the rounds, so it starts at 0 and one interruption by another process can raise
            // it.
            double whole = double.MaxValue, streamed = double.MaxValue, worst = 0;
            for (int i = 0; i < 3; i++)
            {
                double t0 = ThreadCpu.Ms();
                // Works from the score's text, whereas the streamed pass uses a song parsed and
                // opened before the loop.
                MusicScore.Synthesise(score, track);
                double t1 = ThreadCpu.Ms();
                // The cursor is shared by the three rounds; without going back to the start, the
                // second would carry on where the first ended.
                cursor.Seek(0);
                // A period that is not a multiple of the block still gets a full last block: 1000
                // frames in blocks of 300 would take four renders, 1200 frames in all.
                for (long f = 0; f < song.Period; f += MusicStream.BlockFrames)
                {
                    long b0 = Stopwatch.GetTimestamp();
                    cursor.Render(block);
                    worst = Math.Max(worst, Stopwatch.GetElapsedTime(b0).TotalMilliseconds);
                }
                double t2 = ThreadCpu.Ms();
                whole = Math.Min(whole, t1 - t0);
                streamed = Math.Min(streamed, t2 - t1);
            }
            double seconds = song.Period / (double)song.SampleRate;
            Console.WriteLine($"  {track,-8} {seconds,6:0.00} s: whole {whole,6:0.0}, streamed {streamed,6:0.0} = {streamed / seconds,5:0.00} ms a second of music; slowest block {worst:0.000} ms (a block is {MusicStream.BlockFrames * 1000.0 / song.SampleRate:0.0} ms of sound), {song.MaxSounding} notes at once at most");
        }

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
                // Turned off before the object joins the scene, so that playback starts at Play
                // below, once loop, pitch, volume and clip are set.
                s.PlayOnEnable = false;
                host.Runtime.Scenes.Active.Add(go);
                s.Loop = true;
                // Pitch and clip both follow i % 3. Of 8 voices, 0 (the music), 3 and 6 (jumps)
                // play at pitch 1, while the coins (1, 4, 7) and the clicks (2, 5) play at 1.25.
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
                // With 8 voices, frame 30 sets source 30 % 8 = 6 to 0.02 + 2 * 0.001 = 0.022.
                if (i % 10 == 0) sources[i % voices].Volume = 0.02f + (i % 7) * 0.001f; // live volume changes on the way
                audio.Mixer.Render(buffer);
            }
            double us = sw.Elapsed.TotalMilliseconds * 1000 / blocks;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // A 60 fps frame lasts 16667 µs, so 100 µs prints as 0.60%. The bytes are divided as
            // whole numbers: fewer than 2000 over the run print as 0.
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
            // Starts eight coins, then mixes 1/60 s. A coin lasting longer than that overlaps
            // those of earlier frames, so the voice count takes many frames to settle.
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
