using Hopscape.Engine.Hosting;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Engine.Tests.Rendering;

/// <summary>
/// Bodies stepped at 50 Hz drawn at 60 frames per second: the sprite is drawn between the body's last
/// two steps, so every frame moves it by the same amount, while the rules keep the stepped place.
/// </summary>
public class InterpolationTests : IDisposable
{
    private const float Speed = 6f;
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    private readonly List<DrawnPiece> pieces = new();
    private readonly DrawContext ctx;
    private static readonly Sprite Dot = new("dot", new PixelImage("dot", 2, 2, new Color[4]), new Rectangle(0, 0, 2, 2), new Vector2(0.5f, 0.5f), 16);

    public InterpolationTests()
    {
        var world = new PhysicsWorld(host.Runtime, readSettings: false) { BaseGravity = Vector2.Zero };
        host.Runtime.AddSystem(world);
        // No camera: pieces are recorded in world units, unsnapped.
        ctx = new DrawContext(null, pieces) { PixelSnap = false };
    }

    public void Dispose() => host.Dispose();

    /// <summary>A sliding body whose sprite sits on a child, as a character's art does.</summary>
    private (Rigidbody2D Body, GameObject Art) Slider(Vector2 at)
    {
        var go = new GameObject("slider");
        go.Transform.LocalPosition = new Vector3(at, 0);
        go.AddComponent<CircleCollider2D>().Radius = 0.2f;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.GravityScale = 0;
        rb.Velocity = new Vector2(Speed, 0);
        var art = new GameObject("art");
        art.Transform.SetParent(go.Transform, keepWorld: false);
        art.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        art.AddComponent<SpriteRenderer>().Sprite = Dot;
        host.Runtime.Scenes.Active.Add(go);
        return (rb, art);
    }

    /// <summary>One frame, then its draw pass: the world point the sprite's pivot was drawn at.</summary>
    private Vector2 FrameDrawn()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Frame(host.FrameSeconds);
        pieces.Clear();
        ctx.DrawAll(RenderRegistry.For(host.Runtime));
        host.Runtime.EndFrame();
        return Assert.Single(pieces).Position;
    }

    [Fact]
    public void A_moving_body_is_drawn_one_even_step_further_every_frame_while_its_rules_see_the_steps()
    {
        var (rb, _) = Slider(Vector2.Zero);
        FrameDrawn();
        FrameDrawn();
        var drawn = new List<float>();
        var stepped = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            drawn.Add(FrameDrawn().X);
            stepped.Add(rb.Position.X);
        }
        for (int i = 1; i < 60; i++)
            Assert.Equal(Speed / 60, drawn[i] - drawn[i - 1], 4);
        // Five frames in six run one 0.02 s step and the sixth none: the body itself moves unevenly.
        int still = Enumerable.Range(1, 59).Count(i => stepped[i] == stepped[i - 1]);
        Assert.InRange(still, 9, 10);
        // Drawn no more than one step behind the stepped place.
        Assert.All(Enumerable.Range(0, 60), i => Assert.InRange(stepped[i] - drawn[i], 0, Speed * 0.02f + 1e-4f));
    }

    [Fact]
    public void A_body_carried_by_a_moving_body_is_drawn_moving_with_it_evenly()
    {
        var (rb, _) = Slider(Vector2.Zero);
        // A body of its own on a child object, as the player is while a block carries it.
        var rider = new GameObject("rider");
        rider.Transform.SetParent(rb.Transform, keepWorld: false);
        rider.Transform.LocalPosition = new Vector3(0, 2, 0);
        rider.AddComponent<CircleCollider2D>().Radius = 0.2f;
        rider.AddComponent<Rigidbody2D>().GravityScale = 0;
        rider.AddComponent<SpriteRenderer>().Sprite = Dot;
        FrameDrawn2();
        FrameDrawn2();
        var drawn = new List<(Vector2 Slider, Vector2 Rider)>();
        for (int i = 0; i < 60; i++) drawn.Add(FrameDrawn2());
        for (int i = 1; i < 60; i++)
        {
            Assert.Equal(Speed / 60, drawn[i].Rider.X - drawn[i - 1].Rider.X, 4);
            Assert.Equal(drawn[i].Slider.X, drawn[i].Rider.X, 4);
        }
    }

    private (Vector2, Vector2) FrameDrawn2()
    {
        host.Runtime.MakeCurrent();
        host.Runtime.Frame(host.FrameSeconds);
        pieces.Clear();
        ctx.DrawAll(RenderRegistry.For(host.Runtime));
        host.Runtime.EndFrame();
        Assert.Equal(2, pieces.Count);
        var byY = pieces.OrderBy(p => p.Position.Y).ToList();
        return (byY[0].Position, byY[1].Position);
    }

    /// <summary>Game code that puts its object somewhere in Update and then probes there, as a respawn does.</summary>
    private sealed class Placer : Component
    {
        public Vector2? PlaceAt;
        public bool Probe;

        protected override void Update()
        {
            if (PlaceAt is not { } to) return;
            PlaceAt = null;
            Transform.Position = new Vector3(to, 0);
            if (Probe) Physics2D.OverlapCircle(to, 0.1f);
        }
    }

    // Every phase of the five-steps-in-six-frames beat, with and without a query after the placement.
    public static TheoryData<int, bool> Phases()
    {
        var d = new TheoryData<int, bool>();
        for (int i = 0; i < 6; i++) { d.Add(i, false); d.Add(i, true); }
        return d;
    }

    [Theory]
    [MemberData(nameof(Phases))]
    public void A_body_placed_by_code_is_drawn_at_its_new_place_in_the_same_frame_and_moves_on_from_there(int framesBefore, bool probe)
    {
        var (rb, art) = Slider(Vector2.Zero);
        var placer = rb.GameObject.AddComponent<Placer>();
        placer.Probe = probe;
        for (int i = 0; i < 3 + framesBefore; i++) FrameDrawn();
        var to = new Vector2(40, 12);
        placer.PlaceAt = to;
        var drawn = FrameDrawn();
        Assert.Equal(to + new Vector2(0, 0.5f), drawn);
        Assert.Equal(drawn, art.Transform.DrawPosition2D);
        // Never part of the way back from the old place; at most one step on from the new one.
        for (int i = 0; i < 3; i++)
        {
            var next = FrameDrawn();
            Assert.InRange(next.X - drawn.X, 0, Speed * 0.02f + 1e-4f);
            drawn = next;
        }
    }

    [Fact]
    public void A_body_that_comes_to_rest_is_drawn_where_it_rests()
    {
        var (rb, _) = Slider(Vector2.Zero);
        for (int i = 0; i < 7; i++) FrameDrawn();
        rb.Velocity = Vector2.Zero;
        FrameDrawn();
        FrameDrawn();
        Assert.Equal(rb.Position + new Vector2(0, 0.5f), FrameDrawn());
    }
}
