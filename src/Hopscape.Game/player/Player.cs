using Hopscape.Engine;
using Hopscape.Engine.Input;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// The walking player of ordinary levels: reads the keyboard, gamepad and on-screen controls each
/// frame, applies the run each physics step, keeps the ground bookkeeping and climbs in vine areas.
/// </summary>
public partial class Player : Abstact_Player, ITriggerHandler, ICollisionHandler
{
    /// <summary>Climbing speed inside vine areas per unit of joystick, units/s.</summary>
    public const float ClimbSpeed = 1.5f;
    /// <summary>How far ahead a climb looks for floors and walls, units (under a pixel).</summary>
    private const float ClimbSkin = 0.05f;

    public bool isClimbing;

    private readonly List<Collider2D> probeHits = new(4);

    protected override void Start()
    {
        scaleX = Math.Abs(Transform.LocalScale.X);
        if (wallJumpAngle.LengthSquared() > 0) wallJumpAngle = Vector2.Normalize(wallJumpAngle);
        SavePos = Transform.Position2D;
        HideSavePos = Transform.Position2D;
        SelectKind();
        jump = false;
    }

    protected override void Update()
    {
        if (isDie) return;
        if (isGround) countDash = 0;

        isGround = Probe(groundPos.Position2D, radius, whatIsGround);
        float vy = rb.VelocityY;
        if (isGround || isClimbing)
        {
            ani.SetBool("Jump", false);
            if (vy <= 0) countJump = 0;
            isSwing = false;
            jumpSlide = false;
            if (vy <= 0) jump = false;
            if (isMoveLeft || isMoveRight) runfx?.SetActive(true);
        }
        else
        {
            ani.SetBool("Jump", true);
            runfx?.SetActive(false);
        }
        if (isGround) jumpOnceAir = false;

        ReadControls();

        if (!isGround) ClimbWall();
        if (slideGraceLeft > 0) slideGraceLeft -= Time.DeltaTime;

        if (isClimbing)
        {
            ani.SetBool("Crouch", false);
            ani.SetBool("Run", false);
            ani.SetBool("Climb", true);
            float h = joystick?.Horizontal ?? 0, v = joystick?.Vertical ?? 0;
            var input = InputService.Current.Move;
            if (h == 0 && v == 0) { h = input.X; v = input.Y; }
            // The climbing body is kinematic and would pass through the level, so it stops at floors and walls.
            if (h != 0 && ClimbBlocked(new Vector2(MathF.Sign(h) * ClimbSkin, 0))) h = 0;
            if (v != 0 && ClimbBlocked(new Vector2(0, MathF.Sign(v) * ClimbSkin))) v = 0;
            rb.Velocity = new Vector2(ClimbSpeed * h, ClimbSpeed * v);
            ani.SetBool("Climbing", h != 0 || v != 0);
        }

        if (playerStatus == PlayerStatus.swim) rb.VelocityY = -speedDropInWater;
        if (environment == Environment.water) SwimInWater();

        // Poses the animator shows beyond the moves' own parameters.
        ani.SetBool("Falling", !isGround && rb.VelocityY < 0);
        ani.SetBool("Swim", environment == Environment.water && !isGround);

        // Last, so a dash starts from where this frame's moves left the player.
        if (!isDie && InputService.Current.GetActionDown(InputAction.Dash)) NinjaDash(dashForce);
    }

