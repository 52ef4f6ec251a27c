using Hopscape.Engine;

namespace Hopscape.Game;

/// <summary>The pick-ups: a heart, a star, and the three timed power-ups (speed shoes, magnet, shield).</summary>
public partial class Player
{
    /// <summary>The run speed during the shoes, and the one after them whatever it was before.</summary>
    public const float ShoesRunSpeed = 12f, RunSpeedAfterShoes = 8f;

    public float shoesTime = 5f;
    /// <summary>Set by the first shoes of this level load, so later ones only vanish.</summary>
    public bool _checkShoesItem;
    /// <summary>The shield shown while the shield lasts.</summary>
    public GameObject? o_Shield;

    partial void TakeHeart(GameObject item)
    {
        item.SetActive(false);
        Singleton<GameManager>.singleton?.AddHealth(1);
    }

    partial void TakeStar(GameObject star)
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.eatStar, 1);
        star.SetActive(false);
        Singleton<GameManager>.singleton?.StarUp(star.Transform.Position2D);
    }

    partial void TakeShoes(GameObject item)
    {
        item.SetActive(false);
        if (_checkShoesItem) return;
        _checkShoesItem = true;
        StartRoutine(Ie_ShoesCountDown());
    }

    partial void TakeMagnet(GameObject item)
    {
        item.SetActive(false);
        StartRoutine(Ie_MagnetEffect());
    }

    partial void TakeShield(GameObject item)
    {
        item.SetActive(false);
        StartRoutine(Ie_ShieldEffect());
    }

    public System.Collections.IEnumerator Ie_ShoesCountDown()
    {
        runSpeed = ShoesRunSpeed;
        if (ninjaGhosh is not null) ninjaGhosh.makeGhost = true;
        yield return Wait.Seconds(shoesTime);
        runSpeed = RunSpeedAfterShoes;
        if (countSpeed > RunSpeedAfterShoes) countSpeed = RunSpeedAfterShoes;
        if (ninjaGhosh is not null) ninjaGhosh.makeGhost = false;
    }

    /// <summary>Pulls the coins in range every frame for the magnet's time; two magnets pull side by side.</summary>
    public System.Collections.IEnumerator Ie_MagnetEffect()
    {
        float d = Singleton<DataInGameMng>.singleton?.magnetTime ?? 10f, e = 0;
        while (true)
        {
            Singleton<GameManager>.singleton?.DoMagnetItem();
            e += Time.DeltaTime;
            if (e >= d) yield break;
            yield return null;
        }
    }

    public System.Collections.IEnumerator Ie_ShieldEffect()
    {
        o_Shield?.SetActive(true);
        GameObject.Layer = Layers.PlayerProtected;
        yield return Wait.Seconds(Singleton<DataInGameMng>.singleton?.shieldTime ?? 10f);
        o_Shield?.SetActive(false);
        GameObject.Layer = Layers.Player;
    }
}
