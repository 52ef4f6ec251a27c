using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Orthographic camera. <see cref="OrthographicSize"/> is half the visible height in world units;
/// the visible width follows from the aspect of the virtual screen. World y points up, screen y down.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    public float OrthographicSize = 5.625f;
    public Color BackgroundColor = new(24, 28, 40);

    /// <summary>Added to the object's position when viewing (shakes use it, so follow code never sees it).</summary>
    public Vector2 Offset;

    /// <summary>Where the camera looks: its object's position plus <see cref="Offset"/>.</summary>
    public Vector2 ViewCentre => Transform.Position2D + Offset;

    /// <summary>The virtual screen the camera draws to, in pixels (the host sets it).</summary>
    public static Point ViewportSize { get; set; } = new(640, 360);

    public float PixelsPerUnit => ViewportSize.Y / (2f * OrthographicSize);
    public float HalfWidth => OrthographicSize * ViewportSize.X / ViewportSize.Y;

    /// <summary>The first live camera tagged "MainCamera", else the first live camera.</summary>
    public static Camera? Main
    {
        get
        {
            var reg = CameraRegistry.Live;
            Camera? any = null;
            foreach (var c in reg)
            {
                if (c.CompareTag(MainCameraTag)) return c;
                any ??= c;
            }
            return any;
        }
    }

    public Vector2 WorldToScreen(Vector3 world) => WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>World to the viewport's unit square: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 WorldToViewport(Vector2 world)
    {
        var s = WorldToScreen(world);
        return new Vector2(s.X / ViewportSize.X, 1f - s.Y / ViewportSize.Y);
    }

    public Vector2 ViewportToWorld(Vector2 viewport) =>
        ScreenToWorld(new Vector2(viewport.X * ViewportSize.X, (1f - viewport.Y) * ViewportSize.Y));

    /// <summary>Sets the size so that one world unit is a whole number of virtual pixels.</summary>
    public void SetPixelsPerUnit(float ppu) => OrthographicSize = ViewportSize.Y / (2f * ppu);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var p = ViewCentre;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - p.X) * ppu + ViewportSize.X / 2f, (p.Y - world.Y) * ppu + ViewportSize.Y / 2f);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var p = ViewCentre;
        float ppu = PixelsPerUnit;
        return new Vector2((screen.X - ViewportSize.X / 2f) / ppu + p.X, p.Y - (screen.Y - ViewportSize.Y / 2f) / ppu);
    }

    /// <summary>The world rectangle in view: (left, bottom, width, height).</summary>
    public RectangleF ViewRect
    {
        get
        {
            var p = ViewCentre;
            float hw = HalfWidth, hh = OrthographicSize;
            return new RectangleF(p.X - hw, p.Y - hh, hw * 2, hh * 2);
        }
    }

    protected override void OnEnable() => CameraRegistry.Live.Add(this);
    protected override void OnDisable() => CameraRegistry.Live.Remove(this);
}

internal static class CameraRegistry
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, List<Camera>> PerRuntime = new();
    public static List<Camera> Live => PerRuntime.GetValue(Runtime.Current, static _ => new List<Camera>());
}
