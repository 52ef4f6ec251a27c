using System.Collections;
using Hopscape.Engine;
using Hopscape.Engine.Animation;
using Hopscape.Engine.Content;
using Hopscape.Engine.Maps;
using Hopscape.Engine.Physics;
using Hopscape.Engine.Rendering;
using Hopscape.Engine.Tweening;
using Microsoft.Xna.Framework;

namespace Hopscape.Game;

public enum StyleBrock
{
    /// <summary>Coins, one hidden thing, or nothing.</summary>
    Normal = 0,
    /// <summary>A list of items revealed one by one while the camera looks at them.</summary>
    ShowItem = 1,
}

/// <summary>
/// A block the player hits from below with its head (or with a fire shot): it bumps, gives coins,
/// lets out what it hides, turns into a used block, kills the enemies standing on it and may break.
/// A used block is remembered between plays of a won level.
/// </summary>
public sealed partial class Block : Component, IItem, ITriggerHandler, ICollisionHandler
{
    /// <summary>How high the block's look rises in a bump (units) and how long each way takes (s).</summary>
    public const float BumpHeight = 0.3f, BumpSeconds = 0.08f;
    /// <summary>The camera's move to a revealed item (s), and the pause between two revealed items.</summary>
    public const float PanSeconds = 1f, RevealGap = 0.05f;
    public const string BlockSheet = "props/blocks";
    public const float HalfWidth = 0.5f;

    /// <summary>What a break hides: the block itself unless content says otherwise.</summary>
    [NotMapProperty] public GameObject? parent;
    [NotMapProperty] public Animator? ani;
    [NotCopied] public bool ishead;
    /// <summary>An overlay hidden once the block is used (the inlay's glint).</summary>
    [NotMapProperty] public GameObject? objAnim;
    public StyleBrock styleBrock;
    public bool haveSomethinsHide;
    /// <summary>The hidden thing, or the coin that pops out of a coin block on each hit.</summary>
    public GameObject? obj;
    [NotMapProperty] public SpriteRenderer? sprite;
    [NotMapProperty] public Sprite? img;
    [NotCopied] public bool itemAppear;
    public bool hideAfterColl;
    public bool isInvisible;
    [NotMapProperty] public BoxCollider2D[] collider = Array.Empty<BoxCollider2D>();
    [NotMapProperty] public Transform? posDetected;
    [NotMapProperty] public int whatIsEnemy = EnemyLayers;
    [NotMapProperty] public Vector2 radius = new(0.9f, 0.4f);
    [NotCopied] public bool moved;
    [NotMapProperty] public int id;
    [NotMapProperty] public StatusBlock status = StatusBlock.Normal;
    public bool containManyGems;
    public int amount;
    [NotMapProperty] public List<GameObject> items = new();
    /// <summary>The items of a reveal block as Tiled object ids, separated by commas ("12,13,14").</summary>
    public string itemIds = "";
    public Transform? targetPos;
    public float timeStop = 1f;
    [NotMapProperty] public int idPz;
    [NotMapProperty] public SpriteRenderer? spritePuzz;

    /// <summary>The part of the block that rises in a bump (the look; the colliders stay put).</summary>
    [NotMapProperty] public Transform? look;
    [NotCopied] private Tween? bump;

    protected override void Start()
    {
        parent ??= GameObject;
        // What the block holds waits inside until the block lets it out. A block remembered as used
        // lets out again the remembered items not taken (a coin the player left), nothing else.
        if (!itemAppear)
        {
            if (haveSomethinsHide && !containManyGems) obj?.SetActive(moved && Untaken(obj));
            if (styleBrock == StyleBrock.ShowItem) foreach (var o in items) o?.SetActive(moved && Untaken(o));
        }
        // A remembered used block is solid and shows its used look, invisible or not.
        if (!isInvisible || moved) return;
        if (sprite is not null) sprite.Sprite = null;
        foreach (var c in collider) c.IsTrigger = true;
    }

