/*
 * Walks a player right through two overlapping environment zones, noting position and environment
 * after each frame, to check that leaving the first zone inside the second does not reset the
 * player to normal, in either order of water and ice.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

public class ZoneTests
{
    private static void Zone(PlayerRig rig, Environment env, float left, float right)
    {
        // Edges 1 and 4 give a centre of 2.5 and a width of 3; the area runs from 0 to 3 in
        // height.
        var go = rig.Area(env + "Zone", new Vector2((left + right) / 2, 1.5f), new Vector2(right - left, 3));
        go.AddComponent<EnvironmentZone>().environment = env;
        rig.Host.Scene.Add(go);
    }

    [Theory]
    [InlineData(Environment.water, Environment.ice)]
    [InlineData(Environment.ice, Environment.water)]
    public void Leaving_a_zone_inside_another_keeps_the_other_zones_environment(Environment first, Environment second)
    {
        using var rig = new PlayerRig();
        var p = rig.Player;
        Zone(rig, first, 1, 4);  // the two zones overlap from 3 to 4
        Zone(rig, second, 3, 7);
        rig.Hold(Keys.Right);
        var seen = new List<(float X, Environment Env)>();
        for (int i = 0; i < 120 && p.Transform.Position.X < 8; i++)
        {
            rig.Frame();
            seen.Add((p.Transform.Position.X, p.environment));
        }
        // The body is 0.6 wide: a little over 0.3 past an edge it is wholly inside a zone, or out of it.
        Assert.All(seen.Where(s => s.X is > 1.5f and < 2.5f), s => Assert.Equal(first, s.Env));
        // At 4.5 the body's left side is at 4.2, past the first zone's end at 4.
        Assert.All(seen.Where(s => s.X is > 4.5f and < 6.5f), s => Assert.Equal(second, s.Env));
        Assert.All(seen.Where(s => s.X > 7.5f), s => Assert.Equal(Environment.normal, s.Env));
    }
}
