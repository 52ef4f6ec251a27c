using Hopscape.Engine.Rendering;
using Microsoft.Xna.Framework;
using AFixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Hopscape.Engine.Physics;

/// <summary>
/// A 2D affine map x' = A·x + C·y + Tx, y' = B·x + D·y + Ty (the columns are the images of the axes).
/// </summary>
internal readonly record struct Affine(float A, float B, float C, float D, float Tx, float Ty)
{
    public Vector2 Apply(Vector2 v) => new(A * v.X + C * v.Y + Tx, B * v.X + D * v.Y + Ty);
    public float ScaleX => MathF.Sqrt(A * A + B * B);
    public float ScaleY => MathF.Sqrt(C * C + D * D);

    public static Affine Of(Transform t)
    {
        var x = t.TransformVector(Vector2.UnitX);
        var y = t.TransformVector(Vector2.UnitY);
        var p = t.Position2D;
        return new Affine(x.X, x.Y, y.X, y.Y, p.X, p.Y);
    }

    /// <summary>This map seen from a rigid frame at <paramref name="origin"/> turned by <paramref name="angle"/> radians.</summary>
    public Affine RelativeTo(Vector2 origin, float angle)
    {
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        float dx = Tx - origin.X, dy = Ty - origin.Y;
        return new Affine(c * A + s * B, -s * A + c * B, c * C + s * D, -s * C + c * D, c * dx + s * dy, -s * dx + c * dy);
    }

    public bool NearlyEquals(in Affine o)
    {
        const float e = 1e-5f;
        return MathF.Abs(A - o.A) < e && MathF.Abs(B - o.B) < e && MathF.Abs(C - o.C) < e && MathF.Abs(D - o.D) < e
            && MathF.Abs(Tx - o.Tx) < e && MathF.Abs(Ty - o.Ty) < e;
    }
}

/// <summary>A piece of collider geometry in body-local coordinates, before it becomes an Aether shape.</summary>
internal struct ShapePiece
{
    public enum PieceKind { Polygon, Circle, Loop }
    public PieceKind Kind;
    public Vector2[] Points;   // polygon corners or loop vertices
    public Vector2 Centre;
    public float Radius;
}

/// <summary>
/// The pieces of one collider being rebuilt. Box corners are written into arrays kept here, since
/// a polygon's corners are copied into its shape at once: a reshape allocates nothing.
/// </summary>
internal sealed class ShapePieces : List<ShapePiece>
{
    private readonly List<Vector2[]> corners = new();

    /// <summary>Four corners for the next piece, valid until the list is cleared and refilled.</summary>
    public Vector2[] NextCorners()
    {
        while (corners.Count <= Count) corners.Add(new Vector2[4]);
        return corners[Count];
    }
}

