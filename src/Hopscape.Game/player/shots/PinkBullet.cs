using Hopscape.Engine;
using Hopscape.Engine.Physics;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

/// <summary>The ship's shot: flies from <see cref="startPos"/> towards <see cref="endPos"/> and explodes on what it meets.</summary>
public sealed class PinkBullet : Abstract_Bullet, ITriggerHandler
{
    public int indexOfBullet;
    public Vector2 startPos, endPos;
    public bool readyToMove;
    public bool setDirection;
    public float timeActiverFalse = 2f;
    public float counter;
    public GameObject? objPinkExplosion;

    protected override void OnEnable()
    {
        setDirection = false;
        counter = timeActiverFalse;
    }

    public void SetStartAndEndPos(Vector2 s, Vector2 e)
    {
        startPos = s;
        endPos = e;
    }

    protected override void Update()
    {
        if (readyToMove) MoveDirection(endPos - startPos);
        if (counter <= 0) ActiverFalse();
        else counter -= Time.DeltaTime;
    }

    public void ActiverFalse()
    {
        objPinkExplosion = Burst(Singleton<ObjectPool>.singleton?.GetSpaceBulletExplosion(indexOfBullet)) ?? objPinkExplosion;
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!GameObject.ActiveSelf) return;
        // It harms nothing itself; the ship's targets react to it on their side.
        if (other.CompareTag(Tags.WallSides) || other.CompareTag(Tags.Enemy) || other.CompareTag(Tags.EnemySpace)) ActiverFalse();
    }

    void ITriggerHandler.OnTriggerStay2D(Collider2D other) { }
    void ITriggerHandler.OnTriggerExit2D(Collider2D other) { }
}
