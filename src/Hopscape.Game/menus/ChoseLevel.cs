using Hopscape.Engine;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// One level node of the world map. Locked until the map unlocks it; a tap (mouse click or finger)
/// on an unlocked node stores its level under "MapIndex" and starts the level scene.
/// </summary>
public sealed class ChoseLevel : Component, IPointerClickHandler
{
    public bool canChose;
    public int id;
    public WorldText? lvText;
    public List<GameObject> star = new();
    public GameObject? objStarBG;
    public GameObject? unlock;
    public Color colorTextUnlock = UIKit.Gold;
    public GameObject? lockSprite;

    protected override void Start()
    {
        GameObject.Name = "Level" + id;
        if (lvText != null) lvText.Text = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Star icons 0 to <paramref name="st"/> − 1 shown; the others are left as they are.</summary>
    public void SetStar(int st)
    {
        for (int i = 0; i < st && i < star.Count; i++) star[i].SetActive(true);
    }

    /// <summary>A completed level: its number in the completion colour and its marker.</summary>
    public void Unlock()
    {
        UnlockLastLevel();
        if (lvText != null) lvText.Colour = colorTextUnlock;
        unlock?.SetActive(true);
    }

    /// <summary>The newest level: playable, not yet completed.</summary>
    public void UnlockLastLevel()
    {
        lvText?.GameObject.SetActive(true);
        lockSprite?.SetActive(false);
        objStarBG?.SetActive(true);
        canChose = true;
    }

    public void OnPointerClick(PointerEventData e) => Choose();

    /// <summary>What a tap does, and Enter on the selected node.</summary>
    public void Choose()
    {
        if (!canChose) return;
        Prefs.SetInt(LoadMapMng.MapIndexKey, id);
        Singleton<UIManagerStartScene>.singleton?.LevelButton();
    }
}
