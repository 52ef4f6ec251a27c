using Hopscape.Desktop.Demo;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Hosting;

namespace Hopscape.Desktop.Tests;

/// <summary>The demo scene that shows the player in every pose at once.</summary>
public class PlayerPosesSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(new RuntimeOptions { RethrowCallbackErrors = true, Logger = new Logger(writeToStderr: false) });
    private readonly AnimatorController controller;

    public PlayerPosesSceneTests()
    {
        host.Runtime.MakeCurrent();
        var sprites = new SpriteLibrary(ContentRoot.Resolve("sprites"), host.Runtime.Logger);
        controller = new AnimationLibrary(ContentRoot.Resolve("animations"), sprites).Get("player")
            ?? throw new InvalidOperationException("content/animations/player.json did not load");
    }

    public void Dispose() => host.Dispose();

    private Logger Log => host.Runtime.Logger;

    [Fact]
    public void ThePosesPreviewHoldsEveryCopyInTheStateItIsNamedFor()
    {
        host.Runtime.Scenes.Register(PlayerPosesScene.Name, PlayerPosesScene.Build);
        var scene = host.Runtime.Scenes.LoadNow(PlayerPosesScene.Name);
        var copies = scene.FindAll<Animator>().Where(a => a.GameObject.Name.StartsWith("Player ", StringComparison.Ordinal)).ToList();
        Assert.Equal(controller.States.Select(s => s.Name).OrderBy(n => n), copies.Select(a => a.GameObject.Name["Player ".Length..]).OrderBy(n => n));
        var seen = copies.ToDictionary(a => a, _ => new HashSet<string>());
        host.AfterFrame += () => { foreach (var a in copies) seen[a].Add(a.CurrentStateName); };
        host.RunSeconds(2);
        foreach (var a in copies)
        {
            string state = a.GameObject.Name["Player ".Length..];
            Assert.Contains(state, seen[a]);
            // The one-shots are fired again and again; every other copy never leaves its state.
            if (state is not ("doubleJump" or "hurt" or "attack")) Assert.Equal(new[] { state }, seen[a]);
        }
        Assert.Equal(0, Log.WarningCount + Log.ErrorCount);
    }
}
