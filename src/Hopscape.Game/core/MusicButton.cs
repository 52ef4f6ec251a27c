using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The settings kit's music toggle: turns the background music's volume to 1 or 0 and keeps the
/// switch under "music_on". Its image follows through the sprite swapper on the same object.
/// </summary>
public sealed class MusicButton : Component
{
    public SpriteSwapper? m_spriteSwapper;
    public bool m_on;

    protected override void Start()
    {
        m_spriteSwapper = GetComponent<SpriteSwapper>();
        m_on = Prefs.GetInt(BackgroundMusic.MusicOnKey, 0) == 1;
        if (!m_on) m_spriteSwapper?.Swap();
    }

    public void Toggle()
    {
        m_on = !m_on;
        var music = BackgroundMusic.Instance;
        if (music != null && music.m_audioSource != null) music.m_audioSource.Volume = m_on ? 1f : 0f;
        Prefs.SetInt(BackgroundMusic.MusicOnKey, m_on ? 1 : 0);
    }

    /// <summary>Flips the flag and the image only (no volume, no preference).</summary>
    public void ToggleSprite()
    {
        m_on = !m_on;
        m_spriteSwapper?.Swap();
    }

    /// <summary>Wires a click of <paramref name="button"/> to <see cref="Toggle"/> and to the image swap.</summary>
    public static MusicButton On(Button button, Sprite? onSprite = null, Sprite? offSprite = null)
    {
        var go = button.GameObject;
        var swapper = go.GetComponent<SpriteSwapper>() ?? go.AddComponent<SpriteSwapper>();
        swapper.onSprite = onSprite ?? swapper.onSprite;
        swapper.offSprite = offSprite ?? swapper.offSprite;
        var toggle = go.GetComponent<MusicButton>() ?? go.AddComponent<MusicButton>();
        button.OnClick.Bind(toggle, nameof(Toggle)).Bind(swapper, nameof(SpriteSwapper.Swap));
        return toggle;
    }
}
