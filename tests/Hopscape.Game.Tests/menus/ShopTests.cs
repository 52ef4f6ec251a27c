/*
 * Opens the character window on a prepared save and checks who is owned, what can be bought, who
 * is chosen, and how the preview looks. Record writes the save as JSON, Opened stores it before
 * the scene is built, and Saved reads back what the game has written since. Live state comes from
 * the UserDataManager singleton, so the tests can tell a change in memory from one that was
 * stored. Prices, names and colours are taken from PlayerData, which keeps most cases valid when
 * those values change.
 */
using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game.Tests.menus;

/// <summary>The character window, opened from the start scene and used by clicks at its buttons.</summary>
public class ShopTests
{
    private const string W = "CharactorWindow/Panel/";
    private static readonly PlayerData Table = PlayerData.Load();

    /// <summary>
    /// Pieces and ownership are indexed by character, and without a given list only character 0 is
    /// owned. The booleans are spelled out because C# writes them as True and False, which JSON
    /// does not accept.
    /// </summary>
    private static string Record(int[] pieces, bool[]? owned = null, int type = 0)
    {
        owned ??= new[] { true, false, false, false };
        return "{\"typePlayer\":" + type + ",\"maxLevel\":1,\"amountPuzzle\":[" + string.Join(",", pieces) + "],\"isBuy\":[" +
            string.Join(",", owned.Select(b => b ? "true" : "false")) + "],\"starLevels\":[{\"level\":1,\"star\":0}]}";
    }

    private static StartMenu Opened(string record)
    {
        // The save must be stored before the start scene exists, as its contents decide what the
        // window shows when it opens.
        var m = new StartMenu(() => Prefs.SetString(UserDataManager.UserDataKey, record));
        m.Tap("Home/Characters");
        m.Host.Frames(20);
        Assert.True(m.Ui.CharactorWindow!.ActiveSelf);
        return m;
    }

    /// <summary>
    /// Reads the stored text again instead of the live object, so an assertion on it proves that
    /// the change was written.
    /// </summary>
    private static UserData Saved()
    {
        var u = UserDataManager.Read(Prefs.GetString(UserDataManager.UserDataKey), out _);
        return u;
    }

    private static ShopUI Shop(StartMenu m) => m.Ui.CharactorWindow!.GetComponent<ShopUI>()!;

    [Theory]
    [InlineData(1, 0, true)]   // exactly the pieces needed
    [InlineData(2, 0, true)]
    [InlineData(3, -1, false)] // one short
    [InlineData(1, 5, true)]   // more than needed: kept
    public void Opening_the_window_owns_a_character_whose_pieces_are_all_there(int c, int extra, bool owns)
    {
        var pieces = new int[4];
        // An extra of 0 is exactly the price and -1 is one piece short; the other characters hold
        // nothing.
        pieces[c] = Table.datas[c].amoutToBuy + extra;
        using var m = Opened(Record(pieces));
        var saved = Prefs.HasKey(UserDataManager.UserDataKey) ? Saved() : null;
        Assert.Equal(owns, Singleton<UserDataManager>.singleton.userData.isBuy[c]);
        if (owns) Assert.True(saved!.isBuy[c]);
        // Ownership gained by opening the window leaves the pieces alone, unlike the Buy button in
        // a later test.
        Assert.Equal(pieces[c], Singleton<UserDataManager>.singleton.userData.amountPuzzle[c]); // not spent
        Assert.Equal(!owns, m.Shown(W + "Card" + c + "/Locked"));
        Assert.Equal(pieces[c] + "/" + Table.datas[c].amoutToBuy, m.Text(W + "Card" + c + "/Pieces"));
    }

    /// <summary>The preview of each entry: its pieces against those needed, or Use once owned.</summary>
    [Theory]
    [InlineData(1, 3, "3/")]
    [InlineData(2, 0, "0/")]
    [InlineData(3, 19, "19/")]
    public void The_preview_shows_the_pieces_missing_and_its_action_does_nothing(int entry, int held, string label)
    {
        var pieces = new int[4];
        pieces[entry] = held;
        using var m = Opened(Record(pieces));
        // The preview starts at character 0, so as many steps to the right as the entry's number
        // reach it.
        for (int i = 0; i < entry; i++) m.Tap(W + "Right");
        Assert.Equal(entry, Shop(m).aniIndex);
        Assert.Equal(label + Table.datas[entry].amoutToBuy, m.Text(W + "Use/Text"));
        m.Tap(W + "Use");
        // While pieces are missing, the button only shows the count: the window stays open,
        // nothing is owned and the selection does not move.
        Assert.True(m.Ui.CharactorWindow!.ActiveSelf);
        Assert.False(Singleton<UserDataManager>.singleton.userData.isBuy[entry]);
        Assert.Equal(TypePlayer.datPlayer, Singleton<UserDataManager>.singleton.userData.typePlayer);
    }

