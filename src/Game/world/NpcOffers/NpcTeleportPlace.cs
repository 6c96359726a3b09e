using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// Where a service NPC's teleport leads, as content: a point of a sea map (from its centre) and
/// the name of the place, which is the destination object's name and so the button's label.
/// </summary>
public sealed class NpcTeleportPlace
{
    public ScriptableSeaMap? map;
    public SeaPoint position;
    public string name = "";
}
