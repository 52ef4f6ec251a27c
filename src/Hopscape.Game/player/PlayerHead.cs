using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The player's head sensor: a thin trigger just above the body's top, which blocks hear as a hit
/// from below. It sits on its own layer that meets only the ground, so the player's own contact
/// table never hears it brush past coins, vines or enemies.
/// </summary>
public static class PlayerHead
{
    /// <summary>How far the sensor reaches above the body (units): a block is touched before the body stops under it.</summary>
    public const float Reach = 0.08f;
    public const float Width = 0.4f;

    public static BoxCollider2D Add(GameObject player, Vector2 bodySize)
    {
        var head = new GameObject("HeadPlayer") { Tag = Tags.HeadPlayer, Layer = Layers.PlayerHead };
        head.Transform.SetParent(player.Transform, keepWorld: false);
        var box = head.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(Width, Reach);
        box.Offset = new Vector2(0, bodySize.Y + Reach / 2 - 0.02f);
        return box;
    }
}
