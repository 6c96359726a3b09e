using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>The NPCs of one sea map as content.</summary>
public sealed class MapNpcSpawns
{
    public ScriptableSeaMap? map;
    /// <summary>The name used in the population's logs; the map's name when empty.</summary>
    public string displayName = "";
    public NpcSpawnDefinition?[] npcSpawns = [];
}
