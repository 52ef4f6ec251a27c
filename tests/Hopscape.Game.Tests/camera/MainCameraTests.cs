/*
 * Checks the main camera's follow step, cover, fixed height and shake, its position as a level
 * starts, and the trigger that changes the camera mode. Rig wires a camera by hand and runs one
 * frame, so start-up is over before a test acts; tests that count steps also fix the host's frame
 * time. The level test loads the gameplay scene instead and reads the camera through its
 * singleton. The trigger is exercised both by calling its handler and by letting physics report
 * the contact.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.camera;

public class MainCameraTests
{
    private static (MainCamera Main, CameraFollow2D Follow, CameraShake Shake) Rig(TestHost t)
    {
        var go = t.Scene.Create("Main Camera");
        go.AddComponent<Camera>();
        var follow = go.AddComponent<CameraFollow2D>();
        var shake = go.AddComponent<CameraShake>();
        var cover = t.Scene.Create("Cover");
        var main = go.AddComponent<MainCamera>();
        main.hideCam = cover;
        main.cam = go;
        main.followCamera = follow;
        main.Camera2DShake = shake;
        // The references must be assigned before this frame, because start-up hides the cover
        // through hideCam.
        t.Frame();
        return (main, follow, shake);
    }

    /// <summary>
    /// The share is four times the frame time: 4 / 50 = 0.08 and 4 / 25 = 0.16.
    /// </summary>
    [Theory]
    [InlineData(50, 0.08f)]
    [InlineData(25, 0.16f)]
    public void Each_follow_step_closes_four_times_the_frame_time_of_the_distance(int fps, float share)
    {
        using var t = new TestHost(1f / fps);
        var (main, _, _) = Rig(t);
        main.Transform.Position = new Vector3(0, 10, -10);
        // A single direct call with no frame after it makes exactly one step. At 50 frames per
        // second X goes from 0 to 8 and Y from 10 to 9.2, while Z keeps its depth.
        main.FollowPlayer(new Vector2(100, 0));
        Assert.Equal(100 * share, main.Transform.Position.X, 3);
        Assert.Equal(10 - 10 * share, main.Transform.Position.Y, 3);
        Assert.Equal(-10, main.Transform.Position.Z);
    }

    [Fact]
    public void The_cover_is_hidden_at_start_and_follows_the_switch()
    {
        using var t = new TestHost();
        var (main, _, _) = Rig(t);
        Assert.False(main.hideCam!.ActiveSelf);
        main.SetHideCam(true);
        Assert.True(main.hideCam.ActiveSelf);
        main.SetHideCam(false);
        Assert.False(main.hideCam.ActiveSelf);
    }

    [Fact]
    public void A_set_height_moves_the_camera_and_leaves_vertical_following_off_with_no_smoothing()
    {
        using var t = new TestHost();
        t.Log.MinLevel = LogLevel.Debug;
        var (main, follow, _) = Rig(t);
        main.Transform.Position = new Vector3(3, 1, -10);
        // Starts from a smoothing other than zero, so the zero read below can be put down to
        // SetYCamPos.
        follow.SmoothnessY = 0.4f;
        main.SetYCamPos(7.5f);
        Assert.Equal(new Vector3(3, 7.5f, -10), main.Transform.Position);
        Assert.False(follow.FollowY);
        Assert.Equal(0, follow.SmoothnessY);
        Assert.True(follow.FollowX);
        Assert.Contains(t.Log.Recent, r => r.Message == "set");
    }

    [Fact]
    public void A_shake_plays_each_of_three_presets_about_equally_often()
    {
        using var t = new TestHost(0.01f);
        var (main, _, shake) = Rig(t);
        // Presets told apart by how many frames they last.
        shake.Presets = new() { new(0.015f, 0.1f), new(0.035f, 0.1f), new(0.055f, 0.1f) };
        var counts = new int[3];
        for (int i = 0; i < 600; i++)
        {
            main.Shake();
            int frames = 0;
            // Each shake runs out before the next one begins, so the frame count belongs to one
            // preset.
            while (shake.IsShaking) { t.Frame(); frames++; }
            // At 0.01 s a frame the presets last 1.5, 3.5 and 5.5 frames, so they end in frame 2,
            // 4 or 6, which maps to index 0, 1 or 2. Durations that end mid-frame keep rounding
            // from shifting the count.
            counts[frames / 2 - 1]++;
        }
        // An even choice gives about 200 each; the range leaves 50 either way for chance.
        Assert.All(counts, c => Assert.InRange(c, 150, 250));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_camera_is_on_the_player_in_the_frame_the_level_bounds_it_instead_of_gliding_from_the_origin(int level)
    {
        using var t = new TestHost();
        GamePlayScene.Register(t.Runtime);
        Prefs.SetInt(LoadMapMng.MapIndexKey, level);
        t.Runtime.Scenes.Load(GamePlayScene.SceneName);
        var seen = new List<(bool Bounded, Vector2 At)>();
        for (int i = 0; i < 90; i++)
        {
            t.Frame();
            // Until the camera exists it is recorded as unbounded at the origin, which keeps list
            // indexes equal to frame numbers.
            var follow = Singleton<MainCamera>.singleton?.followCamera;
            seen.Add((follow?.Bounds is not null, follow?.Transform.Position2D ?? Vector2.Zero));
        }
        // The player stands at the start the whole time, so where the camera ends is where it belongs.
        int first = seen.FindIndex(s => s.Bounded);
        // FindIndex gives -1 when no frame was bounded, and this range rejects that too.
        Assert.InRange(first, 0, 10);
        var settled = seen[^1].At;
        // If the camera settled near the origin, a glide from there could not be told from
        // standing still.
        Assert.True(settled.Length() > 3, $"level {level}: the camera should settle away from the origin ({settled})");
        for (int i = first; i < seen.Count; i++)
            Assert.True(Vector2.Distance(seen[i].At, settled) < 0.05f, $"level {level}: frame {i} has the camera at {seen[i].At}, settled at {settled}");
    }

    [Fact]
    public void A_camera_trigger_acts_on_the_player_once_and_then_is_gone()
    {
        using var t = new TestHost();
        t.Runtime.UsePhysics();
        var player = PlayerFactory.Create(new Vector2(0, 0));
        t.Scene.Add(player.GameObject);
        var trigger = t.Scene.Create("CameraMode");
        var box = trigger.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        var mode = trigger.AddComponent<ChangeCameraMode>();
        t.Frame();
        ITriggerHandler handler = mode;

        var other = t.Scene.Create("Enemy");
        other.Tag = "Enemy";
        // A collider that does not belong to the player must neither change the mode nor use the
        // trigger up.
        handler.OnTriggerEnter2D(other.AddComponent<BoxCollider2D>());
        Assert.False(mode.changed);
        Assert.True(trigger.ActiveSelf);

        handler.OnTriggerEnter2D(player.GetComponent<BoxCollider2D>()!);
        Assert.True(mode.changed);
        Assert.False(trigger.ActiveSelf);
    }

    [Fact]
    public void The_trigger_is_reached_by_walking_into_it()
    {
        using var t = new TestHost();
        t.Runtime.UsePhysics();
        var player = PlayerFactory.Create(new Vector2(0, 0));
        // Without gravity the player stays where the trigger is placed over it, so the physics
        // steps in the frames below report the contact without any input.
        player.rb.GravityScale = 0;
        t.Scene.Add(player.GameObject);
        Assert.True(MapObjectKinds.Types().Contains("CameraMode"));
        var trigger = t.Scene.Create("CameraMode");
        trigger.Layer = Layers.Zone;
        trigger.Transform.Position = new Vector3(0, 0.5f, 0);
        trigger.AddComponent<BoxCollider2D>().IsTrigger = true;
        var mode = trigger.AddComponent<ChangeCameraMode>();
        t.Frames(5);
        Assert.True(mode.changed);
        Assert.False(trigger.ActiveSelf);
    }
}
