using Hopscape.Engine;

namespace Hopscape.Desktop;

/// <summary>What both hosts do before the first frame: preferences, scenes, the first scene.</summary>
public static class Boot
{
    public static void Configure(Runtime rt, LaunchOptions options)
    {
        rt.Time.TargetFrameRate = 60;
        var dataDir = PreferenceStore.ResolveDataDirectory(options.DataDir, rt.Logger);
        rt.UsePreferences(new PreferenceStore(dataDir, rt.Logger));
        Hopscape.Engine.UI.UISystem.Install(rt);
        rt.AddSystem(new Hopscape.Game.ServiceOptions(options.RemoteConfigUrl));
        Hopscape.Game.GameScenes.Register(rt);
        Demo.DemoScenes.Register(rt);
    }

    public static void StartFirstScene(Runtime rt, LaunchOptions options)
    {
        // Set for every run: an earlier run in the same process may have chosen another map.
        Hopscape.Game.TestLevel.MapPath = Hopscape.Game.TestLevel.DefaultMap;
        if (options.LevelFile is not null)
        {
            string full;
            try
            {
                full = Path.GetFullPath(options.LevelFile);
                Hopscape.Engine.Storage.RegularFile.Check(full, Hopscape.Engine.Maps.TiledMapLoader.MaxFileBytes);
            }
            catch (FileNotFoundException) { throw new UsageException($"there is no map file {options.LevelFile}"); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
            { throw new UsageException($"map file {options.LevelFile}: {ex.Message}"); }
            Hopscape.Game.TestLevel.MapPath = full;
        }
        string first = Session.StartScene(options);
        if (!rt.Scenes.Exists(first))
        {
            var names = Enumerable.Range(0, rt.Scenes.Count).Select(rt.Scenes.NameOf);
            throw new UsageException($"there is no scene '{first}'; the scenes are {string.Join(", ", names)}");
        }
        if (options.Level is int level) StartAtLevel(rt, level);
        Hopscape.Game.CameraSpot.Requested = options.Camera;
        rt.Scenes.LoadNow(first);
    }

    /// <summary>
    /// Stores the level under "MapIndex", as choosing it on the world map does: the level scene
    /// plays it, and the game goes on from it next time, as from any level played.
    /// </summary>
    private static void StartAtLevel(Runtime rt, int level)
    {
        var table = Hopscape.Game.GamePlayScene.Table ??= Hopscape.Game.MapData.Load(Hopscape.Game.MapData.TablePath, rt.Logger);
        if (table.Level(level) is null)
            throw new UsageException(table.maps.Count == 0
                ? $"--level {level}: the level table {Hopscape.Game.MapData.TablePath} has no levels"
                : $"--level {level}: there is no such level (the levels are 1 to {table.maps.Count})");
        rt.Prefs?.SetInt(Hopscape.Game.LoadMapMng.MapIndexKey, level);
    }
}
