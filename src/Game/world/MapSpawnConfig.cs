using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>One sea map that gets capture objects: its map, an optional root whose place and turn are the map's defaults, and the entries to place.</summary>
public sealed class MapSpawnConfig
{
    public Map? map;
    public Transform? spawnRoot;
    /// <summary>The name in the log; the map object's name when blank.</summary>
    public string displayName = "";
    public List<CaptureSpawnEntry?> captureSpawns = new();

    public string LogName => string.IsNullOrWhiteSpace(displayName) ? map?.Name ?? "" : displayName;

    /// <summary>The root's place; else the map's reference point, or the map object's place when that is zero; else zero.</summary>
    public Vector3 GetDefaultPosition()
    {
        if (spawnRoot != null) return spawnRoot.Position;
        if (map == null) return Vector3.Zero;
        return CaptureManager.IsZero(map.mapPoint) ? map.Transform.Position : map.mapPoint;
    }

    public Quaternion GetDefaultRotation() => spawnRoot?.Rotation ?? map?.Transform.Rotation ?? Quaternion.Identity;
}
