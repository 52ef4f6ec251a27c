using Microsoft.Xna.Framework;

namespace Hopscape.Engine;

/// <summary>
/// Position (with a z kept for callers that carry one), rotation in degrees around z and a 2D scale,
/// relative to the parent. Negative scale mirrors; zero scale is allowed (the inverse then falls back
/// to translation only). World values are cached and recomputed when this transform or a parent changes.
/// </summary>
public sealed class Transform
{
    private Vector3 localPosition;
    private float localRotation;
    private Vector2 localScale = Vector2.One;
    private Transform? parent;
    private readonly List<Transform> children = new();

    // Cached world affine: x' = a*x + c*y + tx, y' = b*x + d*y + ty
    private float a = 1, b, c, d = 1, tx, ty;
    private float worldZ;
    private bool dirty = true;

    /// <summary>Bumped whenever the world placement of this transform may have changed.</summary>
    public int Version { get; private set; }

    public GameObject GameObject { get; }

    internal Transform(GameObject owner) => GameObject = owner;

    public Transform? Parent => parent;
    /// <summary>A new empty object under this one at a local point: probe origins, spawn points, anchors.</summary>
    public Transform AddPoint(string name, Microsoft.Xna.Framework.Vector2 local)
    {
        var point = new GameObject(name).Transform;
        point.SetParent(this, keepWorld: false);
        point.LocalPosition = new Microsoft.Xna.Framework.Vector3(local, 0);
        return point;
    }

    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => parent is null ? this : parent.Root;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    public Vector3 Position
    {
        get { Refresh(); return new Vector3(tx, ty, worldZ); }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            var p = parent.InverseTransformPoint(new Vector2(value.X, value.Y));
            LocalPosition = new Vector3(p, value.Z - parent.Position.Z);
        }
    }

    public Vector2 Position2D
    {
        get { Refresh(); return new Vector2(tx, ty); }
        set => Position = new Vector3(value, Position.Z);
    }

    // The body on this object, if any: drawing places the object and its children between the
    // body's last two physics steps.
    internal Physics.Rigidbody2D? body;

    /// <summary>
    /// Where drawing puts this transform: its position, moved back by the nearest body at or above it
    /// toward that body's place before the last physics step. Game rules read <see cref="Position2D"/>.
    /// </summary>
    public Vector2 DrawPosition2D
    {
        get
        {
            for (var t = this; t is not null; t = t.parent)
                if (t.body is { } rb) return Position2D + rb.DrawOffset;
            return Position2D;
        }
    }

    /// <summary>World rotation in degrees. A mirrored parent turns its children the other way.</summary>
    public float Rotation
    {
        get
        {
            if (parent is null) return localRotation;
            return parent.Rotation + (parent.IsMirrored ? -localRotation : localRotation);
        }
        set
        {
            if (parent is null) { LocalRotation = value; return; }
            float rel = value - parent.Rotation;
            LocalRotation = parent.IsMirrored ? -rel : rel;
        }
    }

    /// <summary>Product of the scales up the tree (rotation is ignored, as for any lossy scale).</summary>
    public Vector2 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    internal bool IsMirrored
    {
        get { var s = LossyScale; return s.X * s.Y < 0; }
    }

    public Vector2 TransformPoint(Vector2 local)
    {
        Refresh();
        return new Vector2(a * local.X + c * local.Y + tx, b * local.X + d * local.Y + ty);
    }

    public Vector2 TransformVector(Vector2 local)
    {
        Refresh();
        return new Vector2(a * local.X + c * local.Y, b * local.X + d * local.Y);
    }

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Refresh();
        float det = a * d - b * c;
        float x = world.X - tx, y = world.Y - ty;
        if (MathF.Abs(det) < 1e-12f) return new Vector2(x, y);
        return new Vector2((d * x - c * y) / det, (-b * x + a * y) / det);
    }

    public Vector2 Right => Vector2.Normalize(SafeDir(TransformVector(Vector2.UnitX)));
    public Vector2 Up => Vector2.Normalize(SafeDir(TransformVector(Vector2.UnitY)));

    private static Vector2 SafeDir(Vector2 v) => v.LengthSquared() < 1e-12f ? Vector2.UnitX : v;

    public void Translate(Vector3 delta) => LocalPosition += delta;

    /// <summary>Re-parents. With <paramref name="keepWorld"/> the world position and rotation stay where they are.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be its own parent");
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot be parented to its own child");
        if (parent == newParent) return;

        Vector3 worldPos = Position;
        float worldRot = Rotation;
        Vector2 worldScale = LossyScale;
        bool wasActive = GameObject.ActiveInHierarchy;

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);

        if (keepWorld)
        {
            if (newParent is not null)
            {
                var ps = newParent.LossyScale;
                localScale = new Vector2(ps.X == 0 ? worldScale.X : worldScale.X / ps.X, ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y);
            }
            else localScale = worldScale;
            MarkDirty();
            Position = worldPos;
            Rotation = worldRot;
        }
        MarkDirty();
        GameObject.OnParentChanged(wasActive);
    }

    internal void DetachFromParentSilently()
    {
        parent?.children.Remove(this);
        parent = null;
        MarkDirty();
    }

    internal void AttachChildSilently(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
    }

    /// <summary>Bumped by every placement change of any transform: a cheap "anything moved?" hint for systems.</summary>
    internal static int ChangeCount;

    private void MarkDirty()
    {
        dirty = true;
        Version++;
        ChangeCount++;
        for (int i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty) return;
        float rad = MathHelper.ToRadians(localRotation);
        float cos = MathF.Cos(rad), sin = MathF.Sin(rad);
        // local = T * R * S
        float la = cos * localScale.X, lb = sin * localScale.X;
        float lc = -sin * localScale.Y, ld = cos * localScale.Y;
        if (parent is null)
        {
            a = la; b = lb; c = lc; d = ld; tx = localPosition.X; ty = localPosition.Y; worldZ = localPosition.Z;
        }
        else
        {
            parent.Refresh();
            a = parent.a * la + parent.c * lb;
            b = parent.b * la + parent.d * lb;
            c = parent.a * lc + parent.c * ld;
            d = parent.b * lc + parent.d * ld;
            tx = parent.a * localPosition.X + parent.c * localPosition.Y + parent.tx;
            ty = parent.b * localPosition.X + parent.d * localPosition.Y + parent.ty;
            worldZ = parent.worldZ + localPosition.Z;
        }
        dirty = false;
    }

    /// <summary>Depth-first search by name among the descendants.</summary>
    public Transform? Find(string childName)
    {
        foreach (var ch in children)
        {
            if (ch.GameObject.Name == childName) return ch;
            var deep = ch.Find(childName);
            if (deep is not null) return deep;
        }
        return null;
    }

    internal void CopyLocalFrom(Transform src)
    {
        localPosition = src.localPosition;
        localRotation = src.localRotation;
        localScale = src.localScale;
        MarkDirty();
    }
}
