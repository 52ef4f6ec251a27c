/*
 * Runs a character card: its display, its use button and its trial button. ShopUI refreshes the
 * display and the use button whenever its window is enabled, and translates the button again when
 * the language changes. A press on the use button goes back to ShopUI.UseBT, which takes the
 * number as a position in the character table. A trial stores its number in Prefs once the
 * rewarded video's callback runs.
 */
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>One character's card: its idle animation, its name and the pieces held against those needed.</summary>
public sealed class PlayerWindownUI : Component
{
    public int id;
    public List<AnimatorController?> aniControllers = new();
    public Animator? mainAni;
    public UIText? nameChar, qtyText;
    public Color color;
    public string charName = "";

    public void SetUpData(PlayerData playerData)
    {
        // Assigned only when it differs, so a refresh leaves a controller that is already in place
        // alone.
        if (mainAni != null && id < aniControllers.Count && mainAni.Controller != aniControllers[id]) mainAni.Controller = aniControllers[id];
        if (nameChar != null) { nameChar.Text = charName; nameChar.Colour = color; }
        if (qtyText == null || id < 0 || id >= playerData.datas.Count) return;
        int held = Singleton<UserDataManager>.singleton?.GetPuzzleAmount(id) ?? 0;
        qtyText.Text = held.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" + playerData.datas[id].amoutToBuy.ToString(System.Globalization.CultureInfo.InvariantCulture);
        qtyText.Colour = color;
    }
}

/// <summary>A card's use button: "Use" or "Using", in the player's language.</summary>
public sealed class UsingBT : Component
{
    public const string Use = "Use";

    public ShopUI? shopUI;
    public UIText? btText;
    public Engine.Rendering.Sprite? useSpt, usingSpt;
    public UIImage? im;
    /// <summary>
    /// The untranslated state word, kept so that Relocalise can pick the text again after a
    /// language change.
    /// </summary>
    private string shown = Use;

    public void SetUpText(string text, bool owned = true)
    {
        // Stored before Relocalise, which reads it; "Using" gives the TextUsing text, the usingSpt
        // sprite and a button that cannot be pressed.
        shown = text;
        Relocalise();
        if (im != null) im.Sprite = text == Use ? useSpt : usingSpt;
        var b = GetComponent<Button>();
        if (b != null) b.Interactable = owned && text == Use; // the one in use, or a locked one, cannot be chosen
    }

    public void Relocalise()
    {
        if (btText != null) Singleton<DataInGameMng>.singleton?.ChangeText(btText, shown == Use ? ShopUI.TextUse : ShopUI.TextUsing);
    }

    public void UsingBTDown(string idChar)
    {
        if (int.TryParse(idChar, out int id)) shopUI?.UseBT(id);
    }
}

/// <summary>A card's trial button: a rewarded video, then the character for the next level.</summary>
public sealed class TrialBT : Component
{
    public UIText? textContent;
    public GameObject? shopObj;
    /// <summary>
    /// The character whose video was asked for, or -1 when none is waiting.
    /// </summary>
    private int pending = -1;
    private System.Action? completed;

    protected override void OnEnable()
    {
        if (textContent != null) Singleton<DataInGameMng>.singleton?.ChangeText(textContent, ShopUI.TextTrial);
    }

    public void TrialDown(string idChar)
    {
        if (!int.TryParse(idChar, out int id)) return;
        pending = id;
        completed ??= Completed;
        TamselBridge.instance?.ShowRewarded(completed, null);
    }

    private void Completed()
    {
        // Clearing the number below makes a second callback for the same request do nothing.
        if (pending < 0) return;
        Prefs.SetInt(UIManagerStartScene.TrialKey, pending);
        pending = -1;
        shopObj?.SetActive(false);
    }
}
