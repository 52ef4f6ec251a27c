using Microsoft.Xna.Framework.Audio;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Streams the mix to the sound card through MonoGame's dynamic sound instance: 44.1 kHz stereo,
/// 16-bit, in small blocks. The queue is kept short for low latency and grows by a block after
/// each underrun (a slow machine), up to about 90 ms.
/// </summary>
public sealed class DeviceOutput : IAudioOutput
{
    public const int BlockFrames = 512;
    public const int MinQueue = 3, MaxQueue = 8;

    private readonly DynamicSoundEffectInstance instance;
    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly byte[] pcm = new byte[BlockFrames * 4];
    private bool started;

    public DeviceOutput()
    {
        instance = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
    }

    public int QueueDepth { get; private set; } = MinQueue;
    public int Underruns { get; private set; }

    public string Description => $"streaming {AudioMixer.SampleRate} Hz stereo, {BlockFrames}-frame blocks, {QueueDepth} queued";

    public void Pump(AudioMixer mixer)
    {
        int pending = instance.PendingBufferCount;
        if (started && pending == 0)
        {
            Underruns++;
            if (QueueDepth < MaxQueue) QueueDepth++;
        }
        for (; pending < QueueDepth; pending++)
        {
            mixer.Render(mix);
            for (int i = 0; i < mix.Length; i++)
            {
                short s = WavFile.ToPcm16(mix[i]);
                pcm[i * 2] = (byte)s;
                pcm[i * 2 + 1] = (byte)(s >> 8);
            }
            instance.SubmitBuffer(pcm, 0, pcm.Length);
        }
        if (!started)
        {
            instance.Play();
            started = true;
        }
    }

    public void Dispose()
    {
        try { instance.Stop(); } catch (Exception) { /* device already gone */ }
        instance.Dispose();
    }

    /// <summary>Opens the device for a runtime; the one call a window host makes.</summary>
    public static bool Open(Runtime runtime) => AudioSystem.For(runtime).OpenDevice(static () => new DeviceOutput());
}
