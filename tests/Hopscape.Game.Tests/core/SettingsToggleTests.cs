/*
 * Drives the sound and music switches of a settings screen through simulated touches. A toggle
 * reads its stored preference when it starts; a click then changes its flag, its sprite, the
 * volume it governs and the preference together. Preferences must therefore be written before the
 * frame that starts the toggle. The sound switch acts on AudioListener.Volume and the music switch
 * on the source of BackgroundMusic, and the tests check that neither disturbs the other. Where the
 * mix matters, it is measured from rendered audio.
 */
using Hopscape.Engine;
using Hopscape.Engine.Audio;
using Hopscape.Engine.Input;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using static Hopscape.Game.Tests.core.SoundKit;

namespace Hopscape.Game.Tests.core;

public class SettingsToggleTests
{
    private static readonly Sprite OnSprite = Solid("on"), OffSprite = Solid("off");

    /// <summary>
    /// The image is 2 by 2, so four white pixels fill it. The tests tell the sprites apart by name
    /// and not by look.
    /// </summary>
    private static Sprite Solid(string name) =>
        new(name, new PixelImage(name, 2, 2, Enumerable.Repeat(Color.White, 4).ToArray()), new Rectangle(0, 0, 2, 2), new Vector2(0.5f), 16);

    /// <summary>A 40-pixel button on a screen canvas, as a settings screen holds it.</summary>
    private static (Button Button, UIImage Image) MakeButton(TestHost t, string name)
    {
        // The canvas is the button's parent because the UI layout needs one to place the rectangle
        // that Tap aims at.
        var canvas = t.Scene.Create("Canvas " + name);
        canvas.AddComponent<Canvas>();
        var go = new GameObject(name);
        go.Transform.SetParent(canvas.Transform, keepWorld: false);
        var rect = go.AddComponent<UIRect>();
        rect.Anchor(Vector2.Zero);
        rect.AnchoredPosition = new Vector2(100, 100);
        rect.SizeDelta = new Vector2(40, 40);
        var image = go.AddComponent<UIImage>();
        var button = go.AddComponent<Button>();
        return (button, image);
    }

    /// <summary>A finger down and up on the button's centre, a frame each.</summary>
    private static void Tap(TestHost t, Button button)
    {
        var input = InputService.For(t.Runtime);
        // Layout has to run before ScreenCentre is read, or the touch could land where the button
        // has not yet been placed.
        UISystem.For(t.Runtime).Layout();
        input.SetTouch(1, button.GetComponent<UIRect>()!.ScreenCentre);
        // Press and release need a frame each; released within the same frame, the touch would be
        // gone before the button saw it.
        t.Frame();
        input.ReleaseTouch(1);
        t.Frame();
    }

    /// <summary>
    /// The source and its clip are in place before the object joins the scene, so BackgroundMusic
    /// finds them when it starts.
    /// </summary>
    private static BackgroundMusic Music(TestHost t)
    {
        var go = new GameObject("BackgroundMusic");
        go.AddComponent<AudioSource>().Clip = Constant(MusicLevel, Second / 10, "bgm");
        var m = go.AddComponent<BackgroundMusic>();
        t.Scene.Add(go);
        return m;
    }

    [Theory]
    [InlineData(1, true, "on")]
    [InlineData(0, false, "off")]
    [InlineData(null, false, "off")]   // never written reads as off
    public void The_sound_toggle_starts_from_sound_on_and_shows_it(int? stored, bool on, string sprite)
    {
        using var t = new TestHost();
        // For the null case nothing is written, so the toggle meets a missing key and not a stored
        // 0.
        if (stored is { } v) Prefs.SetInt(BackgroundMusic.SoundOnKey, v);
        var (button, image) = MakeButton(t, "sound");
        var toggle = SoundButton.On(button, OnSprite, OffSprite);
        t.Frame();
        Assert.Equal(on, toggle.m_on);
        Assert.Same(button.GetComponent<SpriteSwapper>(), toggle.m_spriteSwapper);
        Assert.Equal(sprite, image.Sprite!.Name);
    }

