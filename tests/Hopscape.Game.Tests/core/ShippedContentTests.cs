/*
 * Loads the real content through the engine's own loaders and expects empty logs. The loaders
 * report problems to a logger, so the log counts are checked along with the results.
 */
using Hopscape.Engine;
using Hopscape.Engine.Content;
using Hopscape.Engine.Physics;

namespace Hopscape.Game.Tests.core;

/// <summary>The shipped sprites, animator controllers and physics settings load without a word.</summary>
public class ShippedContentTests
{
    [Fact]
    public void GameContentLoadsWithoutProblems()
    {
        using var t = new TestHost();
        var lib = new SpriteLibrary(ContentRoot.Resolve("sprites"), t.Log);
        // Two known names prove that the library found its content; an empty library could log
        // nothing and still pass the count below.
        Assert.True(lib.Contains("chars/courier/run_5"));
        Assert.True(lib.Contains("tiles/meadow/grass_m"));
        Assert.Equal(0, t.Log.ErrorCount + t.Log.WarningCount);
    }

    [Fact]
    public void GameControllersLoadAgainstTheGameSprites()
    {
        using var t = new TestHost();
        var lib = new AnimationLibrary(ContentRoot.Resolve("animations"), new SpriteLibrary(ContentRoot.Resolve("sprites"), t.Log));
        // Controllers are found by listing the folder, so a newly added file is covered without
        // touching this test.
        foreach (var f in Directory.GetFiles(ContentRoot.Resolve("animations"), "*.json"))
            Assert.NotNull(lib.Get(Path.GetFileNameWithoutExtension(f)));
        Assert.Equal(6, lib.Get("courier")!.States[lib.Get("courier")!.StateIndex("run")].Frames.Length);
        Assert.Equal(0, t.Log.ErrorCount + t.Log.WarningCount);
    }

    [Fact]
    public void The_shipped_settings_file_is_valid()
    {
        using var t = new TestHost();
        var log = new Logger(false);
        // The world is told not to read the settings itself, so they are applied here once, with
        // the messages going to this test's own log.
        PhysicsSettingsFile.Apply(new PhysicsWorld(t.Runtime, readSettings: false), PhysicsSettingsFile.DefaultPath, log);
        Assert.Empty(log.Recent);
    }
}
