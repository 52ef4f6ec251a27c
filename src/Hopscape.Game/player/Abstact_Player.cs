using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.UI;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// Everything that moves the player character: the run with its speed ramp and braking, the jumps
/// (ground, second, air, rope, wall-slide and wall jumps), swimming, the ninja dash, bounces, and
/// the copying of these moves onto a clone block. The one registered instance is "the player".
/// Concrete controllers add the per-frame input and the per-step run.
/// </summary>
public abstract partial class Abstact_Player : Singleton<Abstact_Player>
{
    /// <summary>Horizontal braking, units/s per second.</summary>
    public const float BrakeDeceleration = 39f;
    /// <summary>Horizontal push of the wall-slide jump away from the held direction, units/s.</summary>
    public const float WallSlideJumpPush = 8f;
    public const float JumpSlideSeconds = 0.15f;
    public const float DashProtectSeconds = 0.5f;
    public const float DashCooldownSeconds = 0.7f;

    /// <summary>
    /// The tuned values the player moves by, as content/player/player.json gives them. The speeds and
    /// forces below read and write it; the factory hands it over with <see cref="UseTuning"/>.
    /// </summary>
    public PlayerTuning tuning = new();

    public Rigidbody2D rb = null!;
    public Animator ani = null!;
    public Joystick? joystick;
    public bool isFacingRight = true;
    public float scaleX = 1;
    public PlayerStatus playerStatus = PlayerStatus.idle;
    public Environment environment = Environment.normal;
    public Transform pos1 = null!;
    public bool isDie;
    public float runSpeed { get => tuning.runSpeed; set => tuning.runSpeed = value; }
    public float stepUp { get => tuning.stepUp; set => tuning.stepUp = value; }
    public GameObject? runfx;
    public bool isMoveRight, isMoveLeft;
    public float countSpeed;
    public Transform groundPos = null!;
    public float radius { get => tuning.radius; set => tuning.radius = value; }
    public int whatIsGround;
    public bool isGround;
    public float jumpForce { get => tuning.jumpForce; set => tuning.jumpForce = value; }
    public float doubleJumpForce { get => tuning.doubleJumpForce; set => tuning.doubleJumpForce = value; }
    public bool jump;
    public int countJump;
    public Transform posJumpFx = null!;
    public BoxCollider2D? collWhenStand;
    public float wallSlideSpeed { get => tuning.wallSlideSpeed; set => tuning.wallSlideSpeed = value; }
    public float radiusWallClimb { get => tuning.radiusWallClimb; set => tuning.radiusWallClimb = value; }
    public int whatIsWall;
    public bool collClimb;
    public bool collRockSlide;
    public int whatIsRockSlide;
    public bool isClimbWall;
    public float wallJumpForce { get => tuning.wallJumpForce; set => tuning.wallJumpForce = value; }
    public float wallClimb { get => tuning.wallClimb; set => tuning.wallClimb = value; }
    public Vector2 wallJumpAngle { get => tuning.wallJumpAngle; set => tuning.wallJumpAngle = value; }
    public float speedSwim { get => tuning.speedSwim; set => tuning.speedSwim = value; }
    public float jumpInWater { get => tuning.jumpInWater; set => tuning.jumpInWater = value; }
    public float speedDropInWater { get => tuning.speedDropInWater; set => tuning.speedDropInWater = value; }
    public bool canSwing;
    public bool isSwing;
    public LineRenderer? lineRenderer;
    public DistanceJoint2D? joint2D;
    public Graple? graple;
    public Transform point1 = null!, point2 = null!;
    public bool hasClone;
    public GameObject? blockClone;
    public Rigidbody2D? blockCloneRb;
    public NinjaGhosh? ninjaGhosh;
    public float timeGhost { get => tuning.timeGhost; set => tuning.timeGhost = value; }
    public bool canDash = true;
    public bool jumpOnceAir;
    public bool jumpSlide;
    public NoteSwing? nw;
    public int countDash;

    /// <summary>The force the dash controls pass to <see cref="NinjaDash"/> (units/s).</summary>
    public float dashForce { get => tuning.dashForce; set => tuning.dashForce = value; }
    /// <summary>Fastest fall, units/s: a physics step never carries the feet through a floor.</summary>
    public float maxFallSpeed { get => tuning.maxFallSpeed; set => tuning.maxFallSpeed = value; }
    /// <summary>Seconds after a ground jump or a stroke in which a wall or rock slide does not hold the player down.</summary>
    public float wallSlideGrace { get => tuning.wallSlideGrace; set => tuning.wallSlideGrace = value; }
    /// <summary>What is left of <see cref="wallSlideGrace"/>, counted down each frame.</summary>
    public float slideGraceLeft;

