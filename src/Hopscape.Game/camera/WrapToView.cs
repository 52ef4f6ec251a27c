using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Keeps a repeating strip over the view: shifts its object by whole periods of the strip's pattern
/// so the strip's centre stays within half a period of the camera. The pattern repeats, so the
/// shift never shows; a strip one view plus two periods wide then always covers the screen,
/// however far the level goes.
/// </summary>
public sealed class WrapToView : Component
{
    /// <summary>The pattern's repeat in world units per axis; 0 leaves that axis alone.</summary>
    public Vector2 Period;

    protected override void LateUpdate()
    {
        if (Camera.Main is not { } cam) return;
        var parent = Transform.Parent;
        var basePos = parent is null ? Vector2.Zero : parent.Position2D;
        var off = cam.Transform.Position2D - basePos;
        Transform.LocalPosition = new Vector3(Snap(off.X, Period.X), Snap(off.Y, Period.Y), 0);
    }

    private static float Snap(float v, float period) => period > 0 ? MathF.Round(v / period) * period : 0;
}