    [Fact]
    public void Pieces_that_arrive_while_the_window_is_open_buy_the_character_by_pieces()
    {
        // Three pieces at opening are too few for the character to be handed over, which leaves it
        // to be bought later.
        using var m = Opened(Record(new[] { 0, 3, 0, 0 }));
        m.Tap(W + "Right");
        var need = Table.datas[1].amoutToBuy;
        // With 3 held already, adding need - 1 makes need + 2.
        Singleton<UserDataManager>.singleton.AddPuzzleByID(1, need + 2 - 3); // a reward lands: need + 2 pieces held
        // Stepping away and back makes the preview look at character 1 again with the new count.
        m.Tap(W + "Right");
        m.Tap(W + "Left");
        Assert.Equal(ShopUI.Action.Buy, Shop(m).action);
        Assert.Equal("Buy", m.Text(W + "Use/Text"));
        m.Tap(W + "Use");
        var u = Saved();
        Assert.True(u.isBuy[1]);
        // Buying spends the price: need + 2 less need leaves 2.
        Assert.Equal(2, u.amountPuzzle[1]);
        Assert.Equal("Use", m.Text(W + "Use/Text"));
        Assert.False(m.Shown(W + "Card1/Locked"));
    }

    /// <summary>
    /// With four characters, left from 0 gives 3 and right from 3 gives 0; the last case is a plain
    /// step.
    /// </summary>
    [Theory]
    [InlineData(0, "Left", 3)]
    [InlineData(3, "Right", 0)]
    [InlineData(1, "Right", 2)]
    public void The_preview_arrows_wrap_round(int from, string arrow, int to)
    {
        using var m = Opened(Record(new int[4]));
        for (int i = 0; i < from; i++) m.Tap(W + "Right");
        m.Tap(W + arrow);
        var shop = Shop(m);
        Assert.Equal(to, shop.aniIndex);
        Assert.Equal(Table.datas[to].name, m.Text(W + "PreviewFrame/Preview/Name"));
        // The very same object is expected, so PlayerData.Idle has to give one controller per
        // character and not build a new one at each call.
        Assert.Same(PlayerData.Idle(Table.datas[to]), shop.mainAni!.Controller);
    }

    [Fact]
    public void Cards_and_preview_take_each_characters_colour()
    {
        using var m = Opened(Record(new int[4]));
        for (int c = 0; c < 4; c++)
        {
            var colour = Table.datas[c].MainColour;
            Assert.Equal(colour, m.Element(W + "Card" + c + "/Name").GameObject.GetComponent<UIText>()!.Colour);
            Assert.Equal(colour, m.Element(W + "Card" + c + "/Pieces").GameObject.GetComponent<UIText>()!.Colour);
            var bg = (UIImage)Shop(m).BGWindown!;
            // The window's background takes the character's colour at about half opacity, 127 of
            // 255.
            Assert.Equal(new Color(colour.R, colour.G, colour.B, (byte)127), bg.Colour);
            Assert.Equal(colour, m.Element(W + "PreviewFrame/Preview/Name").GameObject.GetComponent<UIText>()!.Colour);
            // Moves the preview on for the next round, because background and preview name follow
            // the previewed character while the cards keep their own.
            m.Tap(W + "Right");
        }
    }

    [Theory]
    [InlineData(0, 0, true)]   // the free one is always there to choose
    [InlineData(2, 0, false)]  // not owned: the lock takes the tap
    [InlineData(2, 2, true)]
    public void A_cards_use_button_chooses_its_character_when_owned(int card, int ownedSlot, bool chooses)
    {
        var owned = new[] { true, false, false, false };
        // With slot 0 this changes nothing, as the first character is owned already; with slot 2
        // it adds the third.
        owned[ownedSlot] = true;
        // Card 0 is tested with character 3 in use, so choosing it is a real change of the saved
        // type.
        using var m = Opened(Record(new int[4], owned, type: card == 0 ? 3 : 0));
        m.Tap(W + "Card" + card + "/UseBT");
        if (chooses)
        {
            Assert.Equal(Table.datas[card].typePlayer, Saved().typePlayer);
            Assert.False(m.Ui.CharactorWindow!.ActiveSelf);
        }
        else
        {
            // A tap caught by the lock must leave both the selection and the open window as they
            // were.
            Assert.Equal(TypePlayer.datPlayer, Singleton<UserDataManager>.singleton.userData.typePlayer);
            Assert.True(m.Ui.CharactorWindow!.ActiveSelf);
        }
    }

    [Fact]
    public void The_card_of_the_character_in_use_reads_using_and_the_others_use()
    {
        using var m = Opened(Record(new int[4], new[] { true, true, true, true }, type: 2));
        for (int c = 0; c < 4; c++)
            Assert.Equal(c == 2 ? "Using" : "Use", m.Text(W + "Card" + c + "/UseBT/Text"));
    }