    private Routine? braking;

    // Death and respawn positions; the level places both at its start point.
    public Vector2 savePos, hideSavePos;
    /// <summary>False from a death until the respawn: only one death at a time opens the death window.</summary>
    public bool canShowDieUI = true;
    /// <summary>The player's colliders, switched off while dead.</summary>
    public List<BoxCollider2D> boxsColl = new();
    /// <summary>The player's sprite, hidden while dead.</summary>
    public SpriteRenderer? spriteRenderer;

    public Vector2 SavePos { get => savePos; set => savePos = value; }
    public Vector2 HideSavePos { get => hideSavePos; set => hideSavePos = value; }
    public bool CanSwing { get => canSwing; set => canSwing = value; }
    public bool IsSwing { get => isSwing; set => isSwing = value; }
    public int CountJump { get => countJump; set => countJump = value; }
    public bool GetJump() => jump;

    /// <summary>Takes over the tuned values (the player keeps this object) and its probes' layer masks.</summary>
    public void UseTuning(PlayerTuning t)
    {
        tuning = t;
        whatIsGround = PlayerTuning.Mask(t.whatIsGround);
        whatIsWall = PlayerTuning.Mask(t.whatIsWall);
        whatIsRockSlide = PlayerTuning.Mask(t.whatIsRockSlide);
    }

    /// <summary>Follow settings from a camera trigger in the level; the camera follows on its own, so nothing changes.</summary>
    public void SetCameraMode(bool followXY, bool followX, bool followY, float constX, float constY) { }

    // --- direction, facing and braking --------------------------------------------------------

    public void PlayerRunRight()
    {
        if (!isSwing) playerStatus = PlayerStatus.move;
        FaceRight(true);
        isMoveRight = true;
        isMoveLeft = false;
    }

    public void PlayerRunLeft()
    {
        if (!isSwing) playerStatus = PlayerStatus.move;
        FaceRight(false);
        isMoveLeft = true;
        isMoveRight = false;
    }

    public void FaceRight(bool face_right)
    {
        isFacingRight = face_right;
        var s = Transform.LocalScale;
        Transform.LocalScale = new Vector2(face_right ? scaleX : -scaleX, s.Y);
    }

    public void RunMoveUp()
    {
        if (isDie || isSwing) return;
        playerStatus = PlayerStatus.idle;
        isMoveRight = isMoveLeft = false;
        if (environment != Environment.ice)
        {
            StopRoutine(nameof(ReduceSpeed));
            StartRoutine(ReduceSpeed());
        }
        else if (!isGround)
        {
            rb.VelocityX = 0;
        }
        ani.SetBool("Run", false);
        // Restarting here means outside ice the release frame brakes twice.
        StopRoutine(nameof(ReduceSpeed));
        braking = StartRoutine(ReduceSpeed());
        countSpeed = 0;
        runfx?.SetActive(false);
    }

    private IEnumerator ReduceSpeed()
    {
        float a = Math.Abs(rb.VelocityX);
        while (a > 0)
        {
            a = Math.Max(0, Math.Abs(rb.VelocityX) - BrakeDeceleration * Time.DeltaTime);
            // The brake pushes the way the player faces, whatever way it was sliding.
            float vx = isFacingRight ? a : -a;
            rb.VelocityX = vx;
            CloneVelocityX(vx);
            yield return null;
        }
        rb.VelocityX = 0;
        CloneVelocityX(0);
        countSpeed = 0;
    }

    /// <summary>
    /// One physics step of slowing on the ground with no direction held, at the release braking's
    /// rate, so a dash or a landing wall jump comes to rest instead of sliding on. The braking
    /// routine of a release does this job while it runs; the sign of the motion is kept.
    /// </summary>
    protected void Coast()
    {
        float vx = rb.VelocityX;
        if (!isGround || vx == 0 || braking is { IsRunning: true }) return;
        float a = Math.Max(0, Math.Abs(vx) - BrakeDeceleration * Time.DeltaTime);
        rb.VelocityX = vx > 0 ? a : -a;
    }

