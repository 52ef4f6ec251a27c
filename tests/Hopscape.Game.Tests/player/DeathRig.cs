using System.Text.Json;
using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Game.Tests.world;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Game.Tests.player;

/// <summary>
/// A small level for hurts and continues, played headless with the level scene's HUD and a trace
/// of every frame: a flat floor 40 tiles long with the start at x = 1.5 (feet on y = 1). Hazards and
/// markers are placed on the floor in front of the player, who runs into them with the arrow keys.
/// </summary>
public sealed class DeathRig : IDisposable
{
    public readonly PlayedLevel Level;
    private readonly StringWriter traceText = new();
    private readonly GameTrace trace;
    private int linesRead;
    public readonly List<JsonElement> Lines = new();

    public DeathRig(params string[] rows) : this(traced: true, rows) { }

    private DeathRig(bool traced, string[] rows)
    {
        Level = PlayedLevel.FromText(rows.Length > 0 ? rows : Floor);
        trace = new GameTrace(traceText);
        if (traced) Level.T.Runtime.AddSystem(trace);
    }

    /// <summary>The rig on the plain floor without the per-frame trace (which writes a line every frame), for counting allocations.</summary>
    public static DeathRig Untraced() => new(traced: false, Floor);

    public static readonly string[] Floor =
    {
        "........................................",
        "........................................",
        ".S......................................",
        "########################################",
    };

    public TestHost T => Level.T;
    public Player Player => (Player)Level.Player;
    public UI_Manager Ui => Singleton<UI_Manager>.singleton;
    public GameManager Gm => Singleton<GameManager>.singleton;
    public GameObject DieWindow => Ui.dieWindown!;
    public Vector2 Start => new(1.5f, 1);

    public void Frames(int n) => Level.Frames(n);

    /// <summary>A box on the floor at <paramref name="x"/>, tagged as a hazard: a trigger, or solid as an enemy's body.</summary>
    public GameObject Put(string tag, float x, bool solid = false, float y = 1.4f)
    {
        var go = new GameObject(tag) { Tag = tag, Layer = solid ? 0 : Layers.Zone };
        go.Transform.LocalPosition = new Vector3(x, y, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.8f, 0.8f);
        box.IsTrigger = !solid;
        T.Scene.Add(go);
        return go;
    }

    /// <summary>Holds → until the player is dead (at most <paramref name="frames"/>), then lets go.</summary>
    public void RunRightUntilDead(int frames = 120)
    {
        Level.Hold(Keys.Right);
        for (int i = 0; i < frames && !Player.isDie; i++) Level.Frame();
        Level.Let(Keys.Right);
        // The message only on a failure: the allocation tests count the bytes of a death.
        if (!Player.isDie) Assert.Fail($"not dead after running right; at {Level.Feet}");
    }

    /// <summary>Runs until the death window is up and has grown open.</summary>
    public void UntilWindowOpen()
    {
        for (int i = 0; i < 90 && !DieWindow.ActiveSelf; i++) Level.Frame();
        Assert.True(DieWindow.ActiveSelf, "the death window opened");
        Frames(20);
    }

    /// <summary>A mouse click at the centre of a HUD element ("DieWindow/Panel/Coin").</summary>
    public void Click(string path) => services.ServiceRun.Click(T, Element(path));

    /// <summary>A HUD element by its path of names ("DieWindow/Panel/Coin").</summary>
    public Engine.UI.UIRect Element(string path)
    {
        var at = Ui.Transform;
        foreach (var name in path.Split('/')) at = at.Find(name) ?? throw new InvalidOperationException($"no '{name}' on the way to '{path}'");
        return at.GameObject.GetComponent<Engine.UI.UIRect>()!;
    }

    public DesktopAdNetwork Network => (DesktopAdNetwork)TamselBridge.instance!.ads!.network!;

    /// <summary>The trace lines written since the rig was made.</summary>
    public List<JsonElement> Trace()
    {
        var all = traceText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        for (; linesRead < all.Length; linesRead++) Lines.Add(JsonDocument.Parse(all[linesRead]).RootElement.Clone());
        return Lines;
    }

    public static IEnumerable<string> Strings(JsonElement line, string name) => line.GetProperty(name).EnumerateArray().Select(e => e.GetString()!);

    public int Count(string list, string item) => Trace().Sum(l => Strings(l, list).Count(s => s == item));

    /// <summary>How many times the death window opened, read from the trace.</summary>
    public int WindowOpenings()
    {
        int n = 0;
        string last = "closed";
        foreach (var l in Trace())
        {
            string now = l.GetProperty("dieWindow").GetString()!;
            if (last == "closed" && now != "closed") n++;
            last = now;
        }
        return n;
    }

    public void AssertDead() => AssertLiving(false);

    /// <summary>Dead: out of reach of everything and the controls blocked; or alive: nothing of the death left over.</summary>
    private void AssertLiving(bool alive)
    {
        var p = Player;
        Assert.Equal(!alive, p.isDie);
        Assert.Equal(alive, p.canShowDieUI);
        Assert.Equal(alive ? Tags.Player : Tags.Untagged, p.GameObject.Tag);
        Assert.Equal(alive ? Layers.Player : Layers.PlayerProtected, p.GameObject.Layer);
        Assert.Equal(alive, p.spriteRenderer!.Enabled);
        Assert.Equal(alive ? BodyType2D.Dynamic : BodyType2D.Kinematic, p.rb.BodyType);
        Assert.Equal(alive, p.boxsColl.Any(c => c.Enabled));
        Assert.Equal(!alive, Ui.objOffControll!.ActiveSelf);
    }

    /// <summary>Alive, in play and reachable: nothing of the death is left over, and it answers the keys.</summary>
    public void AssertInPlay()
    {
        var p = Player;
        AssertLiving(true);
        Assert.False(DieWindow.ActiveSelf);
        Assert.Equal(1, Time.TimeScale);
        // And it answers the keys.
        float x = p.Transform.Position2D.X;
        Level.Hold(Keys.Left);
        Frames(20);
        Level.Let(Keys.Left);
        Frames(1); // a release and a press in one frame would cancel the press
        Assert.True(p.Transform.Position2D.X < x - 0.3f, $"runs left after the continue (from {x} to {p.Transform.Position2D.X})");
    }

    public void Dispose()
    {
        Time.TimeScale = 1;
        trace.Dispose();
        Level.Dispose();
    }
}

/// <summary>An enemy that hits the player through its own handler (a bubble fish): it calls the plain hurt in its frame update once armed.</summary>
public sealed class HitsFromUpdate : Component
{
    public Func<Player, bool> when = _ => false;
    public int hits;
    public int frameOfHit = -1;

    protected override void Update()
    {
        if (hits > 0 || Singleton<Abstact_Player>.singleton is not Player p || !when(p)) return;
        hits++;
        frameOfHit = Time.FrameCount;
        p.PlayerHurt();
    }
}
