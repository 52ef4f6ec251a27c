using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>
/// Anything drawn in the world. Renderers draw in order of sorting layer, then order in layer,
/// then the order they were enabled in. Headless runs never call <see cref="Draw"/>.
/// </summary>
public abstract class Renderer : Component
{
    public int SortingLayer;
    public int OrderInLayer;
    [NotCopied] internal long enableSeq;

    /// <summary>The sorting layer by name (see <see cref="SortingLayers"/>).</summary>
    public string SortingLayerName
    {
        get => SortingLayers.NameOf(SortingLayer);
        set => SortingLayer = SortingLayers.ValueOf(value);
    }

    public abstract void Draw(DrawContext ctx);

    protected override void OnEnable() => RenderRegistry.For(Runtime.Current).Add(this);
    protected override void OnDisable() => RenderRegistry.For(Runtime.Current).Remove(this);
}

/// <summary>The renderers of one runtime, kept sorted for drawing without allocating per frame.</summary>
public sealed class RenderRegistry : IEngineSystem
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, RenderRegistry> PerRuntime = new();
    private readonly List<Renderer> live = new();
    private long seq;

    public static RenderRegistry For(Runtime rt) => PerRuntime.GetValue(rt, static _ => new RenderRegistry());

    public int Count => live.Count;

    internal void Add(Renderer r)
    {
        r.enableSeq = ++seq;
        live.Add(r);
    }

    internal void Remove(Renderer r) => live.Remove(r);

    /// <summary>Live renderers in draw order.</summary>
    public List<Renderer> Sorted()
    {
        // Layers and orders may change at run time; insertion sort is cheap on a nearly sorted list.
        for (int i = 1; i < live.Count; i++)
        {
            var x = live[i];
            int j = i - 1;
            while (j >= 0 && Compare(live[j], x) > 0) { live[j + 1] = live[j]; j--; }
            live[j + 1] = x;
        }
        return live;
    }

    private static int Compare(Renderer a, Renderer b)
    {
        int c = a.SortingLayer.CompareTo(b.SortingLayer);
        if (c != 0) return c;
        c = a.OrderInLayer.CompareTo(b.OrderInLayer);
        return c != 0 ? c : a.enableSeq.CompareTo(b.enableSeq);
    }
}

/// <summary>A filled rectangle or ellipse in world units; the engine's simplest visible thing.</summary>
public sealed class ShapeRenderer : Renderer
{
    public enum ShapeKind { Rectangle, Ellipse }

    public ShapeKind Shape = ShapeKind.Rectangle;
    public Vector2 Size = Vector2.One;
    public Color Colour = Color.White;

    public override void Draw(DrawContext ctx)
    {
        var s = Transform.LossyScale * Size;
        var p = Transform.DrawPosition2D;
        if (Shape == ShapeKind.Rectangle) ctx.FillRect(p, s, Transform.Rotation, Colour);
        else ctx.FillEllipse(p, s, Colour);
    }
}
