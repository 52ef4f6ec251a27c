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
