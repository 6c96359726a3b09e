using Zav.Engine.Content;

namespace Zav.Game.Worlds;

/// <summary>What the NPC population spawns on each sea map ("World/NpcSpawns"), in the order the maps are spawned.</summary>
public sealed class ScriptableNpcSpawns : Asset
{
    public const string ResourcePath = "World/NpcSpawns";

    public MapNpcSpawns?[] maps = [];

    protected override void OnLoaded(AssetLoadContext context)
    {
        for (var i = 0; i < maps.Length; i++)
        {
            if (maps[i] is not { } entry) continue;
            if (entry.map == null) context.Warning($"maps[{i}].map", "names no sea map; its NPCs are not spawned");
            for (var j = 0; j < entry.npcSpawns.Length; j++)
                if (entry.npcSpawns[j]?.npcTemplate == null) context.Warning($"maps[{i}].npcSpawns[{j}].npcTemplate", "names no NPC; the entry spawns nothing");
        }
    }
}
