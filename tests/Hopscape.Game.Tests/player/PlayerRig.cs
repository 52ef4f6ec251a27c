using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>
/// A player on a long flat floor (top at y = 0), optionally with a wall or a rock-slide pillar to its
/// right, run headless at a fixed frame time. Keys are pressed and released through the input service.
/// </summary>
public sealed class PlayerRig : IDisposable
{
    public const int GroundLayer = Layers.Ground, WallLayer = Layers.Wall, RockLayer = Layers.RockSlide;

    public PlayerRig(float frameSeconds = 1f / 60, Action<PlayerTuning>? tune = null, bool sounds = false)
    {
        Host = new TestHost(frameSeconds);
        Host.Runtime.UsePhysics();
        Solid("Floor", new Vector2(0, -0.5f), new Vector2(400, 1), GroundLayer, "Ground");
        if (sounds) SoundMng.Create(Host.Scene);
        Tuning = new PlayerTuning();
        tune?.Invoke(Tuning);
        Player = PlayerFactory.Create(new Vector2(0, 0.02f), Tuning);
        Host.Scene.Add(Player.GameObject);
        Frames(10);
        Assert.True(Player.isGround, "the rig's player should stand on the floor");
    }

    public TestHost Host { get; }
    public Player Player { get; }
    public PlayerTuning Tuning { get; }
    public Rigidbody2D Rb => Player.rb;
    public Vector2 V => Player.rb.Velocity;

    public GameObject Solid(string name, Vector2 centre, Vector2 size, int layer, string tag)
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.LocalPosition = new Vector3(centre, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return Host.Scene.Add(go);
    }

    /// <summary>A wall 10 high whose left face is just right of the player, within reach of its wall probe.</summary>
    public GameObject WallOnTheRight(int layer, string tag)
    {
        float face = Player.Transform.Position.X + Tuning.bodySize.X / 2 + 0.02f;
        return Solid("Wall", new Vector2(face + 0.5f, 5), new Vector2(1, 10), layer, tag);
    }

    /// <summary>A trigger area on the zones' layer, as the level's zones are.</summary>
    public GameObject Area(string name, Vector2 centre, Vector2 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag, Layer = Layers.Zone };
        go.Transform.LocalPosition = new Vector3(centre, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = true;
        return go;
    }

    /// <summary>Jump sounds started this frame (the rig made with sounds).</summary>
    public static int JumpSounds() => SoundMng.RaisedThisFrame.Count(s => s == nameof(AudioType.jump));

    public void Frame() => Host.Frame();
    public void Frames(int n) => Host.Frames(n);

    public void Press(Keys k) { InputService.Current.SetKey(k, true); Frame(); }
    public void Release(Keys k) { InputService.Current.SetKey(k, false); Frame(); }
    public void Hold(Keys k) => InputService.Current.SetKey(k, true);

    /// <summary>A press and release of the jump key, as two frames.</summary>
    public void Tap(Keys k) { Press(k); Release(k); }

    /// <summary>Puts the player in the air at a height, still, with no jump state.</summary>
    public void Airborne(float y, float vy = 0)
    {
        Player.Transform.Position = new Vector3(Player.Transform.Position.X, y, 0);
        Rb.Velocity = new Vector2(0, vy);
        Frame();
        Assert.False(Player.isGround);
    }

    public void Dispose() => Host.Dispose();
}
