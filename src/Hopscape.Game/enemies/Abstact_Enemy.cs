using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// What almost every enemy shares: the movement modes picked by <see cref="choice"/>, facing, the
/// stomp and contact rules by the other collider's tag, the standard death and the bubble freeze.
/// Each enemy decides alone, every frame; there is no enemy manager.
/// </summary>
public abstract class Abstact_Enemy : Component, ICollisionHandler, ITriggerHandler
{
    /// <summary>How close a waypoint counts as reached.</summary>
    public const float ReachDistance = 0.05f;
    /// <summary>The bounce a stomping player leaves with.</summary>
    public const float StompBounce = 10f;

    [NotMapProperty] public Rigidbody2D? rb;
    [NotMapProperty] public Animator? ani;
    public bool faceRight;
    public float speedMove;
    [NotMapProperty] public Transform? rayPos;
    [NotMapProperty] public int whatIsWall;
    [NotMapProperty] public int whatIsPlayer;
    [NotMapProperty] public int whatIsGround;
    [NotMapProperty] public Transform? groundPos;
    public bool dieByBullet;
    [NotMapProperty] public bool isDie;
    [NotMapProperty] public bool canMove = true;
    public int choice;
    public bool moveRight = true;
    [NotMapProperty] public List<Transform> pos = new();
    public bool notFlip;
    public bool flip_Y;
    [NotMapProperty] public int index;
    public bool faceUp = true;
    public bool startMoveRight;
    public float distance;
    public bool startMove_Right;
    public float dis;
    public float attackRunSpeed;
    public float distanceToPlayer;
    public float timeAttack;
    public float timeRelax;
    [NotMapProperty] public float counterRelax;
    [NotMapProperty] public float counter;
    [NotMapProperty] public bool attacked;
    [NotMapProperty] public bool attackRight;
    [NotMapProperty] public bool attackLeft;
    [NotMapProperty] public bool startRelax;
    public float speedJumpFly;
    public float speedInRoof;
    [NotMapProperty] public bool inRoof;
    [NotMapProperty] public bool moveInRoof;
    public float timeResetStatus;
    [NotMapProperty] public Vector2 stLocalScale = Vector2.One;
    [NotMapProperty] public bool bubbleEffect;
    [NotMapProperty] public GameObject? objFxAttack;

    // Waypoints come from the map as object references, one property each.
    public Transform? waypoint1 { get => Waypoint(0); set => SetWaypoint(0, value); }
    public Transform? waypoint2 { get => Waypoint(1); set => SetWaypoint(1, value); }
    public Transform? waypoint3 { get => Waypoint(2); set => SetWaypoint(2, value); }
    public Transform? waypoint4 { get => Waypoint(3); set => SetWaypoint(3, value); }

    [NotMapProperty]
    public bool InRoof { get => inRoof; set => inRoof = value; }

    /// <summary>The highest mode number this kind reads; higher ones are reported as bad map data.</summary>
    protected virtual int LastMode => 6;
    /// <summary>False for kinds that never move by code, whose <see cref="choice"/> means nothing.</summary>
    protected virtual bool UsesModes => true;

    protected override void Awake()
    {
        counterRelax = timeRelax;
        counter = timeAttack;
        CheckTuning();
        // The map's facing shows from the start, also on kinds that never turn.
        var s = Transform.LocalScale;
        SetScale(faceRight ? MathF.Abs(s.X) : -MathF.Abs(s.X), s.Y);
    }

    protected override void Start()
    {
        stLocalScale = Transform.LocalScale;
    }

    // --- facing ------------------------------------------------------------------------------

    public void FaceRight(bool face_right)
    {
        faceRight = face_right;
        SetScale(face_right ? 1 : -1, Transform.LocalScale.Y);
    }

    public virtual void FaceRight2(bool face_right)
    {
        faceRight = face_right;
        SetScale(face_right ? stLocalScale.X : -stLocalScale.X, Transform.LocalScale.Y);
    }

    public void FaceUp(bool up) => SetScale(Transform.LocalScale.X, up ? 1 : -1);

    // A scale write moves the colliders (the physics rebuilds their shapes), so an unchanged facing writes nothing.
    private void SetScale(float x, float y)
    {
        var s = Transform.LocalScale;
        if (s.X != x || s.Y != y) Transform.LocalScale = new Vector2(x, y);
    }

    // --- movement modes ----------------------------------------------------------------------

