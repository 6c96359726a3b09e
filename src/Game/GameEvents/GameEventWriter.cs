/*
 * Copies a definition into the plain data tree that ToJson serializes. Write fills the top level
 * and calls one helper for each kind of row, and these call further helpers for drops, steps and
 * points. Enums become integers and null texts become empty ones. Each field is copied by hand, so
 * a new one reaches the file only when a line is added here; loadErrors is not written.
 */
using System.Numerics;
using Zav.Game.Worlds;
using static Zav.Game.GameEvents.GameEventFile;
using static Zav.Game.GameEvents.GameEventSerialization;

namespace Zav.Game.GameEvents;

/// <summary>A definition as the file's data: format 1, names for templates and items, empty arrays for absent lists.</summary>
static class GameEventWriter
{
    /// <summary>
    /// Null rows stay null instead of being dropped, so the rows after them keep their positions
    /// and the row numbers in validation messages still fit.
    /// </summary>
    public static EventData Write(GameEventDefinition d) => new()
    {
        format = Format,
        id = d.id ?? "",
        displayName = d.displayName ?? "",
        description = d.description ?? "",
        mode = (int)d.mode,
        startUtc = d.startUtc ?? "",
        endUtc = d.endUtc ?? "",
        announce = d.announce,
        collectibleMaps = d.collectibleMaps?.ToList() ?? new(),
        npcs = (d.npcs ?? new()).Select(r => r == null ? null : Npc(r)).ToList(),
        collectibles = (d.collectibles ?? new()).Select(r => r == null ? null : Collectible(r)).ToList(),
        quests = (d.quests ?? new()).Select(q => q == null ? null : Quest(q)).ToList(),
    };

    static NpcData Npc(GameEventNpcSpawn r) => new()
    {
        mapName = r.mapName ?? "",
        prefab = Name(r.prefab),
        amount = r.amount,
        placement = (int)r.placement,
        center = Position(r.center),
        radius = r.radius,
        points = Points(r.points),
        respawn = r.respawn,
        respawnTime = r.respawnTime,
        collectGate = r.collectGate,
    };

    /// <summary>
    /// A null drop list becomes an empty one, while a null entry inside it stays as null.
    /// </summary>
    static CollectibleData Collectible(GameEventCollectibleSpawn r) => new()
    {
        id = r.id ?? "",
        label = r.label ?? "",
        mapName = r.mapName ?? "",
        prefab = Name(r.prefab),
        amount = r.amount,
        placement = (int)r.placement,
        center = Position(r.center),
        radius = r.radius,
        points = Points(r.points),
        collectTime = r.collectTime,
        respawn = r.respawn,
        respawnTime = r.respawnTime,
        drops = (r.drops ?? new()).Select(x => x == null ? null : Drop(x)).ToList(),
        keyChest = r.keyChest,
    };

    /// <summary>
    /// The item name is written only for Item rewards, so an item left over from another reward
    /// type does not reach the file.
    /// </summary>
    static DropData Drop(ChestDrop x) => new()
    {
        rewardType = (int)x.rewardType,
        item = x.rewardType == RewardType.Item ? Name(x.item) : "",
        dropChance = x.dropChance,
        minAmount = x.minAmount,
        maxAmount = x.maxAmount,
    };

    static QuestData Quest(GameEventQuestDef q) => new()
    {
        id = q.id ?? "",
        title = q.title ?? "",
        description = q.description ?? "",
        minLevel = q.minLevel,
        steps = (q.steps ?? new()).Select(s => s == null ? null : Step(s)).ToList(),
        gold = q.gold,
        pearls = q.pearls,
        experience = q.experience,
        elitePoints = q.elitePoints,
        items = (q.items ?? new()).Select(i => i == null ? null : new ItemData { item = Name(i.item), amount = i.amount }).ToList(),
    };

    /// <summary>
    /// A Collect step writes an empty NPC name even if a template is still set. The collectible id
    /// is written for all types.
    /// </summary>
    static StepData Step(GameEventQuestStep s) => new()
    {
        type = (int)s.type,
        npc = s.type == GameEventStepType.Collect ? "" : Name(s.npc),
        collectibleId = s.collectibleId ?? "",
        mapName = s.mapName ?? "",
        onlyEventNpcs = s.onlyEventNpcs,
        amount = s.amount,
    };

    static PositionData Position(Vector3 v) => new() { x = v.X, y = v.Y, z = v.Z };

    /// <summary>
    /// Keeps the order of the points and gives an empty list for null. The cast makes the element
    /// type nullable, as the data's list expects.
    /// </summary>
    static List<PositionData?> Points(List<Vector3>? points) => (points ?? new()).Select(p => (PositionData?)Position(p)).ToList();
}
