using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The level HUD. For now it keeps what it was told to show, so the game state can report to it;
/// the drawn HUD, windows and level flow grow here.
/// </summary>
public sealed class UI_Manager : Singleton<UI_Manager>
{
    public int shownHealth;
    public int shownGem;
    public int shownScore;
    public readonly List<(int Index, Vector2 From)> starsFlown = new();

    public void UpdateHealthPlayer(int health) => shownHealth = health;
    public void UpdateGemText(int gem) => shownGem = gem;
    public void UpdateScoreText(int score) => shownScore = score;
    public void SetStarTrue(int index, Vector2 startPos) => starsFlown.Add((index, startPos));
    public void LoadLevel(string sceneName) => Runtime.Current.Scenes.Load(sceneName);
}
