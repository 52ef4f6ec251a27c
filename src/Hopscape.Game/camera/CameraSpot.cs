using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Holds the level camera at a chosen place instead of on the player, for screenshots of a level a
/// reviewer can look at without playing: the start, the middle or the end of the level (at
/// the height of the player's view), or a world point. Runs after the follow, so the backdrop moves with it.
/// </summary>
public sealed class CameraSpot : Component
{
    public enum Place { Point, Start, Middle, End }

    /// <summary>The spot the next level scene holds its camera at; null follows the player as in play.</summary>
    [ThreadStatic] private static CameraSpot? requested;
    public static CameraSpot? Requested { get => requested; set => requested = value; }

    public Place place;
    public Vector2 point;
    /// <summary>The y of <see cref="point"/> was given; without it the view is at the player's view height.</summary>
    public bool hasY;

    /// <summary>"start", "middle", "end", "X" or "X,Y" (world units); null with <paramref name="problem"/> set for anything else.</summary>
    public static CameraSpot? Parse(string text, out string? problem)
    {
        problem = null;
        var s = new CameraSpot();
        switch (text.Trim().ToLowerInvariant())
        {
            case "start": s.place = Place.Start; return s;
            case "middle": s.place = Place.Middle; return s;
            case "end": s.place = Place.End; return s;
        }
        var parts = text.Split(',');
        const NumberStyles f = NumberStyles.Float;
        var inv = CultureInfo.InvariantCulture;
        if (parts.Length is 1 or 2 && float.TryParse(parts[0], f, inv, out float x) && float.IsFinite(x))
        {
            s.point.X = x;
            if (parts.Length == 1) return s;
            if (float.TryParse(parts[1], f, inv, out float y) && float.IsFinite(y)) { s.point.Y = y; s.hasY = true; return s; }
        }
        problem = $"expects start, middle, end or a world point X or X,Y, not '{text}'";
        return null;
    }

    /// <summary>A copy of this request on the camera object; it takes over once the level has its bounds.</summary>
    public void AddTo(GameObject camera)
    {
        var c = camera.AddComponent<CameraSpot>();
        c.place = place;
        c.point = point;
        c.hasY = hasY;
    }

    [NotCopied] private float? floor;

    /// <summary>The top of the lowest solid cell with room above it in the column at <paramref name="x"/>; the map's bottom when there is none.</summary>
    public static float LowestFloor(RectangleF bounds, float x)
    {
        const int solid = (1 << Layers.Ground) | (1 << Layers.Wall) | (1 << Layers.RockSlide);
        var probe = new Vector2(0.3f, 0.3f);
        float cx = MathF.Floor(x) + 0.5f;
        bool Solid(float y) => Physics2D.OverlapBox(new Vector2(cx, y), probe, 0, solid) is not null;
        for (float y = bounds.Y + 0.5f; y < bounds.Top - 1; y++)
            if (Solid(y) && !Solid(y + 1) && !Solid(y + 2)) return y + 0.5f;
        return bounds.Y;
    }

    protected override void LateUpdate()
    {
        var follow = GetComponent<CameraFollow2D>();
        var cam = GetComponent<Camera>();
        if (follow?.Bounds is not RectangleF b || cam is null) return;
        float hw = cam.HalfWidth, hh = cam.OrthographicSize;
        float x = place switch
        {
            Place.Start => follow.Target?.Position.X ?? b.X + hw,
            Place.Middle => b.X + b.Width / 2,
            Place.End => b.Right - hw,
            _ => point.X,
        };
        x = b.Width < 2 * hw ? b.X + b.Width / 2 : Math.Clamp(x, b.X + hw, b.Right - hw);
        // Without a height: the view a player standing on the lowest floor there would have (at the
        // start, the player's own), so the ground shows as in play.
        float y = place == Place.Point && hasY ? point.Y
            : place == Place.Start && follow.Target is { } t ? t.Position.Y + follow.TargetOffset.Y
            : (floor ??= LowestFloor(b, x)) + follow.TargetOffset.Y;
        y = b.Height < 2 * hh ? b.Y + b.Height / 2 : Math.Clamp(y, b.Y + hh, b.Top - hh);
        Transform.Position = new Vector3(x, y, Transform.Position.Z);
    }
}
