using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>What the population and the capture manager spawn on one sea map.</summary>
public sealed class MapSpawnConfig
{
    public Map? map;
    /// <summary>Where spawns without points stand and face; the map's point without it.</summary>
    public Transform? spawnRoot;
    /// <summary>The name used in logs; the map's object name when empty.</summary>
    public string displayName = "";
    public List<NpcSpawnEntry?> npcSpawns = new();
    public List<CaptureSpawnEntry?> captureSpawns = new();

    public string LogName => !string.IsNullOrWhiteSpace(displayName) ? displayName : map?.Name ?? "";

    /// <summary>The spawn root's position, else the map's reference point (the map object's own when zero), else the origin.</summary>
    public Vector3 GetDefaultPosition()
    {
        if (spawnRoot != null) return spawnRoot.Position;
        if (map == null) return Vector3.Zero;
        return map.mapPoint.LengthSquared() < 1e-10f ? map.Transform.Position : map.mapPoint;
    }

    public Quaternion GetDefaultRotation() => spawnRoot?.Rotation ?? map?.Transform.Rotation ?? Quaternion.Identity;
}
