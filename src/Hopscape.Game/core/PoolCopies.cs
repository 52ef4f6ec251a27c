using Hopscape.Engine;

namespace Hopscape.Game;

internal static class PoolCopies
{
    /// <summary>An inactive copy under the pool, at the pool's position and rotation.</summary>
    public static GameObject Make(GameObject template, Transform pool)
    {
        var copy = EngineObject.Instantiate(template, pool, active: false);
        copy.Transform.LocalPosition = Microsoft.Xna.Framework.Vector3.Zero;
        copy.Transform.LocalRotation = 0;
        return copy;
    }
}
