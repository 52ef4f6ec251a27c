using Hopscape.Engine;
using Hopscape.Engine.Audio;

namespace Hopscape.Game.Tests.core;

/// <summary>
/// Fixtures for the sound tests: a sound manager wired by hand with steady clips, so the mix shows
/// the gains directly, and audio that only advances when the test renders it.
/// </summary>
internal static class SoundKit
{
    public const int Second = AudioMixer.SampleRate;

    /// <summary>Level of every effect clip of <see cref="Manager"/>; the loop kinds hold their level longer.</summary>
    public const float EffectLevel = 0.1f;
    public const float LoopLevel = 0.2f;
    public const float MusicLevel = 0.05f;

    public static AudioSystem ManualAudio(TestHost t)
    {
        var audio = AudioSystem.For(t.Runtime);
        audio.AdvanceWithoutDevice = false;
        return audio;
    }

    public static AudioClip Constant(float level, int frames, string name) =>
        new(name, Enumerable.Repeat(level, frames).ToArray(), 1, AudioMixer.SampleRate);

    /// <summary>
    /// A sound manager as content would set it up: a looping music source that starts on enable and an
    /// effects source, with one steady clip per effect kind (short one-shots at <see cref="EffectLevel"/>,
    /// the loop kinds <c>finish</c> and <c>spin</c> at <see cref="LoopLevel"/>).
    /// </summary>
    public static SoundMng Manager(TestHost t, Scene? scene = null, string name = "SoundMng")
    {
        var root = new GameObject(name);
        var mng = root.AddComponent<SoundMng>();
        var music = new GameObject("Music");
        music.Transform.SetParent(root.Transform);
        mng.musicAudio = music.AddComponent<AudioSource>();
        mng.musicAudio.Loop = true;
        mng.musicAudio.Clip = Constant(MusicLevel, Second / 10, "music");
        var sound = new GameObject("Sound");
        sound.Transform.SetParent(root.Transform);
        mng.soundAudio = sound.AddComponent<AudioSource>();
        mng.soundAudio.PlayOnEnable = false;
        foreach (var type in Enum.GetValues<AudioType>())
        {
            bool loop = type is AudioType.finish or AudioType.spin;
            mng.audioClips.Add(Constant(loop ? LoopLevel : EffectLevel, loop ? Second / 20 : Second / 5, type.ToString()));
        }
        (scene ?? t.Scene).Add(root);
        return mng;
    }

    public static float[] Render(AudioSystem audio, int frames)
    {
        var b = new float[frames * 2];
        audio.Mixer.Render(b);
        return b;
    }

    /// <summary>Level a steady mix settles to (skips the short gain glide at its start).</summary>
    public static float Settled(AudioSystem audio)
    {
        var b = Render(audio, 1024);
        double sum = 0;
        for (int i = 512; i < 1024; i++) sum += b[i * 2];
        return (float)(sum / 512);
    }
}
