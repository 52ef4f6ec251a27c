/*
 * Plays small rooms made of one or two map objects, built by InRoom from BlockTests, and checks
 * what bumps, shots and touches do to blocks, enemies and traps. Each test builds its room, drives
 * the player with held keys or by placing bodies, steps a counted number of frames and then reads
 * the state of the objects. Sixty frames make one second, so the frame counts are tied to the
 * times given to the objects and have to change with them.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.enemies;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using static Hopscape.Game.Tests.world.BlockTests;

namespace Hopscape.Game.Tests.world;

/// <summary>Blocks and enemies: the bump that kills what stands on a block, the walking fire block and the fire trap.</summary>
public class FireAndEnemyBlockTests
{
    /// <summary>
    /// Gives an enemy with a 0.6 square body and no walking speed, so it is still where the test
    /// put it when the bump comes. It is positioned before it joins the scene.
    /// </summary>
    private static ModeEnemy Enemy(PlayedLevel l, float x, float y)
    {
        var e = EnemyBody.Build<ModeEnemy>("Enemy", new Vector2(0.6f, 0.6f), null, null);
        e.choice = 1;
        e.speedMove = 0;
        e.Transform.Position = new Vector3(x, y, 0);
        l.T.Scene.Add(e.GameObject);
        return e;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Bumping_a_block_kills_each_enemy_standing_on_it_with_one_death_sound_each(int enemies)
    {
        using var l = InRoom(Obj(100, "Block", 4.5f, 5.5f), Obj(101, "Block", 5.5f, 5.5f));
        var log = l.T.Scene.Create("SoundLog").AddComponent<SoundLog>();
        // The spacing equals the body width, so two enemies at 4.2 and 4.8 share the first block
        // without overlapping. With 0 the list is empty and the bump must make no death sound.
        var on = Enumerable.Range(0, enemies).Select(i => Enemy(l, 4.2f + 0.6f * i, 6.05f)).ToList();
        var beside = Enemy(l, 5.9f, 6.05f); // on the next block, out of the bump's reach
        l.Frames(10);
        l.Hold(Keys.Up);
        l.Frames(30);
        l.Let(Keys.Up);
        l.Frames(20);
        Assert.All(on, e => Assert.False(e.GameObject.ActiveSelf));
        Assert.True(beside.GameObject.ActiveSelf);
        // An exact count: with two enemies, one shared sound would give 1 and fail.
        Assert.Equal(enemies, log.Count(AudioType.enemyDie));
    }

    [Fact]
    public void The_fire_block_walks_is_put_out_by_a_shot_stands_still_while_out_and_lights_again()
    {
        using var l = InRoom(Obj(100, "FireBlock", 10.5f, 2.6f, ("timeReborn", 1f)));
        var fire = l.T.Scene.FindAll<BrockFire>().Single();
        l.Frames(30);
        float x0 = fire.Transform.Position.X;
        l.Frames(30);
        // Positions are compared to two decimals, so half a second of walking has to show as a
        // real shift.
        Assert.NotEqual(x0, fire.Transform.Position.X, 2);
        Assert.Equal("burning", fire.ani!.CurrentStateName);

        // A pink shot's trigger reaches the block (a stand-in until the shots exist).
        var shot = new GameObject("Shot") { Tag = Tags.PinkBullet, Layer = Layers.Zone };
        shot.Transform.Position = fire.Transform.Position + new Vector3(0, 0.5f, 0);
        var box = shot.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.3f, 0.3f);
        l.T.Scene.Add(shot);
        l.Frames(3);
        shot.SetActive(false);
        Assert.True(fire.Die);
        l.Frames(6);
        // Taken a few frames after the hit, so that only movement while the block is out counts.
        float xOut = fire.Transform.Position.X;
        l.Frames(30);
        Assert.Equal(xOut, fire.Transform.Position.X, 2);
        Assert.Equal("out", fire.ani.CurrentStateName);
        // The hit is at most 39 frames old here, short of the 60 that timeReborn asks for; 40 more
        // make 79, enough to light again.
        l.Frames(40); // 1 s after the shot
        Assert.False(fire.Die);
        Assert.Equal("burning", fire.ani.CurrentStateName);
    }

    [Fact]
    public void The_fire_block_far_from_the_player_keeps_its_countdown()
    {
        using var l = InRoom(Obj(100, "FireBlock", 10.5f, 2.6f, ("timeReborn", 1f)));
        var fire = l.T.Scene.FindAll<BrockFire>().Single();
        fire.Die = true;
        l.Place(new Vector2(40f, 2f)); // beyond the level's right wall: 29 units away
        l.Frames(2);
        float left = fire.counterReborn;
        l.Frames(60);
        // The 60 frames equal the whole timeReborn of 1 s, so a countdown still running would have
        // moved and relit the block. Exact equality holds because nothing is subtracted.
        Assert.Equal(left, fire.counterReborn);
        Assert.True(fire.Die);
    }

    [Fact]
    public void The_fire_trap_flames_a_moment_after_the_player_touches_it_and_is_ready_again_after_the_flame()
    {
        using var l = InRoom(Obj(100, "FireTrap", 7.5f, 2.5f, ("timeWait", 0.5f), ("timeFire", 1f)));
        var trap = l.T.Scene.FindAll<BlockFireTrap>().Single();
        l.Hold(Keys.Right);
        // The loop ends on the frame the trap notices the player, so the waits below are counted
        // from the touch; the limit of 60 keeps a missed touch from hanging the test.
        int frames = 0;
        while (!trap.checkFire && frames++ < 60) l.Frame();
        l.Let(Keys.Right);
        Assert.True(trap.checkFire);
        Assert.False(trap.fire!.ActiveSelf);
        // 33 frames are 0.55 s, just past timeWait. The 60 after them reach 93, just past the 90
        // frames that wait and flame take together.
        l.Frames(33);
        Assert.True(trap.fire.ActiveSelf);
        Assert.Equal(Tags.EnemyStatic, trap.fire.Tag); // the player's contact table hurts on it
        l.Frames(60);
        Assert.False(trap.fire.ActiveSelf);
        Assert.False(trap.checkFire);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fire_shot_uses_a_hidden_item_block_without_a_jump_and_breaks_it_at_once_when_it_breaks_after_use(bool hideAfterColl)
    {
        using var l = InRoom(Obj(100, "ItemBlock", 7.5f, 2.5f, ("obj", new Ref(101)), ("hideAfterColl", hideAfterColl)),
            Obj(101, "Coin", 7.5f, 4.5f, ("GameObject.active", false)));
        l.Hold(Keys.Right);
        l.Frame();
        l.Let(Keys.Right);
        l.Frames(20);
        l.Press(Keys.Space); // the fire shot, along the ground to the block in front
        l.Let(Keys.Space);
        l.Frames(40);
        var block = Object(l, 100);
        Assert.True(Object(l, 101).ActiveSelf);
        Assert.Equal(!hideAfterColl, block.ActiveSelf);
        // Read from the component even when the block has been switched off, so a broken block
        // must count as used too.
        Assert.True(block.GetComponent<Block>()!.moved);
        Assert.False(l.Player.jump);
        Assert.DoesNotContain(l.T.Scene.FindAll<RedBullet>(), s => s.GameObject.ActiveInHierarchy);
    }
}
