using System.Numerics;
using Zav.Engine.Mathematics;
using Placement = Zav.Engine.Physics.BroadPhaseProxy.Placement;

namespace Zav.Engine.Physics;

/// <summary>
/// The enabled colliders' world boxes on a uniform x/z grid, so that a query looks only at the
/// colliders near it. A collider that moved or changed shape is queued by its
/// change event and placed again at the next query or step, so queries still see every move made
/// earlier in the frame. Boxes spanning very many cells (map-wide zones, terrain) and boxes that
/// are not finite are kept apart and looked at by everything.
/// <para>
/// Candidates come back in the order the colliders were enabled (the scene's list order), so that
/// the exact tests after them give what a scan of every collider gives, in the same order.
/// </para>
/// </summary>
internal sealed class BroadPhaseGrid
{
    /// <summary>A box over more cells than this is kept apart.</summary>
    const int MaxCellsPerBox = 256;
    /// <summary>Cell indices stay far inside the int range, so their arithmetic cannot overflow.</summary>
    const float MaxCellIndex = 1 << 28;

    readonly Dictionary<long, List<BroadPhaseProxy>> cells = new();
    readonly Stack<List<BroadPhaseProxy>> spareCells = new();
    readonly List<BroadPhaseProxy> apart = new();
    readonly List<BroadPhaseProxy> queued = new();
    readonly List<Collider> found = new();
    float cellSize;
    int stamp;
    long nextOrder;
    // The cells ever used; a ray without an end is cut to them.
    int extentX0 = int.MaxValue, extentZ0 = int.MaxValue, extentX1 = int.MinValue, extentZ1 = int.MinValue;

    public BroadPhaseGrid(float cellSize) => this.cellSize = cellSize;

