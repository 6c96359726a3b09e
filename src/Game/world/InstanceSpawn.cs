using Zav.Engine.Content;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>A spawn point of an instance area: the NPC spawned there in every party copy, from the area's centre.</summary>
public sealed class InstanceSpawn
{
    public ObjectTemplateReference? monster;
    public SeaPoint position;
    /// <summary>Degrees: 0 along +z, 90 along +x.</summary>
    public float yaw;
}
