using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The player's hurts, its death and the save points it takes. Every hurt costs a heart and resets
/// the level; all but the hurt without death also kill, whatever hearts are left: the death window
/// then brings the player back.
/// </summary>
public partial class Player
{
    /// <summary>How long the death puff plays before the death window opens (seconds).</summary>
    public const float DieWindowDelay = 1f;

    private int lastHurtWithoutDeathFrame = -1;

    /// <summary>The plain hurt: spikes, the kill zone under a level and enemies that hit the player through their own handlers.</summary>
    public void PlayerHurt()
    {
        ani.SetTrigger("Hurt");
        Heart();
        PlayerToSavePos();
        ResetPlayer();
    }

    /// <summary>The hurt of an enemy that may meet the player on a rope: the rope is let go first.</summary>
    public void BeHurt()
    {
        ani.SetTrigger("Hurt");
        ResetSwing();
        Heart();
        PlayerToSavePos();
        ResetPlayer();
    }

    partial void RopeHurt() => BeHurt();

    partial void MissileHurt(GameObject missile)
    {
        ani.SetTrigger("Hurt");
        Heart();
        missile.SetActive(false);
        PlayerToSavePos();
        ResetPlayer();
    }

    partial void BodyHurt()
    {
        StopJoystick();
        ani.SetTrigger("Hurt");
        Heart();
        PlayerToSavePos();
        ResetPlayer();
    }

    /// <summary>
    /// A witch's bullet and the like: a heart and the level reset, but the player plays on. The
    /// standing and the crouching collider both touch what hits the player, so a second touch in
    /// the same frame is the same hit.
    /// </summary>
    partial void HurtWithoutDeath()
    {
        if (lastHurtWithoutDeathFrame == Time.FrameCount) return;
        lastHurtWithoutDeathFrame = Time.FrameCount;
        StopJoystick();
        ani.SetTrigger("Hurt");
        Heart();
        ResetPlayer();
    }

    private static void Heart() => Singleton<GameManager>.singleton?.SubtractHealth(1);

    private void StopJoystick()
    {
        if (joystick != null) joystick.Horizontal = 0;
    }

    /// <summary>
    /// The death: the player becomes a puff of smoke, out of reach of everything (no tag, the
    /// protected layer, no colliders, no gravity) and the controls are blocked; a second later the
    /// death window opens. A death already under way is not started again.
    /// </summary>
    public void PlayerToSavePos()
    {
        if (!canShowDieUI) return;
        if (isClimbing) isClimbing = false;
        canShowDieUI = false;
        isMoveRight = isMoveLeft = false;
        jump = false;
        ani.Rebind();
        isDie = true;
        // A dash's protection ending during the death would put a dead player back on the hurtable layer.
        StopRoutine(nameof(NotDie));
        GameObject.Layer = Layers.PlayerProtected;
        GameObject.Tag = Tags.Untagged;
        Singleton<UI_Manager>.singleton?.SetOffControll(true);
        if (Singleton<ObjectPool>.singleton?.GetEnemyDeath_Animation() is { } puff)
        {
            var p = Transform.Position; // the feet: the puff goes up to the body's middle
            puff.Transform.Position = new Vector3(p.X, p.Y + 0.5f, 0);
            puff.SetActive(true);
        }
        BoxCollEnable(false);
        if (spriteRenderer != null) spriteRenderer.Enabled = false;
        rb.BodyType = BodyType2D.Kinematic;
        dieWindowDue.Start(DieWindowDelay);
    }

    // A timer, not a routine: a death starts no routine, whose state machine every start would allocate.
    private GameTimer dieWindowDue;

    protected override void LateUpdate()
    {
        if (dieWindowDue.Ended()) Singleton<UI_Manager>.singleton?.ShowDieWindow();
    }

    // Switched off, the player forgets the wait, as a routine would end.
    private void ForgetDieWindow() => dieWindowDue.Stop();

    /// <summary>A save point: the player comes back here; it is taken once per level load.</summary>
    partial void TakeSavePoint(Collider2D savePoint)
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.savePos, 1);
        savePos = savePoint.Transform.Position2D;
        savePoint.GameObject.GetComponent<Engine.Animation.Animator>()?.SetTrigger("checkout");
        savePoint.Enabled = false;
    }

    /// <summary>A hidden save marker: a paid continue resumes at the point it names.</summary>
    partial void TakeHiddenSavePoint(GameObject marker)
    {
        if (marker.GetComponent<HiddenSave>()?.savePos is { } point) hideSavePos = point.Transform.Position2D;
    }
}
