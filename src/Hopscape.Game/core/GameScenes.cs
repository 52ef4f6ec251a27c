using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The game's scenes, by name: each is a builder that fills an empty scene. A new menu or play scene
/// is one line here; hosts register the whole list before the first frame.
/// </summary>
public static class GameScenes
{
    public static void Register(Runtime rt)
    {
        TestLevel.Register(rt);
        GamePlayScene.Register(rt);
        StartScene.Register(rt);
    }
}
