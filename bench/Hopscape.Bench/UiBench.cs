/*
 * Builds a synthetic interface of labels, images, buttons and a joystick on one canvas in a
 * headless host, then measures what a frame of it costs. Run creates the elements and a local
 * Frame function that moves two touches, changes the label texts and runs one host frame. Without
 * --draw, Run times Frame itself in a loop; with it, DrawBench calls Frame from Update and times
 * the UISystem.DrawFor call in Draw. Both ways leave the first 300 frames out of the averages.
 */
using System.Diagnostics;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Hopscape.Engine.Text;
using Hopscape.Engine.UI;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Bench;

/// <summary>The interface's CPU work per frame, headless or (with --draw) through MonoGame.</summary>
public static class UiBench
{
    // The interface's CPU work per frame without a GPU: layout of every canvas, the pointer pass with
    // a finger held on a joystick and another sliding over hold buttons, button tints, and 50 labels
    // whose text changes every frame (composition and the missing-script check). Prints ms per frame
    // and bytes allocated per steady-state frame by this thread.
    public static int Run(string[] args)
    {
        bool draw = args.Contains("--draw");
        // The first argument that parses as an integer is the frame count wherever it stands, so
        // "500 --draw" and "--draw 500" mean the same.
        int frames = args.FirstOrDefault(a => int.TryParse(a, out _)) is { } fa ? int.Parse(fa) : 2000;
        using var host = new HeadlessHost(new RuntimeOptions { Logger = new Logger(writeToStderr: false) });
        var rt = host.Runtime;
        var input = InputService.For(rt);
        var ui = UISystem.For(rt);
        var text = TextSystem.For(rt);
        var canvas = rt.Scenes.Active.Create("Canvas");
        canvas.AddComponent<Canvas>();

        UIRect Rect(string name, Transform parent, Vector2 pos, Vector2 size)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent, false);
            var r = go.AddComponent<UIRect>();
            r.Anchor(Vector2.Zero);
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = pos;
            r.SizeDelta = size;
            return r;
        }

        var labels = new List<UIText>();
        bool noText = args.Contains("--no-text"), noImages = args.Contains("--no-images");
        var langs = Enum.GetValues<Language>();
        for (int i = 0; i < (noText ? 0 : 50); i++)
        {
            // Fills rows of five: label 7 lands at x 240, y 30.
            var r = Rect($"Label {i}", canvas.Transform, new Vector2(i % 5 * 120, i / 5 * 30), new Vector2(110, 24));
            var t = r.GameObject.AddComponent<UIText>();
            t.Language = langs[i % langs.Length];
            t.Text = "0";
            labels.Add(t);
        }
        for (int i = 0; i < (noImages ? 0 : 200); i++)
        {
            // Icons go round four rows, 10 apart in y, while x advances by 3: icon 5 sits at (15,
            // 310). Neighbours in a row are 12 apart and 16 wide, so they overlap.
            var r = Rect($"Icon {i}", canvas.Transform, new Vector2(i * 3 % 600, 300 + i % 4 * 10), new Vector2(16, 16));
            r.GameObject.AddComponent<UIImage>();
            if (i % 10 == 0) r.GameObject.AddComponent<Button>();
        }
        var stickRect = Rect("Stick", canvas.Transform, new Vector2(500, 200), new Vector2(100, 100));
        stickRect.GameObject.AddComponent<UIImage>();
        var stick = stickRect.GameObject.AddComponent<Joystick>();
        for (int i = 0; i < 2; i++)
        {
            // The two buttons cover x 20 to 70 and 80 to 130; the second touch in Frame is aimed
            // at these positions.
            var r = Rect($"Hold {i}", canvas.Transform, new Vector2(20 + i * 60, 300), new Vector2(50, 50));
            r.GameObject.AddComponent<UIImage>();
            r.GameObject.AddComponent<HoldButton>();
        }
        // Pre-built label texts, so the benchmark measures our layer and not string formatting.
        var numbers = Enumerable.Range(0, 1000).Select(i => i.ToString()).ToArray();

        void Frame(int i)
        {
            // Swings between x 510 and 590 at y 250, which stays inside the joystick's 100 by 100
            // rectangle at (500, 200).
            input.SetTouch(1, new Vector2(550 + MathF.Sin(i * 0.1f) * 40, 250));
            // Sweeps x from 45 to 164 in 120 frames: over the first hold button, across the gap,
            // over the second and out past it, then jumps back to the first.
            input.SetTouch(2, new Vector2(45 + i % 120, 320));
            // Label k shows the number i + k, wrapped at 1000, so each label gets a different text
            // from one frame to the next.
            for (int k = 0; k < labels.Count; k++) labels[k].Text = numbers[(i + k) % numbers.Length];
            // The result is discarded; the property is read so that preparing the new text is part
            // of the frame even when nothing draws it.
            for (int k = 0; k < labels.Count; k++) _ = labels[k].Prepared;
            host.RunFrame();
        }

        if (draw)
        {
            // The same interface drawn through MonoGame (needs a window; SDL_VIDEODRIVER=offscreen works).
            using var game = new DrawBench(host, frames, Frame);
            // Blocks until DrawBench calls Exit after its last measured frame; the headless
            // measurement below is then skipped.
            game.Run();
            return 0;
        }

        // Lets JIT compilation and first-use allocations happen before the counters are read. The
        // measured loop starts again at 0, so it replays the same touches and texts.
        for (int i = 0; i < 300; i++) Frame(i); // warm up
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) Frame(i);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Console.WriteLine($"interface frame: {sw.Elapsed.TotalMilliseconds / frames:0.000} ms CPU per frame over {frames} frames " +
                          $"(255 elements, 50 labels re-set each frame, 2 fingers), {bytes / (double)frames:0} bytes allocated per frame; stick H {stick.Horizontal:0.00}");

        /// <summary>Times the interface draw pass (layout, batching, text) into the 640×360 target.</summary>
        return 0;
    }
}

