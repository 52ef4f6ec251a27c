/*
 * Builds a scene in code: Build creates the objects, Shape gives the drawn ones their renderer,
 * and three private components animate them from then on. Hop and ColourCycle run endless routines
 * begun in Start, while Spin works in Update. Hop and ColourCycle find their sibling components
 * with GetComponent, so Build must have put those on the same object before the lookup runs.
 */
using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>A small scene that shows the engine running: objects, parenting, routines and tweens.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(30, 36, 58);

        // Ground strip and a row of posts.
        Shape(scene, "Ground", new Vector3(0, -4.2f, 0), new Vector2(20, 1.4f), new Color(70, 160, 90), 0);
        // Seven posts, 2.5 units apart and centred on zero: i = 0 gives x = -7.5 and i = 6 gives
        // 7.5.
        for (int i = 0; i < 7; i++)
            Shape(scene, $"Post {i}", new Vector3(-7.5f + i * 2.5f, -3f, 0), new Vector2(0.4f, 1f), new Color(120, 90, 60), 1);

        // A hopping square: a routine drives it, a child circle orbits with its parent's rotation.
        var hopper = Shape(scene, "Hopper", new Vector3(-6, -2.5f, 0), new Vector2(1, 1), new Color(250, 200, 80), 5);
        hopper.AddComponent<Hop>();
        var moon = Shape(scene, "Moon", Vector3.Zero, new Vector2(0.45f, 0.45f), new Color(240, 240, 255), 6, ShapeRenderer.ShapeKind.Ellipse);
        // Parented first and moved second, so 1.2 is an offset from the hopper and the hopper's
        // rotation swings the moon at that distance.
        moon.Transform.SetParent(hopper.Transform, keepWorld: false);
        moon.Transform.LocalPosition = new Vector3(1.2f, 0, 0);

        // A panel whose colour fades back and forth and which pulses with a scale tween.
        var panel = Shape(scene, "Fader", new Vector3(4.5f, 1.8f, 0), new Vector2(3.5f, 2f), new Color(90, 140, 255), 2);
        panel.AddComponent<ColourCycle>();

        var spinner = Shape(scene, "Spinner", new Vector3(-3, 2, 0), new Vector2(1.6f, 0.3f), new Color(255, 110, 130), 3);
        spinner.AddComponent<Spin>();

        // Music loops from the start; the hopper chirps on every hop.
        var audio = AudioSystem.For(Runtime.Current);
        var music = new GameObject("Music");
        var musicSource = music.AddComponent<AudioSource>();
        musicSource.Loop = true;
        musicSource.Volume = 0.8f;
        musicSource.Clip = audio.Clips.Load("music/meadow");
        scene.Add(music);
        // Hop.Start looks this source up, so it must be on the hopper before Start runs. It gets
        // no clip here because each PlayOneShot passes the jump sound.
        hopper.AddComponent<AudioSource>().PlayOnEnable = false;
    }

    private static GameObject Shape(Scene scene, string name, Vector3 pos, Vector2 size, Color colour, int order,
        ShapeRenderer.ShapeKind kind = ShapeRenderer.ShapeKind.Rectangle)
    {
        var go = new GameObject(name);
        go.Transform.LocalPosition = pos;
        var r = go.AddComponent<ShapeRenderer>();
        r.Size = size;
        r.Colour = colour;
        r.OrderInLayer = order;
        r.Shape = kind;
        return scene.Add(go);
    }

    private sealed class Hop : Component
    {
        private AudioSource sound = null!;
        private AudioClip jump = null!;

        protected override void Start()
        {
            sound = GetComponent<AudioSource>()!;
            jump = AudioSystem.For(Runtime.Current).Clips.Load("sounds/jump");
            StartRoutine(HopAcross());
        }

        private IEnumerator HopAcross()
        {
            float dir = 1;
            while (true)
            {
                var start = Transform.Position;
                sound.PlayOneShot(jump, 0.7f);
                float t = 0;
                while (t < 0.6f)
                {
                    t += Time.DeltaTime;
                    // The last frame can run past 0.6 seconds; the clamp ends k at exactly 1, so a
                    // hop covers 1.5 units and lands at its starting height whatever the frame
                    // times.
                    float k = Math.Min(1, t / 0.6f);
                    // k * (1 - k) peaks at 0.25 halfway, so the arc rises 4 * 1.4 * 0.25 = 1.4
                    // units.
                    Transform.Position = start + new Vector3(dir * 1.5f * k, 4 * 1.4f * k * (1 - k), 0);
                    Transform.LocalRotation = -dir * 90 * k;
                    yield return null;
                }
                Transform.LocalRotation = 0;
                // From x = -6 the eighth hop lands on 6, which is not past the limit; the ninth
                // lands on 7.5 and turns it. The next lands on 6 again, so the direction does not
                // flip twice.
                if (Transform.Position.X > 6 || Transform.Position.X < -6) dir = -dir;
                yield return Wait.Seconds(0.15f);
            }
        }
    }

    private sealed class ColourCycle : Component
    {
        private ShapeRenderer shape = null!;

        protected override void Awake() => shape = GetComponent<ShapeRenderer>()!;

        protected override void Start() => StartRoutine(Cycle());

        private IEnumerator Cycle()
        {
            var colours = new[] { new Color(90, 140, 255), new Color(255, 120, 200), new Color(120, 230, 170) };
            // Starts at 1 because Build already gives the panel colour 0; the order is then 1, 2,
            // 0, 1 and so on.
            for (int i = 1; ; i = (i + 1) % colours.Length)
            {
                var fade = Tween.Colour(() => shape.Colour, c => shape.Colour = c, colours[i], 1.2f, this).SetEase(Ease.InOutQuad);
                // Growing and shrinking take 0.6 seconds each, together as long as the 1.2 second
                // fade, so one pulse fits one colour change.
                Transform.ScaleTo(new Vector2(1.1f, 1.1f), 0.6f).SetEase(Ease.OutBack)
                    .OnComplete(() => Transform.ScaleTo(Vector2.One, 0.6f));
                yield return Wait.Until(() => !fade.IsPlaying);
            }
        }
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaled by frame time, so a full turn takes 3 seconds at any frame rate.
        /// </summary>
        protected override void Update() => Transform.LocalRotation += 120 * Time.DeltaTime;
    }
}
