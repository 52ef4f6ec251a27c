/*
 * Keeps a preview and a row of cards in step with the character table and the saved progress.
 * Enabling the window refreshes the cards and unlocks characters whose pieces suffice; the arrows
 * move the preview through Show to UpdateText, which also decides the action that UseButton later
 * carries out. Changes go into the manager's userData and are then saved. The table, the animation
 * controllers and the use buttons share one order, so a position means the same character in each.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The character window: a large preview stepped with arrows, with one action (use, buy with
/// pieces, or the pieces still missing), and a card per character with its use and trial buttons.
/// Both views relate the character at position c to slot c of the saved progress.
/// </summary>
public sealed class ShopUI : Component
{
    public const int TextUse = 20, TextUsing = 21, TextLocked = 22, TextTrial = 23, TextBuy = 14, TextDescription = 15;

    /// <summary>What the preview's action button does for the character shown.</summary>
    public enum Action { Use, Buy, Missing }

    public List<AnimatorController?> aniControllers = new();
    public Animator? mainAni;
    /// <summary>
    /// The position shown in the preview; it indexes both aniControllers and playerData.datas.
    /// </summary>
    public int aniIndex;
    public UIGraphic? BGWindown;
    public UIText? nameText, disText, costText;
    public List<GameObject> lstStars = new();
    public PlayerData playerData = new();
    public List<PlayerWindownUI> playerWindownUIs = new();
    public List<UsingBT> lstUsingBT = new();
    public List<GameObject> lstBuyBT = new();
    /// <summary>
    /// Decided in UpdateText from ownership and pieces, so that must run again after either
    /// changes, before the next press of the action button.
    /// </summary>
    public Action action;

    private static UserDataManager? Manager => Singleton<UserDataManager>.singleton;

    /// <summary>The first opening shows the first character; later ones keep what was shown last.</summary>
    protected override void Start()
    {
        Show(aniIndex);
        // Hidden or shown, the window's texts follow the language.
        Singleton<UIManagerStartScene>.singleton?.AddLanguageListener(Relocalise);
    }

    protected override void OnDestroy() => Singleton<UIManagerStartScene>.singleton?.RemoveLanguageListener(Relocalise);

    protected override void OnEnable()
    {
        var m = Manager;
        if (m == null) return;
        var u = m.userData;
        foreach (var card in playerWindownUIs) card.SetUpData(playerData);
        // Every button is first set back to "Use", so the character used before loses its "Using"
        // when the choice has changed.
        for (int i = 0; i < lstUsingBT.Count; i++) lstUsingBT[i].SetUpText(UsingBT.Use, Owned(i));
        int using_ = (int)u.typePlayer;
        // The save holds a character kind, not a position, so the kind is looked up in the table;
        // -1 means no character has it.
        int shownUsing = IndexOfType(u.typePlayer);
        if (shownUsing >= 0 && shownUsing < lstUsingBT.Count) lstUsingBT[shownUsing].SetUpText("Using", true);
        else Log.WarnOnce("shop-using", $"character window: no card uses character kind {using_}");

        bool changed = false;
        // Position 0 is left out because the table's first character is free. With 12 pieces held
        // and 10 needed, the flag is set and all 12 remain, whereas the Buy action would leave 2.
        for (int c = 1; c < playerData.datas.Count && c < UserData.Slots; c++)
            if (c < u.amountPuzzle.Length && c < u.isBuy.Length && !u.isBuy[c] && u.amountPuzzle[c] >= playerData.datas[c].amoutToBuy)
            {
                u.isBuy[c] = true; // the pieces are kept
                changed = true;
            }
        if (changed)
        {
            m.SaveUserData();
            // The buttons were set before the unlocking above, so newly owned ones are enabled
            // here; the one in use is skipped to keep its "Using".
            for (int i = 0; i < lstUsingBT.Count; i++)
                if (i != shownUsing) lstUsingBT[i].SetUpText(UsingBT.Use, Owned(i));
        }
        // The buy buttons start at the second character: entry 0 belongs to position 1 and hides
        // once that is owned.
        for (int i = 0; i < lstBuyBT.Count; i++) lstBuyBT[i].SetActive(!Owned(i + 1));
    }

    private void Relocalise()
    {
        UpdateText(aniIndex);
        foreach (var b in lstUsingBT) b.Relocalise();
    }

    private int IndexOfType(TypePlayer t) => playerData.datas.FindIndex(d => d.typePlayer == t);

    /// <summary>Whether the character at position c is owned: free, or its slot's flag set.</summary>
    public bool Owned(int c)
    {
        if (c < 0 || c >= playerData.datas.Count) return false;
        // Tested before the save is read, so a free character counts as owned even without a
        // manager or a slot.
        if (playerData.datas[c].cost <= 0) return true;
        var u = Manager?.userData;
        return u is not null && c < u.isBuy.Length && u.isBuy[c];
    }

    private static int Pieces(int c) => Manager?.GetPuzzleAmount(c) ?? 0;

    private static void Click() => ButtonKit.Click();

    public void RightButton()
    {
        Click();
        Show(ButtonKit.Step(aniIndex, 1, aniControllers.Count));
    }

    public void LeftButton()
    {
        Click();
        Show(ButtonKit.Step(aniIndex, -1, aniControllers.Count));
    }

    /// <summary>The preview on one character: its animation and its texts.</summary>
    public void Show(int index)
    {
        // An index outside the controllers leaves the preview as it was, which also covers an
        // empty list.
        if (index < 0 || index >= aniControllers.Count) return;
        aniIndex = index;
        if (mainAni != null) mainAni.Controller = aniControllers[aniIndex];
        UpdateText(aniIndex);
    }

    public void UpdateText(int id)
    {
        if (id < 0 || id >= playerData.datas.Count) return;
        var d = playerData.datas[id];
        var colour = d.MainColour;
        var data = Singleton<DataInGameMng>.singleton;
        if (nameText != null) { nameText.Text = d.name; nameText.Colour = colour; }
        if (disText != null)
        {
            string title = data?.GetTextLanguage(TextDescription, Prefs.GetInt(DataInGameMng.LanguageKey)) ?? "Description";
            // The language table is used when the character has a text id and the table is there;
            // otherwise the character's own disCription is shown.
            string body = d.description >= 0 && data != null ? data.GetTextLanguage(d.description, Prefs.GetInt(DataInGameMng.LanguageKey)) : d.disCription;
            disText.Text = title + "\n" + body;
            if (data?.fontCurrent is { } f) disText.Font = f;
            disText.Colour = colour;
        }
        for (int i = 0; i < lstStars.Count; i++) lstStars[i].SetActive(i < d.star);

        // For a priced, unowned character needing 10 pieces, 4 held gives Missing and the text
        // "4/10", while 10 held gives Buy. Once owned it is Use, whatever the pieces.
        if (d.cost <= 0 || Owned(id)) action = Action.Use;
        else if (Pieces(id) < d.amoutToBuy) action = Action.Missing;
        else action = Action.Buy;
        if (costText != null)
        {
            if (action == Action.Missing)
            {
                costText.Text = $"{Pieces(id)}/{d.amoutToBuy}";
                // The count is written directly instead of through ChangeText, so its font is
                // chosen here.
                costText.Font = Engine.Text.UIFont.For(Engine.Text.Language.English);
            }
            else if (data != null) data.ChangeText(costText, action == Action.Use ? TextUse : TextBuy);
        }
        if (BGWindown != null) BGWindown.Colour = new Color(colour.R, colour.G, colour.B, (byte)127);
    }

    public void UseButton()
    {
        Click();
        var m = Manager;
        if (m == null || aniIndex >= playerData.datas.Count) return;
        var d = playerData.datas[aniIndex];
        // Missing has no case: the press clicks and changes nothing.
        switch (action)
        {
            case Action.Use:
                m.userData.typePlayer = d.typePlayer;
                UpdateText(aniIndex);
                m.SaveUserData();
                Close();
                break;
            case Action.Buy:
                int slot = aniIndex;
                // The pieces are checked again in the save, since the action dates from the last
                // UpdateText.
                if (slot < m.userData.amountPuzzle.Length && m.userData.amountPuzzle[slot] >= d.amoutToBuy)
                {
                    m.userData.isBuy[slot] = true;
                    m.userData.amountPuzzle[slot] -= d.amoutToBuy;
                    // Runs after the flag and the pieces have changed, so the action turns from
                    // Buy to Use.
                    UpdateText(aniIndex);
                    m.SaveUserData();
                    OnEnable(); // the cards and the lock over the bought one follow
                }
                break;
        }
    }

    /// <summary>A card's use button: its character becomes the one played.</summary>
    public void UseBT(int id)
    {
        // Ownership is left to SetUpText, which makes the button of a locked card not
        // interactable.
        var m = Manager;
        if (m == null || id < 0 || id >= playerData.datas.Count) return;
        m.userData.typePlayer = playerData.datas[id].typePlayer;
        m.SaveUserData();
        Close();
    }

    public void CloseShop()
    {
        Click();
        Close();
    }

    /// <summary>
    /// Hiding the object rather than destroying it keeps aniIndex for the next opening, when
    /// OnEnable refreshes the cards.
    /// </summary>
    private void Close() => GameObject.SetActive(false);
}
