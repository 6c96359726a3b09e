using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>A sea map's capture objects as content: the map, its name in the log, and what to place.</summary>
public sealed class CaptureMapPlan
{
    public ScriptableSeaMap? map;
    public string displayName = "";
    public CaptureSpawnPlan[] spawns = [];
}
