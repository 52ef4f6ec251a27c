using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>
/// The memory of one ray that a component casts every frame (an enemy's wall, ledge and look-out
/// rays): keep one per ray in a field and cast through it. While the ray is the same and nothing on
/// its layers changed near it, the last answer comes back without a cast; the answer is always the
/// one a fresh <see cref="Physics2D.Raycast"/> would give. A copy starts empty.
/// </summary>
public struct RayProbe
{
    internal PhysicsWorld? world;
    internal Vector2 origin, direction;
    internal float distance;
    internal int mask;
    internal long serial;
    internal float minX, minY, maxX, maxY;
    internal RaycastHit2D hit;

    public RaycastHit2D Cast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = Physics2D.AllLayers)
        => Physics2D.World.Raycast(ref this, origin, direction, distance, layerMask);

    internal readonly bool Repeats(PhysicsWorld w, Vector2 o, Vector2 d, float dist, int layerMask)
        => world == w && mask == layerMask && Same(origin.X, o.X) && Same(origin.Y, o.Y)
           && Same(direction.X, d.X) && Same(direction.Y, d.Y) && Same(distance, dist);

    // Bit for bit: -0 and 0 give hits whose numbers differ in sign.
    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
