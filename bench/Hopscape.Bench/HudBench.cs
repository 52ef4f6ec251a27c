using System.Diagnostics;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Hosting;
using Hopscape.Engine.UI;
using Hopscape.Game;

namespace Hopscape.Bench;

/// <summary>
/// The level HUD: how long building it takes, and what it costs each frame (the frame itself plus
/// the interface layout pass that drawing runs), headless, with bytes allocated per frame.
/// </summary>
public static class HudBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        var dataDir = Path.Combine(Path.GetTempPath(), "hopscape-hudbench-" + System.Environment.ProcessId);
        using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        var options = new LaunchOptions { Headless = true, DataDir = dataDir, Scene = Hopscape.Game.GamePlayScene.SceneName };
        Boot.Configure(host.Runtime, options);
        var sw = Stopwatch.StartNew();
        Boot.StartFirstScene(host.Runtime, options);
        double loadMs = sw.Elapsed.TotalMilliseconds;
        host.RunFrame();
        double firstFrameMs = sw.Elapsed.TotalMilliseconds;

        // Building the HUD alone, averaged over a few builds into a scratch scene.
        var player = Abstact_Player.singleton;
        const int builds = 20;
        var scene = host.Runtime.Scenes.Active;
        var extra = new List<GameObject>();
        var stick = player.joystick;
        sw.Restart();
        for (int i = 0; i < builds; i++) extra.Add(UI_Manager.Create(scene, player).GameObject);
        double buildMs = sw.Elapsed.TotalMilliseconds / builds;
        foreach (var go in extra) EngineObject.Destroy(go);
        player.joystick = stick; // each build wired its own joystick to the player

        var ui = UISystem.For(host.Runtime);
        var r = SteadyFrames.Measure(() => { host.RunFrame(); ui.Layout(); }, frames);
        Console.WriteLine($"level HUD on the movement course, {frames} frames after 600 warm-up frames");
        Console.WriteLine($"  scene build (with the HUD):  {loadMs:F1} ms, first frame done at {firstFrameMs:F1} ms");
        Console.WriteLine($"  HUD build alone:             {buildMs:F2} ms");
        Console.WriteLine($"  ms per frame + layout:       {r.MsPerFrame:F4}");
        Console.WriteLine($"  bytes allocated per frame:   {r.BytesPerFrame:F1} (gen0 collections: {r.Gen0})");

        // Again with the on-screen pads up (shown by one tap), which also keep the player clear of them.
        var input = Engine.Input.InputService.For(host.Runtime);
        input.SetTouch(1, new Microsoft.Xna.Framework.Vector2(320, 120));
        host.RunFrame();
        input.ReleaseTouch(1);
        var up = SteadyFrames.Measure(() => { host.RunFrame(); ui.Layout(); }, frames);
        Console.WriteLine($"  with the pads up, ms/frame:  {up.MsPerFrame:F4}, bytes per frame {up.BytesPerFrame:F1} (gen0 collections: {up.Gen0})");
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
        return 0;
    }
}
