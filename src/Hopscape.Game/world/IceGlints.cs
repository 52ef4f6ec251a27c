using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Makes the ice of a level shine: over each ice tile a glint opens and closes now and then, each
/// tile at its own moment, so light seems to play over the ice. Only tiles in view are drawn.
/// </summary>
public sealed class IceGlints : Renderer
{
    /// <summary>The ice block's place in every level tileset (see tools/make_level_tiles.py).</summary>
    public const int IceTile = 6;
    /// <summary>Each tile glints once in this many seconds, for <see cref="GlintSeconds"/>.</summary>
    public const float Cycle = 2.6f, GlintSeconds = 0.36f;

    [NotCopied] private Vector2[] cells = Array.Empty<Vector2>();
    [NotCopied] private float[] phases = Array.Empty<float>();
    [NotCopied] private Sprite?[] frames = Array.Empty<Sprite?>();

    public int IceCells => cells.Length;

    /// <summary>Adds the glints to a level whose tile layers hold ice; nothing for one without.</summary>
    public static void AddTo(GameObject root)
    {
        var go = new GameObject("IceGlints");
        go.Transform.SetParent(root.Transform, keepWorld: false);
        var g = go.AddComponent<IceGlints>();
        g.SortingLayer = Sorting.Tiles;
        g.OrderInLayer = 50;
    }

    protected override void Start()
    {
        var found = new List<Vector2>();
        var root = Transform.Parent?.GameObject;
        if (root is not null)
            foreach (var layer in root.GetComponentsInChildren<TileLayerRenderer>())
            {
                var origin = layer.Transform.Position2D;
                for (int y = 0; y < layer.Height; y++)
                    for (int x = 0; x < layer.Width; x++)
                    {
                        uint gid = layer.GetCell(x, y) & TileLayerRenderer.GidMask;
                        if (gid == 0) continue;
                        foreach (var s in layer.Sheets)
                            if (s.FirstGid <= gid && gid < s.FirstGid + s.TileCount) { if (gid - s.FirstGid == IceTile) found.Add(origin + new Vector2(x, y)); break; }
                    }
            }
        cells = found.ToArray();
        phases = new float[cells.Length];
        for (int i = 0; i < cells.Length; i++)
        {
            // A spread of moments that looks random but is the same every run.
            uint h = (uint)((int)cells[i].X * 73856093 ^ (int)cells[i].Y * 19349663);
            phases[i] = (h % 1000) / 1000f * Cycle;
        }
        var lib = SpriteLibrary.Shared;
        frames = new[] { lib.Get("props/ice_glint/0"), lib.Get("props/ice_glint/1"), lib.Get("props/ice_glint/2") };
    }

    /// <summary>The glint frame a tile shows at <paramref name="time"/>: -1 none, else 0 to 2 (opening, then closing).</summary>
    public static int FrameAt(double time, float phase)
    {
        double t = (time + phase) % Cycle;
        if (t >= GlintSeconds) return -1;
        int step = (int)(t / (GlintSeconds / 5));
        return step switch { 0 => 0, 1 => 1, 2 => 2, 3 => 1, _ => 0 };
    }

    /// <summary>How many ice tiles glint at this moment (all of them, in view or not).</summary>
    public int GlintingNow()
    {
        int n = 0;
        for (int i = 0; i < cells.Length; i++) if (FrameAt(Time.TimeSinceStart, phases[i]) >= 0) n++;
        return n;
    }

    public override void Draw(DrawContext ctx)
    {
        double time = Time.TimeSinceStart;
        for (int i = 0; i < cells.Length; i++)
        {
            int f = FrameAt(time, phases[i]);
            if (f < 0 || frames[f] is not { } s) continue;
            // Near the tile's lit top-left corner, where the art's highlight runs.
            var at = cells[i] + new Vector2(5f / 16, 11f / 16);
            if (!ctx.InView(at, 0.5f)) continue;
            ctx.DrawSprite(s, at, 0, Vector2.One, Color.White);
        }
    }
}
