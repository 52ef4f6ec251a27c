using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The backdrop of a level look: a sky column that stays with the screen, far and near strips that
/// move by a share of the camera's travel, and an overlay that scrolls by itself (clouds, bubbles,
/// snow). Built once per level scene, behind everything (sorting layer Background).
/// </summary>
public static class LevelBackdrop
{
    /// <summary>Where a level's players stand: the strips' horizons are written for this ground line.</summary>
    public const float LevelGround = 5f;

    /// <summary>The camera height at which the strips stand at their horizon: the view over ground at height 5.</summary>
    public const float ReferenceCameraY = 6.5f;

    public enum Mover { Layer, Eased }

    public sealed record Strip(string Sprite, float Share, float Horizon, Mover Move = Mover.Layer);

    public sealed record Overlay(string Sprite, BGDirection Direction, float Speed, float Share, float Period, float ClampPos, Color Tint);

    public sealed record Look(string Name, string Sky, Color Below, Strip[] Strips, Overlay? Drift);

    public static readonly Look Meadow = new("meadow", "bg/sky", new Color(0xc8, 0xee, 0xfa),
        new[] { new Strip("bg/hills", 0.9f, 5.5f), new Strip("bg/meadow_near", 0.75f, 4.6f) },
        new Overlay("bg/meadow_clouds", BGDirection.left, 0.35f, 0.95f, 20, 40, Color.White));

    public static readonly Look Reef = new("reef", "bg/reef_sky", new Color(0x14, 0x45, 0x70),
        new[] { new Strip("bg/reef_far", 0.9f, 5.2f), new Strip("bg/reef_near", 0.7f, 4.5f) },
        new Overlay("bg/reef_bubbles", BGDirection.up, 0.6f, 0.8f, 4, 16, new Color(200, 200, 200, 150)));

    public static readonly Look Glacier = new("glacier", "bg/glacier_sky", new Color(0xdc, 0xeb, 0xf8),
        new[] { new Strip("bg/glacier_far", 0.92f, 5.3f, Mover.Eased), new Strip("bg/glacier_near", 0.75f, 4.6f) },
        new Overlay("bg/glacier_snow", BGDirection.down, 0.9f, 0.6f, 4, 16, Color.White));

    public static IReadOnlyList<Look> Looks { get; } = new[] { Meadow, Reef, Glacier };

    /// <summary>The look of a name ("meadow", "reef", "glacier"); null for an unknown one.</summary>
    public static Look? Named(string name)
    {
        foreach (var l in Looks) if (string.Equals(l.Name, name, StringComparison.OrdinalIgnoreCase)) return l;
        return null;
    }

    /// <summary>The look a level without one of its own gets, by its environment.</summary>
    public static Look ForEnvironment(Environment env) => env switch
    {
        Environment.water => Reef,
        Environment.ice => Glacier,
        _ => Meadow,
    };

    /// <summary>
    /// Builds the backdrop; call it after the camera rig, so its layers move after the camera in each
    /// frame. <paramref name="ground"/> is where feet stand in the scene (a level's is 5); the
    /// horizons move with it.
    /// </summary>
    public static GameObject Build(Scene scene, Look look, SpriteLibrary? lib = null, float ground = LevelGround)
    {
        float shift = ground - LevelGround;
        lib ??= SpriteLibrary.Shared;
        var root = new GameObject("Backdrop " + look.Name);
        float hw = Camera.ViewportSize.X / 64f, hh = Camera.ViewportSize.Y / 64f;

        // The sky column goes with the screen on every axis.
        var sky = Child(root, "Sky");
        Anchor(sky, 1, -hh, Mover.Layer);
        var skySprite = lib.Get(look.Sky);
        Tiled(sky, skySprite, new Vector2(2 * hw + 2, skySprite.WorldSize.Y), 0);

        int order = 2;
        foreach (var s in look.Strips)
        {
            var layer = Child(root, s.Sprite);
            Anchor(layer, s.Share, s.Horizon + shift, s.Move, shift);
            var sprite = lib.Get(s.Sprite);
            var wrap = Child(layer, "Wrap");
            wrap.AddComponent<WrapToView>().Period = new Vector2(sprite.WorldSize.X, 0);
            var size = new Vector2(2 * hw + 2 * sprite.WorldSize.X, sprite.WorldSize.Y);
            Tiled(wrap, sprite, size, order);
            // The strip's ground goes on down in its bottom colour, so a view high above the horizon
            // never sees under it. Only the nearest strip needs to reach the bottom of any view; a
            // farther one only fills the gap its slower drift opens above the nearer strip.
            bool nearest = s == look.Strips[^1];
            float depth = nearest ? BelowDepth : FarBelowDepth;
            var below = Child(wrap, "Below");
            below.Transform.LocalPosition = new Vector3(0, -depth / 2, 0);
            var fill = below.AddComponent<ShapeRenderer>();
            fill.Size = new Vector2(size.X, depth);
            fill.Colour = BottomColour(lib, sprite);
            fill.SortingLayer = Sorting.Background;
            fill.OrderInLayer = order;
            order += 2;
        }

        if (look.Drift is { } d)
        {
            var layer = Child(root, d.Sprite);
            Anchor(layer, d.Share, ReferenceCameraY + shift, Mover.Layer, shift);
            var wrap = Child(layer, "Wrap");
            bool vertical = d.Direction is BGDirection.up or BGDirection.down;
            // Clouds keep their height in the sky; bubbles and snow fill it, so they wrap both ways.
            wrap.AddComponent<WrapToView>().Period = new Vector2(d.Period, vertical ? d.Period : 0);
            var scroller = new GameObject("Scroll");
            scroller.Transform.SetParent(wrap.Transform, keepWorld: false);
            var sprite = lib.Get(d.Sprite);
            // Each tile covers the view and a period of slack across the scroll; along it the second
            // tile, one clamp behind, comes in as the first one leaves. A clamp of at least the view
            // plus one period keeps the view covered at every wrap and scroll offset.
            var size = vertical ? new Vector2(2 * hw + 2 * d.Period, d.ClampPos) : new Vector2(d.ClampPos, 2 * hh + 2 * d.Period);
            if (!vertical) size.Y = MathF.Max(sprite.WorldSize.Y, 1);
            var r1 = Tiled(scroller, sprite, size, order);
            r1.Colour = d.Tint;
            var second = new GameObject("Tile 2");
            second.Transform.SetParent(scroller.Transform, keepWorld: false);
            second.Transform.LocalPosition = -InfiniteScrollingBG.Unit(d.Direction) * d.ClampPos;
            var r2 = Tiled(second, sprite, size, order);
            r2.Colour = d.Tint;
            var scroll = scroller.AddComponent<InfiniteScrollingBG>();
            scroll.sprites.Add(sprite);
            scroll.spriteRenderer = r1;
            scroll.spriteRenderer2 = r2;
            scroll.bGDirection = d.Direction;
            scroll.speed = d.Speed;
            scroll.clamppos = d.ClampPos;
            if (!vertical)
            {
                // Clouds hang in the upper half of the sky.
                scroller.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
            }
        }
        return scene.Add(root);
    }

