/*
 * On contact with an active object tagged Gem, it plays the sound and effect, hides the coin,
 * reports it as taken and pays a random amount.
 */
using Hopscape.Engine;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>The walking player's coin taker: picks up the coins the player's body touches.</summary>
public sealed class CollGemObj : Component, ITriggerHandler
{
    public const int MinCoins = 1, MaxCoins = 3;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        // A picked-up coin is inactive from then on, so a further contact with it pays nothing.
        if (!other.CompareTag(Tags.Gem) || !other.GameObject.ActiveInHierarchy) return;
        var coin = other.GameObject;
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coin, 1);
        if (Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.gemfx) is { } fx)
        {
            fx.Transform.Position = coin.Transform.Position;
            fx.SetActive(true);
        }
        if (other is CircleCollider2D circle) circle.Enabled = false;
        coin.SetActive(false);
        // Passes the change on through IItem; a coin without that component still pays.
        coin.GetComponent<IItem>()?.UpdateStatus(StatusBlock.Showed);
        Singleton<GameManager>.singleton?.AddGem(Rand.RangeInclusive(MinCoins, MaxCoins));
    }
}
