using Hopscape.Engine.Maps;
using Hopscape.Game;

namespace Hopscape.Desktop;

/// <summary>Files for the level editor that are made from the game's code, so they cannot drift from it.</summary>
public static class EditorFiles
{
    public const string ObjectTypesContentPath = "maps/objecttypes.xml";

    /// <summary>Tiled's object types: every class of <see cref="MapObjectKinds"/> with the members of the game's own components.</summary>
    public static string ObjectTypes() =>
        TiledObjectTypes.ToXml(MapObjectKinds.Types(), t => t.Assembly == typeof(MapObjectKinds).Assembly);

    public static int WriteObjectTypes(string path)
    {
        // Written beside the file and moved over it, so a failed write leaves the old file whole.
        string full = Path.GetFullPath(path), temp = full + ".tmp";
        try
        {
            File.WriteAllText(temp, ObjectTypes());
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            Console.Error.WriteLine($"hopscape: error: cannot write {path}: {ex.Message}");
            return 1;
        }
        Console.WriteLine($"wrote {path}");
        return 0;
    }
}
