using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The rope on the player: a distance joint to the anchor point and the drawn line.</summary>
public sealed class Graple : Component
{
    public Vector3 _mousePos;
    public Camera? _camera;
    public bool _check = true;
    public DistanceJoint2D? _distanceJoint;
    public LineRenderer? _lineRenderer;
    public Vector3 _tempPos;

    protected override void Start()
    {
        _camera = Camera.Main;
        if (_distanceJoint is not null) _distanceJoint.Enabled = false;
        _check = true;
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 0;
    }

    public void SetPosSwing(Vector2 pos) => _mousePos = new Vector3(pos.X, pos.Y, 0);

    public void StartSwing()
    {
        if (_distanceJoint is not null)
        {
            _distanceJoint.Enabled = true;
            _distanceJoint.ConnectedAnchor = new Vector2(_mousePos.X, _mousePos.Y);
        }
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 2;
        _tempPos = new Vector3(_mousePos.X, _mousePos.Y, 0);
        _check = false;
    }

    public void EndSwing()
    {
        if (_distanceJoint is not null) _distanceJoint.Enabled = false;
        _check = true;
        if (_lineRenderer is not null) _lineRenderer.PositionCount = 0;
    }

    protected override void Update()
    {
        if (_lineRenderer is null || _lineRenderer.PositionCount == 0) return;
        _lineRenderer.SetPosition(0, Transform.DrawPosition2D); // from the player as drawn
        _lineRenderer.SetPosition(1, _tempPos);
    }
}

/// <summary>A rope anchor: catches a passing player, then cools down for half a second after release.</summary>
public sealed class NoteSwing : Component, ITriggerHandler
{
    public const float CoolDownSeconds = 0.5f;
    public bool check;

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag("Player") || check) return;
        var player = other.GameObject.GetComponent<Player>();
        if (player is null) return;
        player.canSwing = true;
        player.SetUpSwing(GameObject);
        check = true;
    }

    public void ResetSwing() => StartRoutine(Reset());

    private System.Collections.IEnumerator Reset()
    {
        yield return Wait.Seconds(CoolDownSeconds);
        check = false;
    }
}

/// <summary>Leaves afterimages of the player every <see cref="ghostDelay"/> seconds while set.</summary>
public sealed class NinjaGhosh : Component
{
    public bool makeGhost;
    public float ghostDelay = 0.1f;
    public float ghostDelaySeconds;
    public float scaleX = 1;
    public SpriteRenderer? source;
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
        if (ghostDelaySeconds > 0)
        {
            ghostDelaySeconds -= Time.DeltaTime;
            return;
        }
        var ghost = Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.ghoshNinja);
        ghostDelaySeconds = ghostDelay;
        if (ghost is null) return;
        currenGhost = ghost;
        // Where the sprite is drawn, so the afterimage never shows ahead of the player.
        ghost.Transform.Position = new Vector3(Transform.DrawPosition2D, Transform.Position.Z);
        var r = ghost.GetComponent<SpriteRenderer>();
        if (r is not null && source is not null) r.Sprite = source.Sprite;
        ghost.SetActive(true);
        var player = Singleton<Abstact_Player>.singleton;
        FaceRight(player?.isFacingRight ?? true);
    }

    public void FaceRight(bool face_right)
    {
        if (currenGhost is null) return;
        float sx = Math.Abs(scaleX);
        currenGhost.Transform.LocalScale = new Vector2(face_right ? sx : -sx, Transform.LocalScale.Y);
    }
}
