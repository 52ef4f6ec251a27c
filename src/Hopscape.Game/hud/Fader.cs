using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// Fades the interface group on its object in or out. The group starts or stops taking touches only
/// when the fade has finished, so a half-faded screen never catches a tap meant for the level.
/// </summary>
public sealed class Fader : Component
{
    public float duration = 0.5f;
    public UIGroup? m_canvasGroup;

    protected override void Awake() => m_canvasGroup = GetComponent<UIGroup>();

    public void FadeIn() => StartRoutine(Fade(1f), nameof(FadeIn));

    public void FadeOut() => StartRoutine(Fade(0f), nameof(FadeOut));

    private IEnumerator Fade(float target)
    {
        var group = m_canvasGroup;
        if (group is null)
        {
            Log.WarnOnce("fader-no-group-" + GameObject.Name, $"fader on '{GameObject.Name}': the object has no interface group to fade");
            yield break;
        }
        float t = 0;
        float start = group.Alpha;
        while (t < duration)
        {
            t += Time.DeltaTime;
            float k = duration > 0 ? Math.Min(1f, t / duration) : 1f;
            group.Alpha = start + (target - start) * k;
            yield return Wait.EndOfFrame;
        }
        bool shown = target >= 1f;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }
}