    public void ChoseTypeEnemy()
    {
        switch (choice)
        {
            case 1: MoveLeftOrRight(moveRight); break;
            case 2: Move_A_to_B(); break;
            case 3: FlipwhenMeetWall(); break;
            case 4: MoveOnGround(); break;
            case 5:
            case 6: MoveAndAttackPlayer(); break;
        }
    }

    public void MoveLeftOrRight(bool right)
    {
        if (rb is null) return;
        if (canMove && EnemyUtilities.CanActiver(this, GameObject, EnemyUtilities.GetEnemyRadius(this)))
        {
            rb.Velocity = new Vector2(right ? speedMove : -speedMove, rb.VelocityY);
            FaceRight(right);
        }
        else rb.Velocity = new Vector2(0, rb.VelocityY);
    }

    public void Move_A_to_B()
    {
        if (pos.Count == 0) return;
        if (!notFlip)
        {
            if (flip_Y) FaceUp(faceUp);
            else FaceRight(faceRight);
        }
        var target = pos[index].Position2D;
        var now = MoveTowards(Transform.Position2D, target, speedMove * Time.DeltaTime);
        Transform.Position = new Vector3(now, 0);
        if (Vector2.Distance(now, target) <= ReachDistance)
        {
            index++;
            if (index == pos.Count) index = 0;
            if (!notFlip)
            {
                if (flip_Y) faceUp = !faceUp;
                else faceRight = !faceRight;
            }
        }
    }

    public void FlipwhenMeetWall()
    {
        if (WallRay(true)) { MoveLeftOrRight(false); startMoveRight = false; }
        else if (WallRay(false)) { MoveLeftOrRight(true); startMoveRight = true; }
        else MoveLeftOrRight(startMoveRight);
    }

    public void MoveOnGround()
    {
        // The probes are pure queries, so a wall ray the outcome cannot depend on is not cast.
        bool ground = GroundRay();
        if (ground && WallRay(true)) { MoveLeftOrRight(false); startMove_Right = false; }
        else if (ground && WallRay(false)) { MoveLeftOrRight(true); startMove_Right = true; }
        else
        {
            if (!ground) startMove_Right = !startMove_Right; // a ledge ahead
            MoveLeftOrRight(startMove_Right);
        }
    }

    public virtual void MoveAndAttackPlayer()
    {
        DetectAndCharge(patrolOnGround ??= MoveOnGround);
    }

    // Made once, so a charger's frame allocates nothing.
    private Action? patrolOnGround;

    /// <summary>
    /// Patrol, detect, charge, cool down. The charge ignores walls, ledges and the activation radius;
    /// <paramref name="patrol"/> is the walk between charges.
    /// </summary>
    protected void DetectAndCharge(Action patrol)
    {
        if (!attacked)
        {
            if (PlayerRay(true)) { attacked = true; attackRight = true; GameObject.Layer = Layers.EnemyCharging; }
            else if (PlayerRay(false)) { attacked = true; attackLeft = true; GameObject.Layer = Layers.EnemyCharging; }
        }
        if (attackRight) Charge(true);
        else if (attackLeft) Charge(false);
        else
        {
            objFxAttack?.SetActive(false);
            ani?.SetBool("Attack", false);
            patrol();
        }
        if (startRelax)
        {
            if (counterRelax <= 0)
            {
                attacked = false;
                startRelax = false;
                counterRelax = timeRelax;
            }
            else counterRelax -= Time.DeltaTime;
        }
    }

    private void Charge(bool right)
    {
        if (counter <= 0)
        {
            attackRight = false;
            attackLeft = false;
            startRelax = true;
            counter = timeAttack;
            GameObject.Layer = Layers.EnemyCharged;
            return;
        }
        FaceRight(right);
        if (rb is not null) rb.Velocity = new Vector2(right ? attackRunSpeed : -attackRunSpeed, rb.VelocityY);
        objFxAttack?.SetActive(true);
        ani?.SetBool("Attack", true);
        counter -= Time.DeltaTime;
    }

    public void EnemyJump(bool moveRight)
    {
        if (rb is null) return;
        if (GroundRay()) rb.VelocityY = speedJumpFly;
        rb.Velocity = new Vector2(moveRight ? speedMove : -speedMove, rb.VelocityY);
        FaceRight(moveRight);
    }

    // --- probes ------------------------------------------------------------------------------

    // Each ray keeps its last answer: an enemy standing still (one beyond the activation radius
    // stops) asks the same question every frame, and while nothing near it moved the answer stands.
    [NotCopied] private RayProbe wallRight, wallLeft, playerRight, playerLeft, ground;