    /// <summary>Animation event on the run's contact frames: a puff of dust at the feet.</summary>
    public void Footstep(int foot)
    {
        if (!isGround) return;
        var dust = Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.jumpFx);
        if (dust is null) return;
        var p = posJumpFx.Position;
        dust.Transform.Position = new Vector3(p.X - (isFacingRight ? 0.25f : -0.25f), p.Y, 0);
        dust.SetActive(true);
        _ = foot;
    }

    /// <summary>Keyboard and gamepad, in the order the moves are tested within a frame.</summary>
    private void ReadControls()
    {
        var input = InputService.Current;
        if (input.GetActionDown(InputAction.Right)) PlayerRunRight();
        if (input.GetActionDown(InputAction.Down)) PlayerCrouch_ButtonDown();
        else if (input.GetActionUp(InputAction.Down)) PlayerCrouch_ButtonUp();
        if (input.GetActionUp(InputAction.Right) || input.GetActionUp(InputAction.Left)) RunMoveUp();
        if (input.GetActionDown(InputAction.Left)) PlayerRunLeft();
        if (isClimbing)
        {
            // Up climbs here, so the jump off the vines has keys that never climb; there is no attack in vines.
            if (input.GetActionDown(InputAction.VinesJump)) PlayerJump_Button();
            return;
        }
        bool onRope = canSwing;
        if (input.GetActionDown(InputAction.Jump)) PlayerJump_Button();
        else if (input.GetActionUp(InputAction.Jump)) jump = false;
        // Letting go of a rope drops the run; a direction key still held takes it up again, as a
        // player holding it expects.
        if (onRope && !canSwing)
        {
            if (input.GetAction(InputAction.Right)) PlayerRunRight();
            else if (input.GetAction(InputAction.Left)) PlayerRunLeft();
        }
        if (input.GetActionDown(InputAction.Attack)) AttackButtonDown();
    }

    protected override bool LetGoToJump()
    {
        if (!isClimbing) return false;
        LetGoOfVines();
        return true;
    }

    private void GrabVines()
    {
        isClimbing = true;
        rb.BodyType = BodyType2D.Kinematic;
    }

    private void LetGoOfVines()
    {
        isClimbing = false;
        rb.BodyType = BodyType2D.Dynamic;
        ani.SetBool("Climbing", false);
        ani.SetBool("Climb", false);
    }

    protected override void FixedUpdate()
    {
        if (isDie) return;
        if (!canSwing) CapFall(); // on a rope the joint carries the player
        // In vines the arrows climb at the climbing speed; the run would carry the body off at running speed.
        if (isSwing || !canDash || isClimbing) return;
        if (environment != Environment.water && jumpSlide) return;
        if (isMoveLeft && !isMoveRight) Run(-1);
        else if (isMoveRight && !isMoveLeft) Run(1);
        else Coast();
    }

    private void Run(int dir)
    {
        // The ramp stops only once it has passed the run speed.
        if (countSpeed <= runSpeed) countSpeed += stepUp * Time.DeltaTime;
        SetVelocityX(dir * countSpeed, clone: true);
        ani.SetBool("Run", true);
        isFacingRight = dir > 0;
    }

    /// <summary>Wall sliding while airborne: on walls only when falling, on rock slides always.</summary>
    public void ClimbWall()
    {
        collClimb = Probe(pos1.Position2D, radiusWallClimb, whatIsWall);
        collRockSlide = Probe(pos1.Position2D, radiusWallClimb, whatIsRockSlide);
        bool sliding = !isGround && ((collClimb && rb.VelocityY < 0) || collRockSlide);
        if (sliding)
        {
            ani.SetBool("wallJump", true);
            isClimbWall = true;
            playerStatus = PlayerStatus.climbWall;
            // Not just after a ground jump or a stroke, so those still rise beside the surface.
            if ((isMoveLeft || isMoveRight) && slideGraceLeft <= 0) rb.VelocityY = -wallSlideSpeed;
        }
        else
        {
            ani.SetBool("wallJump", false);
            isClimbWall = false;
        }
    }

    /// <summary>Whether the standing body, moved by <paramref name="offset"/>, would overlap solid ground or a wall.</summary>
    private bool ClimbBlocked(Vector2 offset)
    {
        if (collWhenStand is null) return false;
        // Narrowed across the move, so the floor under the feet does not stop a sideways climb, nor a wall an upward one.
        var size = collWhenStand.Size - new Vector2(offset.X == 0 ? 2 * ClimbSkin : 0, offset.Y == 0 ? 2 * ClimbSkin : 0);
        var centre = Transform.Position2D + collWhenStand.Offset + offset;
        probeHits.Clear();
        return Physics2D.OverlapBox(centre, size, 0, probeHits, whatIsGround) > 0;
    }

    private bool Probe(Vector2 centre, float r, int mask)
    {
        probeHits.Clear();
        return Physics2D.OverlapCircle(centre, r, probeHits, mask) > 0;
    }
}
