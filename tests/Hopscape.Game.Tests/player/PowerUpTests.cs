using Hopscape.Engine;
using Hopscape.Game.Tests.enemies;
using Hopscape.Game.Tests.hud;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>Pick-ups the player runs into in a played level, each made as the level map makes it.</summary>
public class PowerUpTests : IDisposable
{
    private readonly HudClickTests.PlayedLevel l = new(level: 1);

    public void Dispose() => l.Dispose();

    private Player P => (Player)l.Player;

    /// <summary>Puts the item a little ahead of the player's chest, as a map would place it.</summary>
    private GameObject Place(Func<GameObject> make, float ahead = 1.2f)
    {
        var go = make();
        var at = P.Transform.Position2D;
        go.Transform.Position = new Vector3(at.X + ahead, at.Y + 0.5f, 0);
        l.Host.Scene.Add(go);
        return go;
    }

    /// <summary>Runs right until the item is gone (or a second has passed), then lets go of the key.</summary>
    private void RunInto(GameObject item)
    {
        l.Input.SetKey(Keys.Right, true);
        for (int i = 0; i < 60 && item.ActiveSelf; i++) l.Host.Frame();
        l.Input.SetKey(Keys.Right, false);
        l.Host.Frame();
        Assert.False(item.ActiveSelf, $"the {item.Name} is taken");
    }

    [Fact]
    public void Shoes_taken_with_a_run_speed_of_6_give_12_then_8_and_a_second_pair_does_nothing()
    {
        P.runSpeed = 6;
        P.shoesTime = 1;
        RunInto(Place(PowerUpItem.Shoes));
        Assert.Equal(12, P.runSpeed);
        Assert.True(P.ninjaGhosh!.makeGhost, "afterimages while the shoes last");
        l.Host.Frames(62);
        Assert.Equal(8, P.runSpeed);
        Assert.False(P.ninjaGhosh.makeGhost);

        RunInto(Place(PowerUpItem.Shoes));
        Assert.Equal(8, P.runSpeed);
        Assert.False(P.ninjaGhosh.makeGhost);
    }

    [Fact]
    public void Two_magnets_a_second_apart_pull_twice_a_frame_while_both_last()
    {
        Singleton<DataInGameMng>.singleton!.magnetTime = 5;
        int calls = 0;
        Singleton<GameManager>.singleton!.doMagnetEvent += () => calls++;
        RunInto(Place(PowerUpItem.Magnet, 0.6f));
        // The second one a second later, dropped where the player stands.
        l.Host.Frames(59);
        var second = Place(PowerUpItem.Magnet, 0);
        var perFrame = new List<int>();
        for (int i = 0; i < 5 * 60; i++)
        {
            calls = 0;
            l.Host.Frame();
            perFrame.Add(calls);
        }
        Assert.False(second.ActiveSelf);
        // Two pulls a frame for the 4 s both last, then one until the second runs out too.
        int both = perFrame.Count(n => n == 2);
        Assert.InRange(both, 4 * 60 - 3, 4 * 60 + 3);
        Assert.All(perFrame.Skip(5).Take(4 * 60 - 10), n => Assert.Equal(2, n));
        Assert.All(perFrame.Skip(4 * 60 + 5), n => Assert.Equal(1, n));
    }

    [Fact]
    public void A_star_right_after_another_is_taken_but_not_counted()
    {
        var gm = Singleton<GameManager>.singleton!;
        var a = Place(LevelStar.Create, 0.6f);
        var b = Place(LevelStar.Create, 0.9f);
        RunInto(b);
        Assert.False(a.ActiveSelf);
        Assert.Equal(1, gm.numberStar);
        var c = Place(LevelStar.Create, 1f);
        l.Host.Frames(20);
        RunInto(c);
        Assert.Equal(2, gm.numberStar);
    }

    [Fact]
    public void A_heart_adds_one()
    {
        var gm = Singleton<GameManager>.singleton!;
        gm.healthCount = 2;
        RunInto(Place(PowerUpItem.Heart));
        Assert.Equal(3, gm.healthCount);
    }

    [Fact]
    public void The_fire_flask_is_removed_and_the_attack_stays_as_it_was()
    {
        RunInto(Place(PowerUpItem.FireFlask));
        Assert.True(P.canShoot);
        Assert.Equal("5", l.Ui.t_bulletText!.Text);
    }

    [Fact]
    public void The_shield_shows_and_protects_for_its_time()
    {
        Singleton<DataInGameMng>.singleton!.shieldTime = 1;
        RunInto(Place(PowerUpItem.Shield));
        Assert.True(P.o_Shield!.ActiveSelf);
        Assert.Equal(Layers.PlayerProtected, P.GameObject.Layer);
        l.Host.Frames(62);
        Assert.False(P.o_Shield.ActiveSelf);
        Assert.Equal(Layers.Player, P.GameObject.Layer);
    }

    [Fact]
    public void An_enemy_inside_the_shield_dies_and_the_player_is_unhurt()
    {
        Singleton<DataInGameMng>.singleton!.shieldTime = 5;
        RunInto(Place(PowerUpItem.Shield));
        var gm = Singleton<GameManager>.singleton!;
        int hearts = gm.healthCount;
        var at = P.Transform.Position2D;
        var enemy = EnemyBody.Build<ModeEnemy>("Enemy", new Vector2(0.8f, 0.8f), null, null);
        // Inside the ring, clear of the body.
        enemy.Transform.Position = new Vector3(at.X + 1f, at.Y + 0.05f, 0);
        enemy.speedMove = 0;
        l.Host.Scene.Add(enemy.GameObject);
        for (int i = 0; i < 120 && enemy.GameObject.ActiveSelf; i++) l.Host.Frame();
        Assert.False(enemy.GameObject.ActiveSelf, "the enemy dies on the shield");
        Assert.Equal(hearts, gm.healthCount);
    }

    private sealed class Roof : Component, IEnemy
    {
        public int attacks;
        public void AttackFromPlayer() => attacks++;
    }

    // Landing on an enemy's roof bounces up at 10 and tells the enemy; rising into it does nothing.
    [Theory]
    [InlineData(-4f, true)]
    [InlineData(4f, false)]
    public void An_enemy_roof_bounces_a_falling_player(float vy, bool bounces)
    {
        var at = P.Transform.Position2D;
        var roof = new GameObject("Roof") { Tag = Tags.EnemyRoof, Layer = Layers.Zone };
        roof.Transform.Position = new Vector3(at.X, at.Y + 3f, 0);
        var box = roof.AddComponent<Hopscape.Engine.Physics.BoxCollider2D>();
        box.Size = new Vector2(1.5f, 0.3f);
        box.IsTrigger = true;
        var r = roof.AddComponent<Roof>();
        l.Host.Scene.Add(roof);
        P.Transform.Position = new Vector3(at.X, at.Y + (vy < 0 ? 3.3f : 2.0f), 0);
        P.rb.Velocity = new Vector2(0, vy);
        float best = float.MinValue;
        for (int i = 0; i < 8; i++) { l.Host.Frame(); best = MathF.Max(best, P.rb.VelocityY); }
        Assert.Equal(bounces, best >= 9.5f);
        Assert.Equal(1, r.attacks); // the enemy hears of the touch either way, once though both of the player's boxes touch it
    }
}