    [Theory]
    [InlineData(6.0, true)]
    [InlineData(1.0, false)] // closed early: nothing
    public void A_trial_video_watched_to_the_end_stores_the_trial_and_closes_the_window(double seconds, bool paid)
    {
        using var m = Opened(Record(new int[4]));
        m.Tap(W + "Card3/TrialBT");
        var card = ((DesktopAdNetwork)TamselBridge.instance!.ads!.network!).RewardedCard!;
        Assert.True(card.Showing);
        // Seconds become frames at 60 a second: 360 for the full view, 60 for the one cut short.
        m.Host.Frames((int)(seconds * 60));
        if (!paid)
        {
            // The video card hangs below the bridge and not below the menu, so its close button is
            // found by walking down the path one name at a time.
            var at = TamselBridge.instance.Transform;
            foreach (var n in "BonusCard/Content/Close".Split('/')) at = at.Find(n)!;
            services.ServiceRun.Click(m.Host, at.GameObject.GetComponent<UIRect>()!);
        }
        m.Host.Frames(3);
        Assert.False(card.Showing);
        Assert.Equal(paid, Prefs.HasKey(UIManagerStartScene.TrialKey));
        // The stored value is the number of the card whose trial was watched.
        if (paid) Assert.Equal(3, Prefs.GetInt(UIManagerStartScene.TrialKey));
        // A paid trial closes the window; an abandoned one leaves it open for another choice.
        Assert.Equal(!paid, m.Ui.CharactorWindow!.ActiveSelf);
        Assert.Equal(TypePlayer.datPlayer, Singleton<UserDataManager>.singleton.userData.typePlayer); // the selection stays
    }

    [Fact]
    public void The_window_follows_a_language_change()
    {
        using var m = Opened(Record(new int[4]));
        // The window has been shown once in the first language and is closed during the change, so
        // its texts must be refreshed when it opens again and not only when it is first built.
        m.Tap(W + "Close");
        m.Tap("Home/Settings");
        m.Tap("SettingWindow/Panel/Language2"); // German
        m.Tap("SettingWindow/Panel/Close");
        m.Tap("Home/Characters");
        Assert.Equal("Gratis testen", m.Text(W + "Card1/TrialBT/Text"));
        Assert.Equal("Wählen", m.Text(W + "Use/Text"));
        Assert.StartsWith("Beschreibung\n", m.Text(W + "PreviewFrame/Preview/Description"));
        Assert.Equal("Gewählt", m.Text(W + "Card0/UseBT/Text"));
    }

    /// <summary>
    /// Seven languages times four characters make 28 cases; a new language is not covered until its
    /// index is added here.
    /// </summary>
    public static IEnumerable<object[]> LatinLanguagesAndCharacters() =>
        from lg in new[] { 0, 1, 2, 5, 6, 8, 9 } from c in Enumerable.Range(0, 4) select new object[] { lg, c };

    /// <summary>The description wraps inside the preview panel, clear of the character and both arrows.</summary>
    [Theory]
    [MemberData(nameof(LatinLanguagesAndCharacters))]
    public void The_description_wraps_inside_the_preview_clear_of_the_arrows(int language, int character)
    {
        // Builds the menu directly because Opened stores only the save, and this test needs the
        // language in place as well.
        using var m = new StartMenu(() =>
        {
            Prefs.SetString(UserDataManager.UserDataKey, Record(new int[4]));
            Prefs.SetInt(DataInGameMng.LanguageKey, language);
        });
        m.Tap("Home/Characters");
        for (int i = 0; i < character; i++) m.Tap(W + "Right");
        m.Host.Frames(2);
        var rect = m.Element(W + "PreviewFrame/Preview/Description");
        var text = rect.GameObject.GetComponent<UIText>()!;
        Assert.Contains("\n", text.Text);
        var box = rect.ScreenBounds;
        // Measure gives the size before scaling, so it is multiplied by the element's screen scale
        // to compare with the other bounds.
        var size = text.Measure() * rect.ScreenScale;
        var drawn = new RectangleBounds(box.Min, box.Min + size); // drawn from the top left
        var panel = m.Element(W + "PreviewFrame/Preview").ScreenBounds;
        // The text can only outgrow its box to the right and downwards, so those two edges are the
        // ones compared with the panel.
        Assert.InRange(drawn.Max.X, panel.Min.X, panel.Max.X);
        Assert.InRange(drawn.Max.Y, panel.Min.Y, panel.Max.Y);
        foreach (var other in new[] { "Left", "Right" })
        {
            var b = m.Element(W + other).ScreenBounds;
            // Both axes must intersect for an overlap, so text level with an arrow passes as long
            // as it ends beside it.
            bool overlaps = drawn.Min.X < b.Max.X && b.Min.X < drawn.Max.X && drawn.Min.Y < b.Max.Y && b.Min.Y < drawn.Max.Y;
            Assert.False(overlaps, $"the text {drawn} runs under the {other} arrow {b}");
        }
    }
}
