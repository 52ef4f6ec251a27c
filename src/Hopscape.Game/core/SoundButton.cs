using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The settings kit's sound toggle: mutes or unmutes every source that follows the listener
/// volume, and keeps the switch under "sound_on". Its image follows through the sprite swapper on
/// the same object.
/// </summary>
public sealed class SoundButton : Component
{
    public SpriteSwapper? m_spriteSwapper;
    public bool m_on;

    protected override void Start()
    {
        m_spriteSwapper = GetComponent<SpriteSwapper>();
        m_on = Prefs.GetInt(BackgroundMusic.SoundOnKey, 0) == 1;
        if (!m_on) m_spriteSwapper?.Swap();
    }

    public void Toggle()
    {
        m_on = !m_on;
        AudioListener.Volume = m_on ? 1f : 0f;
        Prefs.SetInt(BackgroundMusic.SoundOnKey, m_on ? 1 : 0);
    }

    /// <summary>Flips the flag and the image only (no volume, no preference).</summary>
    public void ToggleSprite()
    {
        m_on = !m_on;
        m_spriteSwapper?.Swap();
    }

    /// <summary>
    /// Wires a click of <paramref name="button"/> to <see cref="Toggle"/> and to the image swap. Binding
    /// <see cref="ToggleSprite"/> to the same click as well would flip the flag twice per click.
    /// </summary>
    public static SoundButton On(Button button, Sprite? onSprite = null, Sprite? offSprite = null)
    {
        var go = button.GameObject;
        var swapper = go.GetComponent<SpriteSwapper>() ?? go.AddComponent<SpriteSwapper>();
        swapper.onSprite = onSprite ?? swapper.onSprite;
        swapper.offSprite = offSprite ?? swapper.offSprite;
        var toggle = go.GetComponent<SoundButton>() ?? go.AddComponent<SoundButton>();
        button.OnClick.Bind(toggle, nameof(Toggle)).Bind(swapper, nameof(SpriteSwapper.Swap));
        return toggle;
    }
}