    public float CellSize
    {
        get => cellSize;
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "[Physics] the broad phase's cell size must be positive");
            if (value == cellSize) return;
            var members = cells.Values.SelectMany(list => list).Concat(apart).Distinct().ToList();
            foreach (var p in members) Unplace(p);
            extentX0 = extentZ0 = int.MaxValue;
            extentX1 = extentZ1 = int.MinValue;
            cellSize = value;
            foreach (var p in members) Queue(p);
        }
    }

    public void Add(BroadPhaseProxy p)
    {
        p.Order = nextOrder++;
        p.Member = true;
        p.Grid = this;
        Queue(p);
    }

    public void Remove(BroadPhaseProxy p)
    {
        Unplace(p);
        p.Member = false;
        p.Grid = null;
    }

    public void Queue(BroadPhaseProxy p)
    {
        if (!p.Member || p.Queued) return;
        p.Queued = true;
        queued.Add(p);
    }

    /// <summary>Places every queued collider at its current box.</summary>
    public void Refresh()
    {
        for (var i = 0; i < queued.Count; i++)
        {
            var p = queued[i];
            p.Queued = false;
            if (p.Member) Place(p, p.Collider.Snapshot().Bounds);
        }
        queued.Clear();
    }

    // ---- placing ----

    void Place(BroadPhaseProxy p, Bounds box)
    {
        p.Box = box;
        p.Min = box.Min;
        p.Max = box.Max;
        if (!TryCellRange(p.Min, p.Max, out var x0, out var z0, out var x1, out var z1)
            || (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBox)
        {
            if (p.Place == Placement.Apart) return;
            Unplace(p);
            apart.Add(p);
            p.Place = Placement.Apart;
            return;
        }
        if (p.Place == Placement.Cells && x0 == p.X0 && z0 == p.Z0 && x1 == p.X1 && z1 == p.Z1) return;
        Unplace(p);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
                CellAt(x, z).Add(p);
        (p.X0, p.Z0, p.X1, p.Z1) = (x0, z0, x1, z1);
        p.Place = Placement.Cells;
        extentX0 = System.Math.Min(extentX0, x0);
        extentZ0 = System.Math.Min(extentZ0, z0);
        extentX1 = System.Math.Max(extentX1, x1);
        extentZ1 = System.Math.Max(extentZ1, z1);
    }

    void Unplace(BroadPhaseProxy p)
    {
        if (p.Place == Placement.Apart) SwapRemove(apart, p);
        else if (p.Place == Placement.Cells)
        {
            for (var x = p.X0; x <= p.X1; x++)
                for (var z = p.Z0; z <= p.Z1; z++)
                {
                    var key = Key(x, z);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    SwapRemove(list, p);
                    if (list.Count > 0) continue;
                    cells.Remove(key);
                    spareCells.Push(list);
                }
        }
        p.Place = Placement.None;
    }

    List<BroadPhaseProxy> CellAt(int x, int z)
    {
        var key = Key(x, z);
        if (cells.TryGetValue(key, out var list)) return list;
        list = spareCells.Count > 0 ? spareCells.Pop() : new List<BroadPhaseProxy>();
        cells[key] = list;
        return list;
    }

    static void SwapRemove(List<BroadPhaseProxy> list, BroadPhaseProxy p)
    {
        var index = list.IndexOf(p);
        if (index < 0) return;
        list[index] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;
    static int KeyX(long key) => (int)(key >> 32);
    static int KeyZ(long key) => (int)key;

    bool TryCellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!(float.IsFinite(min.X) && float.IsFinite(min.Y) && float.IsFinite(min.Z) && float.IsFinite(max.X) && float.IsFinite(max.Y) && float.IsFinite(max.Z))) return false;
        if (!(min.X <= max.X && min.Z <= max.Z)) return false;
        var fx0 = MathF.Floor(min.X / cellSize);
        var fz0 = MathF.Floor(min.Z / cellSize);
        var fx1 = MathF.Floor(max.X / cellSize);
        var fz1 = MathF.Floor(max.Z / cellSize);
        if (MathF.Abs(fx0) > MaxCellIndex || MathF.Abs(fz0) > MaxCellIndex || MathF.Abs(fx1) > MaxCellIndex || MathF.Abs(fz1) > MaxCellIndex) return false;
        (x0, z0, x1, z1) = ((int)fx0, (int)fz0, (int)fx1, (int)fz1);
        return true;
    }

    // ---- queries ----

    /// <summary>
    /// The colliders whose box touches the box, in enabling order; <paramref name="all"/> itself
    /// (the scene's list) when the box is not finite.
    /// </summary>
    public IReadOnlyList<Collider> Touching(in Bounds box, IReadOnlyList<Collider> all)
    {
        Refresh();
        var min = box.Min;
        var max = box.Max;
        if (!TryCellRange(min, max, out var x0, out var z0, out var x1, out var z1)) return all;
        stamp++;
        found.Clear();
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > cells.Count)
        {
            foreach (var (key, list) in cells)
            {
                var x = KeyX(key);
                var z = KeyZ(key);
                if (x >= x0 && x <= x1 && z >= z0 && z <= z1) CollectTouching(list, min, max);
            }
        }
        else
        {
            for (var x = x0; x <= x1; x++)
                for (var z = z0; z <= z1; z++)
                    if (cells.TryGetValue(Key(x, z), out var list)) CollectTouching(list, min, max);
        }
        CollectTouching(apart, min, max);
        return SortedFound();
    }

    void CollectTouching(List<BroadPhaseProxy> list, Vector3 min, Vector3 max)
    {
        foreach (var p in list)
        {
            if (p.QueryStamp == stamp) continue;
            p.QueryStamp = stamp;
            // The test of Bounds.Intersects, on the same numbers, so nothing it accepts is left out.
            if (min.X <= p.Max.X && max.X >= p.Min.X && min.Y <= p.Max.Y && max.Y >= p.Min.Y && min.Z <= p.Max.Z && max.Z >= p.Min.Z)
                found.Add(p.Collider);
        }
    }

    /// <summary>The colliders whose box the ray enters within the distance, in enabling order.</summary>
    public IReadOnlyList<Collider> AlongRay(Vector3 origin, Vector3 unit, float maxDistance)
    {
        Refresh();
        stamp++;
        found.Clear();
        if (cells.Count > 0 && ClipToExtents(origin, unit, maxDistance, out var t0, out var t1)) WalkRay(origin, unit, maxDistance, t0, t1);
        CollectOnRay(apart, origin, unit, maxDistance);
        return SortedFound();
    }

    bool ClipToExtents(Vector3 origin, Vector3 unit, float maxDistance, out float t0, out float t1)
    {
        t0 = 0;
        t1 = maxDistance;
        var pad = Pad(origin);
        return Slab(origin.X, unit.X, extentX0 * cellSize - pad, (extentX1 + 1f) * cellSize + pad, ref t0, ref t1)
            && Slab(origin.Z, unit.Z, extentZ0 * cellSize - pad, (extentZ1 + 1f) * cellSize + pad, ref t0, ref t1);
    }

    static bool Slab(float origin, float direction, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(direction) < 1e-12f) return origin >= min && origin <= max;
        var a = (min - origin) / direction;
        var b = (max - origin) / direction;
        if (a > b) (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>
    /// Visits the cells the ray's x/z shadow crosses between the two distances, column by column,
    /// each widened by a margin well beyond rounding, so that no box the exact test would accept is missed.
    /// </summary>
    void WalkRay(Vector3 origin, Vector3 unit, float maxDistance, float t0, float t1)
    {
        // Only a ray without an x/z shadow keeps an endless distance after clipping; its shadow is its origin.
        if (!float.IsFinite(t1)) t1 = t0;
        var pad = Pad(origin) + 1e-5f * t1;
        var xa = origin.X + unit.X * t0;
        var xb = origin.X + unit.X * t1;
        var za = origin.Z + unit.Z * t0;
        var zb = origin.Z + unit.Z * t1;
        var cx0 = CellIndex(MathF.Min(xa, xb) - pad);
        var cx1 = CellIndex(MathF.Max(xa, xb) + pad);
        var cz0 = CellIndex(MathF.Min(za, zb) - pad);
        var cz1 = CellIndex(MathF.Max(za, zb) + pad);
        // A long ray over a sparse grid: looking at every occupied cell is cheaper.
        if ((long)(cx1 - cx0 + 1) + (cz1 - cz0 + 1) > cells.Count)
        {
            foreach (var list in cells.Values) CollectOnRay(list, origin, unit, maxDistance);
            return;
        }
        for (var cx = cx0; cx <= cx1; cx++)
        {
            var ta = t0;
            var tb = t1;
            if (MathF.Abs(unit.X) >= 1e-12f && !Slab(origin.X, unit.X, cx * cellSize - pad, (cx + 1f) * cellSize + pad, ref ta, ref tb)) continue;
            var z0 = origin.Z + unit.Z * ta;
            var z1 = origin.Z + unit.Z * tb;
            var from = CellIndex(MathF.Min(z0, z1) - pad);
            var to = CellIndex(MathF.Max(z0, z1) + pad);
            for (var cz = from; cz <= to; cz++)
                if (cells.TryGetValue(Key(cx, cz), out var list)) CollectOnRay(list, origin, unit, maxDistance);
        }
    }

    float Pad(Vector3 origin) => cellSize * 0.01f + 1e-5f * (MathF.Abs(origin.X) + MathF.Abs(origin.Z));

    int CellIndex(float v) => (int)System.Math.Clamp(MathF.Floor(v / cellSize), -MaxCellIndex - 2, MaxCellIndex + 2);

    void CollectOnRay(List<BroadPhaseProxy> list, Vector3 origin, Vector3 unit, float maxDistance)
    {
        foreach (var p in list)
        {
            if (p.QueryStamp == stamp) continue;
            p.QueryStamp = stamp;
            if (p.Box.IntersectRay(origin, unit, out var entry) && entry <= maxDistance) found.Add(p.Collider);
        }
    }

    IReadOnlyList<Collider> SortedFound()
    {
        if (found.Count > 1) found.Sort(static (a, b) => a.BroadPhase.Order.CompareTo(b.BroadPhase.Order));
        return found;
    }
}
