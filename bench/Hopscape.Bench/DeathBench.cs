using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.Input;
using Hopscape.Engine.UI;
using Hopscape.Game;
using Microsoft.Xna.Framework;

namespace Hopscape.Bench;

/// <summary>
/// Deaths and continues in a real level, headless: the player drops into the kill zone under the
/// middle of the map, the death window opens, OK is clicked at its place on screen (or the
/// countdown runs out) and the player stands at the save point for a second. After two cycles to
/// warm up, the bytes of each part of a cycle and of a frame on average. The interstitial a death
/// may bring is left out (it is a card of its own), and so is the level's time-out.
/// </summary>
public static class DeathBench
{
    private readonly record struct Cycle(long ToDeath, long ToWindow, long Continue, long After, int Frames)
    {
        public long Total => ToDeath + ToWindow + Continue + After;
    }

    public static int Run(string[] args)
    {
        int cycles = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 20;
        int level = args.Length > 1 && int.TryParse(args[1], out int l) ? l : 1;
        bool countdown = args.Contains("countdown");
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-bench-deaths-" + System.Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Scene = GamePlayScene.SceneName, Level = level };
        Boot.Configure(host.Runtime, options);
        Boot.StartFirstScene(host.Runtime, options);
        host.RunFrames(120);
        // The paced interstitial a death may ask for is a card of its own that stops the game; it is left out.
        if (TamselBridge.instance is { } bridge) bridge.checkDiePlayer = 1;

        // The level's clock goes back to its start every cycle: a long run never meets the time-out window.
        int minutes = Singleton<UI_Manager>.singleton?.MinuteCount ?? 0;
        var warm = new List<Cycle>();
        var measured = new List<Cycle>();
        for (int i = 0; i < 2 + cycles; i++)
        {
            if (Singleton<UI_Manager>.singleton is { } hud) hud.MinuteCount = minutes;
            var c = OneCycle(host, countdown);
            if (c is null) return 1;
            (i < 2 ? warm : measured).Add(c.Value);
        }

        Console.WriteLine($"level {level}: a drop into the kill zone, the death window, {(countdown ? "the countdown running out" : "a click on OK")} and a second at the save point");
        foreach (var (c, i) in warm.Select((c, i) => (c, i))) Console.WriteLine($"  warm-up cycle {i + 1}: {c.Total,8} B");
        Console.WriteLine($"  {cycles} cycles after those, bytes per cycle (the most of any cycle):");
        Console.WriteLine($"    up to and with the death's frame: {measured.Max(c => c.ToDeath)}");
        Console.WriteLine($"    up to the open window:            {measured.Max(c => c.ToWindow)}");
        Console.WriteLine($"    the continue:                     {measured.Max(c => c.Continue)}");
        Console.WriteLine($"    a second after it:                {measured.Max(c => c.After)}");
        Console.WriteLine($"    each cycle: {string.Join(" ", measured.Select(c => c.Total))}");
        long bytes = measured.Sum(c => c.Total);
        int frames = measured.Sum(c => c.Frames);
        Console.WriteLine($"  bytes allocated per frame: {bytes / (double)frames:F1} ({frames} frames)");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }

    private static Cycle? OneCycle(HeadlessHost host, bool countdown)
    {
        var player = Player.singleton;
        var ui = Singleton<UI_Manager>.singleton;
        if (player is null || ui?.dieWindown is not { } window)
        {
            Console.Error.WriteLine("death bench: the level has no player or no death window");
            return null;
        }
        var ok = window.Transform.Find("Panel")?.Find("Continue")?.GameObject.GetComponent<UIRect>();
        if (ok is null)
        {
            Console.Error.WriteLine("death bench: the death window has no OK button");
            return null;
        }
        int frames = 0;
        void Frame() { host.RunFrame(); frames++; }

        long t0 = GC.GetAllocatedBytesForCurrentThread();
        // Under the middle of the map, falling: as off a ledge into a pit.
        var width = Singleton<LoadMapMng>.singleton?.mapObj?.GetComponent<Hopscape.Engine.Maps.MapInfo>()?.Width ?? 20;
        player.Transform.Position = new Vector3(width / 2f, -1.2f, 0);
        player.rb.Velocity = new Vector2(0, -10);
        for (int i = 0; i < 120 && !player.isDie; i++) Frame();
        long t1 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120 && !window.ActiveSelf; i++) Frame();
        for (int i = 0; i < 20; i++) Frame(); // the window grows open
        long t2 = GC.GetAllocatedBytesForCurrentThread();
        if (countdown) for (int i = 0; i < 6 * 60 && window.ActiveSelf; i++) Frame();
        else
        {
            var input = InputService.For(host.Runtime);
            var at = ok.ScreenCentre;
            input.SetMouse(at, false);
            Frame();
            input.SetMouse(at, true);
            Frame();
            input.SetMouse(at, false);
            Frame();
        }
        long t3 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) Frame();
        long t4 = GC.GetAllocatedBytesForCurrentThread();
        if (player.isDie || window.ActiveSelf)
        {
            Console.Error.WriteLine($"death bench: the player did not come back after the death window (time scale {Time.TimeScale}, frame {Time.FrameCount}, dead {player.isDie}, window {window.ActiveSelf}, OK at {ok.ScreenCentre}, player at {player.Transform.Position})");
            return null;
        }
        return new Cycle(t1 - t0, t2 - t1, t3 - t2, t4 - t3, frames);
    }
}
