using Hopscape.Engine.Content;

namespace Hopscape.Desktop.Tests;

[Collection(nameof(ConsoleCapture))]
public class LevelFileTests
{
    /// <summary>
    /// A map saved from the editor somewhere on disk, its tileset given as the editor writes it: next
    /// to the map, in a folder beside the map's, or by a full path. The course plays it with every
    /// tile (a tileset that is not found is an error, and the run fails).
    /// </summary>
    [Theory]
    [InlineData("next to the map", "work/maps/art/moves.tsj", "art/moves.tsj")]
    [InlineData("beside the map's folder", "work/art/moves.tsj", "../art/moves.tsj")]
    [InlineData("by its full path", "elsewhere/moves.tsj", "{dir}/elsewhere/moves.tsj")]
    public void A_map_from_disk_finds_its_tileset(string _, string tilesetAt, string reference)
    {
        using var dir = new TempDir();
        string root = dir.Path.Replace('\\', '/');
        string tileset = Path.Combine(dir.Path, tilesetAt);
        Directory.CreateDirectory(Path.GetDirectoryName(tileset)!);
        File.Copy(ContentRoot.Resolve("maps/tiles/moves.tsj"), tileset);
        File.Copy(ContentRoot.Resolve("maps/tiles/terrain.png"), Path.Combine(Path.GetDirectoryName(tileset)!, "terrain.png"));
        string map = Path.Combine(dir.Path, "work/maps/course.tmj");
        Directory.CreateDirectory(Path.GetDirectoryName(map)!);
        File.WriteAllText(map, File.ReadAllText(ContentRoot.Resolve("maps/moves.tmj"))
            .Replace("\"tiles/moves.tsj\"", "\"" + reference.Replace("{dir}", root) + "\""));

        int code = Program.RunHeadless(new LaunchOptions { Headless = true, Frames = 3, LevelFile = map, DataDir = dir.File("data") });
        Assert.Equal(0, code);
    }
}
