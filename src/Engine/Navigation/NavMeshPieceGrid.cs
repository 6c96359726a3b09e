using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Navigation;

/// <summary>
/// The pieces of one agent type, in the order they were added, filed by their box in square cells
/// of the sea plane. A point query reads only the cells its reach covers instead of every piece:
/// with a hundred copies of an area each query would otherwise test a hundred boxes. The answer
/// keeps the order of addition, so a tie between pieces goes to the earlier one.
/// </summary>
internal sealed class NavMeshPieceGrid
{
    const float CellSize = 256;
    /// <summary>A box is filed this much larger, so rounding in a query's reach never misses its cell.</summary>
    const float FilingMargin = 1;
    /// <summary>Beyond this the plane's floats are too coarse for the margin: such pieces and points go unfiled.</summary>
    const float FiledExtent = 1e6f;
    /// <summary>A query reaching over more cells than this reads the whole list.</summary>
    const int MaximumQueryCells = 16;
    /// <summary>A piece covering more cells than this is read by every query.</summary>
    const int MaximumPieceCells = 256;

    internal readonly record struct Filed(NavMeshSurface Surface, long Order);

    static readonly List<Filed> none = new();

    readonly List<Filed> all = new();
    readonly List<Filed> unfiled = new();
    readonly Dictionary<GridCellKey, List<Filed>> cells = new();
    readonly List<Filed> merged = new();
    long nextOrder;

    public void Add(NavMeshSurface surface)
    {
        var filed = new Filed(surface, nextOrder++);
        all.Add(filed);
        if (!TryFilingRange(surface, out var range))
        {
            unfiled.Add(filed);
            return;
        }
        for (var z = range.minZ; z <= range.maxZ; z++)
            for (var x = range.minX; x <= range.maxX; x++)
            {
                ref var cell = ref CollectionsMarshal.GetValueRefOrAddDefault(cells, new GridCellKey(x, z), out _);
                (cell ??= new List<Filed>()).Add(filed);
            }
    }

    public void Remove(NavMeshSurface surface)
    {
        var index = all.FindIndex(f => f.Surface == surface);
        if (index < 0) return;
        var filed = all[index];
        all.RemoveAt(index);
        if (!TryFilingRange(surface, out var range))
        {
            unfiled.Remove(filed);
            return;
        }
        for (var z = range.minZ; z <= range.maxZ; z++)
            for (var x = range.minX; x <= range.maxX; x++)
            {
                var key = new GridCellKey(x, z);
                var cell = cells[key];
                if (cell.Remove(filed) && cell.Count == 0) cells.Remove(key);
            }
    }

    static bool TryFilingRange(NavMeshSurface surface, out (int minX, int minZ, int maxX, int maxZ) range) =>
        TryCellRange(surface.Data.MinCorner - new Vector2(FilingMargin), surface.Data.MaxCorner + new Vector2(FilingMargin), MaximumPieceCells, out range);

    /// <summary>
    /// The pieces whose box may lie within the distance of the point (more may come, none that
    /// could be missing), in the order they were added. Valid until the next call.
    /// </summary>
    public List<Filed> Near(Vector3 point, float maxDistance)
    {
        if (all.Count == 0) return none;
        var flat = new Vector2(point.X, point.Z);
        var reach = new Vector2(maxDistance);
        if (!(maxDistance >= 0) || !TryCellRange(flat - reach, flat + reach, MaximumQueryCells, out var range)) return all;
        if (range.minX == range.maxX && range.minZ == range.maxZ && unfiled.Count == 0)
            return cells.TryGetValue(new GridCellKey(range.minX, range.minZ), out var only) ? only : none;
        return Merge(range);
    }

    List<Filed> Merge((int minX, int minZ, int maxX, int maxZ) range)
    {
        merged.Clear();
        merged.AddRange(unfiled);
        for (var z = range.minZ; z <= range.maxZ; z++)
            for (var x = range.minX; x <= range.maxX; x++)
                if (cells.TryGetValue(new GridCellKey(x, z), out var cell)) merged.AddRange(cell);
        merged.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        var kept = 0;
        for (var i = 0; i < merged.Count; i++)
            if (kept == 0 || merged[kept - 1].Order != merged[i].Order) merged[kept++] = merged[i];
        merged.RemoveRange(kept, merged.Count - kept);
        return merged;
    }

    static bool TryCellRange(Vector2 min, Vector2 max, int maximumCells, out (int minX, int minZ, int maxX, int maxZ) range)
    {
        range = default;
        if (!Filable(min) || !Filable(max)) return false;
        range = (CellOf(min.X), CellOf(min.Y), CellOf(max.X), CellOf(max.Y));
        var count = (long)(range.maxX - range.minX + 1) * (range.maxZ - range.minZ + 1);
        return count <= maximumCells;
    }

    static bool Filable(Vector2 v) => MathF.Abs(v.X) <= FiledExtent && MathF.Abs(v.Y) <= FiledExtent;

    static int CellOf(float coordinate) => (int)MathF.Floor(coordinate / CellSize);
}
