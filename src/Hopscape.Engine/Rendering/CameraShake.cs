using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>One kind of shake: how long, how far (world units) and how fast it jitters.</summary>
public sealed record ShakePreset(float Duration, float Amplitude, float Frequency = 30f);

/// <summary>
/// Shakes the camera on the same object through its <see cref="Camera.Offset"/>, so following is
/// unaffected. The last enabled one is <see cref="Instance"/>; the amplitude fades out linearly.
/// </summary>
public sealed class CameraShake : Component
{
    public List<ShakePreset> Presets = new() { new(0.25f, 0.12f), new(0.4f, 0.25f), new(0.6f, 0.4f, 24f) };
    [NotCopied] private ShakePreset? playing;
    [NotCopied] private float elapsed, nextJitter;
    [NotCopied] private Vector2 from, to;

    [ThreadStatic] private static CameraShake? instance;

    public static CameraShake? Instance => instance;
    public bool IsShaking => playing is not null;

    public void Play(int presetIndex)
    {
        if ((uint)presetIndex >= (uint)Presets.Count) { Log.Warn($"camera shake preset {presetIndex} does not exist ({Presets.Count} presets)"); return; }
        Play(Presets[presetIndex]);
    }

    public void Play(ShakePreset preset)
    {
        playing = preset;
        elapsed = 0;
        nextJitter = 0;
        from = to = Vector2.Zero;
    }

    public void Stop()
    {
        playing = null;
        var cam = GetComponent<Camera>();
        if (cam is not null) cam.Offset = Vector2.Zero;
    }

    protected override void OnEnable() => instance = this;

    protected override void OnDisable()
    {
        if (instance == this) instance = null;
        Stop();
    }

    protected override void LateUpdate()
    {
        if (playing is null) return;
        var cam = GetComponent<Camera>();
        elapsed += Time.DeltaTime;
        if (elapsed >= playing.Duration || cam is null) { Stop(); return; }
        float period = 1f / MathF.Max(1f, playing.Frequency);
        while (elapsed >= nextJitter)
        {
            from = to;
            float amp = playing.Amplitude * (1f - nextJitter / playing.Duration);
            to = new Vector2(Rand.Range(-amp, amp), Rand.Range(-amp, amp));
            nextJitter += period;
        }
        float k = 1f - (nextJitter - elapsed) / period;
        cam.Offset = Vector2.Lerp(from, to, k);
    }
}
