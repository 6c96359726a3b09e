/*
 * Turns the raw data of one event file into a GameEventDefinition. Read copies the event's own
 * fields, then Rows runs each list through Npc, Collectible or Quest, which build their nested
 * drops, steps and items. A bad value does not stop the reading: a format mismatch, an unknown
 * reward type or an unresolved name adds a line to loadErrors, and the rest is still read.
 * Amounts, times and other plain numbers are copied unchecked, so the result is not yet known to
 * be valid; StartEvent validates it before the event runs.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Worlds;
using static Zav.Game.GameEvents.GameEventFile;

namespace Zav.Game.GameEvents;

/// <summary>
/// Builds one definition from a file's data: every value as the file has it, undefined enumeration
/// values replaced, names resolved through the lookups; what cannot be resolved goes to the load errors.
/// </summary>
sealed class GameEventReader
{
    readonly Func<string, ObjectTemplate?> templates;
    readonly Func<string, ScriptableItem?> items;
    /// <summary>
    /// Made once with the reader and returned by Read itself, so each file needs its own reader: a
    /// second Read would overwrite the first definition and keep its errors.
    /// </summary>
    readonly GameEventDefinition definition = new() { loadErrors = new() };

    public GameEventReader(Func<string, ObjectTemplate?> templates, Func<string, ScriptableItem?> items)
    {
        this.templates = templates;
        this.items = items;
    }

    public GameEventDefinition Read(EventData data)
    {
        if (data.format != GameEventSerialization.Format)
            definition.loadErrors.Add($"Bilinmeyen dosya biçimi {data.format} (beklenen {GameEventSerialization.Format}).");
        definition.id = data.id ?? "";
        definition.displayName = data.displayName ?? "";
        definition.description = data.description ?? "";
        definition.startUtc = data.startUtc ?? "";
        definition.endUtc = data.endUtc ?? "";
        definition.announce = data.announce;
        // An undefined mode becomes Off without a load error, so a mistyped number cannot make an
        // event start by itself.
        definition.mode = Enum.IsDefined((GameEventMode)data.mode) ? (GameEventMode)data.mode : GameEventMode.Off;
        definition.collectibleMaps = data.collectibleMaps?.ToList() ?? new();
        definition.npcs = Rows(data.npcs, (row, n) => Npc(row, "NPC #" + n));
        definition.collectibles = Rows(data.collectibles, (row, n) => Collectible(row, n));
        definition.quests = Rows(data.quests, (row, n) => Quest(row, "Görev #" + n));
        return definition;
    }

    /// <summary>The present entries in order; an absent one is left out but still takes its number.</summary>
    static List<TOut?> Rows<TIn, TOut>(List<TIn?>? rows, Func<TIn, int, TOut> read) where TIn : class where TOut : class
    {
        var result = new List<TOut?>();
        // A null list gives an empty result. From A, null, B come two entries, with B read as
        // number 3, so the number in an error message finds the row in the file.
        for (var i = 0; i < (rows?.Count ?? 0); i++)
            if (rows![i] is { } row) result.Add(read(row, i + 1));
        return result;
    }

    GameEventNpcSpawn Npc(NpcData row, string context) => new()
    {
        mapName = row.mapName ?? "",
        prefab = Template(row.prefab, context),
        amount = row.amount,
        placement = Placement(row.placement),
        center = Position(row.center),
        radius = row.radius,
        points = Points(row.points),
        respawn = row.respawn,
        respawnTime = row.respawnTime,
        collectGate = row.collectGate,
    };

    GameEventCollectibleSpawn Collectible(CollectibleData row, int n)
    {
        var context = "Obje #" + n;
        // Absent drops are left out before reading; errors name the collectible's row, not the
        // drop's position.
        var drops = (row.drops ?? new()).Where(d => d != null).Select(d => Drop(d!, n, context)).ToList();
        return new GameEventCollectibleSpawn
        {
            id = row.id ?? "",
            label = row.label ?? "",
            mapName = row.mapName ?? "",
            prefab = Template(row.prefab, context),
            amount = row.amount,
            placement = Placement(row.placement),
            center = Position(row.center),
            radius = row.radius,
            points = Points(row.points),
            collectTime = row.collectTime,
            respawn = row.respawn,
            respawnTime = row.respawnTime,
            drops = drops,
            keyChest = row.keyChest,
        };
    }

    /// <summary>
    /// An unknown reward type becomes Gold and is reported, while an undefined mode, placement or
    /// step type is replaced silently. The item name is looked up only for an Item reward, so a
    /// leftover name on another type raises no error.
    /// </summary>
    ChestDrop? Drop(DropData row, int n, string context)
    {
        var type = (RewardType)row.rewardType;
        if (!Enum.IsDefined(type))
        {
            definition.loadErrors.Add($"Obje #{n}: bilinmeyen ödül türü {row.rewardType}.");
            type = RewardType.Gold;
        }
        return new ChestDrop
        {
            rewardType = type,
            item = type == RewardType.Item ? Item(row.item, context) : null,
            dropChance = row.dropChance,
            minAmount = row.minAmount,
            maxAmount = row.maxAmount,
        };
    }

    /// <summary>
    /// A captain's saved row holds his step as an index into this list, so inserting or removing a
    /// step in the file moves where he stands. A reward whose item cannot be resolved stays in the
    /// list with a null item, and QuestView leaves it out.
    /// </summary>
    GameEventQuestDef Quest(QuestData row, string context) => new()
    {
        id = row.id ?? "",
        title = row.title ?? "",
        description = row.description ?? "",
        minLevel = row.minLevel,
        gold = row.gold,
        pearls = row.pearls,
        experience = row.experience,
        elitePoints = row.elitePoints,
        steps = (row.steps ?? new()).Where(s => s != null).Select(s => (GameEventQuestStep?)Step(s!, context)).ToList(),
        items = (row.items ?? new()).Where(i => i != null)
            .Select(i => (GameEventItemReward?)new GameEventItemReward { item = Item(i!.item, context), amount = i.amount }).ToList(),
    };

    GameEventQuestStep Step(StepData row, string context)
    {
        // Settled before the NPC is looked up, because a collect step ignores its NPC name and
        // must not report it as unknown.
        var type = Enum.IsDefined((GameEventStepType)row.type) ? (GameEventStepType)row.type : GameEventStepType.KillNpc;
        return new GameEventQuestStep
        {
            type = type,
            npc = type == GameEventStepType.Collect ? null : Template(row.npc, context),
            collectibleId = row.collectibleId ?? "",
            mapName = row.mapName ?? "",
            onlyEventNpcs = row.onlyEventNpcs,
            amount = row.amount,
        };
    }

    static GameEventPlacement Placement(int value) =>
        Enum.IsDefined((GameEventPlacement)value) ? (GameEventPlacement)value : GameEventPlacement.RandomOnMap;

    static Vector3 Position(PositionData? p) => p == null ? Vector3.Zero : new Vector3(p.x, p.y, p.z);

    /// <summary>
    /// Absent points are dropped before Position sees them; otherwise each would become a point at
    /// the origin and raise SpawnCount.
    /// </summary>
    static List<Vector3> Points(List<PositionData?>? points) => (points ?? new()).Where(p => p != null).Select(Position).ToList();

    ObjectTemplate? Template(string? name, string context)
    {
        // No name is a valid choice and gives null silently. An unknown name gives null as well,
        // which on a damage step reads as any NPC, so the load error is what tells the two apart.
        if (string.IsNullOrEmpty(name)) return null;
        var found = templates(name);
        if (found == null) definition.loadErrors.Add(context + ": prefab '" + name + "' sunucuda kayıtlı değil.");
        return found;
    }

    ScriptableItem? Item(string? name, string context)
    {
        // As with templates, only a name that was given and not found is an error; the context
        // says which quest or collectible asked for it.
        if (string.IsNullOrEmpty(name)) return null;
        var found = items(name);
        if (found == null) definition.loadErrors.Add(context + ": eşya '" + name + "' bulunamadı.");
        return found;
    }
}
