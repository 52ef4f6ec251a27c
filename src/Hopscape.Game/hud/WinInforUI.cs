using Hopscape.Engine;
using Hopscape.Engine.UI;

namespace Hopscape.Game;

/// <summary>
/// The level-complete window as far as it goes for now: the stars taken, the coins gained and the
/// time left, with buttons for the next level, a replay and home. The time-to-coins count and the
/// video bonus come with the full screen.
/// </summary>
public sealed class WinInforUI : Component
{
    public List<GameObject> stars = new();
    public UIText? coinText;
    public UIText? timeText;
    public int numStar, typePlayer, getCoin, sumTime;

    public void ShowInFor(int numStar, int typePlayer, int getCoin, int sumTime)
    {
        this.numStar = numStar;
        this.typePlayer = typePlayer;
        this.getCoin = getCoin;
        this.sumTime = sumTime;
        if (coinText != null) coinText.Text = getCoin.ToString();
        if (timeText != null) timeText.Text = UI_Manager.FormatTime(sumTime / 60, sumTime % 60);
    }

    public void ShowStarInfor(int numStar)
    {
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i < numStar);
    }

    /// <summary>The next-level button: a click sound now, and a frame later on to the next level.</summary>
    public void NextLevelBT()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.buttonClick, 1);
        StartRoutine(NextLevelNextFrame());
    }

    private System.Collections.IEnumerator NextLevelNextFrame()
    {
        yield return null;
        Singleton<SoundMng>.singleton?.StopLoopTime();
        Singleton<UI_Manager>.singleton?.OffControll(false);
        Singleton<LoadMapMng>.singleton?.LoadNextMap();
    }
}
