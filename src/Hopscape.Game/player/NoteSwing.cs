/*
 * Hands its own GameObject to the player entering the trigger as the rope's anchor, then ignores
 * further entries while check is set.
 */
using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;

namespace Hopscape.Game;

/// <summary>A rope anchor: catches a passing player, then cools down for half a second after release.</summary>
public sealed class NoteSwing : Component, ITriggerHandler
{
    public const float CoolDownSeconds = 0.5f;
    [NotMapProperty] public bool check;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Player) || check) return;
        var player = other.GameObject.GetComponent<Player>();
        if (player is null) return;
        player.canSwing = true;
        player.SetUpSwing(GameObject);
        // Stays set until the cooldown ends, and that starts only when ResetSwing is called, not
        // on the catch.
        check = true;
    }

    public void ResetSwing() => StartRoutine(Reset());

    private System.Collections.IEnumerator Reset()
    {
        yield return Wait.Seconds(CoolDownSeconds);
        check = false;
    }
}
