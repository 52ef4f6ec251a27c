using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The second level select: a strip of planets dragged sideways that snaps to the planet nearest
/// its centre mark. Planet 0 is free; the others are bought in turn with coins ("IndexPlanet" is the
/// next one to buy). Tapping an owned planet opens its level buttons with their stars.
/// </summary>
public sealed class GameControllerMap : Component
{
    public const string IndexPlanetKey = "IndexPlanet";
    public const float SnapRate = 10f;
    /// <summary>How long the background takes to turn to the nearest planet's colour.</summary>
    public const float ColourSeconds = 5f;

    public UIRect? imgPanel;
    public UIRect? center;
    public UIRect[] bttn = Array.Empty<UIRect>();
    public float disBetweenBttn;
    public float[] distance = Array.Empty<float>();
    public int minIndexBttn;
    public bool dragging;
    public UIText? gemText;
    public Camera? cam;
    public Color[] cl = Array.Empty<Color>();
    public List<ButtonLevel> levelButtonP1 = new(), levelButtonP2 = new();
    public int maxLevelP1 = 3, maxLevelP2 = 3;
    public int[] costOfPlanet = Array.Empty<int>();
    public UIText[] costText = Array.Empty<UIText>();
    public List<GameObject> listButtonCost = new();
    public int indexPlanet = 1;

    private static readonly int[] Prices = { 0, 50, 250, 350, 450, 550 };

    protected override void Start()
    {
        costOfPlanet = new int[bttn.Length];
        for (int i = 0; i < costOfPlanet.Length && i < Prices.Length; i++) costOfPlanet[i] = Prices[i];
        ShowGems(Prefs.GetInt(HomeUI.GemKey));
        distance = new float[bttn.Length];
        if (bttn.Length >= 2) disBetweenBttn = bttn[1].AnchoredPosition.X - bttn[0].AnchoredPosition.X;
        if (Prefs.HasKey(IndexPlanetKey)) indexPlanet = Prefs.GetInt(IndexPlanetKey);
        ShowPrice();
    }

    private void ShowGems(int gems)
    {
        if (gemText != null) gemText.Text = gems.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void ShowPrice()
    {
        if (indexPlanet < 0 || indexPlanet >= bttn.Length) return;
        if (indexPlanet < listButtonCost.Count) listButtonCost[indexPlanet].SetActive(true);
        if (indexPlanet < costText.Length) costText[indexPlanet].Text = costOfPlanet[indexPlanet].ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (imgPanel == null || center == null || bttn.Length == 0) return;
        // Measured in the window's own frame (planet 0 sits on the mark at strip x 0), which is the
        // screen's once laid out and needs no layout pass in the first frame.
        float c = center.AnchoredPosition.X, best = float.MaxValue;
        float strip = imgPanel.AnchoredPosition.X - bttn[0].AnchoredPosition.X;
        for (int i = 0; i < bttn.Length; i++)
        {
            distance[i] = MathF.Abs(c - (strip + bttn[i].AnchoredPosition.X));
            if (distance[i] <= best) { best = distance[i]; minIndexBttn = i; } // the last of equals wins
        }
        if (dragging) return;
        float target = -disBetweenBttn * minIndexBttn;
        var p = imgPanel.AnchoredPosition;
        imgPanel.AnchoredPosition = new Vector2(MathHelper.Lerp(p.X, target, MathF.Min(1, Time.DeltaTime * SnapRate)), p.Y);
        if (cam != null && minIndexBttn < cl.Length)
            cam.BackgroundColor = Color.Lerp(cam.BackgroundColor, cl[minIndexBttn], MathF.Min(1, Time.DeltaTime / ColourSeconds * 3));
        for (int i = 0; i < bttn.Length; i++)
            bttn[i].Transform.LocalScale = new Vector2(i == minIndexBttn ? 1.25f : 1f);
    }

    public void BeginDrag()
    {
        dragging = true;
        HideLevels(levelButtonP1, maxLevelP1);
        HideLevels(levelButtonP2, maxLevelP2);
    }

    public void EndDrag() => dragging = false;

    private static void HideLevels(List<ButtonLevel> buttons, int count)
    {
        for (int i = 0; i < count && i < buttons.Count; i++)
        {
            buttons[i].SetStarFalse();
            buttons[i].GameObject.SetActive(false);
        }
    }

    /// <summary>A planet tapped: its level buttons open when it is the nearest and owned.</summary>
    public void ButtonClick(string namePlanet)
    {
        if (minIndexBttn == 0) Open(namePlanet, "P1", maxLevelP1, levelButtonP1);
        else if (minIndexBttn == 1 && indexPlanet >= 2) Open(namePlanet, "P2", maxLevelP2, levelButtonP2);
    }

    private static void Open(string namePlanet, string expected, int count, List<ButtonLevel> buttons)
    {
        if (namePlanet != expected) return;
        for (int i = 0; i < count && i < buttons.Count; i++)
        {
            var b = buttons[i];
            b.GameObject.SetActive(true);
            string key = "Level" + b.GameObject.Name;
            if (Prefs.HasKey(key)) b.SetStarTrue(Prefs.GetInt(key)); else b.SetStarFalse();
        }
    }

    public void BuyButton()
    {
        if (!Prefs.HasKey(HomeUI.GemKey) || indexPlanet < 0 || indexPlanet >= costOfPlanet.Length) return;
        int left = Prefs.GetInt(HomeUI.GemKey) - costOfPlanet[indexPlanet];
        if (left < 0) return;
        // Spending in the start scene goes through its balance, which stores "Gem".
        if (Singleton<HomeUI>.singleton is { } home) { home.Coin = left + costOfPlanet[indexPlanet]; home.SubCoin(costOfPlanet[indexPlanet]); }
        else Prefs.SetInt(HomeUI.GemKey, left);
        ShowGems(left);
        if (indexPlanet < listButtonCost.Count) listButtonCost[indexPlanet].SetActive(false);
        indexPlanet++;
        Prefs.SetInt(IndexPlanetKey, indexPlanet);
        ShowPrice();
    }
}

/// <summary>Drags the planet strip sideways and tells the carousel when a drag begins and ends.</summary>
public sealed class PlanetStrip : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public GameControllerMap? carousel;

    private float startX;

    public void OnBeginDrag(PointerEventData e)
    {
        startX = GetComponent<UIRect>()!.AnchoredPosition.X;
        carousel?.BeginDrag();
    }

    /// <summary>The strip follows the pointer from where it was pressed, sideways only.</summary>
    public void OnDrag(PointerEventData e)
    {
        var r = GetComponent<UIRect>()!;
        r.AnchoredPosition = new Vector2(startX + e.Position.X - e.PressPosition.X, r.AnchoredPosition.Y);
    }

    public void OnEndDrag(PointerEventData e) => carousel?.EndDrag();
}
