/*
 * Drops pooled copies of the player's image while makeGhost is on. Update runs ghostDelaySeconds
 * down, then takes an object from the pool, places it, gives it a sprite, shows it and turns it
 * with FaceRight. CountDownGhosh only ends the effect after a time; makeGhost is switched on from
 * outside.
 */
using Hopscape.Engine;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>Leaves afterimages of the player every <see cref="ghostDelay"/> seconds while set.</summary>
public sealed class NinjaGhosh : Component
{
    public bool makeGhost;
    public float ghostDelay = 0.1f;
    public float ghostDelaySeconds;
    public float scaleX = 1;
    public SpriteRenderer? source;
    /// <summary>The character's own afterimage; without one the afterimage copies the drawn sprite.</summary>
    public Sprite? ghostSprite;
    public GameObject? currenGhost;

    protected override void Start()
    {
        ghostDelaySeconds = ghostDelay;
        scaleX = Transform.LocalScale.X;
    }

    public void CountDownGhosh(float time) => StartRoutine(CountDown(time));

    private System.Collections.IEnumerator CountDown(float time)
    {
        yield return Wait.Seconds(time);
        makeGhost = false;
    }

    protected override void Update()
    {
        if (!makeGhost) return;
        // With a delay of 0.1 and frames of 0.03 s the wait goes 0.07, 0.04, 0.01, -0.02, and the
        // fifth frame makes the ghost.
        if (ghostDelaySeconds > 0)
        {
            ghostDelaySeconds -= Time.DeltaTime;
            return;
        }
        var ghost = Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.ghoshNinja);
        // Restarted even when the pool gives nothing, so the next try waits a full delay.
        ghostDelaySeconds = ghostDelay;
        if (ghost is null) return;
        currenGhost = ghost;
        // Where the sprite is drawn, so the afterimage never shows ahead of the player.
        ghost.Transform.Position = new Vector3(Transform.DrawPosition2D, Transform.Position.Z);
        var r = ghost.GetComponent<SpriteRenderer>();
        if (r is not null) r.Sprite = ghostSprite ?? source?.Sprite ?? r.Sprite;
        ghost.SetActive(true);
        var player = Singleton<Abstact_Player>.singleton;
        FaceRight(player?.isFacingRight ?? true);
    }

    public void FaceRight(bool face_right)
    {
        if (currenGhost is null) return;
        // The sign comes from face_right alone: a start scale of -1 still gives 1 when facing
        // right.
        float sx = Math.Abs(scaleX);
        currenGhost.Transform.LocalScale = new Vector2(face_right ? sx : -sx, Transform.LocalScale.Y);
    }
}
