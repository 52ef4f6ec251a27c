using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Animation;

namespace Hopscape.Game;

/// <summary>
/// The loading image's little show: one animation after another, each for <see cref="timeChange"/>
/// seconds, for as long as the image is up.
/// </summary>
public sealed class LoadingUI : Component
{
    public List<AnimatorController> aniControllers = new();
    public Animator? mainAni;
    public int aniIndex;
    public float timeChange = 1f;

    // Restarts each time the image comes up; a routine does not outlive its object being hidden.
    protected override void OnEnable() => StartRoutine(Cycle(), nameof(Cycle));

    private IEnumerator Cycle()
    {
        if (mainAni is null || aniControllers.Count == 0) yield break;
        if (aniIndex < 0 || aniIndex >= aniControllers.Count) aniIndex = 0;
        mainAni.Controller = aniControllers[aniIndex];
        while (true)
        {
            yield return Wait.Seconds(timeChange);
            aniIndex = aniIndex + 1 >= aniControllers.Count ? 0 : aniIndex + 1;
            mainAni.Controller = aniControllers[aniIndex];
        }
    }
}
