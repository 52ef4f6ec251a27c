/*
 * Builds the start scene's interface under the canvas: the home panel, the settings window and the
 * loading image, with the world map and character window handed to WorldMap.Build and BuildShop.
 * StartScene.Build calls Layout after loading the level table, and the builders then run in
 * drawing order, storing what they make in the fields of ui. Buttons are bound to a component and
 * a method name, so a press reaches handlers such as OpenSetting, which show or hide those stored
 * objects. The texts for the controls list come from the game's key map through KeyNames.
 */
using Hopscape.Engine;
using Hopscape.Engine.Text;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using static Hopscape.Game.UIKit;

namespace Hopscape.Game;

/// <summary>The start scene's object tree, built in code as the scene's content would hold it, for 640×360.</summary>
public sealed partial class UIManagerStartScene
{
    // Text ids of the language table.
    public const int TextPlay = 0, TextSettings = 1, TextMusic = 2, TextSound = 3, TextLanguage = 4,
        TextCharacters = 10, TextClose = 32, TextFullScreen = 50, TextControls = 51, TextMove = 52,
        TextJump = 53, TextDash = 54, TextAttack = 55, TextPause = 18, TextCrouch = 56, TextWorldMap = 45,
        TextPlanets = 57, TextPieces = 58;

    internal static void Layout(UIManagerStartScene ui, Scene scene, GameObject camObj, Transform root)
    {
        // HomeUI lives on an object of its own rather than under the canvas, so hiding the home
        // panel does not switch it off.
        var home = scene.Create("HomeUI").AddComponent<HomeUI>();
        // The order of these calls is the drawing order, since earlier siblings are drawn behind:
        // the home panel comes first so that windows opened later cover it.
        BuildHome(ui, home, root);
        // Without a table the map is still built with one level, because WorldMap.Build reads the
        // first node's position for its bounds and selector.
        WorldMap.Build(ui, scene, camObj, root, GamePlayScene.Table?.maps.Count ?? 1);
        BuildShop(ui, root);
        BuildSettings(ui, root);
        // Made last so that it covers the panels and windows when LoadScene shows it.
        ui.loadImg = UI_Manager.LoadingScreen(root);
    }

