/*
 * Gives each level of an event's JSON a plain typed holder: the root nests NPC, collectible and
 * quest rows, and these nest positions, drops, steps and items. Modes, placements and step and
 * reward types stay bare integers and prefabs and items bare names, so holding a value here proves
 * neither that it is defined nor that it resolves. Lists, their elements and strings may all be
 * null, and a reader has to allow for that.
 */
namespace Zav.Game.GameEvents;

/// <summary>
/// The event file's JSON shape, key for key in the order written. Fields start at 0, false, empty
/// or none, so a key missing from a file reads as that and never as a new definition's default.
/// </summary>
public static class GameEventFile
{
    public sealed class EventData
    {
        public int format;
        public string? id;
        public string? displayName;
        public string? description;
        public int mode;
        public string? startUtc;
        public string? endUtc;
        /// <summary>
        /// A file without this key reads false, though a new GameEventDefinition starts with true.
        /// </summary>
        public bool announce;
        public List<string>? collectibleMaps;
        public List<NpcData?>? npcs;
        public List<CollectibleData?>? collectibles;
        public List<QuestData?>? quests;
    }

    public sealed class PositionData
    {
        public float x;
        public float y;
        public float z;
    }

    public sealed class NpcData
    {
        public string? mapName;
        public string? prefab;
        public int amount;
        public int placement;
        public PositionData? center;
        public float radius;
        public List<PositionData?>? points;
        public bool respawn;
        public float respawnTime;
        /// <summary>
        /// Above 0 the row is left out of the ordinary placing and its NPC appears only after that
        /// many pick-ups; a missing key reads 0, an ordinary row.
        /// </summary>
        public int collectGate;
    }

    public sealed class CollectibleData
    {
        public string? id;
        public string? label;
        public string? mapName;
        public string? prefab;
        public int amount;
        public int placement;
        public PositionData? center;
        public float radius;
        public List<PositionData?>? points;
        public float collectTime;
        public bool respawn;
        /// <summary>
        /// Missing reads as 0 seconds, where a new collectible row starts at 60.
        /// </summary>
        public float respawnTime;
        public List<DropData?>? drops;
        public bool keyChest;
    }

    public sealed class DropData
    {
        public int rewardType;
        public string? item;
        public float dropChance;
        public int minAmount;
        public int maxAmount;
    }

    public sealed class QuestData
    {
        public string? id;
        public string? title;
        public string? description;
        public int minLevel;
        public List<StepData?>? steps;
        public long gold;
        public long pearls;
        public long experience;
        public int elitePoints;
        public List<ItemData?>? items;
    }

    public sealed class StepData
    {
        public int type;
        public string? npc;
        public string? collectibleId;
        public string? mapName;
        public bool onlyEventNpcs;
        public int amount;
    }

    public sealed class ItemData
    {
        public string? item;
        public int amount;
    }
}
