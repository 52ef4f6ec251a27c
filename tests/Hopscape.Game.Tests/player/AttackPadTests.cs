/*
 * Plays level 1 and checks what the attack and bubble pads and the V key fire, what a shot costs
 * and how a bubble ends. Each test builds its own level through Level, which passes coins and
 * character kind in Prefs, then sends input and steps frames by hand. Results are read from the
 * player's objPoolBullet, the HUD and the singletons. Bubble tests start from BlowBubble, and
 * Until steps frames up to an event.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.enemies;
using Hopscape.Game.Tests.hud;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>The shots fired from the HUD's pads and the skill keys in a played level: free shots, the price, the bubble.</summary>
public class AttackPadTests
{
    private const string AttackPad = "PlayerControll/Attack";

    /// <summary>
    /// The kind is written under the trial key even when it is 0, so the character does not depend
    /// on a saved selection.
    /// </summary>
    private static HudClickTests.PlayedLevel Level(int coins = 0, int kind = 0) => new(level: 1, prefs: () =>
    {
        Prefs.SetInt(GameManager.GemKey, coins);
        Prefs.SetInt(PlayerKinds.TrialKey, kind);
    });

    private static int ShotsFlying => Singleton<ObjectPool>.singleton!.listBullet.Count(b => b.ActiveSelf);

    // Five free shots, then each costs 50 coins; a shot the coins do not cover is refused.
    [Theory]
    [InlineData(40, false, 40)]
    [InlineData(60, true, 10)]
    [InlineData(50, true, 0)]
    public void The_fifth_shot_costs_the_price_or_is_refused(int coins, bool fifthFires, int coinsLeft)
    {
        using var l = Level(coins);
        var p = (Player)l.Player;
        // Four taps leave the coins untouched and the text at 1; the fifth is the one charged. 60
        // coins become 10 and 50 become 0, while 40 falls short of 50 and stays 40.
        for (int i = 0; i < 4; i++)
        {
            l.Tap(AttackPad);
            Assert.NotNull(p.objPoolBullet);
            // Cleared so that the next non-null value proves a new shot; otherwise a refused fifth
            // tap would still show the fourth bullet.
            p.objPoolBullet = null;
            l.Host.Frames(50);
        }
        Assert.Equal(coins, Singleton<GameManager>.singleton!.Gem);
        Assert.Equal("1", l.Ui.t_bulletText!.Text);
        l.Tap(AttackPad);
        Assert.Equal(fifthFires, p.objPoolBullet is not null);
        Assert.Equal(coinsLeft, Singleton<GameManager>.singleton!.Gem);
        // The pad now shows the price instead of the count, whether the shot went or not.
        Assert.True(l.Ui.go_coinBullet!.ActiveSelf);
        Assert.False(l.Ui.t_bulletText.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_attack_pad_does_nothing_while_the_player_climbs_in_vines()
    {
        using var l = Level();
        var at = l.Player.Transform.Position2D;
        var vines = new GameObject("Vines") { Tag = Tags.Vines, Layer = Layers.Zone };
        // Centred one unit above the player's position and 3 high, the trigger spans from 0.5
        // below that position to 2.5 above it.
        vines.Transform.Position = new Vector3(at.X, at.Y + 1, 0);
        var box = vines.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 3);
        box.IsTrigger = true;
        l.Host.Scene.Add(vines);
        l.Host.Frames(5);
        // Without this check, a player outside the vines would make the missing shot prove nothing
        // about climbing.
        Assert.True(((Player)l.Player).isClimbing);
        l.Tap(AttackPad);
        l.Host.Frames(2);
        Assert.Equal(0, ShotsFlying);
        Assert.Equal("5", l.Ui.t_bulletText!.Text);
    }

    // Which characters have the bubble pad, and its key, is content (content/hud/skills.json).
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_bubble_key_and_pad_belong_to_the_characters_given_them(int kind, bool bubble)
    {
        using var l = Level(kind: kind);
        Assert.Equal(bubble, l.Ui.skillPads["bubble"].ActiveSelf);
        Assert.True(l.Ui.skillPads["fire"].ActiveSelf);
        l.Input.SetKey(Keys.V, true);
        l.Host.Frame();
        l.Input.SetKey(Keys.V, false);
        l.Host.Frame();
        // Null when nothing was fired or the shot has no BubbleBullet; both count as no bubble
        // below.
        var b = ((Player)l.Player).objPoolBullet?.GetComponent<BubbleBullet>();
        Assert.Equal(bubble, b is not null && b.GameObject.ActiveSelf);
        // The bubble is free and not counted.
        Assert.Equal("5", l.Ui.t_bulletText!.Text);
    }

    private static BubbleBullet BlowBubble(HudClickTests.PlayedLevel l)
    {
        // Needs a character with the bubble pad, such as kind 1. The null-forgiving marks check
        // nothing: with no shot, GetComponent throws here.
        l.Tap("PlayerControll/Skill_bubble");
        return ((Player)l.Player).objPoolBullet!.GetComponent<BubbleBullet>()!;
    }

    [Fact]
    public void A_bubble_drifts_swells_and_bounces_a_falling_player_once_then_pops()
    {
        using var l = Level(kind: 1);
        var b = BlowBubble(l);
        float x0 = b.Transform.Position.X;
        Assert.Equal(b.startScale.X, b.Transform.LocalScale.X);
        l.Host.Frames(30);
        Assert.True(b.Transform.Position.X > x0 + 2, "it drifts forward");
        Assert.False(b.isScale);
        l.Host.Frames(30);
        Assert.True(b.isScale, "then swells");
        Assert.Equal(1f, b.Transform.LocalScale.X, 3);
        Assert.False(b.canMove);

        var p = l.Player;
        p.Transform.Position = b.Transform.Position + new Vector3(0, 1.2f, 0);
        p.rb.Velocity = new Vector2(0, -2);
        float best = 0;
        bool popped = false;
        // The upward speed is sampled after every frame and its peak kept, because the bounce
        // speed need not last until the loop ends. The loop stops at the pop or after 60 frames.
        for (int i = 0; i < 60 && !popped; i++)
        {
            l.Host.Frame();
            best = MathF.Max(best, p.rb.VelocityY);
            popped = !b.GameObject.ActiveSelf;
        }
        Assert.True(b.checkPushPlayer);
        Assert.Equal(BubbleBullet.BounceForce, best, 2);
        Assert.True(popped, "the bounce pops the bubble");
    }

    [Fact]
    public void A_rising_player_passes_through_a_swollen_bubble()
    {
        using var l = Level(kind: 1);
        var b = BlowBubble(l);
        l.Host.Frames(60);
        var p = l.Player;
        // From 1 unit below, at 6 units a second, six frames at 60 a second carry the player up
        // about 0.6 units, into the bubble from underneath.
        p.Transform.Position = b.Transform.Position - new Vector3(0, 1.0f, 0);
        p.rb.Velocity = new Vector2(0, 6);
        l.Host.Frames(6);
        Assert.False(b.checkPushPlayer);
        Assert.True(b.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_bubble_takes_the_first_enemy_carries_it_and_both_go_when_it_pops()
    {
        using var l = Level(kind: 1);
        var at = l.Player.Transform.Position2D;
        var enemy = EnemyBody.Build<ModeEnemy>("Enemy", new Vector2(0.8f, 0.8f), null, null);
        // Placed 2.5 units ahead with its speed at 0, the enemy waits in the path of the drifting
        // bubble.
        enemy.Transform.Position = new Vector3(at.X + 2.5f, at.Y + 0.05f, 0);
        enemy.speedMove = 0;
        l.Host.Scene.Add(enemy.GameObject);
        l.Host.Frames(2);
        var b = BlowBubble(l);
        Assert.True(Until(l, () => b.touch, 60), "the bubble catches the enemy");
        Assert.Same(enemy.GameObject, b.collObj);
        Assert.False(enemy.Enabled);
        Assert.Equal(Layers.EnemyFrozen, enemy.GameObject.Layer);
        l.Host.Frames(20);
        Assert.Equal(b.Transform.Position2D, enemy.Transform.Position2D);
        Assert.True(Until(l, () => !b.GameObject.ActiveSelf, 400), "the bubble pops");
        Assert.False(enemy.GameObject.ActiveSelf);
    }

    private static bool Until(HudClickTests.PlayedLevel l, Func<bool> done, int max)
    {
        // Steps before it asks, so a condition that already holds still costs one frame. Running
        // out of frames returns false rather than throwing, so callers must assert the result.
        for (int i = 0; i < max; i++)
        {
            l.Host.Frame();
            if (done()) return true;
        }
        return false;
    }
}
