namespace Hopscape.Engine.Physics;

public static class RuntimePhysicsExtensions
{
    /// <summary>The runtime's physics world (made on first use).</summary>
    public static PhysicsWorld UsePhysics(this Runtime rt) => PhysicsWorld.Of(rt);
}
