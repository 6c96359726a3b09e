using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>An island of the content: its sea map, its kind of tower and where each tower stands (from the map's centre, in tower order).</summary>
public sealed class IslandDefinition
{
    public string mapName = "";
    public ScriptableIslandTower? tower;
    public SeaPoint[] towers = [];
}