/// <summary>
/// Base of every collider. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its object
/// or a parent; without one it is static. Offset, size, trigger flag, material and the transform
/// (position, rotation, scale; negative scale mirrors, zero scale makes it touch nothing) may change
/// at any time and apply before the next step or query.
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>Contact skin Aether keeps around polygons; boxes are shrunk by it so they rest flush.</summary>
    internal const float Skin = nkast.Aether.Physics2D.Settings.PolygonRadius;

    private Vector2 offset;
    private bool isTrigger;
    private float friction = 0.4f;
    private float bounciness;
    private float density = 1f;

    // Run-time state, owned by the physics world.
    [NotCopied] internal int id;
    [NotCopied] internal int generation;
    [NotCopied] internal bool registered;
    [NotCopied] internal PhysicsWorld? world;
    [NotCopied] internal Rigidbody2D? attached;
    [NotCopied] internal nkast.Aether.Physics2D.Dynamics.Body? body;
    [NotCopied] internal nkast.Aether.Physics2D.Dynamics.Body? ownStatic;
    [NotCopied] internal List<AFixture>? fixtures;
    // Fixtures taken off while the collider was switched off, put back when it comes on again (a
    // player's death switches its colliders off and on).
    [NotCopied] internal List<AFixture>? spare;
    [NotCopied] internal bool geometryDirty;
    [NotCopied] internal bool materialDirty;
    [NotCopied] internal int seenTransformVersion;
    [NotCopied] internal int seenBodySet;
    [NotCopied] internal int seenLayerVersion;
    [NotCopied] internal int seenMatrixVersion;
    [NotCopied] internal Affine relative;
    [NotCopied] internal bool hasGeometry;
    [NotCopied] internal int queryStamp;
    [NotCopied] internal int triggerStamp;
    [NotCopied] internal SolidOutline[]? outlines; // closed loops only (chains), in the body's frame

    private protected void ShapeChanged()
    {
        geometryDirty = true;
        if (world is not null) world.dirty = true;
    }

    private void MaterialChanged()
    {
        materialDirty = true;
        if (world is not null) world.dirty = true;
    }

    public Vector2 Offset { get => offset; set { offset = value; ShapeChanged(); } }

    /// <summary>A trigger reports overlaps but is not solid. Changing it ends the current contacts of this collider.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            MaterialChanged();
            generation++;
        }
    }

    public float Friction { get => friction; set { friction = value; MaterialChanged(); } }
    public float Bounciness { get => bounciness; set { bounciness = value; MaterialChanged(); } }
    /// <summary>Mass per square unit; the body's mass comes from it when the body uses automatic mass.</summary>
    public float Density { get => density; set { density = Math.Max(0, value); ShapeChanged(); } }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody2D? AttachedRigidbody => attached;

    /// <summary>World-space axis-aligned bounds of the collider's geometry (empty when it has none).</summary>
    public RectangleF Bounds
    {
        get
        {
            world?.SyncIfChanged();
            if (fixtures is null || fixtures.Count == 0) return new RectangleF(Transform.Position2D.X, Transform.Position2D.Y, 0, 0);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var f in fixtures)
                for (int i = 0; i < f.Shape.ChildCount; i++)
                {
                    f.Body.GetTransform(out var xf);
                    f.Shape.ComputeAABB(out var bb, ref xf, i);
                    minX = Math.Min(minX, bb.LowerBound.X); minY = Math.Min(minY, bb.LowerBound.Y);
                    maxX = Math.Max(maxX, bb.UpperBound.X); maxY = Math.Max(maxY, bb.UpperBound.Y);
                }
            return new RectangleF(minX, minY, maxX - minX, maxY - minY);
        }
    }

    protected override void OnEnable() => PhysicsWorld.Of(Runtime.Current).Register(this);
    protected override void OnDisable() => world?.Unregister(this);

    /// <summary>Geometry in the frame of the body it sits on; false when it is degenerate.</summary>
    internal abstract void BuildPieces(in Affine toBody, ShapePieces into);

    internal static void AddBox(in Affine m, Vector2 centre, Vector2 half, ShapePieces into)
    {
        float sx = m.ScaleX, sy = m.ScaleY;
        float wx = MathF.Abs(half.X) * sx, wy = MathF.Abs(half.Y) * sy;
        if (wx < 0.005f || wy < 0.005f) return;
        // Shrink by the skin so the solid surface lands where the box is drawn.
        float hx = MathF.Abs(half.X) * Math.Max(0.5f, 1 - Skin / wx);
        float hy = MathF.Abs(half.Y) * Math.Max(0.5f, 1 - Skin / wy);
        var pts = into.NextCorners();
        pts[0] = m.Apply(centre + new Vector2(-hx, -hy));
        pts[1] = m.Apply(centre + new Vector2(hx, -hy));
        pts[2] = m.Apply(centre + new Vector2(hx, hy));
        pts[3] = m.Apply(centre + new Vector2(-hx, hy));
        into.Add(new ShapePiece { Kind = ShapePiece.PieceKind.Polygon, Points = pts });
    }

    internal static void AddCircle(in Affine m, Vector2 centre, float radius, ShapePieces into)
    {
        float r = MathF.Abs(radius) * Math.Max(m.ScaleX, m.ScaleY);
        if (r < 0.005f) return;
        into.Add(new ShapePiece { Kind = ShapePiece.PieceKind.Circle, Centre = m.Apply(centre), Radius = r });
    }
}
