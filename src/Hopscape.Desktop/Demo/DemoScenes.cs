using Hopscape.Engine;

namespace Hopscape.Desktop.Demo;

/// <summary>The program's demo and tool scenes (`--scene NAME`), which the game itself never opens.</summary>
public static class DemoScenes
{
    public static void Register(Runtime rt)
    {
        rt.Scenes.Register(DemoScene.Name, DemoScene.Build);
        rt.Scenes.Register(UIDemoScene.Name, UIDemoScene.Build);
        rt.Scenes.Register(PlayerPosesScene.Name, PlayerPosesScene.Build);
        rt.Scenes.Register(ShowcaseScene.Name, ShowcaseScene.Build);
        rt.Scenes.Register(SoundScene.Name, SoundScene.Build);
        rt.Scenes.Register(PhysicsDemoScene.Name, PhysicsDemoScene.Build);
    }
}
