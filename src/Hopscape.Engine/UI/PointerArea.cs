using Microsoft.Xna.Framework;

namespace Hopscape.Engine.UI;

/// <summary>
/// A box or circle in the world that pointers hit, centred on its object (offset by <see cref="Offset"/>),
/// for world things tapped with a finger until they carry colliders that answer the same question.
/// </summary>
public sealed class PointerArea : Component, IPointerHitArea
{
    public enum AreaShape { Box, Circle }

    public AreaShape Shape = AreaShape.Box;
    public Vector2 Size = Vector2.One;
    public Vector2 Offset;
    public int Order;

    public int PointerOrder => Order;

    public bool ContainsWorldPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(world) - Offset;
        if (Shape == AreaShape.Circle)
        {
            var r = Size / 2;
            if (r.X <= 0 || r.Y <= 0) return false;
            var n = local / r;
            return n.LengthSquared() <= 1;
        }
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }

    protected override void OnEnable() => UISystem.For(Runtime.Current).AddHitArea(this);
    protected override void OnDisable() => UISystem.For(Runtime.Current).RemoveHitArea(this);
}
