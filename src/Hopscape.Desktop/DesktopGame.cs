using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Hopscape.Desktop;

/// <summary>
/// The window host. The world is drawn at a fixed virtual resolution into a render target, which is
/// scaled once per frame to fit the window with letterboxing (crisp nearest-neighbour scaling; whole
/// multiples where the window allows). The runtime advances exactly one 1/60 s frame per update, so
/// a run in the window behaves like the same run headless. Losing focus opens the game's pause
/// window when it has one, and otherwise stands the game still.
/// </summary>
public sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    public const int VirtualWidth = 640, VirtualHeight = 360;

    /// <summary>
    /// The frame time handed to the runtime: the headless host's, to the last bit, so a replay gives
    /// the same trace in both (the pacing's TimeSpan ticks round 1/60 s and must not leak into it).
    /// </summary>
    public const float FrameSeconds = Engine.Hosting.HeadlessHost.DefaultFrameSeconds;

    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchOptions options;
    private readonly Runtime runtime;
    private DrawContext draw = null!;
    private RenderTarget2D world = null!;
    private SpriteBatch blit = null!;
    private ScreenBlit screenBlit = null!;
    private bool frameOpen, hadFocus, pausedInGame;
    private int framesRun;
    private KeyboardState lastKeys;

    private readonly Session? session;
    private readonly FullScreen fullScreen;
    private readonly FramePacer pacer;

    /// <summary>Frames shown (back buffer presented) by every window of the process; benchmarks read it.</summary>
    public static long Presents => Interlocked.Read(ref presents);
    private static long presents;

    public DesktopGame(LaunchOptions options, Session? session = null)
    {
        this.options = options;
        this.session = session;
        runtime = new Runtime(new RuntimeOptions { RandomSeed = options.Seed });
        var log = runtime.Logger;
        loadingArtReading = Task.Run(() => Engine.Content.SpriteLibrary.OneSheet(Engine.Content.ContentRoot.Resolve("sprites"), "chars/courier", log));
        // Every scene draws from the whole library; it is read and packed while the window comes up.
        Engine.Content.SpriteLibrary.PreloadShared(log);
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            HardwareModeSwitch = false,
            SynchronizeWithVerticalRetrace = true,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Nothing is depth-tested: a depth buffer would be 3.5 MB of the window's memory for nothing.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        // One update and one draw per pass of MonoGame's loop; the pacer does the waiting.
        IsFixedTimeStep = false;
        pacer = new FramePacer(FrameSeconds);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Hopscape";
        fullScreen = new FullScreen(this, graphics);
        Hopscape.Game.ScreenMode.isFullScreen = () => graphics.IsFullScreen;
        Hopscape.Game.ScreenMode.setFullScreen = fullScreen.Set;
        runtime.Scenes.Loaded += _ => { UploadSprites(); CompactHeap(); };
    }

    /// <summary>
    /// The sprite pages go to the GPU while the loading image is up rather than in the scene's first
    /// frame, so the pixels they let go once uploaded are garbage before the heap is compacted.
    /// </summary>
    private void UploadSprites()
    {
        if (GraphicsDevice is null) return;
        foreach (var page in Engine.Content.SpriteLibrary.SharedIfLoaded?.Pages ?? []) page.GetTexture(GraphicsDevice);
    }

    /// <summary>
    /// A scene's build leaves megabytes behind (map text, parsed tables, the last scene's objects)
    /// that would otherwise stay resident for the whole level. A scene is loaded while the loading
    /// image is up, so a compacting collection that hands the free pages back costs nothing seen.
    /// </summary>
    private static void CompactHeap()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    public int ExitCode { get; private set; }

    /// <summary>Time the frame pacing has spent asleep waiting for the next step.</summary>
    public TimeSpan PacerAsleep => TimeSpan.FromSeconds(pacer.TicksAsleep / (double)System.Diagnostics.Stopwatch.Frequency);

    protected override void Initialize()
    {
        base.Initialize();
        if (options.Fullscreen) fullScreen.Set(true);
        Camera.ViewportSize = new Point(VirtualWidth, VirtualHeight);
        Boot.Configure(runtime, options);
        // Checked now, so a bad command line never opens a window; built once the window shows
        // the loading image. The sound card is opened then too: nothing plays before the scene.
        firstScene = Boot.CheckFirstScene(runtime, options);
    }

    private string? firstScene;
    private Engine.Content.SpriteLibrary? loadingArt;
    // Only the courier's sheet (the whole library is for the scene built behind it), read on a
    // worker while the window comes up.
    private readonly Task<Engine.Content.SpriteLibrary> loadingArtReading;
    private bool loadingShown;
    private int loadingPresents;
    private const int LoadingPresents = 8;

    /// <summary>The first scene is built after the window has shown one frame: the loading image.</summary>
    private void StartFirstSceneOnceShown()
    {
        if (firstScene is null || !loadingShown) return;
        Engine.Audio.DeviceOutput.Open(runtime);
        probe?.Mark("level build begins");
        runtime.Scenes.LoadNow(firstScene);
        firstScene = null;
        foreach (var page in loadingArt?.Pages ?? []) page.DropTexture();
        loadingArt = null;
        session?.Attach(runtime);
        probe?.Mark("level built");
        pacer.Restart(); // the build's time is not to be caught up
    }

    protected override void LoadContent()
    {
        draw = new DrawContext(GraphicsDevice);
        blit = new SpriteBatch(GraphicsDevice);
        screenBlit = new ScreenBlit(GraphicsDevice);
        world = new RenderTarget2D(GraphicsDevice, VirtualWidth, VirtualHeight, false, SurfaceFormat.Color, DepthFormat.None);
        Hopscape.Game.ScreenCapture.grab = GrabWorld;
    }

    /// <summary>The last drawn frame at the virtual resolution, for sharing.</summary>
    private bool GrabWorld(out int width, out int height, out Color[] pixels)
    {
        (width, height, pixels) = (world.Width, world.Height, new Color[world.Width * world.Height]);
        world.GetData(pixels);
        return true;
    }

    protected override void Update(GameTime gameTime)
    {
        runtime.MakeCurrent();
        StartFirstSceneOnceShown();
        if (firstScene is not null) { base.Update(gameTime); return; }
        HandleWindowKeys();
        if (IsActive) hadFocus = true;
        bool screenshotRun = options.ScreenshotPath is not null || options.Frames is not null || session?.Replay is not null;
        // A window that never had focus (a bare X server with no window manager) keeps running.
        // Recordings stand still too: a pause no key caused would not replay.
        bool focusMatters = hadFocus && !screenshotRun;
        if (focusMatters && options.RecordPath is null && IsActive != runtime.HasFocus) pausedInGame = runtime.ReportFocus(IsActive);
        // The game's pause window shows why it stopped and runs on its own; without one, stand still.
        bool paused = focusMatters && !IsActive && !pausedInGame;
        int steps = pacer.WaitForSteps();
        for (int i = 0; i < steps && !paused; i++)
        {
            // A slow frame is caught up with several steps before the next draw; a counted run stops
            // at its last frame so that the frame drawn (and written) is the one asked for.
            if (options.Frames is int last && framesRun >= last) break;
            if (frameOpen) runtime.EndFrame(); // the previous frame was never drawn
            Hopscape.Engine.Input.MonoGameInput.Feed(runtime, Letterbox(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight), IsActive || !hadFocus);
            session?.BeforeFrame(runtime);
            runtime.Frame(FrameSeconds);
            if (framesRun == 0) probe?.Mark("level playable");
            framesRun++;
            frameOpen = true;
            if (session is { ReplayDone: true } && options.Frames is null)
            {
                // Finish the last frame before leaving, as headless does: its trace line is written then.
                runtime.EndFrame();
                frameOpen = false;
                Exit();
                break;
            }
        }
        base.Update(gameTime);
    }

    private void HandleWindowKeys()
    {
        var keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool toggle = Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter));
        if (toggle) fullScreen.Toggle();
        lastKeys = keys;
    }

    private bool Pressed(KeyboardState now, Keys k) => now.IsKeyDown(k) && !lastKeys.IsKeyDown(k);

    protected override void Draw(GameTime gameTime)
    {
        if (firstScene is not null)
        {
            DrawLoading();
            base.Draw(gameTime);
            return;
        }
        var cam = Camera.Main;
        GraphicsDevice.SetRenderTarget(world);
        GraphicsDevice.Clear(cam?.BackgroundColor ?? Color.Black);
        draw.Begin(cam);
        foreach (var r in RenderRegistry.For(runtime).Sorted())
            if (r.IsActiveAndEnabled) r.Draw(draw);
        draw.End();
        Hopscape.Engine.UI.UISystem.DrawFor(runtime, draw);
        GraphicsDevice.SetRenderTarget(null);

        var pp = GraphicsDevice.PresentationParameters;
        var dest = Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        // A full-window blit covers every pixel; clearing first would fill the window twice.
        if (dest.Width < pp.BackBufferWidth || dest.Height < pp.BackBufferHeight) GraphicsDevice.Clear(Color.Black);
        screenBlit.Draw(world, dest, pp.BackBufferWidth, pp.BackBufferHeight);

        if (frameOpen) { runtime.EndFrame(); frameOpen = false; }
        base.Draw(gameTime);

        if (options.Frames is int n && framesRun >= n)
        {
            if (options.ScreenshotPath is not null) ExitCode = SaveScreenshot(options.ScreenshotPath, pp.BackBufferWidth, pp.BackBufferHeight) ? 0 : 1;
            Exit();
        }
    }

    protected override void EndDraw()
    {
        probe?.BeforePresent(GraphicsDevice);
        base.EndDraw();
        Interlocked.Increment(ref presents);
        // X gives a new window its size a few presents after mapping it (without a window manager
        // it first shows at MonoGame's 800x480): the loading image is presented until it has.
        if (firstScene is not null) loadingShown = ++loadingPresents >= LoadingPresents;
        probe?.Presented();
    }

    /// <summary>What the window shows while the first scene is built: the courier on the loading screen's ink.</summary>
    private void DrawLoading()
    {
        if (loadingPresents == 0)
        {
            // The first present is the loading screen's ink alone: drawing the courier waits for the
            // rasteriser's first shaders (about 0.1 s on a slow CPU), and the window need not.
            GraphicsDevice.SetRenderTarget(null);
            GraphicsDevice.Clear(Hopscape.Game.UIKit.Ink);
            return;
        }
        GraphicsDevice.SetRenderTarget(world);
        GraphicsDevice.Clear(Hopscape.Game.UIKit.Ink);
        draw.Begin(null);
        // As the loading screen lays it out: 80 virtual pixels tall, a little above the middle.
        loadingArt ??= loadingArtReading.GetAwaiter().GetResult();
        var courier = loadingArt.Get("chars/courier/idle_0");
        var src = courier.Source;
        int h = 80, w = src.Width * h / Math.Max(1, src.Height);
        draw.Batch.Draw(courier.Image.GetTexture(GraphicsDevice), new Rectangle((VirtualWidth - w) / 2, (VirtualHeight - h) / 2 - 16, w, h), src, Color.White);
        draw.End();
        GraphicsDevice.SetRenderTarget(null);
        var pp = GraphicsDevice.PresentationParameters;
        var dest = Letterbox(pp.BackBufferWidth, pp.BackBufferHeight);
        if (dest.Width < pp.BackBufferWidth || dest.Height < pp.BackBufferHeight) GraphicsDevice.Clear(Color.Black);
        screenBlit.Draw(world, dest, pp.BackBufferWidth, pp.BackBufferHeight);
    }

    private readonly StartupProbe? probe = StartupProbe.FromEnvironment();

    /// <summary>Largest fit keeping the aspect; whole multiples when they lose little of the window.</summary>
    public static Rectangle Letterbox(int windowW, int windowH)
    {
        float scale = Math.Min(windowW / (float)VirtualWidth, windowH / (float)VirtualHeight);
        float whole = MathF.Floor(scale);
        if (whole >= 1 && whole / scale >= 0.85f) scale = whole;
        int w = (int)(VirtualWidth * scale), h = (int)(VirtualHeight * scale);
        return new Rectangle((windowW - w) / 2, (windowH - h) / 2, w, h);
    }

    private bool SaveScreenshot(string path, int width, int height)
    {
        try
        {
            using var target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None);
            GraphicsDevice.SetRenderTarget(target);
            GraphicsDevice.Clear(Color.Black);
            blit.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp);
            blit.Draw(world, Letterbox(width, height), Color.White);
            blit.End();
            GraphicsDevice.SetRenderTarget(null);
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string tmp = path + ".tmp";
            using (var fs = File.Create(tmp)) target.SaveAsPng(fs, width, height);
            File.Move(tmp, path, overwrite: true);
            Console.WriteLine($"hopscape: wrote {path} ({width}x{height}, frame {framesRun})");
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"hopscape: error: cannot write screenshot {path}: {ex.Message}");
            return false;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        runtime.Prefs?.Save();
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            runtime.MakeCurrent();
            runtime.Dispose();
            world?.Dispose();
        }
        base.Dispose(disposing);
    }
}
