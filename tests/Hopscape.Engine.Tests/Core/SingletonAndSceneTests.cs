/*
 * Checks the singleton registry, scene loading, parent and child transforms, and the joining of
 * engine systems. Scene tests register a build callback under a name, ask for a load and then step
 * the TestHost, because Load and LoadAsync are carried out by the next frame while LoadNow acts at
 * once. Managers register as their scene is built, before any Start runs, and destroyed ones make
 * room for a successor. The transform tests need no frames, since positions are worked out when
 * they are read.
 */
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Core;

public class SingletonAndSceneTests
{
    /// <summary>
    /// The registry belongs to the type argument, so Walker and Flyer compete for the single
    /// PlayerBase entry.
    /// </summary>
    private abstract class PlayerBase : Singleton<PlayerBase> { }
    private sealed class Walker : PlayerBase { }
    private sealed class Flyer : PlayerBase { }

    private sealed class Manager : Singleton<Manager>
    {
        public static List<string> Seen = new();
        public string Label = "";
        protected override void Awake() { } // a handler of its own must not stop registration
    }

    private sealed class Reader : Component
    {
        public Manager? FoundAtStart;
        public PlayerBase? PlayerAtStart;
        protected override void Start()
        {
            FoundAtStart = Singleton<Manager>.singleton;
            PlayerAtStart = Singleton<PlayerBase>.singleton;
        }
    }

    [Fact]
    public void Managers_register_at_creation_so_every_start_of_the_scene_can_use_them()
    {
        using var t = new TestHost();
        t.Runtime.Scenes.Register("Level", s =>
        {
            // The reader comes first in the scene, the manager after it.
            s.Create("Reader").AddComponent<Reader>();
            s.Create("Manager").AddComponent<Manager>().Label = "first";
            s.Create("Manager2").AddComponent<Manager>().Label = "second";
            s.Create("Player").AddComponent<Walker>();
        });
        t.Runtime.Scenes.Load("Level");
        // This one frame both carries out the queued load and runs Start, which fills in the
        // reader's fields.
        t.Frame();
        var reader = t.Scene.FindAll<Reader>().Single();
        // The first manager created keeps the entry; a second one does not replace it.
        Assert.Equal("first", reader.FoundAtStart!.Label);
        Assert.IsType<Walker>(reader.PlayerAtStart);
        Assert.Equal(2, t.Scene.FindAll<Manager>().Count); // the later one stays alive, unregistered
    }

    [Fact]
    public void A_destroyed_manager_counts_as_empty_and_the_next_scene_registers_its_own()
    {
        using var t = new TestHost();
        t.Runtime.Scenes.Register("A", s => s.Create("M").AddComponent<Manager>().Label = "a");
        t.Runtime.Scenes.Register("B", s => s.Create("M").AddComponent<Manager>().Label = "b");
        t.Runtime.Scenes.Load("A");
        t.Frame();
        var a = Singleton<Manager>.singleton;
        Assert.Equal("a", a.Label);
        t.Runtime.Scenes.Load("B");
        t.Frame();
        // The old reference now equals null, which is how the registry can treat its entry as free
        // and take the manager of scene B.
        Assert.True(a == null);
        Assert.Equal("b", Singleton<Manager>.singleton.Label);
    }

    [Fact]
    public void All_subclasses_share_one_registry()
    {
        using var t = new TestHost();
        t.Scene.Create("F").AddComponent<Flyer>();
        t.Scene.Create("W").AddComponent<Walker>();
        Assert.IsType<Flyer>(Singleton<PlayerBase>.singleton);
    }

    [Fact]
    public void Scene_loads_happen_next_frame_reset_the_time_scale_and_keep_persistent_objects()
    {
        using var t = new TestHost();
        t.Runtime.Scenes.Register("Start", s => s.Create("Menu"));
        t.Runtime.Scenes.Register("GamePlay", s => s.Create("Level"));
        t.Runtime.Scenes.Load("Start");
        t.Frame();
        var keeper = t.Scene.Create("Keeper");
        EngineObject.DontDestroyOnLoad(keeper);
        var menu = t.Scene.Find("Menu")!;

        t.Runtime.Time.TimeScale = 0;
        // Index 1 is the second scene registered; numbering starts at 0 with "Start".
        t.Runtime.Scenes.Load(1);
        Assert.Equal("Start", t.Scene.Name); // not yet
        t.Frame();
        Assert.Equal("GamePlay", t.Scene.Name);
        Assert.Equal(1, t.Scene.BuildIndex);
        Assert.Equal(1f, t.Runtime.Time.TimeScale);
        // Menu went down with its scene, while the keeper was marked to survive the load and stays
        // active in the new one.
        Assert.True(menu == null);
        Assert.False(keeper == null);
        Assert.True(keeper.ActiveInHierarchy);
    }

    [Fact]
    public void Asynchronous_load_reports_done_and_a_routine_can_wait_for_it()
    {
        using var t = new TestHost();
        t.Runtime.Scenes.Register("Next", s => s.Create("Thing"));
        var handle = t.Runtime.Scenes.LoadAsync("Next");
        Assert.False(handle.IsDone);
        t.Frame();
        Assert.True(handle.IsDone);
        Assert.NotNull(t.Scene.Find("Thing"));
    }

