using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Audio;

namespace Hopscape.Engine.Audio;

/// <summary>
/// Streams the mix to the sound card through OpenAL (the library MonoGame opens): 44.1 kHz stereo,
/// 16-bit, in small blocks. The queue is kept short for low latency and grows by a block after
/// each underrun (a slow machine), up to about 140 ms. It drives its own OpenAL source over a fixed
/// set of buffers rather than MonoGame's dynamic sound instance, which makes a buffer object per
/// block and an array per unqueue: the steady game allocates nothing, sound included.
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

    private readonly float[] mix = new float[BlockFrames * 2];
    private readonly byte[] pcm = new byte[BlockFrames * 4];
    private readonly int[] buffers = new int[MaxQueue];
    private readonly int[] done = new int[MaxQueue];
    private readonly Stack<int> free = new(MaxQueue);
    private readonly int source;
    private readonly System.Diagnostics.Stopwatch sinceLastPump = new();
    private int pumps;
    private bool started, disposed;

    public DeviceOutput()
    {
        // MonoGame opens the device and takes every source OpenAL has for its pool; this instance
        // holds one of them for the stream. Nothing is played through the instance itself, so
        // MonoGame leaves the source to us.
        holder = new DynamicSoundEffectInstance(AudioMixer.SampleRate, AudioChannels.Stereo);
        if (HeldSource(holder) is not int id)
        {
            holder.Dispose();
            throw new InvalidOperationException("cannot reach the OpenAL source of MonoGame's sound instance");
        }
        source = id;
        Al.GetError();
        Al.GenBuffers(MaxQueue, buffers);
        if (Al.GetError() is int e and not 0)
        {
            holder.Dispose();
            throw new InvalidOperationException($"OpenAL could not create the stream's buffers (error 0x{e:X})");
        }
        for (int i = MaxQueue - 1; i >= 0; i--) free.Push(buffers[i]);
        Al.Sourcei(source, Al.Buffer, 0);
        Al.Sourcei(source, Al.Looping, 0);
        Al.Sourcef(source, Al.Gain, 1f);
    }

    private readonly DynamicSoundEffectInstance holder;

    private static int? HeldSource(SoundEffectInstance instance)
    {
        const System.Reflection.BindingFlags Any = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        for (var t = instance.GetType(); t is not null; t = t.BaseType)
        {
            object? v = t.GetProperty("SourceId", Any)?.GetValue(instance) ?? t.GetField("SourceId", Any)?.GetValue(instance)
                ?? t.GetField("_sourceId", Any)?.GetValue(instance);
            if (v is int i) return i;
            if (v is uint u) return (int)u;
        }
        return null;
    }

    public int QueueDepth { get; private set; } = MinQueue;
    public int Underruns { get; private set; }

    public string Description => $"streaming {AudioMixer.SampleRate} Hz stereo, {BlockFrames}-frame blocks, {QueueDepth} queued";

    public void Pump(AudioMixer mixer)
    {
        Al.GetSourcei(source, Al.BuffersProcessed, out int processed);
        if (processed > 0)
        {
            processed = Math.Min(processed, done.Length);
            Al.SourceUnqueueBuffers(source, processed, done);
            for (int i = 0; i < processed; i++) free.Push(done[i]);
        }
        int pending = MaxQueue - free.Count;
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
        for (int want = started ? QueueDepth : Math.Max(QueueDepth, StartQueue); pending < want && free.Count > 0; pending++)
        {
            mixer.Render(mix);
            for (int i = 0; i < mix.Length; i++)
            {
                short s = WavFile.ToPcm16(mix[i]);
                pcm[i * 2] = (byte)s;
                pcm[i * 2 + 1] = (byte)(s >> 8);
            }
            int id = free.Pop();
            Al.BufferData(id, Al.FormatStereo16, pcm, pcm.Length, AudioMixer.SampleRate);
            Al.SourceQueueBuffers(source, 1, ref id);
        }
        // At the start, and after running dry (OpenAL stops a source that has played all it had).
        Al.GetSourcei(source, Al.SourceState, out int state);
        if (state != Al.Playing && pending > 0) Al.SourcePlay(source);
        started = true;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (Underruns > 0)
            Log.Info($"audio: {Underruns} underruns; the queue grew to {QueueDepth} blocks ({QueueDepth * BlockFrames * 1000 / AudioMixer.SampleRate} ms)");
        try
        {
            Al.SourceStop(source);
            Al.Sourcei(source, Al.Buffer, 0); // unqueues every buffer
            Al.DeleteBuffers(MaxQueue, buffers);
        }
        catch (Exception) { /* device already gone */ }
        holder.Dispose(); // the source goes back to MonoGame's pool
    }

    /// <summary>Opens the device for a runtime; the one call a window host makes.</summary>
    public static bool Open(Runtime runtime)
    {
        var audio = AudioSystem.For(runtime);
        if (!audio.OpenDevice(static () => new DeviceOutput())) return false;
        audio.Mixer.WaitForClips = false; // a clip still rendering starts a moment late rather than stall a frame
        return true;
    }

    /// <summary>The few OpenAL calls the stream needs, from the same library MonoGame binds.</summary>
    private static class Al
    {
        private const string Lib = "openal";
        public const int Buffer = 0x1009, Looping = 0x1007, Gain = 0x100A;
        public const int SourceState = 0x1010, Playing = 0x1012, BuffersProcessed = 0x1016, FormatStereo16 = 0x1103;

        [DllImport(Lib, EntryPoint = "alGetError")] public static extern int GetError();
        [DllImport(Lib, EntryPoint = "alGenBuffers")] public static extern void GenBuffers(int n, [Out] int[] ids);
        [DllImport(Lib, EntryPoint = "alDeleteBuffers")] public static extern void DeleteBuffers(int n, int[] ids);
        [DllImport(Lib, EntryPoint = "alBufferData")] public static extern void BufferData(int buffer, int format, byte[] data, int size, int frequency);
        [DllImport(Lib, EntryPoint = "alSourcei")] public static extern void Sourcei(int source, int param, int value);
        [DllImport(Lib, EntryPoint = "alSourcef")] public static extern void Sourcef(int source, int param, float value);
        [DllImport(Lib, EntryPoint = "alGetSourcei")] public static extern void GetSourcei(int source, int param, out int value);
        [DllImport(Lib, EntryPoint = "alSourceQueueBuffers")] public static extern void SourceQueueBuffers(int source, int n, ref int buffer);
        [DllImport(Lib, EntryPoint = "alSourceUnqueueBuffers")] public static extern void SourceUnqueueBuffers(int source, int n, [Out] int[] buffers);
        [DllImport(Lib, EntryPoint = "alSourcePlay")] public static extern void SourcePlay(int source);
        [DllImport(Lib, EntryPoint = "alSourceStop")] public static extern void SourceStop(int source);
    }
}
