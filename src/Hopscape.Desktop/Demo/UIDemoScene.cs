/*
 * Lays out a scene that exercises the interface widgets and wires them to the nested UIDemo
 * component. Build makes the world objects, then the canvas and its children, and hands UIDemo the
 * panel, joystick and texts it works on; the buttons call back into it by method name. The panel
 * starts hidden and opens from its button or by itself shortly after the start. The joystick's
 * values are polled in Update, while the held text changes only when a press or release arrives.
 */
using System.Collections;
using System.Globalization;
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Text;
using Hopscape.Engine.Tweening;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Desktop.Demo;

/// <summary>
/// The interface showcase: a greeting in each of the ten languages, a button that opens a panel
/// with a scale tween, a joystick with its values, two hold buttons that react to a sliding finger,
/// and a text drawn in the world.
/// </summary>
public static class UIDemoScene
{
    public const string Name = "UIDemo";

    /// <summary>
    /// Build walks this in order, so an entry's index is also its row on the screen.
    /// </summary>
    public static readonly (Language Language, string Line)[] Greetings =
    {
        (Language.English, "Hello! Welcome to Hopscape."),
        (Language.Vietnamese, "Xin chào! Chúc bạn một ngày vui vẻ."),
        (Language.German, "Grüß dich! Schön, dass du hier bist."),
        (Language.Japanese, "こんにちは！ホップスケープへようこそ。"),
        (Language.Korean, "안녕하세요! 홉스케이프에 오신 것을 환영합니다."),
        (Language.Portuguese, "Olá! É ótimo ver você por aqui."),
        (Language.Turkish, "Merhaba! Hoş geldin, iyi eğlenceler!"),
        (Language.Hindi, "नमस्ते! स्वागत है, खेलिए और मज़े कीजिए। धन्यवाद!"),
        (Language.Malay, "Selamat datang! Apa khabar hari ini?"),
        (Language.Indonesian, "Halo! Selamat datang, apa kabar?"),
    };

    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.AddComponent<Camera>().BackgroundColor = new Color(28, 34, 54);

        // A little world behind the interface, with a text drawn in the world.
        var ground = scene.Create("Ground");
        ground.Transform.LocalPosition = new Vector3(0, -4.6f, 0);
        var gr = ground.AddComponent<ShapeRenderer>();
        gr.Size = new Vector2(20, 1.2f);
        gr.Colour = new Color(60, 130, 80);
        var sign = scene.Create("World Sign");
        sign.Transform.LocalPosition = new Vector3(-6.2f, -3.4f, 0);
        var wt = sign.AddComponent<WorldText>();
        wt.Text = "text in the world";
        wt.FontSize = 12;
        wt.Colour = new Color(255, 240, 190);

        var canvasGo = scene.Create("Canvas");
        canvasGo.AddComponent<Canvas>();
        var root = canvasGo.Transform;
        var demo = canvasGo.AddComponent<UIDemo>();

        // Ten greetings down the left side.
        var title = Widgets.Text(root, "Title", "Hopscape interface", 18, new Color(255, 220, 120));
        Widgets.Place(title.Rect, new Vector2(0, 0), new Vector2(0, 0), new Vector2(12, 8), new Vector2(300, 22));
        title.Align = TextAlign.Left;
        for (int i = 0; i < Greetings.Length; i++)
        {
            var (lang, line) = Greetings[i];
            var t = Widgets.Text(root, $"Greeting {lang}", line, 15, Color.White);
            // Set on each text rather than once for the screen, because ten languages stand side
            // by side.
            t.Language = lang;
            t.Align = TextAlign.Left;
            // Rows are 24 apart and 22 tall: the last, i = 9, covers y 252 to 274.
            Widgets.Place(t.Rect, Vector2.Zero, Vector2.Zero, new Vector2(12, 36 + i * 24), new Vector2(380, 22));
            var tag = Widgets.Text(root, $"Tag {lang}", lang.ToString(), 10, new Color(150, 170, 210));
            tag.Align = TextAlign.Left;
            // Starts 2 to the right of the greeting's box (12 + 380 = 392) and 4 lower, which
            // brings the smaller text near the middle of its row.
            Widgets.Place(tag.Rect, Vector2.Zero, Vector2.Zero, new Vector2(394, 40 + i * 24), new Vector2(80, 16));
        }