    private static void BuildHome(UIManagerStartScene ui, HomeUI home, Transform root)
    {
        // The balance hangs on the canvas and not on the home panel, so it stays up when
        // ShowMapButton hides objHome.
        var coins = Plate(root, "Coins", TopLeft, new Vector2(8, 8), new Vector2(94, 30));
        Image(coins, "Coin", "items/coin/0", new Vector2(0, 0.5f), new Vector2(17, 0));
        home.coinText = Label(coins, "CoinText", "0", 16, Gold, TextAlign.Left, new Vector2(0, 0.5f), new Vector2(60, 0), new Vector2(56, 24));

        var panel = Widgets.Stretched(root, "Home");
        // What is parented to this panel from here on appears and disappears with objHome.
        ui.objHome = panel;
        var p = panel.Transform;
        InkedTitle(p, "HOPSCAPE", 40, new Vector2(0, -100), new Vector2(400, 50));
        ui.lstButton.Add(MenuButton(p, "Play", "ui/button_go", TextPlay, "Play", new Vector2(0, -20), ui, nameof(ShowMapButton)));
        ui.lstButton.Add(MenuButton(p, "Characters", "ui/button", TextCharacters, "Characters", new Vector2(0, 24), ui, nameof(OpenCharactor)));
        ui.lstButton.Add(MenuButton(p, "Settings", "ui/button_stone", TextSettings, "Settings", new Vector2(0, 68), ui, nameof(OpenSetting)));

        var tip = Plate(p, "Tip", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(560, 30));
        // The pivot sits on the plate's bottom edge, like its anchor, so the offset of -10 leaves
        // ten pixels free below it; y grows downward here.
        tip.GameObject.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 1);
        // Left empty here; ShowTip fills it in when the manager starts.
        ui.tipText = Label(tip, "TipText", "", 12, Paper, TextAlign.Centre, Centre, Vector2.Zero, new Vector2(548, 26));
    }

    /// <summary>Where the ink copies of the title sit, in font pixels: the eight round it, then the drop shadow down-right.</summary>
    internal static readonly Point[] TitleInk =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1), new(1, 2), new(0, 2), new(2, 2),
    };

    /// <summary>Gold pixel letters with a one-pixel ink outline and a shadow under them, so the title
    /// stands off the sky; drawn as ink copies one font pixel out (siblings first are drawn behind).</summary>
    private static UIText InkedTitle(Transform parent, string text, float size, Vector2 at, Vector2 box)
    {
        // The ink offsets are counted in font pixels, so they are multiplied by the size of one:
        // at a scale of 2 the offset (1, 2) becomes (2, 4), and the outline keeps pace with the
        // letters.
        int k = TextSystem.PixelScale(size);
        for (int i = 0; i < TitleInk.Length; i++)
        {
            var offset = new Vector2(TitleInk[i].X, TitleInk[i].Y) * k;
            Label(parent, "TitleInk" + i, text, size, Ink, TextAlign.Centre, Centre, at + offset, box);
        }
        // The gold copy must come after the ink ones to lie on top. It alone is returned, so
        // changing its text later would leave the old word in the ink behind it.
        return Label(parent, "Title", text, size, Gold, TextAlign.Centre, Centre, at, box);
    }

    /// <summary>A button sprite with a localised word on it that clicks on the press (<see cref="AnimatedButton"/>).</summary>
    internal static GameObject MenuButton(Transform parent, string name, string sprite, int textId, string english, Vector2 at, Component target, string method)
    {
        var img = Image(parent, name, sprite, Centre, at);
        // The image has to be a raycast target for the button added below to receive the press.
        img.RaycastTarget = true;
        var t = Localized(img.Transform, "Text", textId, english, 12, Paper, new Vector2(0, -Px));
        t.Rect.SizeDelta = new Vector2(84, 22);
        img.GameObject.AddComponent<AnimatedButton>().onClick.Bind(target, method);
        return img.GameObject;
    }

    private static void BuildSettings(UIManagerStartScene ui, Transform root)
    {
        var w = Window(root, "SettingWindow", new Vector2(480, 330), TextSettings, "Settings");
        // OpenSetting opens Root with the Pop tween, while the controls below are parented to
        // Content.
        ui.settingWindow = w.Root;
        ui.dailySttingWdScale = w.Pop;
        var pt = w.Content;

        // Three switches in a row, each under its label.
        Localized(pt, "MusicLabel", TextMusic, "Music", 14, Paper, new Vector2(-150, -108));
        // Switch returns the part that shows the "on" state; OpenSetting and the flip handlers
        // activate it to match the stored value.
        ui.musicOnObj = Switch(pt, "MusicSwitch", new Vector2(-150, -84), ui, nameof(On_OffMusicButton));
        Localized(pt, "SoundLabel", TextSound, "Sound", 14, Paper, new Vector2(0, -108));
        ui.soundOnObj = Switch(pt, "SoundSwitch", new Vector2(0, -84), ui, nameof(On_OffSoundButton));
        Localized(pt, "FullScreenLabel", TextFullScreen, "Full screen", 14, Paper, new Vector2(150, -108));
        ui.fullScreenOnObj = Switch(pt, "FullScreenSwitch", new Vector2(150, -84), ui, nameof(FullScreenButton));

        // The language: arrows around the current name, and a button per language in its own script.
        Localized(pt, "LanguageLabel", TextLanguage, "Language", 14, Paper, new Vector2(-160, -50));
        var left = IconButton(pt, "LanguageLeft", "ui/button_round", "left", Centre, new Vector2(-60, -50), ui, nameof(LeftLanguageBT));
        left.Rect.SizeDelta *= 0.75f;
        ui.languageText = Label(pt, "LanguageName", "English", 14, Gold, TextAlign.Centre, Centre, new Vector2(40, -50), new Vector2(150, 22));
        var right = IconButton(pt, "LanguageRight", "ui/button_round", "right", Centre, new Vector2(140, -50), ui, nameof(RightLanguageBT));
        right.Rect.SizeDelta *= 0.75f;
        // The index i is at once the place in nameLgs, the Language value and the number saved in
        // the preferences, so reordering the names would change what a saved choice means.
        for (int i = 0; i < ui.nameLgs.Length; i++)
        {
            // Five to a row, with the integer division picking the row: i = 7 gives x = -180 + 2 *
            // 90 = 0 and y = -16 + 1 * 28 = 12. An eleventh name would open a third row at y = 40,
            // running into the Controls heading at 48.
            var at = new Vector2(-180 + i % 5 * 90, -16 + i / 5 * 28);
            var plate = Sliced(pt, "Language" + i, "ui/plate", Centre, at, new Vector2(86, 24));
            plate.Rect.Pivot = Centre;
            plate.RaycastTarget = true;
            // The index travels as text because ChooseLanguage takes a string, which it parses and
            // checks against the range.
            plate.GameObject.AddComponent<Button>().OnClick.Bind(ui, nameof(ChooseLanguage), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var name = Label(plate.Transform, "Name", ui.nameLgs[i], 11, Paper, TextAlign.Centre, Centre, Vector2.Zero, new Vector2(84, 22));
            // Language and font are fixed per button, so a name stays readable in its own script
            // whichever language is current.
            name.Language = (Language)i;
            name.Font = UIFont.For((Language)i);
        }

        // The keys, read from the bindings the game uses.
        Localized(pt, "ControlsLabel", TextControls, "Controls", 14, Gold, new Vector2(0, 48));
        var rows = new (int Text, string English, InputAction[] Actions)[]
        {
            (TextMove, "Move", new[] { InputAction.Left, InputAction.Right }),
            (TextJump, "Jump", new[] { InputAction.Jump }),
            (TextCrouch, "Crouch", new[] { InputAction.Down }),
            (TextDash, "Dash", new[] { InputAction.Dash }),
            (TextAttack, "Attack", new[] { InputAction.Attack }),
            (TextPause, "Pause", new[] { InputAction.Pause }),
        };
        for (int i = 0; i < rows.Length; i++)
        {
            // Two columns, filled row by row: i = 3 gives x = -110 + 230 = 120 and y = 72 + 20 =
            // 92. The action's name goes 40 left of that point and its keys 80 right.
            var at = new Vector2(-110 + i % 2 * 230, 72 + i / 2 * 20);
            var l = Localized(pt, "Key" + rows[i].English, rows[i].Text, rows[i].English, 12, Mist, at + new Vector2(-40, 0));
            l.Rect.SizeDelta = new Vector2(100, 18);
            l.Align = TextAlign.Right;
            // The keys are looked up once, while the window is built; a binding changed afterwards
            // would not show until the scene is built again.
            Label(pt, "Keys" + rows[i].English, KeyNames(rows[i].Actions), 12, Paper, TextAlign.Left, Centre, at + new Vector2(80, 0), new Vector2(120, 18));
        }

        TextButton(pt, "Close", "ui/button_stone", TextClose, "Close", Centre, new Vector2(0, 138), ui, nameof(BackSettingToMenu));
    }

    /// <summary>The keys of some actions as the keyboard labels them: "Left Right", "LeftShift C".</summary>
    internal static string KeyNames(InputAction[] actions)
        => string.Join(" ", actions.SelectMany(a => GameControls.Map.KeysOf((int)a)).Select(KeyName).Where(n => n.Length > 0).Distinct());

    /// <summary>
    /// An empty name makes KeyNames drop the key: LeftShift, RightShift and C give "Shift", "" and
    /// "C", joined as "Shift C". Keys without a case here show their enum name, so the digit 1
    /// would read "D1".
    /// </summary>
    private static string KeyName(Microsoft.Xna.Framework.Input.Keys k) => k switch
    {
        Microsoft.Xna.Framework.Input.Keys.Left => "←",
        Microsoft.Xna.Framework.Input.Keys.Right => "→",
        Microsoft.Xna.Framework.Input.Keys.Up => "↑",
        Microsoft.Xna.Framework.Input.Keys.Down => "↓",
        Microsoft.Xna.Framework.Input.Keys.LeftShift => "Shift",
        Microsoft.Xna.Framework.Input.Keys.RightShift => "",
        Microsoft.Xna.Framework.Input.Keys.Escape => "Esc",
        _ => k.ToString(),
    };
}
