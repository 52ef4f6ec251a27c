using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>What every screen's buttons share: the click, and the music and sound switches.</summary>
public static class ButtonKit
{
    public static void Click() => Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);

    /// <summary>The music switch flipped: its "on" image, the music's volume and "Music" follow. Returns the new value.</summary>
    public static int FlipMusic(int on, GameObject? onImage)
    {
        on = on == 0 ? 1 : 0;
        onImage?.SetActive(on == 1);
        Singleton<SoundMng>.singleton?.UpdateMusicAudio(on);
        Prefs.SetInt(SoundMng.MusicKey, on);
        return on;
    }

    /// <summary>The sound switch flipped: its "on" image, the sound effects and "Sound" follow. Returns the new value.</summary>
    public static int FlipSound(int on, GameObject? onImage)
    {
        on = on == 0 ? 1 : 0;
        onImage?.SetActive(on != 0);
        Singleton<SoundMng>.singleton?.UpdateSoundAudio(on == 1);
        Prefs.SetInt(SoundMng.SoundKey, on);
        return on;
    }

    /// <summary>An index stepped by one either way, wrapping round a list of <paramref name="count"/>.</summary>
    public static int Step(int index, int by, int count) => count <= 0 ? 0 : ((index + by) % count + count) % count;
}
