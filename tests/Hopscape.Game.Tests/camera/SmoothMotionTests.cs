using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.camera;

/// <summary>
/// The player running through level 1 at 60 frames per second with physics at 50 steps: drawn
/// between its last two steps it moves on every frame, and the camera follows what is drawn.
/// </summary>
public class SmoothMotionTests
{
    private static (TestHost T, Abstact_Player P, Camera Cam) Level1()
    {
        var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, 1);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        t.Frames(30);
        return (t, Singleton<Abstact_Player>.singleton!, Camera.Main!);
    }

    [Fact]
    public void A_running_player_is_drawn_a_near_even_step_further_every_frame_and_the_camera_follows_what_is_drawn()
    {
        var (t, p, cam) = Level1();
        using var _ = t;
        Assert.True(p.isGround);
        InputService.Current.SetKey(Keys.Right, true);
        t.Frames(10); // up to full speed
        var drawn = new List<Vector2>();
        var real = new List<float>();
        var camX = new List<float>();
        for (int i = 0; i < 85; i++)
        {
            t.Frame();
            drawn.Add(p.Transform.DrawPosition2D);
            real.Add(p.Transform.Position.X);
            camX.Add(cam.Transform.Position.X);
        }
        Assert.True(p.isGround && p.rb.VelocityX > 6, "the player should still be running on the ground");
        float speed = p.runSpeed / 60;
        for (int i = 1; i < 60; i++)
        {
            Assert.InRange(drawn[i].X - drawn[i - 1].X, speed * 0.9f, speed * 1.1f);
            Assert.Equal(drawn[i - 1].Y, drawn[i].Y, 3);
        }
        // The rules still see the 50 Hz steps: about one frame in six has no step.
        Assert.InRange(Enumerable.Range(1, 59).Count(i => real[i] == real[i - 1]), 9, 10);
        // Once it leaves the level's edge the camera gathers speed smoothly: chasing the stepped place
        // it would slow on every frame without a step, and the player would shake against the world.
        Assert.True(camX[^1] > camX[0] + 1, "the camera should have started to follow");
        for (int i = 2; i < camX.Count; i++)
            Assert.True(camX[i] - camX[i - 1] >= camX[i - 1] - camX[i - 2] - 1e-4f, $"the camera slowed at frame {i}");
    }

    [Fact]
    public void A_running_player_put_back_at_the_start_is_drawn_there_in_the_next_frame()
    {
        var (t, p, cam) = Level1();
        using var _ = t;
        InputService.Current.SetKey(Keys.Right, true);
        t.Frames(45);
        InputService.Current.SetKey(Keys.Right, false);
        var start = p.savePos;
        Assert.True(p.Transform.Position.X > start.X + 3);
        p.Transform.Position = new Vector3(start, 0);
        t.Frame();
        Assert.InRange(p.Transform.DrawPosition2D.X - start.X, -0.01f, 0.15f);
    }

    [Fact]
    public void Dash_afterimages_appear_where_the_player_is_drawn()
    {
        var (t, p, _) = Level1();
        using var _ = t;
        var input = InputService.Current;
        input.SetKey(Keys.Right, true);
        t.Frames(20);
        input.SetKey(Keys.LeftShift, true);
        var ghosts = Singleton<ObjectPoolNew>.singleton!.poolInputs.First(i => i.type == TypeObject.ghoshNinja).lst;
        var seen = new HashSet<GameObject>();
        int checkedGhosts = 0;
        for (int i = 0; i < 20; i++)
        {
            t.Frame();
            input.SetKey(Keys.LeftShift, false);
            foreach (var g in ghosts)
            {
                if (!g.ActiveSelf || !seen.Add(g)) continue;
                var drawn = p.Transform.DrawPosition2D;
                Assert.True(Vector2.Distance(g.Transform.Position2D, drawn) < 1e-4f, $"afterimage at {g.Transform.Position2D}, player drawn at {drawn}");
                checkedGhosts++;
            }
        }
        Assert.True(checkedGhosts >= 2, $"{checkedGhosts} afterimages");
    }
}
