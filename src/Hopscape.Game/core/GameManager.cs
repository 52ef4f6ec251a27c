using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The play state of one level: hearts, the coin wallet, the score, the stars taken and the coin
/// multiplier. Created anew with every level load; only the wallet outlives it (key "Gem").
/// </summary>
public sealed class GameManager : Singleton<GameManager>
{
    public const string GemKey = "Gem";
    /// <summary>Hearts and stars cannot change again for this long after a change (seconds).</summary>
    public const float GuardSeconds = 0.2f;
    public const int ScorePerCoinPickup = 200;
    public const int MaxHealth = 3;

    /// <summary>Hearts a level starts with (tuned), cut to 3 at start.</summary>
    public int health = 3;
    public int healthCount;
    /// <summary>Guard timer in seconds; while above 0 hearts and stars do not change.</summary>
    public float countTimeHealth;
    public int Gem;
    public int score;
    public int numberStar;
    /// <summary>Coins gained in this level: coins added minus coins spent on a continue.</summary>
    public int countGem;
    public int _numPipeDown;
    public int xCoin = 1;

    /// <summary>Coins subscribe here and fly to the player when it fires.</summary>
    public event Action? doMagnetEvent;

    public int GetHealth() => healthCount;
    public int GetGem() => Gem;
    public int GetStar() => numberStar;

    public int NumberStar
    {
        get => numberStar;
        set => numberStar = value;
    }

    public int XCoin
    {
        get => xCoin;
        set => xCoin = value;
    }

    protected override void Start()
    {
        if (health > MaxHealth) health = MaxHealth;
        healthCount = health;
        Gem = Prefs.GetInt(GemKey, 0);
        var hud = Singleton<UI_Manager>.singleton;
        hud?.UpdateHealthPlayer(healthCount);
        hud?.UpdateGemText(Gem);
        countGem = 0;
    }

    protected override void Update()
    {
        if (countTimeHealth > 0) countTimeHealth -= Time.DeltaTime;
    }

    public void AddHealth(int num)
    {
        if (healthCount > 2 || countTimeHealth > 0) return;
        healthCount += num;
        Singleton<UI_Manager>.singleton?.UpdateHealthPlayer(healthCount);
        countTimeHealth = GuardSeconds;
    }

    public void SubtractHealth(int num)
    {
        if (healthCount <= 0 || countTimeHealth > 0) return;
        healthCount -= num;
        Singleton<UI_Manager>.singleton?.UpdateHealthPlayer(healthCount);
        countTimeHealth = GuardSeconds;
    }

    public void AddGem(int num)
    {
        Gem = Saturated((long)Gem + num);
        score = Saturated((long)score + ScorePerCoinPickup); // per pickup, whatever it is worth
        Prefs.SetInt(GemKey, Gem);
        var hud = Singleton<UI_Manager>.singleton;
        hud?.UpdateGemText(Gem);
        hud?.UpdateScoreText(score);
        countGem = Saturated((long)countGem + num);
    }

    /// <summary>Spends coins. Callers check the balance first; the balance may go below 0.</summary>
    public void SubtractGem(int num, bool affectToCountGemInLevel)
    {
        if (Gem <= 0) return;
        Gem = Saturated((long)Gem - num);
        Prefs.SetInt(GemKey, Gem);
        Singleton<UI_Manager>.singleton?.UpdateGemText(Gem);
        if (affectToCountGemInLevel) countGem = Saturated((long)countGem - num);
    }

    // A full wallet stays full: wrapping round to a negative balance would lose every coin.
    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>Counts a star taken at a world position (ignored inside the guard time).</summary>
    public void StarUp(Vector2 startPos)
    {
        if (countTimeHealth > 0) return;
        Singleton<UI_Manager>.singleton?.SetStarTrue(numberStar, startPos);
        countTimeHealth = GuardSeconds;
        numberStar += 1;
    }

    public void DoMagnetItem() => doMagnetEvent?.Invoke();

    public void CallPipeDown() => _numPipeDown += 1;
}
