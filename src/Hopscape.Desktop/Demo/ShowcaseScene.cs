using Hopscape.Engine;
using Hopscape.Game;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>
/// A courtyard room built from the text sprites in content/sprites: sky, hills and drifting
/// clouds behind a stone room with a grass floor, plank platforms, spinning coins, flickering
/// torches, a lantern on a swinging rope and a garland (line renderers), and the courier running
/// laps with footstep dust raised by animation events.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";

    /// <summary>Left and right inner edges of the room and the floor height, in world units.</summary>
    public const float RoomLeft = -8, RoomRight = 8, FloorTop = -3;

    /// <summary>Where feet stand: the grass tile's top two rows are loose blades.</summary>
    public const float GroundLine = FloorTop - 2f / 16;

    public static void Build(Scene scene)
    {
        var lib = SpriteLibrary.Shared;
        var anims = AnimationLibrary.Shared;

        DemoWorld.CameraAndBackdrop(scene, lib, FloorTop);

        // The low back wall of the courtyard.
        for (float x = RoomLeft; x < RoomRight; x++)
        {
            DemoWorld.Tile(scene, lib, "tiles/meadow/backwall", x, FloorTop, Sorting.BackWall, 0);
            DemoWorld.Tile(scene, lib, "tiles/meadow/backwall_top", x, FloorTop + 1, Sorting.BackWall, 0);
        }
        var board = DemoWorld.Sprite(scene, lib, "Notice board", "props/sign", new Vector2(0, FloorTop + 1.05f), Sorting.Props, 0);
        var boardR = board.GetComponent<SpriteRenderer>()!;
        boardR.DrawMode = SpriteDrawMode.Sliced;
        boardR.Size = new Vector2(3.25f, 1.5f);
        DemoWorld.Sprite(scene, lib, "Notice", "props/notice", new Vector2(-0.6f, FloorTop + 1.05f), Sorting.Props, 1);
        var note2 = DemoWorld.Sprite(scene, lib, "Notice", "props/notice", new Vector2(0.7f, FloorTop + 0.95f), Sorting.Props, 1);
        note2.Transform.LocalRotation = -8;

        // Floor: a grass row over dirt, under the stone walls and a stone lintel.
        for (float x = RoomLeft; x < RoomRight; x++)
        {
            DemoWorld.Tile(scene, lib, "tiles/meadow/grass_m", x, FloorTop - 1, Sorting.Tiles, 0);
            DemoWorld.Tile(scene, lib, "tiles/meadow/dirt", x, FloorTop - 2, Sorting.Tiles, 0);
            DemoWorld.Tile(scene, lib, "tiles/meadow/dirt_deep", x, FloorTop - 3, Sorting.Tiles, 0);
        }
        for (float y = FloorTop - 3; y < 6; y++)
        {
            string n = y == FloorTop - 1 ? "tiles/meadow/brick_top" : "tiles/meadow/brick";
            foreach (float x in new[] { RoomLeft - 2, RoomLeft - 1, RoomRight, RoomRight + 1 }) DemoWorld.Tile(scene, lib, n, x, y, Sorting.Tiles, 0);
        }
        for (float x = RoomLeft; x < RoomRight; x++) DemoWorld.Tile(scene, lib, "tiles/meadow/brick", x, 5, Sorting.Tiles, 0);

        // Two plank platforms with coins over them, and a row of coins on the floor.
        Platform(scene, lib, -6, 0.75f, 4);
        Platform(scene, lib, 2, 2.25f, 5);
        var coin = anims.Get("coin");
        var coins = new List<Vector2>();
        for (int i = 0; i < 4; i++) coins.Add(new Vector2(-5.5f + i, 1.35f));
        for (int i = 0; i < 5; i++) coins.Add(new Vector2(2.5f + i, 2.85f));
        for (int i = 0; i < 3; i++) { coins.Add(new Vector2(-7 + i, FloorTop + 0.8f)); coins.Add(new Vector2(5 + i, FloorTop + 0.8f)); }
        for (int i = 0; i < coins.Count; i++)
        {
            var c = DemoWorld.Sprite(scene, lib, $"Coin {i}", "items/coin/0", coins[i], Sorting.Props, 2);
            var a = c.AddComponent<Animator>();
            a.Controller = coin;
            a.Speed = 0.85f + 0.05f * (i % 4);
            c.AddComponent<Bob>().Phase = i * 0.6f;
        }

        // Torches on the inner faces of the walls.
        var torch = anims.Get("torch");
        foreach (var x in new[] { -4.5f, 4.5f })
        {
            var t = DemoWorld.Sprite(scene, lib, "Torch", "props/torch/0", new Vector2(x, FloorTop + 2), Sorting.Props, 1);
            var a = t.AddComponent<Animator>();
            a.Controller = torch;
            a.Speed = x < 0 ? 1f : 1.15f;
        }

        // Grass tufts and flowers along the floor.
        string[] decor = { "props/decor/tuft", "props/decor/flower", "props/decor/tuft", "props/decor/pebble", "props/decor/tuft", "props/decor/flower" };
        float[] decorX = { -7.3f, -4.6f, -1.4f, 1.2f, 4.1f, 6.6f };
        for (int i = 0; i < decorX.Length; i++)
            DemoWorld.Sprite(scene, lib, "Decor", decor[i], new Vector2(decorX[i], GroundLine), Sorting.Player, 5);

        // A lantern hanging from the lintel on a rope, and a garland of flags between the walls.
        var lantern = DemoWorld.Sprite(scene, lib, "Lantern", "props/lantern", new Vector2(0, 2), Sorting.Props, 5);
        var rope = scene.Create("Rope");
        var ropeLine = rope.AddComponent<LineRenderer>();
        ropeLine.Width = 1f / 16;
        ropeLine.Colour = new Color(0x5e, 0x3a, 0x3a);
        ropeLine.SortingLayer = Sorting.Props;
        ropeLine.OrderInLayer = 4;
        var swing = rope.AddComponent<Pendulum>();
        swing.Anchor = new Vector2(-0.5f, 5f);
        swing.Length = 2.6f;
        swing.Bob = lantern.Transform;

        var garland = scene.Create("Garland");
        var gl = garland.AddComponent<LineRenderer>();
        gl.Width = 1f / 16;
        gl.Colour = new Color(0x3b, 0x25, 0x30);
        gl.SortingLayer = Sorting.Props;
        var sag = garland.AddComponent<Garland>();
        sag.From = new Vector2(RoomLeft, 4.9f);
        sag.To = new Vector2(RoomRight, 4.9f);
        for (int i = 0; i < 11; i++)
        {
            var flag = new GameObject($"Flag {i}");
            var fr = flag.AddComponent<SpriteRenderer>();
            fr.Sprite = lib.Get("props/pennant");
            fr.Colour = (i % 3) switch { 0 => new Color(0xf0, 0x6a, 0x4f), 1 => new Color(0xff, 0xe2, 0x7a), _ => new Color(0x2f, 0xa5, 0x8c) };
            fr.SortingLayer = Sorting.Props;
            fr.OrderInLayer = 1;
            sag.Flags.Add(scene.Add(flag).Transform);
        }

        // The courier, running laps.
        var hero = DemoWorld.Sprite(scene, lib, "Courier", "chars/courier/idle_0", new Vector2(-3, GroundLine), Sorting.Player, 0);
        var anim = hero.AddComponent<Animator>();
        anim.Controller = anims.Get("courier");
        hero.AddComponent<Laps>();
    }
    private static void Platform(Scene scene, SpriteLibrary lib, float left, float top, int width)
    {
        for (int i = 0; i < width; i++)
        {
            string n = i == 0 ? "plank_l" : i == width - 1 ? "plank_r" : "plank_m";
            DemoWorld.Tile(scene, lib, "tiles/meadow/" + n, left + i, top - 1, Sorting.Tiles, 1);
        }
    }

    /// <summary>Runs to one wall, hops, turns, idles a moment, runs back; a footstep raises dust.</summary>
    private sealed class Laps : Component
    {
        private Animator anim = null!;
        private float dir = 1, wait = 0.8f, hopT = -1, vy;
        private readonly Vector2[] stops = { new(-6.2f, 0), new(6.2f, 0) };
        private readonly List<Animator> dust = new();
        private int nextDust;

        protected override void Awake() => anim = GetComponent<Animator>()!;

        protected override void Start()
        {
            // A small pool made up front, so running laps allocates nothing.
            var controller = AnimationLibrary.Shared.Get("dust");
            for (int i = 0; i < 6; i++)
            {
                var go = new GameObject("Dust");
                var r = go.AddComponent<SpriteRenderer>();
                r.SortingLayer = Sorting.Player;
                r.OrderInLayer = -1;
                var a = go.AddComponent<Animator>();
                go.AddComponent<Puff>();
                a.Controller = controller;
                r.Enabled = false;
                GameObject.Scene!.Add(go);
                dust.Add(a);
            }
        }

        protected override void Update()
        {
            float dt = Time.DeltaTime;
            var p = Transform.Position;
            if (wait > 0)
            {
                wait -= dt;
                anim.SetBool("Run", false);
                return;
            }
            if (hopT >= 0)
            {
                hopT += dt;
                vy -= 30f * dt;
                p.Y += vy * dt;
                p.X += dir * 3.2f * dt;
                anim.SetBool("Falling", vy < 0);
                if (p.Y <= GroundLine)
                {
                    p.Y = GroundLine;
                    hopT = -1;
                    anim.SetBool("Jump", false);
                    anim.SetBool("Falling", false);
                    Step(0);
                }
                Transform.Position = p;
                return;
            }
            anim.SetBool("Run", true);
            p.X += dir * 4.5f * dt;
            float goal = dir > 0 ? stops[1].X : stops[0].X;
            if (MathF.Abs(p.X - 0.9f) < 0.04f && dir > 0)
            {
                // A hop in the middle of the run to the right shows the air poses.
                hopT = 0;
                vy = 8.5f;
                anim.SetBool("Jump", true);
            }
            if ((dir > 0 && p.X >= goal) || (dir < 0 && p.X <= goal))
            {
                p.X = goal;
                dir = -dir;
                wait = 1.2f;
                Transform.LocalScale = new Vector2(dir, 1);
            }
            Transform.Position = p;
        }

        /// <summary>Called by the run animation on the frames where a foot lands.</summary>
        private void Footstep(int foot) => Step(foot);

        private void Step(int foot)
        {
            var d = dust[nextDust];
            nextDust = (nextDust + 1) % 6;
            d.Transform.Position = Transform.Position + new Vector3(-dir * (0.3f + 0.1f * foot), 0, 0);
            d.Transform.LocalScale = new Vector2(-dir, 1);
            // Toggling the renderer rather than the object: activating an object snapshots its components.
            d.Rebind();
            d.GetComponent<SpriteRenderer>()!.Enabled = true;
        }
    }

    /// <summary>Hides the dust when its animation says it is done.</summary>
    private sealed class Puff : Component
    {
        private void Finished() => GetComponent<SpriteRenderer>()!.Enabled = false;
    }

    private sealed class Bob : Component
    {
        public float Phase;
        private float baseY;

        protected override void Start() => baseY = Transform.Position.Y;

        protected override void Update()
        {
            var p = Transform.Position;
            // Whole art pixels only, so the coin never swims between pixels.
            p.Y = baseY + MathF.Round(MathF.Sin(Time.Elapsed * 3 + Phase) * 1.5f) / 16f;
            Transform.Position = p;
        }
    }

    /// <summary>A rope from an anchor to a swinging bob, drawn with a slight bend.</summary>
    private sealed class Pendulum : Component
    {
        public Vector2 Anchor;
        public float Length = 2;
        public Transform? Bob;
        private LineRenderer line = null!;
        private readonly Vector2[] pts = new Vector2[6];

        protected override void Awake() => line = GetComponent<LineRenderer>()!;

        protected override void Update()
        {
            float a = 0.35f * MathF.Sin(Time.Elapsed * 1.8f);
            var end = Anchor + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * Length;
            var mid = Vector2.Normalize(new Vector2(-(end - Anchor).Y, (end - Anchor).X));
            for (int i = 0; i < pts.Length; i++)
            {
                float t = i / (pts.Length - 1f);
                // The rope lags the swing a little in the middle.
                pts[i] = Vector2.Lerp(Anchor, end, t) + mid * (0.12f * a * MathF.Sin(t * MathF.PI));
            }
            line.SetPositions(pts);
            if (Bob is not null)
            {
                Bob.Position = new Vector3(end, 0);
                Bob.LocalRotation = MathHelper.ToDegrees(a);
            }
        }
    }

    /// <summary>A sagging line between two points that sways, with flags hung along it.</summary>
    private sealed class Garland : Component
    {
        public Vector2 From, To;
        public readonly List<Transform> Flags = new();
        private LineRenderer line = null!;
        private readonly Vector2[] pts = new Vector2[17];

        protected override void Awake() => line = GetComponent<LineRenderer>()!;

        protected override void Update()
        {
            float sway = 0.08f * MathF.Sin(Time.Elapsed * 1.3f);
            for (int i = 0; i < pts.Length; i++) pts[i] = At(i / (pts.Length - 1f), sway);
            line.SetPositions(pts);
            for (int i = 0; i < Flags.Count; i++)
            {
                var p = At((i + 1f) / (Flags.Count + 1), sway);
                Flags[i].Position = new Vector3(p.X, p.Y, 0);
                Flags[i].LocalRotation = 6 * MathF.Sin(Time.Elapsed * 2.1f + i);
            }
        }

        private Vector2 At(float t, float sway)
        {
            var p = Vector2.Lerp(From, To, t);
            float s = 4 * t * (1 - t);
            p.Y -= (0.9f + sway) * s;
            p.X += sway * s;
            return p;
        }
    }
}
