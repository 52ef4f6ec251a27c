/*
 * Builds the character window and wires its parts to the ShopUI component placed on the window's
 * root. BuildShop loads the player data, lays out the preview and then makes one card per
 * character, filling lists on ShopUI as it goes. Those lists follow the order of datas, and that
 * shared index is what ties a card to its animation and its buttons. Presses go to ShopUI for the
 * arrows, the large use button and Close, and to UsingBT or TrialBT on the cards. Animated
 * supplies the moving figures for both the preview and the cards.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;
using static Hopscape.Game.UIKit;

namespace Hopscape.Game;

/// <summary>The character window's object tree: the preview on the left, the four cards on the right.</summary>
public sealed partial class UIManagerStartScene
{
    internal static ShopUI BuildShop(UIManagerStartScene ui, Transform root)
    {
        var w = Window(root, "CharactorWindow", new Vector2(620, 340), TextCharacters, "Characters");
        // OpenCharactor opens this root with the Pop tween stored below.
        ui.CharactorWindow = w.Root;
        ui.dailyCharScale = w.Pop;
        var pt = w.Content;
        var shop = w.Root.AddComponent<ShopUI>();
        shop.playerData = PlayerData.Load();
        var datas = shop.playerData.datas;
        // Idle animations go in by character order, so aniControllers[c] belongs to datas[c]; the
        // cards are handed this same list.
        foreach (var d in datas) shop.aniControllers.Add(PlayerData.Idle(d));

        // The preview: the character large on its colour, its name, rating and description.
        var frame = Sliced(pt, "PreviewFrame", "ui/plate", Centre, new Vector2(-150, -20), new Vector2(280, 200));
        frame.Rect.Pivot = Centre;
        // The coloured area is 268 by 188 inside a 280 by 200 frame, which leaves a border of 6 on
        // each side as both are centred.
        var bgGo = UIKit.Node(frame.Transform, "Preview", Centre, Vector2.Zero, new Vector2(268, 188));
        bgGo.GetComponent<UIRect>()!.Pivot = Centre;
        var bg = bgGo.AddComponent<UIImage>();
        shop.BGWindown = bg;
        var (ani, _) = Animated(bg.Transform, "Character", new Vector2(-70, -20), 3f);
        shop.mainAni = ani;
        shop.nameText = Label(bg.Transform, "Name", "", 18, Paper, TextAlign.Left, Centre, new Vector2(60, -70), new Vector2(140, 24));
        // Stars are added from left to right at x = 6, 28, 50, 72 and 94, so the list index is
        // also the place in the row.
        for (int i = 0; i < 5; i++)
        {
            var s = Image(bg.Transform, "Star" + i, "ui/star", Centre, new Vector2(6 + i * 22, -44));
            shop.lstStars.Add(s.GameObject);
        }
        // Between the character and the right arrow, down to the panel's foot: long languages take more lines.
        shop.disText = Label(bg.Transform, "Description", "", 11, Paper, TextAlign.TopLeft, Centre, new Vector2(40, 26), new Vector2(114, 104));
        shop.disText.Wrap = true;
        // Both arrows stand 120 from the preview's centre at x = -150, one on either side.
        IconButton(pt, "Left", "ui/button_round", "left", Centre, new Vector2(-270, -20), shop, nameof(ShopUI.LeftButton));
        IconButton(pt, "Right", "ui/button_round", "right", Centre, new Vector2(-30, -20), shop, nameof(ShopUI.RightButton));
        var use = Image(pt, "Use", "ui/button_go", Centre, new Vector2(-150, 106));
        use.RaycastTarget = true;
        // Bound without an index, unlike the use buttons on the cards, so ShopUI has to know
        // itself which character is meant.
        use.GameObject.AddComponent<Button>().OnClick.Bind(shop, nameof(ShopUI.UseButton));
        shop.costText = Label(use.Transform, "Text", "", 12, Paper, TextAlign.Centre, Centre, new Vector2(0, -Px), new Vector2(84, 22));

        // The cards, two by two.
        var useSprite = SpriteLibrary.Shared.Get("ui/button_go");
        var usingSprite = SpriteLibrary.Shared.Get("ui/button_stone");
        for (int c = 0; c < datas.Count; c++)
        {
            var d = datas[c];
            // Two cards to a row: c = 3 gives x = 84 + 146 = 230 and y = -62 + 130 = 68. A fifth
            // would be centred at y = 198, past half the window's height of 170, so more
            // characters need another layout.
            var at = new Vector2(84 + c % 2 * 146, -62 + c / 2 * 130);
            var card = Sliced(pt, "Card" + c, "ui/plate", Centre, at, new Vector2(140, 124));
            card.Rect.Pivot = Centre;
            var p = card.GameObject.AddComponent<PlayerWindownUI>();
            // The card's place in datas, which is also its index into the shared aniControllers.
            p.id = c;
            p.aniControllers = shop.aniControllers;
            p.color = d.MainColour;
            p.charName = d.name;
            (p.mainAni, _) = Animated(card.Transform, "Character", new Vector2(-42, -20), 1.2f);
            p.nameChar = Label(card.Transform, "Name", d.name, 12, Paper, TextAlign.Left, Centre, new Vector2(24, -44), new Vector2(76, 18));
            Icon(card.Transform, "Puzzle", "puzzle", Gold, Centre, new Vector2(6, -20));
            p.qtyText = Label(card.Transform, "Pieces", "0/0", 12, Paper, TextAlign.Left, Centre, new Vector2(40, -20), new Vector2(50, 18));
            shop.playerWindownUIs.Add(p);

            // The click binding passes its argument as text, so the index is written out once for
            // both the use and the trial button.
            string index = c.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var useBt = Image(card.Transform, "UseBT", "ui/button_go", Centre, new Vector2(0, 22));
            useBt.RaycastTarget = true;
            useBt.Rect.SizeDelta = new Vector2(80, 26);
            var u = useBt.GameObject.AddComponent<UsingBT>();
            u.shopUI = shop;
            u.im = useBt;
            // The button holds both sprites, so it can change its look without a lookup of its
            // own.
            u.useSpt = useSprite;
            u.usingSpt = usingSprite;
            u.btText = Label(useBt.Transform, "Text", "Use", 11, Paper, TextAlign.Centre, Centre, new Vector2(0, -1), new Vector2(76, 20));
            useBt.GameObject.AddComponent<Button>().OnClick.Bind(u, nameof(UsingBT.UsingBTDown), index);
            shop.lstUsingBT.Add(u);

            var trial = Image(card.Transform, "TrialBT", "ui/button", Centre, new Vector2(0, 48));
            trial.RaycastTarget = true;
            trial.Rect.SizeDelta = new Vector2(80, 22);
            var t = trial.GameObject.AddComponent<TrialBT>();
            t.shopObj = w.Root;
            t.textContent = Label(trial.Transform, "Text", "Free trial", 10, Paper, TextAlign.Centre, Centre, new Vector2(0, -1), new Vector2(76, 18));
            trial.GameObject.AddComponent<Button>().OnClick.Bind(t, nameof(TrialBT.TrialDown), index);

            // Leaving here also skips the locked plate, so lstBuyBT is one shorter than the other
            // lists: character c has its plate at c - 1, character 2 at lstBuyBT[1]. The card and
            // its use button were added above and keep index c.
            if (c == 0) { trial.GameObject.SetActive(false); continue; } // the free one needs no trial
            // Over the use button while the character is not owned: it takes the tap and says why.
            var locked = Sliced(card.Transform, "Locked", "ui/plate", Centre, new Vector2(0, 22), new Vector2(84, 28));
            locked.Rect.Pivot = Centre;
            // Being a later sibling and a raycast target, the plate catches presses meant for the
            // use button; at 84 by 28 it is slightly larger than the 80 by 26 below it.
            locked.RaycastTarget = true;
            locked.Colour = new Color(0x4a, 0x47, 0x63);
            Localized(locked.Transform, "Text", ShopUI.TextLocked, "Locked", 11, Mist, new Vector2(0, -1)).Rect.SizeDelta = new Vector2(80, 20);
            shop.lstBuyBT.Add(locked.GameObject);
        }
        TextButton(pt, "Close", "ui/button_stone", TextClose, "Close", Centre, new Vector2(160, 146), shop, nameof(ShopUI.CloseShop));
        return shop;
    }

    /// <summary>An interface image that plays an animator's frames, <paramref name="scale"/> times the art's size.</summary>
    private static (Animator, UIImage) Animated(Transform parent, string name, Vector2 at, float scale)
    {
        var img = Image(parent, name, "chars/courier/idle_0", Centre, at);
        // The box is sized from the first idle frame set above, so a scale of 3 triples that
        // frame's width and height.
        img.Rect.SizeDelta *= scale;
        var ani = img.GameObject.AddComponent<Animator>();
        var show = img.GameObject.AddComponent<UIAnimatedImage>();
        // The animator is given no animation here; this link lets the image follow it once the
        // owner of the returned Animator sets one.
        show.animator = ani;
        show.image = img;
        return (ani, img);
    }
}
