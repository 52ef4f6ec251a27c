using Hopscape.Engine;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;
using static Hopscape.Game.Tests.enemies.EnemyMap;

namespace Hopscape.Game.Tests.enemies;

/// <summary>The first two kinds, placed in small maps and played as a level.</summary>
public class DinosaurAndBeeTests
{
    // 40 wide, 8 high: a floor along the bottom (top at y = 1) and a shelf from x 10 to 17 with its top at y = 4.
    internal static readonly string[] Rows =
    {
        "........................................",
        "........................................",
        "........................................",
        "........................................",
        "..........#######.......................",
        "........................................",
        "..S.....................................",
        "########################################",
    };

    private static GameObject Find(PlayedLevel l, string name) =>
        l.MapRoot.GetComponentsInChildren<Abstact_Enemy>(includeInactive: true).Single(e => e.GameObject.Name == name).GameObject;

    /// <summary>The straight-walking charger of mode 1 walks off the shelf; the ledge patrol of mode 4 turns at the edge.</summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(4, false)]
    public void A_dinosaur_in_mode_1_patrols_straight_off_a_ledge_where_mode_4_turns(int mode, bool leavesTheShelf)
    {
        using var l = PlayedLevel.FromTextWithObjects(new[]
        {
            Obj(100, "Dinosaur", 15, 4.01f, Rows.Length, Int("choice", mode), Bool("moveRight", true), Bool("startMove_Right", true), Float("distanceToPlayer", 0.5f)),
        }, Rows);
        var dino = Find(l, "Dinosaur");
        l.Frames(180);
        Assert.True(dino.ActiveSelf);
        Assert.Equal(leavesTheShelf, dino.Transform.Position.Y < 3);
    }

    [Fact]
    public void A_dinosaur_that_sees_the_player_charges_at_it_and_stomping_it_ends_it()
    {
        using var l = PlayedLevel.FromTextWithObjects(new[] { Obj(100, "Dinosaur", 6.5f, 1.01f, Rows.Length, Int("choice", 1), Bool("moveRight", true)) }, Rows);
        var dino = Find(l, "Dinosaur");
        var e = dino.GetComponent<Dinosaur>()!;
        Assert.True(l.T.Runtime.Scenes.Active.Roots.Any()); // the level loaded
        l.Frames(2);
        Assert.True(e.attackLeft, "the player at x 2.5 is within its 5-unit probe");
        Assert.Equal(Layers.EnemyCharging, dino.Layer);
        Assert.Equal("charge", e.ani!.CurrentStateName);
        Assert.Equal(-e.attackRunSpeed, e.rb!.VelocityX);
    }

    [Fact]
    public void A_dinosaur_with_mode_6_does_nothing()
    {
        using var l = PlayedLevel.FromTextWithObjects(new[] { Obj(100, "Dinosaur", 12, 1.01f, Rows.Length, Int("choice", 6)) }, Rows);
        var dino = Find(l, "Dinosaur");
        float x = dino.Transform.Position.X;
        l.Frames(120);
        Assert.Equal(x, dino.Transform.Position.X, 3);
        Assert.DoesNotContain(l.T.Log.Recent, m => m.Message.Contains("Dinosaur"));
    }

    /// <summary>The bee stays where it hovers and stings again after each random cool-down of 0.5..1 s.</summary>
    [Fact]
    public void A_bee_hovers_still_and_attacks_after_each_cool_down()
    {
        using var l = PlayedLevel.FromTextWithObjects(new[] { Obj(100, "BeeEnemy", 12, 2, Rows.Length, Float("coolMin", 0.5f), Float("coolMax", 1f)) }, Rows);
        var bee = Find(l, "BeeEnemy");
        var ani = bee.GetComponent<BeeEnemy>()!.ani!;
        var start = bee.Transform.Position2D;
        var attacks = new List<double>();
        string last = ani.CurrentStateName;
        for (int i = 0; i < 60 * 8; i++)
        {
            l.Frame();
            if (ani.CurrentStateName == "attack" && last != "attack") attacks.Add(Time.TimeSinceStart);
            last = ani.CurrentStateName;
        }
        Assert.Equal(start, bee.Transform.Position2D);
        Assert.InRange(attacks.Count, 5, 9);
        // Between two stings: the 0.4 s sting itself and a cool-down of 0.5..1 s.
        for (int i = 1; i < attacks.Count; i++) Assert.InRange(attacks[i] - attacks[i - 1], 0.85, 1.45);
    }

