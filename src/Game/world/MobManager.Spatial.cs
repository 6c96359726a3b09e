using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Game.Worlds;

// The spatial index: square cells of the spacing's size list each record at its position and,
// while it holds a reservation, at its wander destination. A spacing test looks at 3 x 3 cells.
public sealed partial class MobManager
{
    [NotCloned] readonly Dictionary<(int x, int z), List<TrackedNpc>> cells = new();
    /// <summary>Emptied cell lists, reused instead of allocated again.</summary>
    [NotCloned] readonly Stack<List<TrackedNpc>> freeBuckets = new();

    public float CellSize => MathF.Max(1, npcSpacing);

    public (int x, int z) Cell(Vector3 position)
    {
        var size = CellSize;
        return ((int)MathF.Floor(position.X / size), (int)MathF.Floor(position.Z / size));
    }

    public static float DistanceXZSquared(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>The map's limits with x and z in order (the map keeps its z limits the other way round); false for an empty or missing map.</summary>
    public static bool MapLimits(MapSpawnConfig? config, out float minX, out float maxX, out float minZ, out float maxZ)
    {
        minX = maxX = minZ = maxZ = 0;
        if (config?.map is not { } map) return false;
        minX = MathF.Min(map.minX, map.maxX);
        maxX = MathF.Max(map.minX, map.maxX);
        minZ = MathF.Min(map.minY, map.maxY);
        maxZ = MathF.Max(map.minY, map.maxY);
        return maxX > minX && maxZ > minZ;
    }

    /// <summary>Inside the map's limits by the margin, which is kept between 0 and a fifth of the map's smaller side.</summary>
    public static bool InsideMap(MapSpawnConfig? config, Vector3 point, float margin)
    {
        if (!MapLimits(config, out var minX, out var maxX, out var minZ, out var maxZ)) return false;
        margin = Math.Clamp(margin, 0, 0.2f * MathF.Min(maxX - minX, maxZ - minZ));
        return point.X >= minX + margin && point.X <= maxX - margin && point.Z >= minZ + margin && point.Z <= maxZ - margin;
    }

    /// <summary>No living, visible NPC (other than the record itself) and no reserved destination within the spacing, horizontally.</summary>
    public bool HasSpace(Vector3 position, TrackedNpc? self)
    {
        var spacing = CellSize;
        var spacingSquared = spacing * spacing;
        var (cx, cz) = Cell(position);
        for (var x = cx - 1; x <= cx + 1; x++)
            for (var z = cz - 1; z <= cz + 1; z++)
            {
                if (!cells.TryGetValue((x, z), out var list)) continue;
                foreach (var record in list)
                {
                    if (record == self || !Blocks(record)) continue;
                    if (DistanceXZSquared(position, record.monster.CachedTransform.Position) < spacingSquared) return false;
                    if (record.reserved && DistanceXZSquared(position, record.destination) < spacingSquared) return false;
                }
            }
        return true;
    }

    // Dead (waiting to come back) and hidden NPCs leave their place free.
    static bool Blocks(TrackedNpc record) =>
        EngineObject.IsAlive(record.monster) && record.monster.health is { current: >= 1 } && !record.monster.IsHidden();

    /// <summary>Moves the record's entries to the cells of its current position and reservation, when they changed.</summary>
    public void UpdateSpatial(TrackedNpc record)
    {
        var position = record.monster.CachedTransform.Position;
        var positionCell = Cell(position);
        if (record.indexed && Cell(record.indexedPosition) == positionCell && record.indexedReservation == record.reserved
            && (!record.reserved || Cell(record.indexedDestination) == Cell(record.destination)))
            return;
        RemoveFromIndex(record);
        record.indexedPosition = position;
        record.indexed = true;
        AddToCell(positionCell, record);
        record.indexedReservation = record.reserved;
        if (!record.reserved) return;
        record.indexedDestination = record.destination;
        AddToCell(Cell(record.destination), record);
    }

    void RemoveFromIndex(TrackedNpc record)
    {
        if (record.indexed) RemoveFromCell(Cell(record.indexedPosition), record);
        if (record.indexedReservation) RemoveFromCell(Cell(record.indexedDestination), record);
        record.indexed = false;
        record.indexedReservation = false;
    }

    void AddToCell((int x, int z) cell, TrackedNpc record)
    {
        if (!cells.TryGetValue(cell, out var list))
        {
            list = freeBuckets.Count > 0 ? freeBuckets.Pop() : new List<TrackedNpc>();
            cells[cell] = list;
        }
        if (!list.Contains(record)) list.Add(record);
    }

    void RemoveFromCell((int x, int z) cell, TrackedNpc record)
    {
        if (!cells.TryGetValue(cell, out var list)) return;
        list.Remove(record);
        if (list.Count > 0) return;
        cells.Remove(cell);
        freeBuckets.Push(list);
    }
}
