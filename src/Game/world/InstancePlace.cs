using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>A point of an instance area, from the area's centre, with the heading a ship or an NPC takes there.</summary>
public sealed class InstancePlace
{
    public SeaPoint position;
    /// <summary>Degrees: 0 along +z, 90 along +x.</summary>
    public float yaw;
}
