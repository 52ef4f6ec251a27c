/*
 * Writes a generated tile map to a temporary folder and plays it headless four times: standing
 * still, then running and jumping, each with the magnet off and on. Each pass has its own host and
 * loads the map afresh, so blocks broken and coins taken in one pass are back for the next. Within
 * a pass the scene is started first, then the player's movement and the magnet's hook are set up,
 * and only then are frames measured.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Hopscape.Desktop;
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Hosting;

namespace Hopscape.Bench;

/// <summary>
/// A generated level with 400 blocks and 300 coins played headless with the player running and
/// jumping under the blocks: ms and bytes per steady frame, without and with the magnet pulling
/// coins every frame.
/// </summary>
public static class BlockBench
{
    public const int Blocks = 400, Coins = 300, Width = 220;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 6000;
        // The process id keeps two runs at the same time out of each other's folder, which is
        // deleted whole at the end.
        var dir = Path.Combine(Path.GetTempPath(), "hopscape-bench-blocks-" + System.Environment.ProcessId);
        Directory.CreateDirectory(dir);
        string map = Path.Combine(dir, "blocks.tmj");
        File.WriteAllText(map, Map());
        Console.WriteLine($"{Blocks} blocks and {Coins} coins in a {Width}-tile level, {frames} frames after 600 warm-up frames");
        Console.WriteLine("  (standing still is the steady path; running and jumping hits a block, breaks a brick or takes a coin every few");
        Console.WriteLine("   frames, and those events allocate: the bump's tween, the HUD's coin text, the physics of removed colliders)");
        foreach (var (magnet, idle) in new[] { (false, true), (true, true), (false, false), (true, false) })
        {
            using var host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
            var options = new LaunchOptions { Headless = true, DataDir = Path.Combine(dir, "data" + magnet), LevelFile = map };
            Boot.Configure(host.Runtime, options);
            Boot.StartFirstScene(host.Runtime, options);
            SteadyFrames.RunAndJump(host, 4, Width - 10, idle);
            // The magnet power-up fires its event once a frame while it lasts.
            if (magnet) host.BeforeFrame += () => Singleton<Hopscape.Game.GameManager>.singleton?.DoMagnetItem();
            using var sampler = args.Contains("sample") ? new AllocationSampler() : null;
            var r = SteadyFrames.Measure(host.RunFrame, frames, sampler: sampler);
            string what = idle ? "standing still     " : "running and jumping";
            Console.WriteLine($"  {what}, magnet {(magnet ? "on " : "off")}: {r.MsPerFrame:F4} ms per frame, {r.BytesPerFrame:F1} bytes per frame (gen0 collections: {r.Gen0})");
            sampler?.Print(Console.Out);
        }
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return 0;
    }

    /// <summary>Ground all along; two rows of blocks (coin blocks, bricks, plain) 3 and 7 tiles up, coins between them.</summary>
    private static string Map()
    {
        const int H = 16;
        // Cells run row by row from the top. With H = 16, rows 14 and 15 are solid (tile 2), the
        // first solid cell being 14 * 220 = 3080; the ground's surface is thus at y = 224 pixels,
        // where the player starts.
        var data = string.Join(",", Enumerable.Range(0, Width * H).Select(i => i / Width >= H - 2 ? "2" : "0"));
        // A culture with a decimal comma would write 112.8 as 112,8 and break the JSON.
        string F(float v) => v.ToString(CultureInfo.InvariantCulture);
        var objects = new List<string> { $$"""{"id":1,"type":"PlayerStart","x":40,"y":{{(H - 2) * 16}},"point":true}""" };
        int id = 2;
        string[] kinds = { "CoinBlock", "Brick", "Block", "CoinBlock" };
        for (int i = 0; i < Blocks; i++)
        {
            // Blocks 0 to 199 form the lower row and 200 to 399 the upper, both starting at x = 6.
            // The last of a row stands at 6 + 199 * 1.05 = 214.95, inside the 220-tile width. The
            // map's y runs down to a block's top edge, hence the extra 1 below: (16 - 5 - 1) * 16
            // = 160.
            float x = 6 + (i % (Blocks / 2)) * 1.05f, y = i < Blocks / 2 ? 5 : 9; // bottom edge, tiles up
            objects.Add($$"""{"id":{{id++}},"type":"{{kinds[i % kinds.Length]}}","x":{{F(x * 16)}},"y":{{F((H - y - 1) * 16)}},"width":16,"height":16}""");
        }
        for (int i = 0; i < Coins; i++)
        {
            float x = 6.5f + (i % (Coins / 2)) * 1.4f, y = i < Coins / 2 ? 3.5f : 7.5f;
            objects.Add($$"""{"id":{{id++}},"type":"Coin","x":{{F(x * 16)}},"y":{{F((H - y) * 16)}},"point":true}""");
        }
        // The map lies in the temporary folder, so the tileset needs an absolute path. Serialize
        // adds the quotes and escapes backslashes, which is why the template puts no quotes around
        // it.
        string tileset = JsonSerializer.Serialize(Path.GetFullPath(ContentRoot.Resolve("maps/tiles/moves.tsj")));
        return $$"""
            { "orientation": "orthogonal", "width": {{Width}}, "height": {{H}}, "tilewidth": 16, "tileheight": 16, "infinite": false,
              "tilesets": [ { "firstgid": 1, "source": {{tileset}} } ],
              "layers": [
                { "type": "tilelayer", "name": "Ground", "width": {{Width}}, "height": {{H}}, "data": [{{data}}],
                  "properties": [ { "name": "physicsLayer", "type": "string", "value": "Ground" } ] },
                { "type": "objectgroup", "name": "Objects", "objects": [{{string.Join(",", objects)}}] } ] }
            """;
    }
}
