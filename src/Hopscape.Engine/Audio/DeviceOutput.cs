using Microsoft.Xna.Framework.Audio;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Streams the mix to the sound card through MonoGame's dynamic sound instance: 44.1 kHz stereo,
/// 16-bit, in small blocks. The queue is kept short for low latency and grows by a block after
/// each underrun (a slow machine), up to about 140 ms.
/// </summary>
public sealed class DeviceOutput : IAudioOutput
{
    public const int BlockFrames = 512;
    /// <summary>
    /// Blocks kept queued. OpenAL takes 1024 frames (two blocks) at a time and we top up once a
    /// frame, so four blocks (46 ms) leave one pull of margin; at start OpenAL reads further
    /// ahead, so the first fill is eight.
    /// </summary>
    public const int MinQueue = 4, StartQueue = 8, MaxQueue = 12;

    private readonly DynamicSoundEffectInstance instance;
    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly byte[] pcm = new byte[BlockFrames * 4];
    private readonly System.Diagnostics.Stopwatch sinceLastPump = new();
    private int pumps;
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
        // Ran dry although we came back in time: the queue is too short for this machine. Start-up
        // hitches and pauses (no frames while the window is in the background) do not count.
        bool cameBackInTime = sinceLastPump.Elapsed.TotalSeconds < 0.1;
        if (started) pumps++;
        if (started && pending == 0 && cameBackInTime && pumps > 60)
        {
            Underruns++;
            if (QueueDepth < MaxQueue) QueueDepth++;
        }
        sinceLastPump.Restart();
        for (int want = started ? QueueDepth : Math.Max(QueueDepth, StartQueue); pending < want; pending++)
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
        if (Underruns > 0)
            Log.Info($"audio: {Underruns} underruns; the queue grew to {QueueDepth} blocks ({QueueDepth * BlockFrames * 1000 / AudioMixer.SampleRate} ms)");
        try { instance.Stop(); } catch (Exception) { /* device already gone */ }
        instance.Dispose();
    }

    /// <summary>Opens the device for a runtime; the one call a window host makes.</summary>
    public static bool Open(Runtime runtime) => AudioSystem.For(runtime).OpenDevice(static () => new DeviceOutput());
}
