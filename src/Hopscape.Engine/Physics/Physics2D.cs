/*
 * Forwards queries and settings to the physics world of the current runtime and holds no state of
 * its own. The lookup runs afresh on each access, so a call acts on whichever runtime is current
 * at that moment. A setting written here therefore stays with that world.
 */
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Physics;

/// <summary>Queries and settings of the current runtime's physics world.</summary>
public static class Physics2D
{
    /// <summary>
    /// The value -1 has all 32 bits set, one per layer; LayerMatrix.Mask builds narrower masks,
    /// such as 1 | 8 = 9 for layers 0 and 3.
    /// </summary>
    public const int AllLayers = LayerMatrix.AllLayers;

    public static PhysicsWorld World => PhysicsWorld.Of(Runtime.Current);

    public static bool QueriesHitTriggers { get => World.QueriesHitTriggers; set => World.QueriesHitTriggers = value; }

    public static bool QueriesStartInColliders { get => World.QueriesStartInColliders; set => World.QueriesStartInColliders = value; }

    public static Vector2 Gravity => World.Gravity;

    public static int OverlapCircle(Vector2 centre, float radius, List<Collider2D> results, int layerMask = AllLayers)
        => World.OverlapCircle(centre, radius, results, layerMask);

    public static Collider2D? OverlapCircle(Vector2 centre, float radius, int layerMask = AllLayers)
        => World.OverlapCircle(centre, radius, layerMask);

    public static int OverlapBox(Vector2 centre, Vector2 size, float angleDeg, List<Collider2D> results, int layerMask = AllLayers)
        => World.OverlapBox(centre, size, angleDeg, results, layerMask);

    public static Collider2D? OverlapBox(Vector2 centre, Vector2 size, float angleDeg, int layerMask = AllLayers)
        => World.OverlapBox(centre, size, angleDeg, layerMask);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Raycast(origin, direction, distance, layerMask);
}
