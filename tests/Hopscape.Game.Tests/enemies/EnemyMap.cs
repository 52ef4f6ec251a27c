using System.Globalization;
using Hopscape.Game.Tests.world;

namespace Hopscape.Game.Tests.enemies;

/// <summary>Map objects for the text maps of <see cref="PlayedLevel"/>: a class at a point, with Tiled properties.</summary>
public static class EnemyMap
{
    /// <summary>A point object at (x, y) world units in a map <paramref name="mapRows"/> tall; props as (name, type, JSON value).</summary>
    public static string Obj(int id, string cls, float x, float y, int mapRows, params (string Name, string Type, string Value)[] props)
    {
        string px = (x * 16).ToString(CultureInfo.InvariantCulture), py = ((mapRows - y) * 16).ToString(CultureInfo.InvariantCulture);
        string p = string.Join(",", props.Select(q => $$"""{"name":"{{q.Name}}","type":"{{q.Type}}","value":{{q.Value}}}"""));
        return $$"""{"id":{{id}},"class":"{{cls}}","x":{{px}},"y":{{py}},"point":true,"properties":[{{p}}]}""";
    }

    public static (string, string, string) Int(string name, int v) => (name, "int", v.ToString(CultureInfo.InvariantCulture));
    public static (string, string, string) Float(string name, float v) => (name, "float", v.ToString(CultureInfo.InvariantCulture));
    public static (string, string, string) Bool(string name, bool v) => (name, "bool", v ? "true" : "false");
    public static (string, string, string) Ref(string name, int id) => (name, "object", id.ToString(CultureInfo.InvariantCulture));
}
