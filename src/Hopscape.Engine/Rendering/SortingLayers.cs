namespace Hopscape.Engine.Rendering;

/// <summary>
/// Named sorting layers. A name stands for a draw order: lower draws first. Only "Default" (0) is
/// known from the start; a game registers its own names (or sets <see cref="Renderer.SortingLayer"/>
/// by number). An unknown name is reported once and means "Default".
/// </summary>
public static class SortingLayers
{
    private static readonly Dictionary<string, int> ByName = new(StringComparer.Ordinal) { ["Default"] = 0 };
    private static readonly object Gate = new();

    public static void Register(string name, int order)
    {
        lock (Gate) ByName[name] = order;
    }

    public static bool Exists(string name)
    {
        lock (Gate) return ByName.ContainsKey(name);
    }

    public static int ValueOf(string name)
    {
        lock (Gate)
            if (ByName.TryGetValue(name, out int v)) return v;
        Log.WarnOnce("sorting-layer:" + name, $"sorting layer '{name}' is not registered; using Default");
        return 0;
    }

    /// <summary>The name registered for a value ("Default" for 0), or the number itself.</summary>
    public static string NameOf(int value)
    {
        lock (Gate)
            foreach (var (k, v) in ByName)
                if (v == value) return k;
        return value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
