using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Game.Tests.player;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.enemies;

/// <summary>An enemy that runs the shared mode of its <see cref="Abstact_Enemy.choice"/> every frame.</summary>
public sealed class ModeEnemy : Abstact_Enemy
{
    protected override void Update() => ChoseTypeEnemy();
}

/// <summary>
/// The player's rig (a long floor with its top at y = 0, the player standing at x = 0) with the
/// pools and sounds, plus enemies, walls and tagged boxes put where a case needs them. Frames are
/// 1/64 s so the enemies' timers count down exactly.
/// </summary>
public sealed class EnemyRig : IDisposable
{
    public const float Frame = 1f / 64;

    public EnemyRig()
    {
        Rig = new PlayerRig(Frame, sounds: true);
        PooledEffects.CreateFixedPool(Rig.Host.Scene);
        Rig.Frame();
    }

    public PlayerRig Rig { get; }
    public Player Player => Rig.Player;
    public Scene Scene => Rig.Host.Scene;

    public T Add<T>(float x, float y, Action<T> tune) where T : Abstact_Enemy, new()
    {
        var e = EnemyBody.Build<T>("Enemy", new Vector2(0.8f, 0.8f), null, null);
        e.speedMove = 2;
        e.distance = 0.6f;
        e.dis = 0.3f;
        tune(e);
        e.Transform.Position = new Vector3(x, y, 0);
        Scene.Add(e.GameObject);
        return e;
    }

    public ModeEnemy Add(float x, float y, Action<ModeEnemy> tune) => Add<ModeEnemy>(x, y, tune);

    /// <summary>A solid box (left-bottom corner given) on a layer, with a tag.</summary>
    public GameObject Box(float left, float bottom, float w, float h, int layer, string tag, bool trigger = false)
    {
        var go = new GameObject(tag) { Tag = tag, Layer = layer };
        go.Transform.Position = new Vector3(left + w / 2, bottom + h / 2, 0);
        var b = go.AddComponent<BoxCollider2D>();
        b.Size = new Vector2(w, h);
        b.IsTrigger = trigger;
        return Scene.Add(go);
    }

    public void Frames(int n) => Rig.Frames(n);
    public void Step() => Rig.Frame();

    /// <summary>Runs frames until the condition holds; false if it never did.</summary>
    public bool Until(Func<bool> done, int max = 600)
    {
        for (int i = 0; i < max; i++)
        {
            Rig.Frame();
            if (done()) return true;
        }
        return false;
    }

    public static int EnemyDieSounds() => SoundMng.RaisedThisFrame.Count(s => s == nameof(AudioType.enemyDie));

    public void Dispose() => Rig.Dispose();
}
