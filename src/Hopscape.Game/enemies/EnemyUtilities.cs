using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>Distance and side tests against the player that every enemy uses.</summary>
public static class EnemyUtilities
{
    /// <summary>Enemies act only this close to the player (world units).</summary>
    public const int EnemyRadius = 25;
    public const int MagnetDistance = 10;

    /// <summary>Whether <paramref name="objectActive"/> is within <paramref name="radius"/> of the player, edge included.</summary>
    public static bool CanActiver(Component mono, GameObject objectActive, float radius)
    {
        var player = Singleton<Abstact_Player>.singleton;
        if (player is null) return false;
        // Squared, so the test costs no square root on enemies far away.
        return Vector2.DistanceSquared(player.Transform.Position2D, objectActive.Transform.Position2D) <= radius * radius;
    }

    public static int GetEnemyRadius(Component mono) => EnemyRadius;

    /// <summary>Whether <paramref name="obj"/> lies to the player's right.</summary>
    public static bool IsRightOfPlayer(Component mono, GameObject obj)
    {
        var player = Singleton<Abstact_Player>.singleton;
        return player is not null && player.Transform.Position.X < obj.Transform.Position.X;
    }

    public static int GetMagnetDistance(Component mono) => MagnetDistance;
}
