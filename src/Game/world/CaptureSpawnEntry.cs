using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Physics;

namespace Zav.Game.Worlds;

/// <summary>
/// How many capture objects of one template a map gets and where: at one of its spawn points
/// (shifted within <see cref="randomOffsetRange"/>), or anywhere within the map's limits, or
/// around the map's default point.
/// </summary>
public sealed class CaptureSpawnEntry
{
    public const int TerrainTries = 50;
    /// <summary>"Not found" for a ground height.</summary>
    public const float NoHeight = float.MinValue;

    public ObjectTemplate? spawnTemplate;
    public int amount = 1;
    public List<Transform?> spawnPoints = new();
    public Vector3 randomOffsetRange;
    public bool useRandomPositionOnMap = true;
    public float raycastHeight = 100;
    public float raycastMaxDistance = 200;

    string TemplateName => spawnTemplate?.Name ?? "Unknown";

    List<Transform> Points => spawnPoints.Where(p => p != null).Select(p => p!).ToList();

    /// <summary>A candidate place for one object; zero when there is none.</summary>
    public Vector3 GetRandomSpawnPositionOnMap(MapSpawnConfig? config, DeterministicRandom random)
    {
        if (config?.map is not { } map)
        {
            Log.Warning("[CaptureManager] MapConfig or Map is null in GetRandomSpawnPositionOnMap");
            return Vector3.Zero;
        }
        var points = Points;
        if (points.Count > 0)
        {
            var point = Offset(points[random.Range(0, points.Count)].Position, random);
            if (!CaptureManager.IsZero(point)) return point;
        }
        else if (useRandomPositionOnMap) return OnMap(map, random);
        var fromDefault = FromDefault(config, random);
        if (!CaptureManager.IsZero(fromDefault)) return fromDefault;
        var place = map.Transform.Position;
        var height = GetTerrainHeight(place);
        return height == NoHeight ? place : place with { Y = height };
    }

    Vector3 OnMap(Mapping.Map map, DeterministicRandom random)
    {
        if (map.minX != 0 || map.maxX != 0 || map.minY != 0 || map.maxY != 0)
        {
            for (var attempt = 0; attempt < TerrainTries; attempt++)
            {
                var x = random.Range(Math.Min(map.minX, map.maxX), Math.Max(map.minX, map.maxX));
                var z = random.Range(Math.Min(map.minY, map.maxY), Math.Max(map.minY, map.maxY));
                var height = GetTerrainHeight(new Vector3(x, 0, z));
                if (height != NoHeight) return new Vector3(x, height, z);
            }
            Log.Warning($"[CaptureManager] Could not find valid terrain position after {TerrainTries} attempts for {TemplateName} on map {map.Name}");
            return Vector3.Zero;
        }
        Log.Warning($"[CaptureManager] Map {map.Name} için sınırlar (minX, maxX, minY, maxY) henüz hesaplanmadı; harita noktası kullanılıyor.");
        var centre = CaptureManager.IsZero(map.mapPoint) ? map.Transform.Position : map.mapPoint;
        var ground = GetTerrainHeight(centre);
        return ground == NoHeight ? centre : centre with { Y = ground };
    }

    Vector3 FromDefault(MapSpawnConfig config, DeterministicRandom random)
    {
        var basePoint = config.GetDefaultPosition();
        if (CaptureManager.IsZero(basePoint)) basePoint = config.map!.Transform.Position;
        if (CaptureManager.IsZero(randomOffsetRange)) return basePoint;
        var moved = Offset(basePoint, random);
        var height = GetTerrainHeight(moved);
        if (height != NoHeight) return moved with { Y = height };
        Log.Warning($"[CaptureManager] Could not find terrain height at {moved} for {TemplateName}");
        return Vector3.Zero;
    }

    /// <summary>The point moved on x and z within the offset box centred on it.</summary>
    Vector3 Offset(Vector3 point, DeterministicRandom random)
    {
        if (CaptureManager.IsZero(randomOffsetRange)) return point;
        var (halfX, halfZ) = (Math.Abs(randomOffsetRange.X) / 2, Math.Abs(randomOffsetRange.Z) / 2);
        return point + new Vector3(random.RangeInclusive(-halfX, halfX), 0, random.RangeInclusive(-halfZ, halfZ));
    }

    /// <summary>The terrain's height under the point, else the first ground a ray straight down meets; <see cref="NoHeight"/> without either.</summary>
    public float GetTerrainHeight(Vector3 point)
    {
        if (Physics.TryGetTerrainHeight(point, out var height)) return height;
        var from = point with { Y = point.Y + raycastHeight };
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, raycastMaxDistance, ~(1 << Layers.IgnoreRaycast)) ? hit.Point.Y : NoHeight;
    }

    /// <summary>Spawn point i's turn (i modulo their count); else the map entry's default turn; else the template's own.</summary>
    public Quaternion GetSpawnRotation(int index, MapSpawnConfig? config)
    {
        var points = Points;
        if (points.Count > 0) return points[index % points.Count].Rotation;
        if (config != null)
        {
            var rotation = config.GetDefaultRotation();
            if (Quaternion.Dot(rotation, Quaternion.Identity) <= 0.999999f || config.map != null) return rotation;
        }
        return spawnTemplate?.Root.Transform.Rotation ?? Quaternion.Identity;
    }
}
