using Hopscape.Engine;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The two shots: the fire shot (free shots, then a coin price) and the free bubble.</summary>
public partial class Player
{
    /// <summary>Seconds between two shots.</summary>
    public const float ShotCooldown = 0.7f;

    public Transform attackPos = null!;
    /// <summary>The shot fired last.</summary>
    public GameObject? objPoolBullet;
    public bool canShoot = true;

    /// <summary>The attack press: the fire shot, except while climbing in vines.</summary>
    public void AttackButtonDown()
    {
        if (isClimbing) return;
        AttactRedBullet();
    }

    public void AttactRedBullet()
    {
        if (!canShoot) return;
        var ui = Singleton<UI_Manager>.singleton;
        var gm = Singleton<GameManager>.singleton;
        // The HUD counts every press that gets this far, paid or refused.
        if (ui is not null && ui.UpdateAttackButton())
        {
            if (gm is null || gm.Gem < ui.costBullet) return;
            gm.SubtractGem(ui.costBullet, false);
        }
        var pool = Singleton<ObjectPool>.singleton;
        var shot = pool?.GetRedBullet();
        if (shot is null) return;
        Launch(shot, AudioType.fireShoot);
        var red = shot.GetComponent<RedBullet>();
        if (red is not null)
        {
            red.moveRight = isFacingRight;
            red.readyToMove = true;
        }
    }

    /// <summary>The bubble shot: free and uncounted; which control fires it is the HUD's content.</summary>
    public void AttactBubbleBullet()
    {
        if (!canShoot) return;
        var bubble = Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.bubbleOfPlayer);
        if (bubble is null) return;
        Launch(bubble, AudioType.bubbleShoot);
        bubble.GetComponent<BubbleBullet>()?.SetUp(true, new Vector2(isFacingRight ? 1 : -1, 0));
    }

    /// <summary>What both shots do on firing: the sound and the pose, the shot at the hand, and the cooldown.</summary>
    private void Launch(GameObject shot, AudioType sound)
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(sound, 1);
        ani.SetTrigger("Attack");
        objPoolBullet = shot;
        shot.Transform.Position = attackPos.Position;
        shot.SetActive(true);
        canShoot = false;
        ResetShoot(ShotCooldown);
    }

    public void ResetShoot(float time) => StartRoutine(ResetShootRoutine(time));

    private System.Collections.IEnumerator ResetShootRoutine(float time)
    {
        yield return Wait.Seconds(time);
        canShoot = true;
    }
}
