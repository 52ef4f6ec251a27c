using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// While the on-screen pads are up, moves the camera's view just enough that the player is never
/// drawn under one. That happens where the camera stops at a level's end and the player walks on
/// towards a corner; the view then slides past the level's edge (sideways, or down to lift the
/// player above the pad, whichever is shorter) and comes back once the pads go.
/// </summary>
public sealed class KeepPlayerClear : Component
{
    /// <summary>Space kept between the player and a pad, in virtual pixels.</summary>
    public float margin = 6;
    /// <summary>How quickly the view settles on its new place, in seconds.</summary>
    public float smoothing = 0.15f;
    /// <summary>The part of the world the player covers, from the feet, in units.</summary>
    public Vector2 playerSize = new(1, 1.25f);

    public Abstact_Player player = null!;
    public TouchControls controls = null!;
    public readonly List<UIRect> pads = new();

    [NotCopied] private CameraFollow2D? follow;

    /// <summary>The nudge the camera is heading for, in world units.</summary>
    public Vector2 Target { get; private set; }

    protected override void Update()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        if (follow is null || follow.GameObject != cam.GameObject) follow = cam.GetComponent<CameraFollow2D>();
        if (follow is null) return;
        Target = controls.Shown && controls.IsActiveAndEnabled && player != null ? Needed(cam, follow.Nudge) : Vector2.Zero;
        float k = 1f - MathF.Exp(-Time.DeltaTime / smoothing);
        follow.Nudge += (Target - follow.Nudge) * k;
    }

    /// <summary>The smallest move of the view, from where it would be without one, that clears every pad.</summary>
    private Vector2 Needed(Camera cam, Vector2 applied)
    {
        float ppu = cam.PixelsPerUnit;
        // The player on the screen as the view would show it without any nudge.
        var feet = cam.WorldToScreen(player.Transform.DrawPosition2D) + new Vector2(applied.X, -applied.Y) * ppu;
        var size = playerSize * ppu;
        // Screen boxes, y down: left, top, right, bottom.
        float left = feet.X - size.X / 2 - margin, top = feet.Y - size.Y - margin;
        float right = feet.X + size.X / 2 + margin, bottom = feet.Y + margin;
        var move = Vector2.Zero; // of the player on the screen, in pixels
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad.GameObject.ActiveInHierarchy || pad.GetComponent<UIGroup>() is { Alpha: <= 0 }) continue;
            var c = pad.ScreenCentre;
            var half = pad.Size * pad.ScreenScale / 2;
            if (right + move.X <= c.X - half.X || left + move.X >= c.X + half.X
                || bottom + move.Y <= c.Y - half.Y || top + move.Y >= c.Y + half.Y) continue;
            // Away from the screen's side the pad sits on, or up above it.
            float side = c.X >= Canvas.ScreenSize.X / 2 ? c.X - half.X - (right + move.X) : c.X + half.X - (left + move.X);
            float up = c.Y - half.Y - (bottom + move.Y);
            if (MathF.Abs(side) <= MathF.Abs(up)) move.X += side; else move.Y += up;
        }
        // The player moves one way on the screen when the view moves the other.
        return new Vector2(-move.X, move.Y) / ppu;
    }
}