    /// <summary>Holds the fall at <see cref="maxFallSpeed"/> once this step's gravity is added.</summary>
    protected void CapFall()
    {
        float slowest = -maxFallSpeed - Physics2D.Gravity.Y * rb.GravityScale * Time.DeltaTime;
        if (rb.VelocityY < slowest) rb.VelocityY = slowest;
    }

    // --- jumping -------------------------------------------------------------------------

    /// <summary>Lets go of whatever the player climbs, for a jump off it; true when it did.</summary>
    protected virtual bool LetGoToJump() => false;

    public void PlayerJump_Button()
    {
        // Jumping off vines is a jump from the ground.
        bool grounded = LetGoToJump() || isGround;
        if (environment == Environment.water)
        {
            PlayJumpSound(1f);
            JumpDust();
            if (grounded)
            {
                SetVelocityY(jumpInWater, clone: true);
                jump = true;
                countJump += 1;
            }
            else
            {
                SetVelocityY(speedSwim, clone: true); // a stroke: unlimited in water
                countJump = 0;
                jump = true;
            }
            slideGraceLeft = wallSlideGrace;
        }
        else
        {
            jump = true;
            if (grounded)
            {
                PlayJumpSound(0.7f);
                JumpDust();
                SetVelocityY(jumpForce, clone: true);
                countJump += 1;
                slideGraceLeft = wallSlideGrace;
            }
            else
            {
                if (countJump == 1 && !isClimbWall && !isSwing)
                {
                    ani.SetTrigger("doubleJump");
                    JumpDust();
                    PlayJumpSound(0.7f);
                    SetVelocityY(doubleJumpForce, clone: true);
                    countJump = 0;
                }
                // Tested right after the second jump in the same press, as designed.
                if (countJump == 0 && !isClimbWall && !isSwing && !jumpOnceAir)
                {
                    ani.SetTrigger("doubleJump");
                    PlayJumpSound(0.7f);
                    JumpDust();
                    SetVelocityY(doubleJumpForce, clone: true);
                    jumpOnceAir = true;
                    countJump = 0;
                }
                if (isSwing && countJump == 0)
                {
                    PlayJumpSound(0.7f);
                    JumpDust();
                    SetVelocityY(jumpForce, clone: true);
                    countJump += 1;
                }
            }
        }

        if (canSwing)
        {
            graple?.EndSwing();
            if (nw is not null)
            {
                nw.check = true;
                nw.ResetSwing();
            }
            ani.SetBool("Jump", true);
            if (isMoveLeft || isMoveRight) playerStatus = PlayerStatus.jump;
            canSwing = false;
            isMoveRight = isMoveLeft = false;
        }

        if (isClimbWall && !grounded && environment != Environment.water)
        {
            if (isMoveRight || isMoveLeft)
            {
                jumpSlide = true;
                countSpeed = runSpeed / 7f;
                PlayJumpSound(1f);
                JumpDust();
                var v = rb.Velocity;
                rb.Velocity = new Vector2(isMoveRight ? v.X - WallSlideJumpPush : v.X + WallSlideJumpPush, wallClimb);
                StartRoutine(SetJumpSlide());
                return;
            }
            var dir = isFacingRight ? -1f : 1f;
            FaceRight(!isFacingRight);
            rb.AddImpulse(new Vector2(dir * wallJumpForce * wallJumpAngle.X, wallJumpForce * wallJumpAngle.Y));
            PlayJumpSound(1f);
            JumpDust();
            countJump = 1;
            jump = true;
        }
    }

    private IEnumerator SetJumpSlide()
    {
        yield return Wait.Seconds(JumpSlideSeconds);
        jumpSlide = false;
    }

    /// <summary>Bounce off an enemy or a missile: one more jump becomes available.</summary>
    public void PushPlayer(float force)
    {
        countJump = 1;
        jump = true;
        rb.VelocityY = force;
    }

    // --- crouch, swimming and simple moves -------------------------------------------------

    public void PlayerCrouch_ButtonDown() => ani.SetBool("Crouch", true);

    public void PlayerCrouch_ButtonUp()
    {
        ani.SetBool("Crouch", false);
        if (collWhenStand is not null) collWhenStand.Enabled = true;
    }

    /// <summary>In water any fall is replaced by the steady sinking speed; rising is untouched.</summary>
    public void SwimInWater()
    {
        if (!isGround && rb.VelocityY < 0) rb.VelocityY = -speedDropInWater;
    }

