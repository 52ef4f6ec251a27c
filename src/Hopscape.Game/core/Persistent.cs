using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>
/// The persistent-manager rule: the first instance is kept for the whole run and survives scene
/// loads; a later one (from a scene loaded again) removes itself at the end of the frame.
/// </summary>
public static class Persistent
{
    /// <summary>True when <paramref name="self"/> became the kept instance.</summary>
    public static bool Claim<T>(ref T? instance, T self) where T : Component
    {
        if (instance == null)
        {
            instance = self;
            EngineObject.DontDestroyOnLoad(self.GameObject);
            return true;
        }
        EngineObject.Destroy(self.GameObject);
        return false;
    }
}
