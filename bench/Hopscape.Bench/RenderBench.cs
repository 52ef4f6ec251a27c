/*
 * Measures the cost of rendering in three ways, chosen in Run. By default FrameBench draws a
 * filled showcase scene into a render target and times the parts of its Draw. With "window" the
 * real game runs on the main thread while a sampler thread reads counters and /proc around a fixed
 * interval. With "program" the work goes to ProgramWindow, which watches another process and uses
 * the /proc readers below; that is why they take a process id and default to "self".
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hopscape.Desktop;
using Hopscape.Desktop.Demo;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Hopscape.Bench;

/// <summary>
/// The showcase filled up to 500 sprite renderers (the extra ones are animated coins, all in
/// view), timed frame by frame: the runtime's frame (update, animators) and the world pass into
/// the 640x360 target (sort, cull, batch, submit). Allocation is counted on the main thread over
/// the steady-state frames. The window mode runs the real host and reads /proc/self/stat.
/// </summary>
public static class RenderBench
{
    public const int SpriteTarget = 500;

    public static int Run(string[] args)
    {
        // The default of 64 s is just long enough for the 60 s memory mark, which needs more than
        // 57 s after the 3 s start-up.
        if (args.Length > 1 && args[0] == "program")
            return ProgramWindow.Run(args[1], args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 64, args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : 1, args.Length > 4 ? args[4] : null);
        // A level left out stays null, which makes Window run the scene without a level number or
        // a data folder.
        if (args.Length > 0 && args[0] == "window")
            return Window(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20, args.Length > 2 ? args[2] : ShowcaseScene.Name,
                args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : null);
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 1200;
        // Only when neither a display nor a video driver is named in the environment is SDL's
        // offscreen driver asked for; a caller's own choice is kept.
        if (Environment.GetEnvironmentVariable("DISPLAY") is null && Environment.GetEnvironmentVariable("SDL_VIDEODRIVER") is null)
            Environment.SetEnvironmentVariable("SDL_VIDEODRIVER", "offscreen");
        using var game = new FrameBench(frames);
        // Run blocks until Draw calls Exit. The report has to come before the game is disposed,
        // since it still reads the runtime and the graphics device.
        game.Run();
        return game.Report();
    }

    /// <summary>Adds animated coins until the scene has <see cref="SpriteTarget"/> sprite renderers.</summary>
    public static int FillTo500(Runtime rt)
    {
        // The renderers already in the scene count towards the target, so only the difference is
        // added, and nothing at 500 or more.
        int have = rt.Scenes.Active.FindAll<SpriteRenderer>().Count;
        var coin = AnimationLibrary.Shared.Get("coin");
        var sprite = SpriteLibrary.Shared.Get("items/coin/0");
        for (int i = have; i < SpriteTarget; i++)
        {
            var go = new GameObject("Bench coin");
            // Coins sit in rows of 38, half a unit apart, from x -9.5 to 9. The last one, i = 499,
            // is in row 13, column 5: x -7, y 1.5.
            go.Transform.LocalPosition = new Vector3(-9.5f + (i % 38) * 0.5f, -5f + (i / 38 % 20) * 0.5f, 0);
            var r = go.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingLayer = Hopscape.Game.Sorting.Props;
            r.OrderInLayer = 8;
            var a = go.AddComponent<Animator>();
            a.Controller = coin;
            // Speeds run from 0.8 to 1.2 in five steps, so the coins do not all change their
            // sprite in the same frame.
            a.Speed = 0.8f + (i % 5) * 0.1f;
            rt.Scenes.Active.Add(go);
        }
        return rt.Scenes.Active.FindAll<SpriteRenderer>().Count;
    }

    /// <summary>
    /// MonoGame calls Initialize, which runs LoadContent, and then Draw frame after frame. The
    /// fields marked null! are set in those two methods and must not be used earlier.
    /// </summary>
    private sealed class FrameBench : Microsoft.Xna.Framework.Game
    {
        private const int Warmup = 180;
        private readonly GraphicsDeviceManager graphics;
        private readonly int measure;
        private Runtime runtime = null!;
        private DrawContext draw = null!;
        private RenderTarget2D world = null!;
        private int frame, sprites;
        /// <summary>
        /// These lists grow during the measured frames. The samples are added after the frame's
        /// last allocation reading, so the growth shows in the thread total but not in ourAlloc.
        /// </summary>
        private readonly List<double> updateMs = new(), drawMs = new(), batchMs = new(), totalMs = new();
        private long allocStart, allocEnd, lastDrawCalls, lastSprites, gcStart, ourAlloc;

        public FrameBench(int measure)
        {
            this.measure = measure;
            graphics = new GraphicsDeviceManager(this)
            {
                PreferredBackBufferWidth = DesktopGame.VirtualWidth,
                PreferredBackBufferHeight = DesktopGame.VirtualHeight,
                SynchronizeWithVerticalRetrace = false,
                GraphicsProfile = GraphicsProfile.HiDef,
            };
            // Together with vertical sync switched off above, this lets frames follow one another
            // without waiting.
            IsFixedTimeStep = false;
        }

        protected override void Initialize()
        {
            // The base call runs LoadContent, so the draw context and the target exist before the
            // runtime does.
            base.Initialize();
            runtime = new Runtime(new RuntimeOptions());
            Camera.ViewportSize = new Point(DesktopGame.VirtualWidth, DesktopGame.VirtualHeight);
            runtime.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
            // The scene must be active before the next line, which counts its renderers and adds
            // coins to it.
            runtime.Scenes.LoadNow(ShowcaseScene.Name);
            sprites = FillTo500(runtime);
        }

        protected override void LoadContent()
        {
            draw = new DrawContext(GraphicsDevice);
            // The target has no mipmaps and no depth buffer, so what covers what depends on the
            // order of drawing alone.
            world = new RenderTarget2D(GraphicsDevice, DesktopGame.VirtualWidth, DesktopGame.VirtualHeight, false, SurfaceFormat.Color, DepthFormat.None);
        }

        /// <summary>
        /// Left empty because the runtime's update is called from Draw, where one pair of clock
        /// readings can enclose it.
        /// </summary>
        protected override void Update(GameTime gameTime) { }

        protected override void Draw(GameTime gameTime)
        {
            runtime.MakeCurrent();
            // The thread-wide counters start with the first measured frame, before its work, and
            // so also take in what MonoGame's loop allocates between frames.
            if (frame == Warmup)
            {
                allocStart = GC.GetAllocatedBytesForCurrentThread();
                gcStart = GC.CollectionCount(0);
            }
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            // The time step is fixed whatever the frame really took, so the animations advance
            // alike on slow and fast machines.
            runtime.Frame(1f / 60);
            long t1 = Stopwatch.GetTimestamp();
            var cam = Camera.Main;
            GraphicsDevice.SetRenderTarget(world);
            // Without a main camera the target is cleared to black and the null is passed on to
            // Begin.
            GraphicsDevice.Clear(cam?.BackgroundColor ?? Color.Black);
            draw.Begin(cam);
            draw.DrawAll(RenderRegistry.For(runtime));
            // This reading splits the world pass: setting and clearing the target, Begin and
            // DrawAll come before it, End and the switch back to the back buffer after it.
            long tb = Stopwatch.GetTimestamp();
            draw.End();
            GraphicsDevice.SetRenderTarget(null);
            long t2 = Stopwatch.GetTimestamp();
            // EndFrame lies outside both the update and the draw figure and counts only in the
            // total, which is therefore larger than their sum.
            runtime.EndFrame();
            long t3 = Stopwatch.GetTimestamp();
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            // Setting BENCH_ALLOC lists the frames that allocated. The lookup and the printing
            // come after a1 was read, so they do not distort ourAlloc, though they do enter the
            // thread total.
            if (frame >= Warmup) { ourAlloc += a1 - a0; if (a1 - a0 > 0 && Environment.GetEnvironmentVariable("BENCH_ALLOC") is not null) Console.WriteLine($"frame {frame}: {a1 - a0} bytes"); }
            // MonoGame resets these metrics when it presents, so they are read here, while they
            // still describe this frame. The report shows the last frame's values, not a mean.
            var m = GraphicsDevice.Metrics;
            lastDrawCalls = m.DrawCount;
            lastSprites = m.SpriteCount;
            if (frame >= Warmup)
            {
                updateMs.Add(Ms(t1 - t0));
                drawMs.Add(Ms(t2 - t1));
                batchMs.Add(Ms(tb - t1));
                totalMs.Add(Ms(t3 - t0));
            }
            frame++;
            // With 1,200 frames to measure, frames 180 to 1379 are recorded and the loop ends when
            // the counter reaches 1380.
            if (frame == Warmup + measure)
            {
                allocEnd = GC.GetAllocatedBytesForCurrentThread();
                Exit();
            }
            base.Draw(gameTime);
        }

        /// <summary>
        /// These are Stopwatch ticks, whose length depends on the machine's Frequency, not the 100
        /// ns ticks of TimeSpan.
        /// </summary>
        private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        public int Report()
        {
            // Happens when the game closes during the warm-up or zero frames were asked for. The
            // averages below would throw on an empty list.
            if (totalMs.Count == 0) { Console.Error.WriteLine("render bench: no frames were measured"); return 1; }
            Console.WriteLine($"render bench: showcase with {sprites} sprite renderers ({RenderRegistry.For(runtime).Count} renderers in all; world pass only, the interface is timed by -- hud and -- ui)");
            Console.WriteLine($"  frames measured      {totalMs.Count} after {Warmup} warm-up frames, 640x360 target, {GraphicsDevice.Adapter.Description}, LP_NUM_THREADS={SoftwareRasterizer.ThreadsSetting ?? "unset"}");
            Console.WriteLine($"  runtime frame (ms)   {Stats(updateMs)}");
            Console.WriteLine($"  world pass (ms)      {Stats(drawMs)}");
            Console.WriteLine($"   of it sort+batch    {Stats(batchMs)}  (the rest is the batch's hand-over to GL)");
            Console.WriteLine($"  build+submit (ms)    {Stats(totalMs)}");
            Console.WriteLine($"  per frame            {lastDrawCalls} draw calls, {lastSprites} sprites batched");
            Console.WriteLine($"  allocated (ours)     {ourAlloc / (double)totalMs.Count:0.0} bytes/frame in the runtime frame and world pass ({ourAlloc} bytes over {totalMs.Count} frames)");
            // This covers the whole span between the two thread readings, so the bench's own lists
            // are in it as well as the game loop.
            Console.WriteLine($"  allocated (thread)   {(allocEnd - allocStart) / (double)totalMs.Count:0.0} bytes/frame on the main thread with MonoGame's loop, {GC.CollectionCount(0) - gcStart} gen-0 collections");
            return 0;
        }

        private static string Stats(List<double> v)
        {
            // Sorts a copy, and needs at least one value. Of 1,200 samples the median is entry 600
            // and p95 entry 1140.
            var s = v.OrderBy(x => x).ToList();
            return string.Create(CultureInfo.InvariantCulture, $"mean {v.Average():0.000}  median {s[s.Count / 2]:0.000}  p95 {s[(int)(s.Count * 0.95)]:0.000}  max {s[^1]:0.000}");
        }

        protected override void Dispose(bool disposing)
        {
            // The null checks cover a start that failed before these were created. The target is
            // released before the base call disposes of the device it belongs to.
            if (disposing) { runtime?.MakeCurrent(); runtime?.Dispose(); world?.Dispose(); }
            base.Dispose(disposing);
        }
    }

    // --- the window -------------------------------------------------------------------------

    [DllImport("libc", EntryPoint = "sysconf")]
    private static extern long SysConf(int name);

    internal static (double User, double Sys) ProcessCpuSeconds(string process = "self")
    {
        // Fields after the command name: state is field 3, utime 14, stime 15 (clock ticks).
        string stat = File.ReadAllText($"/proc/{process}/stat");
        // The command name stands in parentheses and may itself contain spaces or a ')', so the
        // split starts after the last one. rest[0] is then field 3, which puts field 14 at index
        // 11 and field 15 at index 12.
        var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // 100 ticks per second is used only if libc or the function cannot be found. At that rate
        // 250 ticks are 2.5 s.
        double tck = 100;
        try { tck = SysConf(2); } catch (DllNotFoundException) { } catch (EntryPointNotFoundException) { }
        return (long.Parse(rest[11], CultureInfo.InvariantCulture) / tck, long.Parse(rest[12], CultureInfo.InvariantCulture) / tck);
    }

    /// <summary>A field of /proc/self/status, such as "VmHWM: 150000 kB" as "146.5 MB".</summary>
    public static string ProcStatus(string field, string process = "self")
    {
        // The colon keeps a field from matching a longer name that begins the same way. A field
        // that is absent or not a number gives "?" instead of an exception.
        foreach (var line in File.ReadLines($"/proc/{process}/status"))
            if (line.StartsWith(field + ":", StringComparison.Ordinal)
                && long.TryParse(line[(field.Length + 1)..].Trim().Split(' ')[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                return string.Create(CultureInfo.InvariantCulture, $"{kb / 1024.0:0.0} MB");
        return "?";
    }

    /// <summary>Where the resident memory is: anonymous, file-backed and shared pages, the GC's committed heap, and the rasteriser's LLVM.</summary>
    public static string MemoryParts()
    {
        long llvm = 0;
        string? name = null;
        foreach (var line in File.ReadLines("/proc/self/smaps"))
        {
            // A mapping starts with a header line such as "7f00-7f10 r--p ...", followed by its
            // fields. Testing for a hex digit is not enough, because "Anonymous:" starts with one
            // too; the '-' tells them apart. An Rss line belongs to the last header seen.
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-')) name = line;
            else if (line.StartsWith("Rss:", StringComparison.Ordinal) && name is not null && name.Contains("libLLVM", StringComparison.Ordinal))
                llvm += long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        // The committed size dates from the latest collection, while GetTotalMemory(false) gives
        // the present estimate without forcing one.
        var gc = GC.GetGCMemoryInfo();
        return string.Create(CultureInfo.InvariantCulture,
            $"{ProcStatus("VmRSS")}: anonymous {ProcStatus("RssAnon")}, files {ProcStatus("RssFile")}, shared {ProcStatus("RssShmem")}; GC heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB in use, {gc.TotalCommittedBytes / 1048576.0:0.0} MB committed; LLVM {llvm / 1024.0:0.0} MB");
    }

    /// <summary>
    /// The resident memory by who holds it, from /proc/self/smaps: what the software rasteriser and
    /// the runtime bring whatever the game does, and what is the game's own.
    /// </summary>
    public static string MemoryByOwner() => MemoryByOwner("self", AppContext.BaseDirectory, GC.GetGCMemoryInfo().TotalCommittedBytes);

    /// <summary>The same for another process, whose own files are under <paramref name="ours"/>; its GC heap, when not known (-1), stays in "other anonymous".</summary>
    public static string MemoryByOwner(string process, string ours, long gcCommittedBytes)
    {
        // Sums resident kB per owner: a header line sets the current owner, and the Rss line that
        // follows is added to it.
        var kb = new Dictionary<string, long>(StringComparer.Ordinal);
        string part = "";
        foreach (var line in File.ReadLines($"/proc/{process}/smaps"))
        {
            if (line.Length > 0 && char.IsAsciiHexDigit(line[0]) && line.Contains('-'))
            {
                // The limit of 6 keeps a path with spaces in one piece as the last part. An
                // anonymous mapping has only five parts and gets an empty path.
                var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                part = Owner(f.Length > 5 ? f[5].Trim() : "", ours);
            }
            else if (line.StartsWith("Rss:", StringComparison.Ordinal))
                kb[part] = kb.GetValueOrDefault(part) + long.Parse(line[4..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        // The GC's committed regions are anonymous pages too: shown on their own.
        if (gcCommittedBytes >= 0)
        {
            // Moves the heap out of "other anonymous" so that it is not counted twice. Committed
            // pages need not be resident, so the difference can fall below zero and is held at 0.
            long gc = gcCommittedBytes / 1024;
            kb["GC heap (committed)"] = gc;
            kb["other anonymous"] = Math.Max(0, kb.GetValueOrDefault("other anonymous") - gc);
        }
        // Owners with nothing resident are dropped and the largest comes first.
        return string.Join(", ", kb.Where(p => p.Value > 0).OrderByDescending(p => p.Value)
            .Select(p => string.Create(CultureInfo.InvariantCulture, $"{p.Key} {p.Value / 1024.0:0.0}")));
    }

    /// <summary>
    /// The first match wins, so the order matters: named libraries and the game's folder are tested
    /// before the general '/' case, which would take them too. ours should end with a separator, or
    /// a neighbouring folder with the same beginning would count as the game's.
    /// </summary>
    private static string Owner(string path, string ours)
    {
        if (path.Contains("libLLVM", StringComparison.Ordinal)) return "LLVM (rasteriser's compiler)";
        if (path.Contains("/dri/", StringComparison.Ordinal) || path.Contains("mesa", StringComparison.OrdinalIgnoreCase)
            || path.Contains("libGL", StringComparison.Ordinal) || path.Contains("libglapi", StringComparison.Ordinal)
            || path.Contains("libEGL", StringComparison.Ordinal) || path.Contains("libgbm", StringComparison.Ordinal)
            || path.Contains("libdrm", StringComparison.Ordinal) || path.Contains("libz3", StringComparison.Ordinal)
            || path.Contains("libxml2", StringComparison.Ordinal) || path.Contains("libelf", StringComparison.Ordinal)
            || path.Contains("libsensors", StringComparison.Ordinal)) return "Mesa's libraries";
        if (path.StartsWith("/SYSV", StringComparison.Ordinal)) return "window image (X shared memory)";
        if (path.Contains("doublemapper", StringComparison.Ordinal)) return "JIT code and runtime stubs";
        if (path.Contains("/dotnet/", StringComparison.Ordinal)) return ".NET runtime and framework files";
        if (path.StartsWith(ours, StringComparison.Ordinal)) return "the game's files (ours, MonoGame, SDL, OpenAL)";
        if (path == "[heap]") return "native heap (Mesa, SDL, OpenAL, the runtime)";
        if (path.StartsWith('/')) return "other libraries (libc, libstdc++, ICU, X11)";
        // What is left has no leading slash: an empty path is anonymous memory, and bracketed
        // names such as "[stack]" are the rest.
        return path.Length == 0 ? "other anonymous" : "stacks and the like";
    }

    /// <summary>A level (scene GamePlay and a level number) plays in a data folder of its own, so the bench never moves a player's saved level.</summary>
    private static int Window(int seconds, string scene, int? level)
    {
        if (!OperatingSystem.IsLinux()) { Console.Error.WriteLine("render window: needs /proc (Linux)"); return 1; }
        const int warm = 3;
        // The run is limited by frames, counted at 60 per second with 3 s to spare: 20 s of
        // measuring gives (3 + 20 + 3) * 60 = 1,560 frames.
        var argv = new List<string> { "--scene", scene, "--frames", ((warm + seconds + 3) * 60).ToString(CultureInfo.InvariantCulture) };
        string? data = null;
        if (level is int n)
        {
            data = Directory.CreateTempSubdirectory("hopscape-bench-").FullName;
            argv.AddRange(new[] { "--level", n.ToString(CultureInfo.InvariantCulture), "--data-dir", data });
        }
        var options = CommandLine.Parse(argv);
        // Must be read before the next line, which may change the setting; otherwise the report
        // could not tell the caller's value from the game's default.
        bool userSet = SoftwareRasterizer.ThreadsSetting is not null;
        SoftwareRasterizer.PreferNoRasterThreads();
        string lp = (SoftwareRasterizer.ThreadsSetting ?? $"unset (Mesa uses one per CPU: {Environment.ProcessorCount})") + (userSet ? " (set by the caller)" : " (the game's default)");
        // The sampler thread writes these and the main thread reads them only after Join, so they
        // need no lock.
        double user = 0, sys = 0, wall = 0;
        long frames = 0, allocated = 0;
        string hwm60 = "", hwm300 = "", hwmEnd = "", parts = "", owners = "";
        // Sampling needs its own thread because game.Run holds the main one until the game ends.
        var sampler = new Thread(() =>
        {
            Thread.Sleep(warm * 1000);
            var c0 = ProcessCpuSeconds();
            long f0 = DesktopGame.Presents;
            // What this thread allocates (its clock, reading /proc) is not the game's.
            long own0 = GC.GetAllocatedBytesForCurrentThread();
            // precise: true includes what threads have allocated from their current buffers, which
            // the cheaper count may leave out.
            long b0 = GC.GetTotalAllocatedBytes(precise: true);
            var sw = Stopwatch.StartNew();
            // The high-water mark at 60 s and 300 s of the run, when the run is that long.
            int slept = 0;
            foreach (int mark in new[] { 60, 300 })
            {
                // Marks count from the start of the run, sleeps from the end of the warm-up. For
                // 64 s the thread sleeps 57 s, reads the 60 s mark, then sleeps the other 7. At
                // exactly 57 s the mark is skipped, as the final reading falls at the same moment.
                if (seconds <= mark - warm) break;
                Thread.Sleep((mark - warm - slept) * 1000);
                slept = mark - warm;
                if (mark == 60) hwm60 = ProcStatus("VmHWM"); else hwm300 = ProcStatus("VmHWM");
            }
            Thread.Sleep((seconds - slept) * 1000);
            // The allocation counter is read first and the CPU times before the memory reports, so
            // building those reports enters neither figure.
            long b1 = GC.GetTotalAllocatedBytes(precise: true);
            allocated = b1 - b0 - (GC.GetAllocatedBytesForCurrentThread() - own0);
            frames = DesktopGame.Presents - f0;
            var c1 = ProcessCpuSeconds();
            hwmEnd = ProcStatus("VmHWM");
            parts = MemoryParts();
            owners = MemoryByOwner();
            wall = sw.Elapsed.TotalSeconds;
            user = c1.User - c0.User;
            sys = c1.Sys - c0.Sys;
        }) { IsBackground = true };
        double asleep;
        // The game is created and run on the main thread, and the pacer's total is read before the
        // game is disposed.
        using (var game = new DesktopGame(options))
        {
            sampler.Start();
            game.Run();
            asleep = game.PacerAsleep.TotalSeconds;
        }
        // The results are complete only once the sampler has finished; the data folder is removed
        // after both it and the game are done.
        sampler.Join();
        if (data is not null) Directory.Delete(data, recursive: true);
        if (wall == 0) { Console.Error.WriteLine("render window: the game ended before the measurement did"); return 1; }
        Console.WriteLine($"render window: scene {scene}{(level is int lv ? $" level {lv}" : "")} in a 1280x720 window, DISPLAY={Environment.GetEnvironmentVariable("DISPLAY") ?? "(none)"}, LP_NUM_THREADS={lp}");
        // 1,000 CPU ms per wall second means one core fully busy: 5 s of user time over 20 s gives
        // 250.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  over {wall:0.0} s: user {user * 1000 / wall:0} + sys {sys * 1000 / wall:0} = {(user + sys) * 1000 / wall:0} CPU ms per wall second, {frames / wall:0.0} frames presented per second"));
        // Math.Max avoids a division by zero when no frame was presented during the measurement.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  allocated            {allocated / (double)Math.Max(1, frames):0.0} bytes per presented frame, all threads ({allocated} bytes over {frames} frames)"));
        // An empty string means the run was too short to reach that mark, so its line is left out.
        if (hwm60 != "") Console.WriteLine($"  VmHWM after 60 s     {hwm60}");
        if (hwm300 != "") Console.WriteLine($"  VmHWM after 300 s    {hwm300}");
        Console.WriteLine($"  VmHWM after {warm + seconds} s{new string(' ', Math.Max(1, 6 - (warm + seconds).ToString(CultureInfo.InvariantCulture).Length))}{hwmEnd}");
        Console.WriteLine($"  resident at the end  {parts}");
        Console.WriteLine($"  resident by owner    {owners} (MB)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  frame pacing asleep  {asleep:0.0} s over the whole run of {options.Frames} frames (a real wait, no spinning)"));
        return 0;
    }
}