/// <summary>
/// Advances the headless host in Update and draws its interface to an off-screen target in Draw,
/// adding up the cost of the measured draws.
/// </summary>
sealed class DrawBench : Microsoft.Xna.Framework.Game
{
    private readonly HeadlessHost host;
    private readonly int frames;
    private readonly Action<int> frame;
    private readonly GraphicsDeviceManager graphics;
    private DrawContext ctx = null!;
    private RenderTarget2D target = null!;
    /// <summary>
    /// Index of the current frame, shared by Update and Draw; Draw alone advances it, once the
    /// frame has been measured.
    /// </summary>
    private int n;
    private double drawMs;
    private long bytes;

    public DrawBench(HeadlessHost host, int frames, Action<int> frame)
    {
        this.host = host;
        this.frames = frames;
        this.frame = frame;
        // Vertical sync and the fixed time step are both off, so frames follow one another without
        // waiting for the display or a timer.
        graphics = new GraphicsDeviceManager(this) { PreferredBackBufferWidth = 640, PreferredBackBufferHeight = 360, SynchronizeWithVerticalRetrace = false };
        IsFixedTimeStep = false;
    }

    protected override void LoadContent()
    {
        // These need the graphics device, which does not exist yet when the constructor runs.
        ctx = new DrawContext(GraphicsDevice);
        target = new RenderTarget2D(GraphicsDevice, 640, 360);
    }

    protected override void Update(GameTime gameTime)
    {
        host.Runtime.MakeCurrent();
        frame(n);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Clear(Color.Black);
        bool measured = n >= 300;
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        // The stopwatch covers only the DrawFor call on this thread; switching targets and
        // clearing fall outside it.
        var sw = Stopwatch.StartNew();
        UISystem.DrawFor(host.Runtime, ctx);
        sw.Stop();
        if (measured) { drawMs += sw.Elapsed.TotalMilliseconds; bytes += GC.GetAllocatedBytesForCurrentThread() - b0; }
        GraphicsDevice.SetRenderTarget(null);
        // With 2000 frames, n runs from 0 to 2299 and frames 300 to 2299 are measured: exactly the
        // 2000 that the totals are divided by.
        if (++n >= 300 + frames)
        {
            Console.WriteLine($"interface draw: {drawMs / frames:0.000} ms CPU per frame to lay out, batch and submit 255 elements and 50 labels, {bytes / (double)frames:0} bytes allocated per frame");
            Exit();
        }
    }
}
