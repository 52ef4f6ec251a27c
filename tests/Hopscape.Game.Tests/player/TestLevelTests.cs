/*
 * Loads the movement course as a real scene, with its own player, pools and on-screen controls,
 * and plays it through the input service. The tests cover a jump's dust and sound, steering by
 * touch, and the climbing joystick's visibility. Each one registers the level, loads it and runs
 * some frames before looking up the singletons. Input set between frames is judged only after a
 * further frame.
 */
using Hopscape.Engine;
using Hopscape.Engine.Input;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

public class TestLevelTests
{
    [Fact]
    public void The_movement_course_loads_cleanly_and_a_jump_takes_dust_from_the_pool_and_plays_its_sound()
    {
        using var t = new TestHost();
        TestLevel.Register(t.Runtime);
        t.Runtime.Scenes.Load(TestLevel.SceneName);
        t.Frames(20);
        Assert.Equal(0, t.Log.ErrorCount);
        var p = Singleton<Abstact_Player>.singleton;
        Assert.NotNull(p);
        Assert.True(p.isGround);

        var pool = Singleton<ObjectPoolNew>.singleton;
        Assert.All(new[] { TypeObject.jumpFx, TypeObject.ghoshNinja, TypeObject.gemfx, TypeObject.brockFx },
            k => Assert.NotNull(pool.GetPool(k)));
        Assert.NotNull(Singleton<ObjectPool>.singleton.GetRedBullet());
        Assert.NotNull(Singleton<ObjectPool>.singleton.GetEnemyDeath_Animation());

        InputService.Current.SetKey(Keys.Up, true);
        t.Frame();
        // Has to be read straight after the frame of the press, as the list holds that frame's
        // sounds only.
        Assert.Contains(nameof(AudioType.jump), SoundMng.RaisedThisFrame);
        // The dust is looked up by position, so the jump effect must stay the first entry in the
        // pool's inputs.
        Assert.Contains(pool.poolInputs[0].lst, d => d.ActiveSelf);
        InputService.Current.SetKey(Keys.Up, false);
        t.Frames(60);
        Assert.DoesNotContain(pool.poolInputs[0].lst, d => d.ActiveSelf); // back in the pool
    }

    [Fact]
    public void The_on_screen_buttons_steer_the_player_like_the_keys()
    {
        using var t = new TestHost();
        TestLevel.Register(t.Runtime);
        t.Runtime.Scenes.Load(TestLevel.SceneName);
        t.Frames(10);
        var p = Singleton<Abstact_Player>.singleton;
        var input = InputService.Current;
        input.SetTouch(1, new Microsoft.Xna.Framework.Vector2(104, 320)); // the right button
        t.Frames(20);
        Assert.True(p.isMoveRight);
        Assert.True(p.rb.VelocityX > 5);
        // The same touch id makes this one finger moving, not a second touch: the right button
        // must let go as the left one takes over.
        input.SetTouch(1, new Microsoft.Xna.Framework.Vector2(44, 320)); // slide onto the left button
        t.Frame();
        Assert.True(p.isMoveLeft);
        input.ReleaseTouch(1);
        t.Frame();
        Assert.False(p.isMoveLeft || p.isMoveRight);
        // At x = 596, as far in from 640 as the left button is from 0.
        input.SetTouch(2, new Microsoft.Xna.Framework.Vector2(640 - 44, 320)); // jump
        t.Frame();
        Assert.Equal(1, p.countJump);
        Assert.NotNull(p.joystick);
    }

    [Fact]
    public void The_climbing_joystick_shows_only_inside_vines_for_a_touch_player_and_climbing_follows_it()
    {
        using var t = new TestHost();
        TestLevel.Register(t.Runtime);
        t.Runtime.Scenes.Load(TestLevel.SceneName);
        t.Frames(10);
        var p = (Player)Singleton<Abstact_Player>.singleton;
        var group = p.joystick!.GetComponent<Hopscape.Engine.UI.UIGroup>()!;
        // Hidden means both fully transparent and not blocking raycasts; both are checked again
        // once a key has put the stick away.
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);

        // A spot inside the course's vines, so moving them in the level breaks this test.
        p.Transform.Position = new Microsoft.Xna.Framework.Vector3(114, 9, 0);
        t.Frames(20);
        Assert.True(p.isClimbing);
        Assert.Equal(0f, group.Alpha); // not for a player on the keyboard
        // A short tap away from the buttons is enough to count as a touch player. It is released
        // before the check, so the stick stays visible with no finger down.
        InputService.Current.SetTouch(1, new Microsoft.Xna.Framework.Vector2(320, 100));
        t.Frame();
        InputService.Current.ReleaseTouch(1);
        t.Frames(20);
        Assert.Equal(1f, group.Alpha);
        InputService.Current.SetKey(Keys.Up, true); // up climbs as the stick would
        float y = p.Transform.Position.Y;
        t.Frames(30);
        Assert.True(p.Transform.Position.Y > y + 0.5f);
        Assert.True(p.isClimbing);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts)); // a key puts the pads away, the stick with them

        // No frame runs between letting go of the key and touching the button, so the player goes
        // straight from climbing up to jumping off.
        InputService.Current.SetKey(Keys.Up, false);
        InputService.Current.SetTouch(2, new Microsoft.Xna.Framework.Vector2(640 - 44, 320)); // the jump button jumps off, the touch bringing the pads back
        t.Frame();
        Assert.False(p.isClimbing);
        Assert.Equal(p.jumpForce, p.rb.VelocityY, 3);
    }
}
