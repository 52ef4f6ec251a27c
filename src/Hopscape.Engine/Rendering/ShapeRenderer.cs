using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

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