    void ITriggerHandler.OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.HeadPlayer) || ishead || moved) return;
        if (Singleton<Abstact_Player>.singleton is not { jump: true }) return;
        // A head under the seam of two blocks hits only the one its middle is under.
        if (MathF.Abs(other.Transform.Position.X - Transform.Position.X) > HalfWidth) return;
        HeadHit();
    }

    void ICollisionHandler.OnCollisionEnter2D(Collision2D collision)
    {
        if (moved || !collision.Collider.CompareTag(Tags.RedBullet)) return;
        if (styleBrock == StyleBrock.ShowItem || containManyGems) { HeadHit(); return; }
        var shot = collision.Collider.GameObject;
        UseOnce();
        SetSolid();
        ShotHitBlock(shot);
        if (hideAfterColl) GameObject.SetActive(false);
        shot.SetActive(false);
    }

    /// <summary>The fire shot bursts on the block, unless its own contact rules already burst it (on a block tagged not breakable).</summary>
    private static void ShotHitBlock(GameObject shot)
    {
        if (shot.ActiveSelf) shot.GetComponent<RedBullet>()?.ActiverFalse();
    }

    private void HeadHit()
    {
        if (styleBrock == StyleBrock.ShowItem)
        {
            Bump();
            moved = true;
            UpdateStatus(StatusBlock.Moved);
            ShowUsedLook();
            objAnim?.SetActive(false);
            ishead = true;
            itemAppear = true;
            StartRoutine(ShowItem(items));
            if (isInvisible) SetSolid();
            return;
        }
        if (containManyGems)
        {
            if (amount > 0)
            {
                amount--;
                Singleton<GameManager>.singleton?.AddGem(1);
                if (sprite is not null) sprite.Enabled = true;
                objAnim?.SetActive(false);
                if (obj != null) { obj.SetActive(false); obj.SetActive(true); } // each hit pops the coin again
                itemAppear = true;
                return;
            }
            Bump();
            if (sprite is not null) sprite.Sprite = img;
            UpdateStatus(StatusBlock.Moved);
            moved = true;
            objAnim?.SetActive(false);
            return;
        }
        UseOnce();
        if (isInvisible) SetSolid();
    }

    /// <summary>A block that is neither a coin block nor a reveal block: one bump, and out comes what it hides.</summary>
    private void UseOnce()
    {
        Bump();
        moved = true;
        if (!haveSomethinsHide || itemAppear) return;
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.coinBlock, 1);
        UpdateStatus(StatusBlock.Moved);
        ShowUsedLook();
        obj?.SetActive(true);
        objAnim?.SetActive(false);
        ishead = true;
        itemAppear = true;
    }

    private void ShowUsedLook()
    {
        if (sprite is null) return;
        sprite.Enabled = true;
        sprite.Sprite = img;
    }

    private void SetSolid()
    {
        foreach (var c in collider) c.IsTrigger = false;
    }

    private static bool Untaken(GameObject? o) => o?.GetComponent<IItem>() is { } item && item.GetStatusBlock() != StatusBlock.Showed;

    /// <summary>The look rises and falls back; at the end of the fall the bump acts on what stands on the block.</summary>
    private void Bump()
    {
        ani?.SetTrigger("Move");
        if (look is null) { ActiverFalseBlock(); return; }
        bump?.Kill();
        var rest = Vector3.Zero;
        bump = look.LocalMoveTo(new Vector3(0, BumpHeight, 0), BumpSeconds).SetEase(Ease.OutQuad)
            .OnComplete(() => bump = look.LocalMoveTo(rest, BumpSeconds).SetEase(Ease.InQuad).OnComplete(ActiverFalseBlock));
    }

    /// <summary>The end of the bump: enemies on top die, and a breakable block breaks into pieces.</summary>
    public void ActiverFalseBlock()
    {
        CollEnemy();
        if (!hideAfterColl) return;
        Singleton<SoundMng>.singleton?.PlayOneShot(AudioType.brock, 1);
        parent?.SetActive(false);
        var fx = Singleton<ObjectPoolNew>.singleton?.GetPool(TypeObject.brockFx);
        if (fx is null) return;
        var p = Transform.Position;
        fx.Transform.Position = new Vector3(p.X, p.Y + 0.4f, 0);
        fx.SetActive(true);
        fx.GetComponent<BlockFX>()?.SetFalse();
    }

    /// <summary>Kills the enemies standing on the block (filled in with the enemies).</summary>
    public void CollEnemy() => KillEnemiesOnTop();

    partial void KillEnemiesOnTop();

    /// <summary>Pans the camera to the items while they come out one by one; the controls are covered meanwhile.</summary>
    public IEnumerator ShowItem(List<GameObject> lst)
    {
        DoCameraTarget();
        foreach (var o in lst)
        {
            if (o == null) continue;
            bool taken = o.GetComponent<IItem>() is { } item && item.GetStatusBlock() == StatusBlock.Showed;
            o.SetActive(!taken);
            yield return Wait.Seconds(RevealGap);
        }
    }

    public void DoCameraTarget()
    {
        Singleton<UI_Manager>.singleton?.OffControll(true);
        var cam = Singleton<MainCamera>.singleton;
        if (cam?.followCamera is { } follow) { follow.FollowX = false; follow.FollowY = false; }
        var camObj = cam?.cam;
        if (camObj == null) { StartRoutine(ResetCam()); return; }
        var at = targetPos?.Position ?? Transform.Position + new Vector3(0, 2, 0);
        var z = camObj.Transform.Position.Z;
        camObj.Transform.MoveTo(new Vector3(at.X, at.Y, z), PanSeconds).SetEase(Ease.OutQuad)
            .OnComplete(() => StartRoutine(ResetCam()));
    }

    public IEnumerator ResetCam()
    {
        yield return Wait.Seconds(timeStop);
        if (Singleton<MainCamera>.singleton?.followCamera is { } follow) { follow.FollowX = true; follow.FollowY = true; }
        Singleton<UI_Manager>.singleton?.OffControll(false);
    }

    public void SetID(int id) => this.id = id;

    public void UpdateStatus(StatusBlock statusBlock) => Singleton<LoadMapMng>.singleton?.SetStatusItem(statusBlock, id);

    public void SetStatus(StatusBlock statusBlock)
    {
        if (statusBlock != StatusBlock.Moved) return;
        moved = true;
        status = StatusBlock.Moved;
        if (sprite is not null) sprite.Sprite = img;
        ishead = true;
    }

    public StatusBlock GetStatusBlock() => status;
}