    public void Swim()
    {
        rb.VelocityY = speedSwim;
        jump = true;
    }

    public void ChangeSwimmingState() => playerStatus = PlayerStatus.swim;

    public void ChangeStatus(PlayerStatus st) => playerStatus = st;

    public void PlayerMove_A_To_B(Vector2 des, float speed)
    {
        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var step = speed * Time.DeltaTime;
        var to = des - here;
        var moved = to.Length() <= step ? des : here + Vector2.Normalize(to) * step;
        Transform.Position = new Vector3(moved, p.Z);
    }

    public void ChangeKindOfBodyType(bool dynamic) => rb.BodyType = dynamic ? BodyType2D.Dynamic : BodyType2D.Kinematic;

    public Vector2 GetPointLeftRight(bool left) => left ? point1.Position2D : point2.Position2D;

    public Vector2 GetPlayerPosition() => Transform.Position2D;

    public void SetUpPlayerClone(bool hasClone, GameObject? blClone, Rigidbody2D? rbClone)
    {
        this.hasClone = hasClone;
        blockClone = blClone;
        blockCloneRb = rbClone;
    }

    // --- rope ----------------------------------------------------------------------------

    public void SetUpSwing(GameObject obj)
    {
        canSwing = true;
        isSwing = true;
        if (graple is not null) graple.Enabled = true;
        if (lineRenderer is not null) lineRenderer.Enabled = true;
        if (joint2D is not null) joint2D.Enabled = true;
        countJump = 0;
        ani.SetBool("Run", false);
        playerStatus = PlayerStatus.swing;
        nw = obj.GetComponent<NoteSwing>();
        graple?.SetPosSwing(obj.Transform.Position2D);
        graple?.StartSwing();
    }

    public void ResetSwing()
    {
        if (graple != null && graple.Enabled)
        {
            graple.EndSwing();
            if (nw != null)
            {
                nw.check = true;
                nw.ResetSwing();
            }
            if (lineRenderer is not null) lineRenderer.Enabled = false;
        }
        playerStatus = PlayerStatus.move;
    }

    // --- ninja dash ----------------------------------------------------------------------

    public void NinjaDash(float force)
    {
        if (!canDash) return;
        canDash = false;
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.ninjaDash, 1f);
        if (!jump)
        {
            ani.SetBool("Run", true);
            FaceRight(isFacingRight);
            rb.Velocity = new Vector2(isFacingRight ? force : -force, rb.VelocityY + 1);
            Ghosts();
        }
        else if (countDash == 0)
        {
            JumpDust();
            SetVelocityY(jumpForce, clone: true);
            Ghosts();
            countDash += 1;
        }
        StartRoutine(NotDie(DashProtectSeconds));
        StartRoutine(ResetDash(DashCooldownSeconds));
    }

    private void Ghosts()
    {
        if (ninjaGhosh is null) return;
        ninjaGhosh.makeGhost = true;
        ninjaGhosh.CountDownGhosh(timeGhost);
    }

    public IEnumerator NotDie(float time)
    {
        GameObject.Layer = Layers.PlayerProtected;
        yield return Wait.Seconds(time);
        GameObject.Layer = Layers.Player;
        if (!isMoveLeft && !isMoveRight) ani.SetBool("Run", false);
    }

    public IEnumerator ResetDash(float time)
    {
        yield return Wait.Seconds(time);
        canDash = true;
    }

    // --- helpers -------------------------------------------------------------------------

    protected void SetVelocityY(float vy, bool clone)
    {
        rb.VelocityY = vy;
        if (clone && hasClone && blockCloneRb is not null) blockCloneRb.VelocityY = vy;
    }

    protected void SetVelocityX(float vx, bool clone)
    {
        rb.VelocityX = vx;
        if (clone) CloneVelocityX(vx);
    }

    private void CloneVelocityX(float vx)
    {
        if (hasClone && blockCloneRb is not null) blockCloneRb.VelocityX = vx;
    }

    protected static void PlayJumpSound(float volume) => Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.jump, volume);

    /// <summary>Jump dust from the pool, placed at the dust point.</summary>
    protected void JumpDust()
    {
        var dust = Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.jumpFx);
        if (dust is null) return;
        var p = posJumpFx.Position;
        dust.Transform.Position = new Vector3(p.X, p.Y, 0);
        dust.SetActive(true);
    }
}
