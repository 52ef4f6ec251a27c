using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>Gives the settings kit's switches their first value (on) the first time the game runs.</summary>
public sealed class InitialPlayerPrefs : Component
{
    protected override void Awake()
    {
        if (!Prefs.HasKey(BackgroundMusic.MusicOnKey)) Prefs.SetInt(BackgroundMusic.MusicOnKey, 1);
        if (!Prefs.HasKey(BackgroundMusic.SoundOnKey)) Prefs.SetInt(BackgroundMusic.SoundOnKey, 1);
    }
}
