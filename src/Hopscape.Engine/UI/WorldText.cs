/*
 * Draws a string centred on its object's world position; setting the text drops the prepared copy,
 * which the next draw rebuilds and then reuses.
 */
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Text;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>A text in the world, centred on its object (name tags, damage numbers); its size is in screen pixels.</summary>
public sealed class WorldText : Renderer
{
    private string text = "";
    [NotCopied] private string? prepared;

    public Language Language = Language.English;
    public float FontSize = 12;
    public Color Colour = Color.White;

    public string Text
    {
        get => text;
        // Null becomes empty, which Draw skips; an equal string keeps the prepared copy.
        set { value ??= ""; if (value != text) { text = value; prepared = null; } }
    }

    public override void Draw(DrawContext ctx)
    {
        if (text.Length == 0) return;
        var ts = TextSystem.For(Runtime.Current);
        prepared ??= ts.Prepare(text, Language);
        var scale = Transform.LossyScale;
        var size = ts.Measure(prepared, Language, FontSize) * scale;
        var centre = ctx.ToScreen(Transform.DrawPosition2D);
        // Steps back half the scaled size to the top-left: 40 by 12 centred at (100, 50) starts at
        // (80, 44).
        ts.Draw(ctx.Batch, prepared, Language, FontSize, centre - size / 2, Colour, scale);
    }
}
