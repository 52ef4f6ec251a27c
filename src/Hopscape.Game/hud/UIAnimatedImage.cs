using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>Shows the current frame of an animator in an interface image (the loading courier).</summary>
public sealed class UIAnimatedImage : Component
{
    public Animator? animator;
    public UIImage? image;

    protected override void LateUpdate()
    {
        var state = animator?.CurrentState;
        if (state is null || image is null || state.Frames.Length == 0) return;
        int f = Math.Clamp(animator!.CurrentFrame, 0, state.Frames.Length - 1);
        image.Sprite = state.Frames[f];
    }
}
