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
        Hopscape.Game.GameScenes.Register(rt);
        Demo.DemoScenes.Register(rt);
    }

    public static void StartFirstScene(Runtime rt, LaunchOptions options)
    {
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
        if (!rt.Scenes.Exists(first)) throw new UsageException($"there is no scene '{first}'");
        rt.Scenes.LoadNow(first);
    }
}
