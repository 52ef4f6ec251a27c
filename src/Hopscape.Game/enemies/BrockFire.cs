using Hopscape.Engine;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>
/// A burning block that walks its ledge to and fro. A shot puts the fire out for
/// <see cref="timeReborn"/> seconds, and while it is out the block does not hurt and stands still;
/// then it lights again. It turns back when it meets another enemy.
/// </summary>
public sealed class BrockFire : Abstact_Enemy
{
    [NotMapProperty] public bool die;
    public float timeReborn = 4f;
    [NotMapProperty] public float counterReborn;

    [NotMapProperty]
    public bool Die
    {
        get => die;
        set => die = value;
    }

    protected override bool UsesModes => false;

    protected override void Awake()
    {
        base.Awake();
        counterReborn = timeReborn;
    }

    protected override void Update()
    {
        // Far from the player nothing runs, not even the relight countdown.
        if (!EnemyUtilities.CanActiver(this, GameObject, EnemyUtilities.GetEnemyRadius(this))) return;
        if (!die) { MoveOnGround(); return; }
        if (rb is not null) rb.VelocityX = 0;
        if (counterReborn <= 0)
        {
            die = false;
            ani?.SetBool("Die", false);
            counterReborn = timeReborn;
        }
        else counterReborn -= Time.DeltaTime;
    }

    protected override void OnTriggerContact(Collider2D other)
    {
        if (other.CompareTag(Tags.PinkBullet)) PutOut();
    }

    protected override void OnSolidContact(Collider2D other)
    {
        if (other.CompareTag(Tags.RedBullet)) PutOut();
        else if (other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemyStopByBullet))
        {
            bool f = faceRight;
            MoveLeftOrRight(!f);
            startMove_Right = !f;
        }
    }

    /// <summary>A block already out keeps its countdown.</summary>
    private void PutOut()
    {
        die = true;
        ani?.SetBool("Die", true);
    }

    public static GameObject Create()
    {
        var e = EnemyBody.Build<BrockFire>("FireBlock", new Vector2(0.96f, 0.96f), Block.BlockSheet + "/fire", "fire_block");
        e.GameObject.Tag = Tags.EnemyStopByBullet;
        e.speedMove = 1.5f;
        e.distance = 0.6f;
        e.dis = 0.3f;
        e.startMove_Right = true;
        // The block's art is symmetric and centred; the body's pivot is between its feet, so the art
        // is lifted half a block to stand on the ledge rather than in it.
        if (e.GetComponent<Hopscape.Engine.Rendering.SpriteRenderer>() is { } r)
        {
            r.FlipX = false;
            r.Offset = new Vector2(0, 0.5f);
        }
        return e.GameObject;
    }
}
