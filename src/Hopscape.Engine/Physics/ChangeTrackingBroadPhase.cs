using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Hopscape.Engine.Physics;

/// <summary>
/// Aether's own broad phase, with a note of where geometry changed. Every shape enters, moves and
/// leaves the world through these calls, so the notes miss nothing: a query whose region and layers
/// have no note since it last ran would get the same answer again (see <see cref="RayProbe"/>).
///
/// A note is a serial number kept per cell of a coarse grid (hashed, so far-apart cells may share
/// one: that only costs a needless cast) and per layer; a region is unchanged since serial s when no
/// cell it covers, or no layer of the mask, has a later note. Changes too big for the grid, and to
/// chain outlines (whose enclosed area is solid to queries), count as everywhere.
/// </summary>
internal sealed class ChangeTrackingBroadPhase : IBroadPhase
{
    private const float CellSize = 2f;
    private const int CellBits = 12;
    private const int MaxCells = 64;
    // Beyond this the cell numbers would overflow; such places count as everywhere.
    private const float FarCoordinate = 1e6f;
    // Rays and boxes are widened by this before they are mapped to cells, past any rounding of the edge tests.
    private const float Margin = 0.02f;

    private readonly DynamicTreeBroadPhase inner = new();
    private readonly long[] cellSerial = new long[1 << CellBits];
    private readonly long[] layerSerial = new long[32];
    private long everywhereSerial;

    /// <summary>The serial of the latest change.</summary>
    public long Serial { get; private set; }

    /// <summary>Notes a change everywhere and on every layer (a query setting changed).</summary>
    public void ChangedEverywhere()
    {
        Serial++;
        everywhereSerial = Serial;
    }

    /// <summary>Notes a change of a fixture that stays where it is (its layer or trigger flag).</summary>
    public void Changed(Fixture f, uint layers)
    {
        for (int i = 0; i < f.ProxyCount; i++)
        {
            inner.GetFatAABB(f.Proxies[i].ProxyId, out var box);
            Note(in box, layers, f.Shape.ShapeType == ShapeType.Chain);
        }
    }

    /// <summary>
    /// Whether nothing on a layer of <paramref name="mask"/> changed inside the box since
    /// <paramref name="since"/>.
    /// </summary>
    public bool Unchanged(long since, float minX, float minY, float maxX, float maxY, int mask)
    {
        if (everywhereSerial > since) return false;
        bool layerChanged = false;
        for (uint m = unchecked((uint)mask); m != 0; m &= m - 1)
            if (layerSerial[System.Numerics.BitOperations.TrailingZeroCount(m)] > since) { layerChanged = true; break; }
        if (!layerChanged) return true;
        if (!Cells(minX, minY, maxX, maxY, out int x0, out int y0, out int x1, out int y1)) return false;
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            if (cellSerial[Cell(x, y)] > since) return false;
        return true;
    }

    private void Note(in AABB box, uint layers, bool everywhere)
    {
        Serial++;
        for (uint m = layers; m != 0; m &= m - 1) layerSerial[System.Numerics.BitOperations.TrailingZeroCount(m)] = Serial;
        if (everywhere || !Cells(box.LowerBound.X, box.LowerBound.Y, box.UpperBound.X, box.UpperBound.Y, out int x0, out int y0, out int x1, out int y1))
        {
            everywhereSerial = Serial;
            return;
        }
        for (int y = y0; y <= y1; y++)
        for (int x = x0; x <= x1; x++)
            cellSerial[Cell(x, y)] = Serial;
    }

    private void Note(int proxyId, in AABB box)
    {
        var f = inner.GetProxy(proxyId).Fixture;
        Note(in box, LayersOf(f), f is not null && f.Shape.ShapeType == ShapeType.Chain);
    }

    // The layer its category says (the one queries saw until the last sync) and the one its
    // object is on now; unknown fixtures count for every layer.
    private static uint LayersOf(Fixture? f)
    {
        if (f?.Tag is not Collider2D c || c.GameObject is null) return uint.MaxValue;
        return unchecked((uint)f.CollisionCategories) | (1u << c.GameObject.Layer);
    }

    private static bool Cells(float minX, float minY, float maxX, float maxY, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = y0 = x1 = y1 = 0;
        minX -= Margin; minY -= Margin; maxX += Margin; maxY += Margin;
        if (!(minX > -FarCoordinate && minY > -FarCoordinate && maxX < FarCoordinate && maxY < FarCoordinate)) return false;
        x0 = (int)MathF.Floor(minX / CellSize);
        y0 = (int)MathF.Floor(minY / CellSize);
        x1 = (int)MathF.Floor(maxX / CellSize);
        y1 = (int)MathF.Floor(maxY / CellSize);
        return (x1 - x0 + 1) * (y1 - y0 + 1) <= MaxCells;
    }

    // Mixed so that neighbouring cells land far apart in the table.
    private static int Cell(int x, int y)
    {
        uint h = unchecked((uint)x * 0x9E3779B1u + (uint)y * 0x85EBCA77u);
        h ^= h >> 16;
        return (int)(unchecked(h * 0x7FEB352Du) >> (32 - CellBits));
    }

    // --- the broad phase, passed through --------------------------------------------------------

    public int ProxyCount => inner.ProxyCount;

    public int AddProxy(ref AABB aabb) => inner.AddProxy(ref aabb);

    // Aether names the fixture of a new proxy right after adding it; the note waits for that.
    public void SetProxy(int proxyId, ref FixtureProxy proxy)
    {
        inner.SetProxy(proxyId, ref proxy);
        Note(proxyId, in proxy.AABB);
    }

    public void RemoveProxy(int proxyId)
    {
        inner.GetFatAABB(proxyId, out var box);
        Note(proxyId, in box);
        inner.RemoveProxy(proxyId);
    }

    public void MoveProxy(int proxyId, ref AABB aabb, Vector2 displacement)
    {
        // The fat box holds the shape where it was; the new box where it is now.
        inner.GetFatAABB(proxyId, out var box);
        box.Combine(ref aabb);
        Note(proxyId, in box);
        inner.MoveProxy(proxyId, ref aabb, displacement);
    }

    public void TouchProxy(int proxyId) => inner.TouchProxy(proxyId);
    public FixtureProxy GetProxy(int proxyId) => inner.GetProxy(proxyId);
    public void GetFatAABB(int proxyId, out AABB aabb) => inner.GetFatAABB(proxyId, out aabb);
    public bool TestOverlap(int proxyIdA, int proxyIdB) => inner.TestOverlap(proxyIdA, proxyIdB);
    public void UpdatePairs(BroadphaseDelegate callback) => inner.UpdatePairs(callback);
    public void Query(BroadPhaseQueryCallback callback, ref AABB aabb) => inner.Query(callback, ref aabb);
    public void RayCast(BroadPhaseRayCastCallback callback, ref RayCastInput input) => inner.RayCast(callback, ref input);

    public void ShiftOrigin(Vector2 newOrigin)
    {
        inner.ShiftOrigin(newOrigin);
        ChangedEverywhere();
    }
}
