using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The coin balance of the start scene, and the one place start-scene features add or spend coins.
/// It mirrors "Gem", the key the level's game state keeps the balance under.
/// </summary>
public sealed class HomeUI : Singleton<HomeUI>
{
    public const string GemKey = "Gem";

    public UIText? coinText;
    public int coin;

    public int Coin
    {
        get => coin;
        set => coin = value;
    }

    protected override void Start()
    {
        if (Prefs.HasKey(GemKey)) coin = Prefs.GetInt(GemKey);
        Show();
    }

    public void AddCoin(int n)
    {
        coin += n;
        Show();
        Prefs.SetInt(GemKey, coin);
    }

    public void SubCoin(int n) => AddCoin(-n);

    private void Show()
    {
        if (coinText != null) coinText.Text = coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
