/*
 * Gives the physics tests a small world without a window, and a component that records contacts.
 * The fixture joins a headless host to a PhysicsWorld, and Steps drives both by running frames.
 * Box and Floor finish an object before adding it to the active scene, where ContactLog can then
 * be attached to listen. Tests must dispose the fixture, which disposes the host.
 */
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Physics;

/// <summary>A headless runtime stepping one physics step per frame, with helpers to build small worlds.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public readonly HeadlessHost Host;

    public PhysicsFixture()
    {
        Host = new HeadlessHost(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) }, frameSeconds: 0.02f);
        World = new PhysicsWorld(Host.Runtime, readSettings: false);
        // The world must be registered with the runtime, or running frames would not step it.
        Host.Runtime.AddSystem(World);
    }

    public Runtime Rt => Host.Runtime;
    public PhysicsWorld World { get; }
    public Scene Scene => Rt.Scenes.Active;

    /// <summary>
    /// A frame lasts 0.02 seconds, so Steps(50) is one second.
    /// </summary>
    public void Steps(int n) => Host.RunFrames(n);

    /// <summary>
    /// The position is the centre of the box. With a null body no Rigidbody2D is added, and the
    /// object has only its collider.
    /// </summary>
    public GameObject Box(string name, Vector2 pos, Vector2 size, BodyType2D? body = null, bool trigger = false, int layer = 0, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag, Layer = layer };
        go.Transform.LocalPosition = new Vector3(pos, 0);
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (body.HasValue) go.AddComponent<Rigidbody2D>().BodyType = body.Value;
        return Scene.Add(go);
    }

    /// <summary>A flat merged floor of <paramref name="tiles"/> cells whose top is at y = 0, starting at x = 0.</summary>
    public GameObject Floor(int tiles, string tag = "Ground", int layer = 0)
    {
        var go = new GameObject("Floor") { Tag = tag, Layer = layer };
        // The tiles are one unit high, so an origin at -1 puts their top at y = 0.
        go.Transform.LocalPosition = new Vector3(0, -1, 0);
        go.AddComponent<ChainCollider2D>().SetLoops(TileOutlines.Build(tiles, 1, (_, _) => true));
        return Scene.Add(go);
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Writes every contact callback it hears as "Kind:Phase:otherName".</summary>
internal sealed class ContactLog : Component, ICollisionHandler, ITriggerHandler
{
    public readonly List<string> Events = new();
    public Action<string, Collider2D>? OnEvent;
    /// <summary>
    /// Written only by an Enter that has contact points; LastPointCount also follows each Stay.
    /// </summary>
    public Vector2 LastNormal;
    public int LastPointCount;

    private void Add(string what, Collider2D other)
    {
        // The event is stored before OnEvent runs, so a handler that changes the world finds it in
        // the list already.
        Events.Add($"{what}:{other.GameObject.Name}");
        OnEvent?.Invoke(what, other);
    }

    public void OnCollisionEnter2D(Collision2D c) { LastPointCount = c.ContactCount; if (c.ContactCount > 0) LastNormal = c.GetContact(0).Normal; Add("Solid:Enter", c.Collider); }
    public void OnCollisionStay2D(Collision2D c) { LastPointCount = c.ContactCount; Add("Solid:Stay", c.Collider); }
    public void OnCollisionExit2D(Collision2D c) => Add("Solid:Exit", c.Collider);
    public void OnTriggerEnter2D(Collider2D other) => Add("Trigger:Enter", other);
    public void OnTriggerStay2D(Collider2D other) => Add("Trigger:Stay", other);
    public void OnTriggerExit2D(Collider2D other) => Add("Trigger:Exit", other);

    /// <summary>
    /// A longer prefix narrows the count: "Solid" covers the three phases, "Solid:Enter:Floor" one
    /// phase and name. Names that merely begin alike are counted together.
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));
    /// <summary>
    /// Empties the events only; the last normal and point count stay.
    /// </summary>
    public void Clear() => Events.Clear();
}
