using Hopscape.Engine;
using Hopscape.Game;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>
/// Every state of the player's animator controller side by side on the meadow ground, each copy
/// held in its state by setting the parameters the game would set, so the whole set of poses can
/// be judged together: ground poses, air poses, the wall slide against a brick column, climbing
/// on a vine, swimming in a pool and the knock-back.
/// </summary>
public static class PlayerPosesScene
{
    public const string Name = "PlayerPoses";

    private const float FloorTop = -2;
    /// <summary>Feet stand two pixels into the grass tile, as everywhere else.</summary>
    public const float GroundLine = FloorTop - 2f / 16;

    /// <summary>
    /// How far right of the pivot the wall-slide pose touches the wall: 5 art pixels, the half-width
    /// of the player's 0.6-unit standing collider, so the drawn back meets the wall the body stops at.
    /// </summary>
    public const float WallContact = 5f / 16;

    public static void Build(Scene scene)
    {
        var lib = SpriteLibrary.Shared;
        var controller = AnimationLibrary.Shared.Get("player");

        DemoWorld.CameraAndBackdrop(scene, lib, FloorTop);

        for (float x = -11; x < 11; x++)
        {
            DemoWorld.Tile(scene, lib, "tiles/meadow/grass_m", x, FloorTop - 1, Sorting.Tiles, 0);
            DemoWorld.Tile(scene, lib, "tiles/meadow/dirt", x, FloorTop - 2, Sorting.Tiles, 0);
            for (float y = FloorTop - 3; y > -7; y--) DemoWorld.Tile(scene, lib, "tiles/meadow/dirt_deep", x, y, Sorting.Tiles, 0);
        }

        // One copy per state, left to right in the order a player meets them.
        float x0 = -8.8f, step = 1.65f;
        // A wider gap after the wall slide keeps its wall clear of the vines.
        float At(int i) => x0 + i * step + (i > 6 ? 0.9f : 0);
        Pose(scene, lib, controller, "idle", At(0), GroundLine, _ => { });
        Pose(scene, lib, controller, "run", At(1), GroundLine, a => a.SetBool("Run", true));
        Pose(scene, lib, controller, "crouch", At(2), GroundLine, a => a.SetBool("Crouch", true));
        Pose(scene, lib, controller, "jump", At(3), GroundLine + 1.2f, a => a.SetBool("Jump", true), bob: 0.5f);
        Pose(scene, lib, controller, "fall", At(4), GroundLine + 1.2f, a => { a.SetBool("Jump", true); a.SetBool("Falling", true); }, bob: -0.5f);
        Pose(scene, lib, controller, "doubleJump", At(5), GroundLine + 1.6f, a => a.SetBool("Jump", true), trigger: "doubleJump", every: 0.75f);

        // The wall slide, pressed against a brick column on its right.
        float wx = At(6);
        Pose(scene, lib, controller, "wallSlide", wx, GroundLine + 1.0f, a => { a.SetBool("Jump", true); a.SetBool("Falling", true); a.SetBool("wallJump", true); }, bob: -0.75f);
        for (float y = FloorTop; y < FloorTop + 4; y++)
            DemoWorld.Tile(scene, lib, y == FloorTop + 3 ? "tiles/meadow/brick_top" : "tiles/meadow/brick", wx + WallContact, y, Sorting.Tiles, 1);

        // Climbing on a vine that hangs from above.
        foreach (int i in new[] { 7, 8 })
            for (float y = FloorTop; y < 6; y++)
                DemoWorld.Tile(scene, lib, "props/vine", At(i) - 0.5f, y, Sorting.Props, 0);
        Pose(scene, lib, controller, "climbIdle", At(7), GroundLine + 1.0f, a => a.SetBool("Climb", true));
        Pose(scene, lib, controller, "climb", At(8), GroundLine + 1.0f, a => { a.SetBool("Climb", true); a.SetBool("Climbing", true); }, bob: 0.6f);

        // Swimming in a small pool drawn over the swimmer.
        var pool = scene.Create("Pool");
        pool.Transform.LocalPosition = new Vector3(At(9), FloorTop + 1.1f, 0);
        var poolR = pool.AddComponent<ShapeRenderer>();
        poolR.Size = new Vector2(1.6f, 2.2f);
        poolR.Colour = new Color(0x62, 0xaa, 0xdd, 0x70);
        // Behind the swimmer, so the preview shows the pose itself; the surface line goes in front.
        poolR.SortingLayer = Sorting.Props;
        var surface = scene.Create("Pool surface");
        surface.Transform.LocalPosition = new Vector3(At(9), FloorTop + 2.2f - 1f / 32, 0);
        var surfaceR = surface.AddComponent<ShapeRenderer>();
        surfaceR.Size = new Vector2(1.6f, 1f / 16);
        surfaceR.Colour = new Color(0xc8, 0xee, 0xfa, 0xc0);
        surfaceR.SortingLayer = Sorting.Foreground;
        Pose(scene, lib, controller, "swim", At(9), GroundLine + 0.8f, a => a.SetBool("Swim", true), bob: 0.125f);

        Pose(scene, lib, controller, "hurt", At(10), GroundLine, _ => { }, trigger: "Hurt", every: 0.8f);

        // The shot, the death and the level-complete pose, on a shelf above the first poses.
        float shelf = GroundLine + 3.4f;
        Pose(scene, lib, controller, "attack", At(0), shelf, _ => { }, trigger: "Attack", every: 0.6f, labelY: shelf - 0.4f);
        Pose(scene, lib, controller, "death", At(1), shelf, _ => { }, trigger: "Die", every: 1.5f, labelY: shelf - 0.4f);
        Pose(scene, lib, controller, "win", At(2), shelf, _ => { }, trigger: "Win", every: 30f, labelY: shelf - 0.4f);
    }