    /// <summary>How far a strip's ground reaches under its sprite: more than a view's height.</summary>
    public const float BelowDepth = 24;
    /// <summary>Under a farther strip: more than the gap between two strips' drifts over a level's height.</summary>
    public const float FarBelowDepth = 4;

    // Read for every look at a library's first backdrop, while its pages hold their pixels: the
    // window lets a page's pixels go once it is on the GPU, and a later level's backdrop reading
    // one pixel would read the whole sprites folder again.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SpriteLibrary, Dictionary<string, Color>> BottomColours = new();

    /// <summary>The colour in the middle of a strip sprite's bottom row.</summary>
    private static Color BottomColour(SpriteLibrary lib, Sprite s)
    {
        var known = BottomColours.GetValue(lib, static l =>
        {
            var d = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var look in Looks)
                foreach (var strip in look.Strips) d[strip.Sprite] = BottomColour(l.Get(strip.Sprite));
            return d;
        });
        return known.TryGetValue(s.Name, out var c) ? c : BottomColour(s);
    }

    private static Color BottomColour(Sprite s)
    {
        var img = s.Image;
        int x = s.Source.X + s.Source.Width / 2, y = s.Source.Bottom - 1;
        return x < img.Width && y < img.Height ? img.Pixels[y * img.Width + x] : Color.Transparent;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, keepWorld: false);
        return go;
    }

    private static SpriteRenderer Tiled(GameObject go, Sprite sprite, Vector2 size, int order)
    {
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawMode = SpriteDrawMode.Tiled;
        r.Size = size;
        r.SortingLayer = Sorting.Background;
        r.OrderInLayer = order;
        return r;
    }

    /// <summary>The anchor first (it starts before the mover on the same object), then the mover.</summary>
    private static void Anchor(GameObject layer, float share, float horizon, Mover move, float shift = 0)
    {
        var a = layer.AddComponent<HorizonAnchor>();
        a.Share = share;
        a.Horizon = horizon;
        a.Reference = ReferenceCameraY + shift;
        a.Eased = move == Mover.Eased;
        if (move == Mover.Eased)
        {
            var e = layer.AddComponent<ParalaxEffect>();
            e.paralaxEfectX = share;
            e.paralaxEfectY = share;
        }
        else
        {
            var p = layer.AddComponent<ParallaxLayer>();
            p.multiplier = share;
            p.horizontalOnly = false;
        }
    }

    /// <summary>
    /// Puts a layer where its mover expects it at start, from the camera's place then: its horizon
    /// (a height relative to the reference view) stands where it would over the reference view.
    /// </summary>
    private sealed class HorizonAnchor : Component
    {
        public float Share, Horizon, Reference = ReferenceCameraY;
        public bool Eased;

        protected override void Start()
        {
            var cam = Camera.Main?.Transform.Position ?? Vector3.Zero;
            if (Share >= 1) { Transform.Position = new Vector3(cam.X, cam.Y + Horizon, 0); return; }
            // The sky column (share 1) is placed from the camera; a strip from the reference height.
            float y = Eased ? Horizon - Share * Reference : Horizon + Share * (cam.Y - Reference);
            float x = Eased ? cam.X * (1 - Share) : cam.X;
            Transform.Position = new Vector3(x, y, 0);
            if (Eased && GetComponent<ParalaxEffect>() is { } e) e.cam = Camera.Main?.GameObject;
        }
    }
}
