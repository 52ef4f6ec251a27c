using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Plays a map from disk the way a designer works on it: once a second of real time it looks at the
/// file's write time and, when the file changed and still loads, plays the new map with the player
/// where it was. A map that no longer loads (a save cut short, a typo) is reported, and the old one
/// plays on until the file changes again.
/// </summary>
public sealed class MapFileReload : Component
{
    public const float PollSeconds = 1f;

    private string path = "";
    private string template = "";
    private Func<string, GameObject?> load = _ => null;
    private DateTime written;
    private float sinceLook;

    /// <summary>The player whose place the reloaded map keeps.</summary>
    public Transform? Player { get; set; }

    public static MapFileReload AddTo(Scene scene, string path, string template, Func<string, GameObject?> load)
    {
        var go = new GameObject("MapFileReload");
        var r = go.AddComponent<MapFileReload>();
        r.path = path;
        r.template = template;
        r.load = load;
        r.written = WriteTime(path);
        scene.Add(go);
        return r;
    }

    protected override void Update()
    {
        // Unscaled: the pause window and slow motion must not hold back the designer's change.
        sinceLook += Time.UnscaledDeltaTime;
        if (sinceLook < PollSeconds) return;
        sinceLook = 0;
        var now = WriteTime(path);
        if (now == written) return;
        written = now;
        var log = Runtime.Current.Logger;
        var map = load(path);
        if (map is null)
        {
            log.Warn($"{path}: the changed map does not load; the game plays on with the map as it was");
            return;
        }
        Runtime.Current.Templates.Register(template, map);
        TestLevel.ResumeAt = Player?.Position2D;
        log.Info($"{path}: the map changed; playing it again");
        Runtime.Current.Scenes.Load(TestLevel.SceneName);
    }

    private static DateTime WriteTime(string path)
    {
        try { return File.GetLastWriteTimeUtc(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return default; }
    }
}