    private static void Pose(Scene scene, SpriteLibrary lib, AnimatorController? controller, string state, float x, float y,
        Action<Animator> hold, float bob = 0, string? trigger = null, float every = 1, float labelY = FloorTop - 0.55f)
    {
        var go = DemoWorld.Sprite(scene, lib, "Player " + state, "chars/courier/idle_0", new Vector2(x, y), Sorting.Player, 0);
        var anim = go.AddComponent<Animator>();
        anim.Controller = controller;
        var d = go.AddComponent<Hold>();
        d.State = state;
        d.Set = hold;
        d.Bob = bob;
        d.Trigger = trigger;
        d.Every = every;

        var label = scene.Create("Label " + state);
        label.Transform.LocalPosition = new Vector3(x, labelY, 0);
        var t = label.AddComponent<WorldText>();
        t.Text = state;
        t.FontSize = 11;
        t.Colour = new Color(0xf7, 0xf4, 0xff);
        t.SortingLayer = Sorting.Foreground;
    }

    /// <summary>Writes the state's parameters every frame, fires its trigger now and then, and moves air poses.</summary>
    private sealed class Hold : Component
    {
        public string State = "";
        public Action<Animator> Set = _ => { };
        public float Bob;
        public string? Trigger;
        public float Every = 1;
        private Animator anim = null!;
        private float baseY, clock;

        protected override void Awake() => anim = GetComponent<Animator>()!;

        protected override void Start()
        {
            baseY = Transform.Position.Y;
            // Start in the state itself rather than walking there from idle.
            Set(anim);
            anim.Play(State);
        }

        protected override void Update()
        {
            Set(anim);
            clock += Time.DeltaTime;
            if (Trigger is not null && clock >= Every)
            {
                clock -= Every;
                anim.SetTrigger(Trigger);
            }
            if (Bob != 0)
            {
                // A steady drift over one second and back to the start, in whole art pixels.
                float t = Time.Elapsed % 1f;
                var p = Transform.Position;
                p.Y = baseY + MathF.Round(Bob * t * 16) / 16;
                Transform.Position = p;
            }
        }

        /// <summary>The run clip calls this on its contact frames; the preview has no dust.</summary>
        private void Footstep(int foot) { }
    }
}