    [Fact]
    public void A_click_of_the_sound_toggle_mutes_everything_but_the_background_music_and_is_remembered()
    {
        using var t = new TestHost();
        var audio = ManualAudio(t);
        Prefs.SetInt(BackgroundMusic.SoundOnKey, 1);
        Prefs.SetInt(BackgroundMusic.MusicOnKey, 1);
        // Turns off the manager's own music, so the only music in the mix is that of the
        // BackgroundMusic object.
        Prefs.SetInt(SoundMng.MusicKey, 0);
        var mng = Manager(t);
        Music(t);
        var (button, image) = MakeButton(t, "sound");
        var toggle = SoundButton.On(button, OnSprite, OffSprite);
        t.Frame();
        mng.PlayLoopTime(AudioType.spin);
        // The background music at 0.05 plus the spin loop at 0.2 gives 0.25, compared to 4
        // decimals.
        Assert.Equal(MusicLevel + LoopLevel, Settled(audio), 4);

        Tap(t, button);
        Assert.False(toggle.m_on);
        Assert.Equal(0f, AudioListener.Volume);
        // The default of -1 separates a stored 0 from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(BackgroundMusic.SoundOnKey, -1));
        Assert.Equal("off", image.Sprite!.Name);
        // Rendered and thrown away, so the gain has time to glide down before the level is
        // measured.
        Render(audio, 512);
        // The loop's 0.2 is gone and the music's 0.05 remains although the listener volume is 0,
        // so the background music does not follow that volume.
        Assert.Equal(MusicLevel, Settled(audio), 4);

        Tap(t, button);
        Assert.True(toggle.m_on);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1, Prefs.GetInt(BackgroundMusic.SoundOnKey, -1));
        Assert.Equal("on", image.Sprite!.Name);
    }

    [Fact]
    public void A_click_of_the_music_toggle_silences_the_background_music_and_is_remembered()
    {
        using var t = new TestHost();
        Prefs.SetInt(BackgroundMusic.MusicOnKey, 1);
        Prefs.SetInt(BackgroundMusic.SoundOnKey, 1);
        var bgm = Music(t);
        var (button, image) = MakeButton(t, "music");
        var toggle = MusicButton.On(button, OnSprite, OffSprite);
        t.Frame();
        Assert.True(toggle.m_on);
        Assert.Equal("on", image.Sprite!.Name);

        Tap(t, button);
        Assert.False(toggle.m_on);
        Assert.Equal(0f, bgm.m_audioSource!.Volume);
        Assert.Equal(0, Prefs.GetInt(BackgroundMusic.MusicOnKey, -1));
        Assert.Equal("off", image.Sprite!.Name);
        Assert.Equal(1f, AudioListener.Volume); // the sound switch is another matter

        Tap(t, button);
        // Switching back on restores full volume on the same source.
        Assert.Equal(1f, bgm.m_audioSource.Volume);
        Assert.Equal(1, Prefs.GetInt(BackgroundMusic.MusicOnKey, -1));
    }

    [Fact]
    public void The_music_toggle_works_without_background_music()
    {
        // Nothing is stored, so the toggle starts off and one tap turns it on and writes 1. No
        // BackgroundMusic exists in the scene, so the click must cope without a source to adjust.
        using var t = new TestHost();
        var (button, _) = MakeButton(t, "music");
        var toggle = MusicButton.On(button);
        t.Frame();
        Tap(t, button);
        Assert.True(toggle.m_on);
        Assert.Equal(1, Prefs.GetInt(BackgroundMusic.MusicOnKey, -1));
    }

    [Fact]
    public void ToggleSprite_flips_the_flag_and_the_image_but_not_the_volume_or_the_preference()
    {
        using var t = new TestHost();
        Prefs.SetInt(BackgroundMusic.SoundOnKey, 1);
        var (button, image) = MakeButton(t, "sound");
        var sound = SoundButton.On(button, OnSprite, OffSprite);
        t.Frame();
        // Set to a known value after the toggle has started, so the check below shows that
        // ToggleSprite leaves it alone.
        AudioListener.Volume = 1;

        // Called directly and not through a click, so just the visual half of the toggle runs:
        // flag and sprite change, volume and preference stay.
        sound.ToggleSprite();
        Assert.False(sound.m_on);
        Assert.Equal("off", image.Sprite!.Name);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(1, Prefs.GetInt(BackgroundMusic.SoundOnKey, -1));
    }
}
