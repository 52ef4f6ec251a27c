using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Eases a background layer toward a share of the camera's position, so it trails the view with a
/// soft lag instead of being fixed to the world or to the screen.
/// </summary>
public sealed class ParalaxEffect : Component
{
    /// <summary>How fast the layer closes on its target, per second.</summary>
    public const float EaseRate = 3f;

    public float startPosX, startPosY;
    public GameObject? cam;
    public float paralaxEfectX, paralaxEfectY;

    protected override void Start()
    {
        var p = Transform.Position;
        startPosX = p.X;
        startPosY = p.Y;
    }

    protected override void Update()
    {
        var c = cam is null ? Vector3.Zero : cam.Transform.Position;
        var target = new Vector2(c.X * paralaxEfectX + startPosX, c.Y * paralaxEfectY + startPosY);
        var p = Transform.Position;
        var xy = Vector2.Lerp(new Vector2(p.X, p.Y), target, EaseRate * Time.DeltaTime);
        Transform.Position = new Vector3(xy, 0);
    }
}
