using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// The root of a screen-space interface: it covers the virtual screen (640×360, which the host
/// scales to the window), and everything under it with a <see cref="UIRect"/> is laid out, drawn
/// after the world and hit by pointers. Canvases draw in order of <see cref="SortOrder"/>.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder;
    [NotCopied] internal long enableSeq;

    /// <summary>The virtual screen size every canvas covers.</summary>
    public static Vector2 ScreenSize => new(Camera.ViewportSize.X, Camera.ViewportSize.Y);

    protected override void OnEnable() => UISystem.For(Runtime.Current).AddCanvas(this);
    protected override void OnDisable() => UISystem.For(Runtime.Current).RemoveCanvas(this);
}
