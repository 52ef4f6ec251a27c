using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The top of a water zone: a crest strip across the zone's width whose wave moves along, one of
/// four frames every <see cref="FrameSeconds"/>.
/// </summary>
public sealed class WaterSurface : Component
{
    public const float FrameSeconds = 0.18f;
    public const int Frames = 4;

    [NotCopied] private SpriteRenderer? crest;
    [NotCopied] private Sprite?[] frames = null!;

    /// <summary>The frame of the wave shown now, 0 to 3.</summary>
    public int Frame { get; private set; }

    protected override void Start()
    {
        var size = GetComponent<BoxCollider2D>()?.Size ?? Vector2.One;
        var lib = SpriteLibrary.Shared;
        frames = new Sprite?[Frames];
        for (int i = 0; i < Frames; i++) frames[i] = lib.Get("props/water_surface/" + i);
        var go = new GameObject("Surface");
        go.Transform.SetParent(Transform, keepWorld: false);
        go.Transform.LocalPosition = new Vector3(0, size.Y / 2, 0);
        crest = go.AddComponent<SpriteRenderer>();
        crest.Sprite = frames[0];
        crest.DrawMode = SpriteDrawMode.Tiled;
        crest.Size = new Vector2(size.X, 4f / 16);
        crest.Colour = new Color(255, 255, 255, 200);
        crest.SortingLayer = Sorting.Foreground;
        crest.OrderInLayer = 1;
    }

    protected override void Update()
    {
        int f = (int)(Time.TimeSinceStart / FrameSeconds) % Frames;
        if (f == Frame || crest is null) return;
        Frame = f;
        crest.Sprite = frames[f];
    }

    public SpriteRenderer? Crest => crest;
}
