using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Rendering;

/// <summary>An axis-aligned rectangle in world units with y up: (X, Y) is the bottom-left corner.</summary>
public readonly record struct RectangleF(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
}
