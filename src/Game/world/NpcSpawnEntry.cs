using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;

namespace Zav.Game.Worlds;

/// <summary>One kind of NPC on a map: how many, and where (fixed points with a scatter, or anywhere on the map).</summary>
public sealed class NpcSpawnEntry
{
    public ObjectTemplate? npcTemplate;
    /// <summary>How many; negative counts as 0.</summary>
    public int amount = 1;
    /// <summary>Fixed spawn points; missing ones are ignored.</summary>
    public List<Transform?> spawnPoints = new();
    /// <summary>Scatter around a spawn point or the default position (x and z).</summary>
    public Vector3 randomOffsetRange;
    /// <summary>Without spawn points, a random point of the whole map.</summary>
    public bool useRandomPositionOnMap = true;
    /// <summary>Height above the candidate from which the ground ray starts.</summary>
    public float raycastHeight = 100;
    public float raycastMaxDistance = 200;

    /// <summary>Everything but triggers, the ignore-raycast layer and the ships and monsters themselves.</summary>
    static int GroundMask => ~(1 << Layers.IgnoreRaycast | Layers.GetMask("Monster", "Player"));

    /// <summary>A candidate: a random spawn point (or the map, or the default position), scattered, on the ground; false when none.</summary>
    public bool TryGetSpawnPosition(MapSpawnConfig? config, DeterministicRandom random, out Vector3 position)
    {
        position = Vector3.Zero;
        if (config?.map == null) return false;
        var point = PickSpawnPoint(random);
        if (point != null) position = point.Position;
        else if (useRandomPositionOnMap)
        {
            if (!MobManager.MapLimits(config, out var minX, out var maxX, out var minZ, out var maxZ)) return false;
            var x = random.RangeInclusive(minX, maxX);
            var z = random.RangeInclusive(minZ, maxZ);
            position = new Vector3(x, config.GetDefaultPosition().Y, z);
        }
        else position = config.GetDefaultPosition();
        if (point != null || !useRandomPositionOnMap) position += Scatter(random);
        return TryTerrainHeight(ref position);
    }

    // Each present point has the same chance, in one pass: the k-th replaces the choice with chance 1/k.
    Transform? PickSpawnPoint(DeterministicRandom random)
    {
        Transform? chosen = null;
        var seen = 0;
        foreach (var point in spawnPoints)
        {
            if (point == null || !EngineObject.IsAlive(point)) continue;
            seen++;
            if (random.Range(0, seen) == 0) chosen = point;
        }
        return chosen;
    }

    Vector3 Scatter(DeterministicRandom random)
    {
        var rx = random.RangeInclusive(-MathF.Abs(randomOffsetRange.X), MathF.Abs(randomOffsetRange.X));
        var rz = random.RangeInclusive(-MathF.Abs(randomOffsetRange.Z), MathF.Abs(randomOffsetRange.Z));
        return new Vector3(rx, 0, rz) / 2;
    }

    /// <summary>The terrain's height under the point, else the first solid ground below it; false over nothing.</summary>
    bool TryTerrainHeight(ref Vector3 position)
    {
        if (Physics.TryGetTerrainHeight(position, out var height))
        {
            position.Y = height;
            return true;
        }
        var origin = position + Vector3.UnitY * raycastHeight;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, raycastMaxDistance, GroundMask, QueryTriggerInteraction.Ignore)) return false;
        position.Y = hit.Point.Y;
        return true;
    }

    /// <summary>The rotation of the index-th present spawn point (wrapping), else the configuration's default.</summary>
    public Quaternion GetSpawnRotation(int index, MapSpawnConfig? config)
    {
        var points = spawnPoints.Where(p => p != null && EngineObject.IsAlive(p)).ToList();
        if (points.Count > 0) return points[((index % points.Count) + points.Count) % points.Count]!.Rotation;
        if (config != null) return config.GetDefaultRotation();
        return npcTemplate?.Root.Transform.Rotation ?? Quaternion.Identity;
    }
}
