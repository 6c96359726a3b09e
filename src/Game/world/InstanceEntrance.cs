using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>A portal into an instance: its box on a sea map, from the map's centre.</summary>
public sealed class InstanceEntrance
{
    public ScriptableSeaMap? map;
    public SeaPoint position;
    public SeaPoint size = new(12, 12);
}