    private bool WallRay(bool right) => right
        ? Ray(ref wallRight, rayPos, Vector2.UnitX, distance, whatIsWall)
        : Ray(ref wallLeft, rayPos, -Vector2.UnitX, distance, whatIsWall);
    private bool PlayerRay(bool right) => right
        ? Ray(ref playerRight, rayPos, Vector2.UnitX, distanceToPlayer, whatIsPlayer)
        : Ray(ref playerLeft, rayPos, -Vector2.UnitX, distanceToPlayer, whatIsPlayer);
    private bool GroundRay() => Ray(ref ground, groundPos, -Vector2.UnitY, dis, whatIsGround);

    private bool Ray(ref RayProbe probe, Transform? from, Vector2 dir, float length, int mask)
    {
        var origin = (from ?? Transform).Position2D;
        return probe.Cast(origin, dir, length, mask);
    }

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float step)
    {
        var d = to - from;
        float len = d.Length();
        return len <= step || len == 0 ? to : from + d / len * step;
    }

    // --- contacts ----------------------------------------------------------------------------

    void ICollisionHandler.OnCollisionEnter2D(Collision2D collision) => OnSolidContact(collision.Collider);
    void ITriggerHandler.OnTriggerEnter2D(Collider2D other) => OnTriggerContact(other);

    protected virtual void OnSolidContact(Collider2D other)
    {
        if (other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyStopByBullet) || other.CompareTag(Tags.EnemyRoof))
        {
            bool f = faceRight;
            MoveLeftOrRight(!f);
            startMove_Right = !f;
        }
        else if (other.CompareTag(Tags.EnemyStatic)) EnemyDie();
    }

    protected virtual void OnTriggerContact(Collider2D other)
    {
        if (dieByBullet) return;
        var player = Singleton<Abstact_Player>.singleton;
        if (other.CompareTag(Tags.Player) && player is not null && player.rb.VelocityY < 0)
        {
            EnemyDie();
            player.PushPlayer(StompBounce);
        }
        else if (other.CompareTag(Tags.EnemyStatic) || other.CompareTag(Tags.ShieldPlayer)) EnemyDie();
    }

    // --- endings -----------------------------------------------------------------------------

    /// <summary>The standard death: the sound, a death puff from the pool where the enemy was, and off.</summary>
    public virtual void EnemyDie()
    {
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.enemyDie, 1f);
        // With every puff in use the enemy still goes; only the puff is missed.
        var puff = Singleton<ObjectPool>.singleton?.GetEnemyDeath_Animation();
        if (puff is not null)
        {
            puff.Transform.Position = Transform.Position;
            puff.SetActive(true);
        }
        GameObject.SetActive(false);
    }

    public void BubbleEffect() => canMove = false;

    public void InBubbleEffect()
    {
        var body = rb ?? GetComponent<Rigidbody2D>();
        if (body is not null)
        {
            body.Velocity = Vector2.Zero;
            body.BodyType = BodyType2D.Kinematic;
        }
        var animator = ani ?? GetComponent<Animator>();
        if (animator is not null) animator.Enabled = false;
        GameObject.Layer = Layers.EnemyFrozen;
    }

    // --- map data ----------------------------------------------------------------------------

    private Transform? Waypoint(int i) => i < pos.Count ? pos[i] : null;

    private void SetWaypoint(int i, Transform? t)
    {
        while (pos.Count <= i) pos.Add(null!);
        pos[i] = t!;
    }

    /// <summary>
    /// Bad map data leaves the enemy standing still with one line naming the map and the problem;
    /// the rest of the level plays on.
    /// </summary>
    private void CheckTuning()
    {
        pos.RemoveAll(p => p is null);
        if (!UsesModes) return;
        string? problem = null;
        if (speedMove < 0 || attackRunSpeed < 0)
        {
            problem = $"a negative speed ({(speedMove < 0 ? speedMove : attackRunSpeed)})";
            speedMove = 0;
            attackRunSpeed = 0;
        }
        else if (choice < 1 || choice > LastMode) problem = $"mode {choice} is not one of 1..{LastMode}";
        else if (choice == 2 && pos.Count == 0) problem = "mode 2 has no waypoints";
        if (problem is null) return;
        choice = 0;
        var map = GetComponentInParent<MapInfo>();
        string where = map is null || map.Source.Length == 0 ? "" : map.Source + ": ";
        Log.Warn($"{where}{GetType().Name} '{GameObject.Name}' at ({Transform.Position.X:0.##}, {Transform.Position.Y:0.##}): {problem}; it stands still");
    }
}
