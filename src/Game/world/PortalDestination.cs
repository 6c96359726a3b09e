using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>Where a portal lands a ship: a point of a sea map, from the map's centre.</summary>
public sealed class PortalDestination
{
    public ScriptableSeaMap? map;
    public SeaPoint point;
}