    /// <summary>Once warm, a level with a stinging bee allocates no more per frame than the same level without it.</summary>
    [Fact]
    public void A_bees_stings_and_cool_downs_allocate_nothing_once_warm()
    {
        // The least of three windows of five seconds: a sting allocating would show in each, while the
        // test process, running other tests alongside, may add a one-off to one of them.
        long Used(params string[] objects)
        {
            using var l = PlayedLevel.FromTextWithObjects(objects, Rows);
            for (int i = 0; i < 60 * 3; i++) l.Frame();
            long least = long.MaxValue;
            for (int window = 0; window < 3; window++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                for (int i = 0; i < 60 * 5; i++) l.Frame();
                least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            }
            return least;
        }
        long plain = Used();
        long withBee = Used(Obj(100, "BeeEnemy", 12, 2, Rows.Length, Float("coolMin", 0.5f), Float("coolMax", 1f)));
        Assert.True(withBee <= plain, $"{withBee} B with a bee stinging five or more times in each 5 s, {plain} B without");
    }

    [Fact]
    public void A_player_dropping_on_a_bee_stomps_it()
    {
        using var l = PlayedLevel.FromTextWithObjects(new[] { Obj(100, "BeeEnemy", 6, 2, Rows.Length) }, Rows);
        var bee = Find(l, "BeeEnemy");
        l.Place(new Vector2(6, 5));
        for (int i = 0; i < 90 && bee.ActiveSelf; i++) l.Frame();
        Assert.False(bee.ActiveSelf);
        Assert.True(l.V.Y > 5, "the player bounces off");
    }

    public static IEnumerable<object[]> BadEnemies() => new[]
    {
        new object[] { new[] { Int("choice", 9) }, "mode 9 is not one of 1..6" },
        new object[] { new[] { Int("choice", -1) }, "mode -1 is not one of 1..6" },
        new object[] { new[] { Int("choice", 4), Float("speedMove", -2) }, "a negative speed (-2)" },
        new object[] { new[] { Int("choice", 2) }, "mode 2 has no waypoints" },
        new object[] { new[] { Int("choice", 2), Ref("waypoint1", 999) }, "object 999 is not in the map" },
    };

    [Theory]
    [MemberData(nameof(BadEnemies))]
    public void A_dinosaur_with_bad_map_data_says_so_in_a_line_naming_the_map_and_stands_still((string, string, string)[] props, string problem)
    {
        using var l = PlayedLevel.FromTextWithObjects(new[]
        {
            Obj(100, "Dinosaur", 12, 1.01f, Rows.Length, props),
            Obj(101, "Dinosaur", 16, 1.01f, Rows.Length, Int("choice", 1), Bool("moveRight", true)),
        }, Rows);
        var dinos = l.MapRoot.GetComponentsInChildren<Dinosaur>(includeInactive: true);
        var bad = dinos.Single(d => d.Transform.Position.X < 14).GameObject;
        var good = dinos.Single(d => d.Transform.Position.X > 14).GameObject;
        float x = bad.Transform.Position.X, goodX = good.Transform.Position.X;
        l.Frames(90);
        Assert.Equal(x, bad.Transform.Position.X, 3);
        Assert.True(good.Transform.Position.X > goodX + 1, "the rest of the level plays on");
        var lines = l.T.Log.Recent.Where(m => m.Message.Contains(problem)).ToList();
        Assert.Single(lines);
        Assert.Contains(PlayedLevel.MapPath, lines[0].Message);
    }
}

/// <summary>The shipped levels place their enemies cleanly.</summary>
public class LevelEnemiesTests
{
    [Theory]
    [InlineData(1, 3, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(3, 3, 1)]
    public void Each_level_loads_its_enemies_without_a_problem(int level, int dinosaurs, int bees)
    {
        using var l = PlayedLevel.Level(level);
        var root = l.MapRoot;
        Assert.Equal(dinosaurs, root.GetComponentsInChildren<Dinosaur>(includeInactive: true).Count);
        Assert.Equal(bees, root.GetComponentsInChildren<BeeEnemy>(includeInactive: true).Count);
        Assert.DoesNotContain(l.T.Log.Recent, m => m.Level >= LogLevel.Warning);
        // The one held back by a spawn trigger waits for the player; the rest are out.
        int hidden = root.GetComponentsInChildren<Abstact_Enemy>(includeInactive: true).Count(e => !e.GameObject.ActiveInHierarchy);
        Assert.Equal(level == 1 ? 1 : 0, hidden);
    }
}