    [Fact]
    public void Loading_an_unknown_scene_is_reported_and_ignored()
    {
        using var t = new TestHost();
        t.Runtime.Scenes.Load("Nowhere");
        t.Frame();
        Assert.True(t.Log.Contains("'Nowhere' is not registered"));
        // The scene the host began with stays current after the failed load.
        Assert.Equal("Untitled", t.Scene.Name);
    }

    [Fact]
    public void Objects_built_into_a_scene_wake_together_after_the_build()
    {
        using var t = new TestHost();
        var order = new List<string>();
        t.Runtime.Scenes.Register("S", s =>
        {
            // Init can follow AddComponent only because waking is put off until the build is over.
            // In a live scene Awake would run inside AddComponent, with sink still null.
            s.Create("A").AddComponent<Probe>().Init("A", order);
            order.Add("built A");
            s.Create("B").AddComponent<Probe>().Init("B", order);
        });
        t.Runtime.Scenes.LoadNow("S");
        Assert.Equal(new[] { "built A", "A awake", "B awake" }, order);
    }

    private sealed class Probe : Component
    {
        private string id = "";
        private List<string> sink = null!;
        public void Init(string i, List<string> s) { id = i; sink = s; }
        protected override void Awake() => sink.Add(id + " awake");
    }

    /// <summary>
    /// The child's offset is scaled, then turned, then added to the parent's position, here the
    /// origin. Scaled case: (1, 2) times (2, 0.5) gives (2, 1). Rotated case: (1, 0) turned by 90
    /// degrees gives (0, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 3f, 4f, 3f, 4f)]        // plain offset
    [InlineData(90f, 1f, 1f, 1f, 0f, 0f, 1f)]       // rotated parent turns the child's offset
    [InlineData(0f, -1f, 1f, 2f, 0f, -2f, 0f)]      // mirrored parent
    [InlineData(0f, 2f, 0.5f, 1f, 2f, 2f, 1f)]      // scaled parent
    public void World_position_follows_the_parent(float rot, float sx, float sy, float lx, float ly, float wx, float wy)
    {
        using var t = new TestHost();
        var parent = t.Scene.Create("P");
        parent.Transform.LocalRotation = rot;
        parent.Transform.LocalScale = new Vector2(sx, sy);
        var child = new GameObject("C");
        // With keepWorld off the child keeps its local values instead of having them reworked to
        // hold its place in the world.
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(lx, ly, 0);
        // The last argument is the number of decimals compared, which absorbs the rounding of the
        // rotation.
        Assert.Equal(wx, child.Transform.Position.X, 4);
        Assert.Equal(wy, child.Transform.Position.Y, 4);

        // Writing the world position back gives the same local one.
        child.Transform.Position = new Vector3(wx, wy, 0);
        Assert.Equal(lx, child.Transform.LocalPosition.X, 4);
        Assert.Equal(ly, child.Transform.LocalPosition.Y, 4);
    }

    [Fact]
    public void Zero_scale_parent_does_not_break_positions()
    {
        using var t = new TestHost();
        var parent = t.Scene.Create("P", new Vector3(5, 5, 0));
        parent.Transform.LocalScale = Vector2.Zero;
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        child.Transform.LocalPosition = new Vector3(3, 3, 0);
        // The offset of 3 times scale 0 vanishes, leaving the parent's own position.
        Assert.Equal(new Vector3(5, 5, 0), child.Transform.Position);
        // Turning a world position into a local one would divide by the zero scale. The test asks
        // only that the result is a number, not which one.
        child.Transform.Position = new Vector3(6, 7, 0);
        Assert.False(float.IsNaN(child.Transform.LocalPosition.X));
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement()
    {
        using var t = new TestHost();
        var platform = t.Scene.Create("Platform", new Vector3(10, 2, 0));
        var rider = t.Scene.Create("Rider", new Vector3(11, 3, 0));
        rider.Transform.SetParent(platform.Transform);
        // SetParent keeps the world position by default, so the local one becomes (11, 3) - (10,
        // 2) = (1, 1).
        Assert.Equal(new Vector3(1, 1, 0), rider.Transform.LocalPosition);
        platform.Transform.Position = new Vector3(20, 2, 0);
        Assert.Equal(new Vector3(21, 3, 0), rider.Transform.Position); // carried
        // Without a parent the rider becomes a root of the scene again, at the place to which the
        // platform had carried it.
        rider.Transform.SetParent(null);
        Assert.Equal(new Vector3(21, 3, 0), rider.Transform.Position);
        Assert.Contains(rider, t.Scene.Roots);
    }
}

public class SystemTests
{
    /// <summary>
    /// With spawns set, the first run adds a second system. That one is created with false, so the
    /// chain stops there.
    /// </summary>
    private sealed class Spawner(bool spawns) : IEngineSystem
    {
        public int Runs;
        public void AfterUpdate()
        {
            Runs++;
            if (spawns && Runs == 1) Runtime.Current.AddSystem(new Spawner(false));
        }
    }

    [Fact]
    public void A_system_added_from_inside_a_phase_joins_from_the_next_frame()
    {
        using var t = new TestHost();
        var first = new Spawner(true);
        t.Runtime.AddSystem(first);
        t.Frame();
        t.Frame();
        Assert.Equal(2, first.Runs);
        // The added system is the last Spawner in the list. It joined during frame 1 and ran only
        // in frame 2, against two runs for the first.
        Assert.Equal(1, t.Runtime.Systems.OfType<Spawner>().Last().Runs);
    }
}
