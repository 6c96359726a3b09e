using Zav.Engine.Content;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>One kind of NPC on a map as content; spawn points are given from the map's centre.</summary>
public sealed class NpcSpawnDefinition
{
    public ObjectTemplateReference? npcTemplate;
    public int amount = 1;
    public SeaPoint[] spawnPoints = [];
    /// <summary>The scatter around a spawn point (x and z); the candidate moves by at most half of it each way.</summary>
    public SeaPoint randomOffsetRange;
    public bool useRandomPositionOnMap = true;
}