        // The button that opens the panel; its click is a binding, as content would write it.
        var open = Widgets.ColourButton(root, "Open Button", "Open panel", new Color(70, 120, 220));
        // Anchor and pivot are both the top right corner, so a negative x moves inward. The button
        // covers y 12 to 42, and the panel begins below it at 52.
        Widgets.Place(open.GetComponent<UIRect>()!, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-12, 12), new Vector2(120, 30));
        open.GetComponent<Button>()!.OnClick.Bind(demo, nameof(UIDemo.OpenPanel));

        // The panel: a group (fades and blocks touches), a background, a text and a close button.
        var panel = Widgets.Node(root, "Panel", new Vector2(1, 0), new Vector2(-12, 52), new Vector2(150, 110));
        panel.AddComponent<UIGroup>();
        panel.AddComponent<UIImage>().Colour = new Color(245, 236, 210);
        var ptitle = Widgets.Text(panel.Transform, "Panel Text", "A panel that opens\nwith a scale tween", 12, new Color(60, 40, 30));
        Widgets.Place(ptitle.Rect, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(140, 40));
        var close = Widgets.ColourButton(panel.Transform, "Close Button", "Close", new Color(200, 90, 80));
        // Hung from the panel's bottom edge, so the negative y lifts it: in a panel 110 tall it
        // covers 74 to 100, below the text that ends at 50.
        Widgets.Place(close.GetComponent<UIRect>()!, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(80, 26));
        close.GetComponent<Button>()!.OnClick.Bind(demo, nameof(UIDemo.ClosePanel));
        var pop = panel.AddComponent<TweenScale>();
        pop.Duration = 0.35f;
        // Hidden once its children and tween are in place; UIDemo.OpenPanel brings it up.
        panel.SetActive(false);
        demo.Panel = panel;

        // The joystick, bottom right, with a readout.
        var stickGo = Widgets.Node(root, "Joystick");
        var srect = stickGo.GetComponent<UIRect>()!;
        // Placed by its centre: 70 from each edge less half of 90 leaves a margin of 25.
        Widgets.Place(srect, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-70, -70), new Vector2(90, 90));
        // One white disc serves both base and handle; their rects size it and their colours set
        // the tint and opacity.
        var disc = Disc(64);
        var baseImg = stickGo.AddComponent<UIImage>();
        baseImg.Sprite = disc;
        baseImg.Colour = new Color(255, 255, 255, 70);
        var handle = Widgets.Node(stickGo.Transform, "Handle");
        var hrect = handle.GetComponent<UIRect>()!;
        hrect.SizeDelta = new Vector2(36, 36);
        var himg = handle.AddComponent<UIImage>();
        himg.Sprite = disc;
        himg.Colour = new Color(255, 255, 255, 210);
        // The handle lies over the base, which carries the Joystick, so it must not catch the
        // touch meant for the base.
        himg.RaycastTarget = false;
        var stick = stickGo.AddComponent<Joystick>();
        stick.Handle = hrect;
        demo.Stick = stick;
        var readout = Widgets.Text(root, "Stick Readout", "", 10, new Color(200, 220, 255));
        // Centred over the stick: its lower edge is 120 above the bottom, 5 clear of the stick's
        // top at 115.
        Widgets.Place(readout.Rect, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-70, -128), new Vector2(130, 16));
        demo.Readout = readout;

        // Two hold buttons: a finger sliding from one to the other releases the first and presses the second.
        for (int side = 0; side < 2; side++)
        {
            // Made without the click behaviour, since HoldButton below reports press and release
            // separately.
            var b = Widgets.ColourButton(root, side == 0 ? "Hold Left" : "Hold Right", side == 0 ? "<" : ">", new Color(90, 160, 110), clickable: false);
            var hold = b.AddComponent<HoldButton>();
            // Press and release must pass the same string, because Release removes from the list
            // exactly what Hold added.
            hold.OnPress.Bind(demo, nameof(UIDemo.Hold), side == 0 ? "left" : "right");
            hold.OnRelease.Bind(demo, nameof(UIDemo.Release), side == 0 ? "left" : "right");
            // Centres are 56 apart for a width of 50, leaving a gap of 6. The held text below is
            // centred at -198, midway between -226 and -170.
            Widgets.Place(b.GetComponent<UIRect>()!, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-226 + side * 56, -46), new Vector2(50, 40));
        }
        var holdText = Widgets.Text(root, "Hold Readout", "held: none", 10, new Color(200, 220, 255));
        Widgets.Place(holdText.Rect, new Vector2(1, 1), new Vector2(0.5f, 0.5f), new Vector2(-198, -80), new Vector2(110, 16));
        demo.HoldReadout = holdText;
    }



    // A soft-edged disc drawn in code, so the joystick needs no image file.
    private static Sprite Disc(int n)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Maps the pixel's centre into -1 to 1, with the disc's middle at 0. For n = 64, x
                // = 0 gives -0.984 and x = 63 gives 0.984.
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                // One unit is n / 2 pixels, so this is the distance to the rim in pixels, clamped
                // to an alpha. With n = 64 a distance of 0.984375 gives 0.5; from one pixel inside
                // the rim the disc is opaque, and outside it is clear.
                float a = Math.Clamp((1 - MathF.Sqrt(dx * dx + dy * dy)) * n / 2, 0, 1);
                px[y * n + x] = new Color(1f, 1f, 1f, a);
            }
        return new Sprite("disc", new PixelImage("disc", n, n, px), new Rectangle(0, 0, n, n), new Vector2(0.5f, 0.5f), n);
    }


    /// <summary>The showcase's handlers, called through bindings.</summary>
    public sealed class UIDemo : Component
    {
        /// <summary>
        /// Build fills these after adding the component, and each use checks for null first.
        /// </summary>
        public GameObject? Panel;
        public Joystick? Stick;
        public UIText? Readout, HoldReadout;
        /// <summary>
        /// Sides now held, in the order they were pressed; a list because two fingers can hold both
        /// at once.
        /// </summary>
        private readonly List<string> held = new();

        protected override void Start() => StartRoutine(OpenSoon());

        /// <summary>
        /// Opens the panel unasked after half a second, through the same method as the button.
        /// </summary>
        private IEnumerator OpenSoon()
        {
            yield return Wait.Seconds(0.5f);
            OpenPanel();
        }

        public void OpenPanel()
        {
            if (Panel is not null) Windows.Open(Panel);
        }

        public void ClosePanel() => Panel?.SetActive(false);

        public void Hold(string side) { held.Add(side); Show(); }
        /// <summary>
        /// Remove does nothing when the side is not in the list. Pressing left then right shows
        /// "left, right"; releasing left leaves "right".
        /// </summary>
        public void Release(string side) { held.Remove(side); Show(); }

        private void Show()
        {
            if (HoldReadout is not null) HoldReadout.Text = "held: " + (held.Count == 0 ? "none" : string.Join(", ", held));
        }

        protected override void Update()
        {
            if (Stick is null || Readout is null) return;
            // The invariant culture keeps the decimal point whatever the system's language: 0.5
            // reads 0.50, not 0,50.
            Readout.Text = string.Create(CultureInfo.InvariantCulture, $"H {Stick.Horizontal:0.00}  V {Stick.Vertical:0.00}");
        }
    }
}
