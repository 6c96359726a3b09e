/*
 * Covers the way between an event's JSON text and its definition, and the time and map rules the
 * definition answers itself. Reading is lenient with content and strict with shape: an unknown
 * name or number becomes a default or a load error, while text that is no event object throws.
 * Load errors travel with the definition, so one bad row does not hide the rest of the file. The
 * last test writes a filled definition and reads it back to tie both directions together.
 */
using System.Numerics;
using Zav.Game.GameEvents;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Events;

/// <summary>Event files to definitions and back: values as the file has them, names resolved, problems kept as load errors.</summary>
public sealed class GameEventReadingTests
{
    /// <summary>
    /// The two lookups turn names into templates and items; a name for which they find nothing ends
    /// up in loadErrors.
    /// </summary>
    static GameEventDefinition Read(string json) => GameEventSerialization.FromJson(json, Lookup, GameEventManager.FindItem);

    /// <summary>
    /// Each enumeration gets a pair of rows: mode 7, placement 5 and step type 9 are undefined and
    /// fall back, while the value 2 is defined in all three and has to survive.
    /// </summary>
    [Theory]
    [InlineData("""{"format":1,"id":"a","mode":7}""", "mode", "Off")]
    [InlineData("""{"format":1,"id":"a","mode":2}""", "mode", "AlwaysOn")]
    [InlineData("""{"format":1,"id":"a","npcs":[{"placement":5}]}""", "placement", "RandomOnMap")]
    [InlineData("""{"format":1,"id":"a","npcs":[{"placement":2}]}""", "placement", "Points")]
    [InlineData("""{"format":1,"id":"a","quests":[{"steps":[{"type":9}]}]}""", "step", "KillNpc")]
    [InlineData("""{"format":1,"id":"a","quests":[{"steps":[{"type":2}]}]}""", "step", "DealDamage")]
    public void Undefined_enumeration_values_are_replaced_without_an_error(string json, string field, string expected)
    {
        var read = Read(json);
        // Only the part that a row names is read, because the other lists are empty in its JSON;
        // the last arm serves the rows marked step.
        var value = field switch
        {
            "mode" => read.mode.ToString(),
            "placement" => read.npcs[0]!.placement.ToString(),
            _ => read.quests[0]!.steps[0]!.type.ToString(),
        };
        Assert.Equal(expected, value);
        Assert.Empty(read.loadErrors);
    }

    [Fact]
    public void A_missing_key_reads_as_zero_false_or_empty_and_not_as_a_new_definitions_default()
    {
        // The empty objects give one row of each kind with every key missing, so what is read is
        // purely the reader's own default.
        var read = Read("""{"format":1,"id":"a","npcs":[{}],"collectibles":[{}],"quests":[{"steps":[{}],"items":[{}]}]}""");
        // An event file that leaves out announce therefore stays silent, and one without a mode
        // does not run by itself.
        Assert.Equal(("", false, GameEventMode.Off), (read.displayName, read.announce, read.mode));
        var npc = read.npcs[0]!;
        Assert.Equal((0, 0f, false, 0f, 0), (npc.amount, npc.radius, npc.respawn, npc.respawnTime, npc.collectGate));
        var chest = read.collectibles[0]!;
        Assert.Equal(("", 0, 0f, false, 0f), (chest.label, chest.amount, chest.collectTime, chest.respawn, chest.respawnTime));
        var quest = read.quests[0]!;
        Assert.Equal(("", 0, false), (quest.title, quest.steps[0]!.amount, quest.steps[0]!.onlyEventNpcs));
        Assert.Equal(0, quest.items[0]!.amount);
        Assert.Empty(read.loadErrors);
    }

    [Fact]
    public void Names_that_resolve_to_nothing_and_undefined_reward_types_become_load_errors_with_their_row()
    {
        var read = Read("""
            {"format":1,"id":"a",
             "npcs":[null,{"prefab":"Nessie"},{"prefab":"Shark"}],
             "collectibles":[{"prefab":"Festival Candy"},{"prefab":"Festival Gift"},
               {"prefab":"Festival Candy","drops":[{"rewardType":0,"item":"Health Potion","dropChance":5},{"rewardType":9,"item":"Health Potion","dropChance":5},{"rewardType":0,"item":"Gold Dust"}]}],
             "quests":[{"steps":[{"type":1,"npc":"Shark"},{"type":0,"npc":"Kraken2"}],"items":[{"item":"health potion","amount":1}]}]}
            """);
        // Rows are numbered from one by their place in the file. The null row still uses up number
        // 1, so Nessie is reported as NPC #2 although the list below holds only two rows.
        Assert.Equal([
            "NPC #2: prefab 'Nessie' sunucuda kayıtlı değil.",
            "Obje #3: bilinmeyen ödül türü 9.",
            "Obje #3: eşya 'Gold Dust' bulunamadı.",
            "Görev #1: prefab 'Kraken2' sunucuda kayıtlı değil.",
            "Görev #1: eşya 'health potion' bulunamadı.",
        ], read.loadErrors);
        // The null row is gone, but the row with the unknown template stays, with no prefab, so
        // its other values are kept.
        Assert.Equal([null, "Shark"], read.npcs.Select(r => r!.prefab?.Name));
        var drops = read.collectibles[2]!.drops;
        // The undefined type 9 turns into Gold and loses its item, although Health Potion is a
        // known name; the third drop keeps its type and lacks only the item.
        Assert.Equal([RewardType.Item, RewardType.Gold, RewardType.Item], drops.Select(d => d!.rewardType));
        Assert.Equal(["Health Potion", null, null], drops.Select(d => d!.item?.name));
        // This step has type 1, which is neither KillNpc (0) nor DealDamage (2), so its NPC name
        // is passed over: no template and no error, even though Shark exists.
        Assert.Null(read.quests[0]!.steps[0]!.npc);
    }

    [Fact]
    public void A_file_without_format_reads_as_format_0_and_keeps_its_load_error()
    {
        var read = Read("""{"id":"b","displayName":"B","mode":2}""");
        // The missing number reads as 0 and differs from the expected 1, yet the rest of the file
        // is still read, as the next check shows.
        Assert.Equal(["Bilinmeyen dosya biçimi 0 (beklenen 1)."], read.loadErrors);
        Assert.Equal(("b", GameEventMode.AlwaysOn), (read.id, read.mode));
    }

    [Theory]
    [InlineData("null", typeof(FormatException), "boş JSON")]
    [InlineData("[1,2]", typeof(System.Text.Json.JsonException), null)]
    [InlineData("""{"format":"one"}""", typeof(System.Text.Json.JsonException), null)]
    [InlineData("{", typeof(System.Text.Json.JsonException), null)]
    public void Text_that_is_not_an_event_object_throws(string json, Type expected, string? message)
    {
        var error = Assert.ThrowsAny<Exception>(() => Read(json));
        // The JSON library may throw a type derived from JsonException, so the check accepts
        // subclasses instead of the exact type.
        Assert.IsAssignableFrom(expected, error);
        // Only the reader's own message is compared; the wording of the library's errors is left
        // open.
        if (message != null) Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Spaces around the text are trimmed, but a T between date and time, single digits or added
    /// seconds are refused.
    /// </summary>
    [Theory]
    [InlineData(" 2026-05-01 18:00 ", true)]
    [InlineData("2026-05-01 18:00", true)]
    [InlineData("2026-05-01T18:00", false)]
    [InlineData("2026-5-1 18:00", false)]
    [InlineData("2026-05-01 18:00:00", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Times_parse_only_in_the_exact_form_and_as_utc(string? text, bool parses)
    {
        Assert.Equal(parses, GameEventDefinition.TryParseUtc(text, out var utc));
        if (parses) Assert.Equal(new DateTime(2026, 5, 1, 18, 0, 0, DateTimeKind.Utc), utc);
        // Comparing two DateTime values ignores their kind, so the line above would also pass for
        // a local or unspecified time.
        if (parses) Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    /// <summary>
    /// 1767225600 is midnight UTC on 1 January 2026. An end with a T does not parse and gives 0,
    /// just like a mode without a schedule.
    /// </summary>
    [Theory]
    [InlineData(GameEventMode.Scheduled, "2025-12-31 22:00", "2026-01-01 00:00", 1767225600L)]
    [InlineData(GameEventMode.Scheduled, "2025-12-31 22:00", "2026-01-01T00:00", 0L)]
    [InlineData(GameEventMode.AlwaysOn, "2025-12-31 22:00", "2026-01-01 00:00", 0L)]
    [InlineData(GameEventMode.Off, "2025-12-31 22:00", "2026-01-01 00:00", 0L)]
    public void The_end_is_the_scheduled_end_in_unix_seconds_and_0_without_one(GameEventMode mode, string start, string end, long expected) =>
        Assert.Equal(expected, new GameEventDefinition { mode = mode, startUtc = start, endUtc = end }.EndUnix());

    /// <summary>
    /// The start belongs to the window and the end does not: 18:00:00 and 19:59:59 are active,
    /// 17:59:59 and 20:00:00 are not. The other two modes ignore the times.
    /// </summary>
    [Theory]
    [InlineData(GameEventMode.Scheduled, "2026-05-01 17:59:59", false)]
    [InlineData(GameEventMode.Scheduled, "2026-05-01 18:00:00", true)]
    [InlineData(GameEventMode.Scheduled, "2026-05-01 19:59:59", true)]
    [InlineData(GameEventMode.Scheduled, "2026-05-01 20:00:00", false)]
    [InlineData(GameEventMode.AlwaysOn, "2020-01-01 00:00:00", true)]
    [InlineData(GameEventMode.Off, "2026-05-01 19:00:00", false)]
    public void The_schedule_runs_from_its_start_up_to_but_not_at_its_end(GameEventMode mode, string now, bool active)
    {
        var definition = new GameEventDefinition { mode = mode, startUtc = "2026-05-01 18:00", endUtc = "2026-05-01 20:00" };
        // Parse leaves the kind unspecified; SpecifyKind marks the value as UTC without shifting
        // the hour by the machine's time zone.
        Assert.Equal(active, definition.IsScheduledActive(DateTime.SpecifyKind(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc)));
    }

    [Theory]
    [InlineData("", "", true)]
    [InlineData("", "Map Start", true)]
    [InlineData("Map Start", "", false)]
    [InlineData("Map Start", "Map Start", true)]
    [InlineData("Map Start", "map start", false)]
    [InlineData("Map Start,Map 1-1", "Map 1-1", true)]
    public void Collectible_maps_allow_every_map_when_empty_and_only_their_names_otherwise(string list, string map, bool allowed)
    {
        // Without RemoveEmptyEntries the empty text would give a list with one empty name instead
        // of an empty list, and the first two rows would test something else.
        var definition = new GameEventDefinition { collectibleMaps = list.Split(',', StringSplitOptions.RemoveEmptyEntries).ToList() };
        // Names are matched exactly, including case; an empty map name is allowed only while the
        // list is empty.
        Assert.Equal(allowed, definition.CollectibleMapAllowed(map));
    }

    [Fact]
    public void Writing_then_reading_gives_an_equal_definition_with_names_for_templates_and_items()
    {
        var definition = Definition("round", GameEventMode.Scheduled);
        definition.description = "Açıklama | boru";
        definition.startUtc = "2026-05-01 18:00";
        definition.endUtc = "2026-05-02 18:00";
        definition.announce = false;
        definition.collectibleMaps = ["Map Start"];
        // The fractions 1.5, 2.25 and 0.125 are exact in binary, so the positions can be compared
        // without a tolerance after the round trip.
        definition.npcs = [NpcsAround("Map Start", new Vector3(1.5f, 0, -2.25f), 7), new GameEventNpcSpawn { mapName = "Map 1-1", prefab = Monster("Kraken"), placement = GameEventPlacement.Points, points = [new(1, 2, 3), new(-4, 0, 0.125f)], collectGate = 30, respawn = false }];
        // One drop without an item and one with, so that both forms are written and read.
        var candy = Collectibles("candy", "Map Start", 12, Gold(60), new ChestDrop { rewardType = RewardType.Item, item = GameEventManager.FindItem("Health Potion"), dropChance = 40, minAmount = 2, maxAmount = 3 });
        candy.keyChest = true;
        definition.collectibles = [candy];
        definition.quests = [new GameEventQuestDef
        {
            // Every reward has a different number, so two fields swapped in writing or reading
            // would show.
            id = "q", title = "Q", minLevel = 3, gold = 10, pearls = 2, experience = 30, elitePoints = 4,
            steps = [new GameEventQuestStep { type = GameEventStepType.DealDamage, npc = Monster("Kraken"), amount = 500 }, new GameEventQuestStep { type = GameEventStepType.Collect, collectibleId = "candy", mapName = "Map Start", onlyEventNpcs = false }],
            items = [new GameEventItemReward { item = GameEventManager.FindItem("Health Potion"), amount = 5 }],
        }];

        var json = GameEventSerialization.ToJson(definition, pretty: true);
        var back = Read(json);

        Assert.Empty(back.loadErrors);
        // Two definitions count as equal when they write the same text. A field that is never
        // written would slip through, which is why some values are also checked directly.
        Assert.Equal(json, GameEventSerialization.ToJson(back, pretty: true));
        Assert.Equal(GameEventSerialization.ToJson(definition, pretty: false), GameEventSerialization.ToJson(back, pretty: false));
        Assert.Equal(("Kraken", new Vector3(-4, 0, 0.125f)), (back.npcs[1]!.prefab!.Name, back.npcs[1]!.points[1]));
        // Fixes the order of the first keys, with format in front of everything else.
        Assert.StartsWith("{\"format\":1,\"id\":\"round\",\"displayName\":\"ROUND\",\"description\"", GameEventSerialization.ToJson(definition, pretty: false));
        // The gold drop still writes its item key, as an empty name, and reading that back gives
        // no load error.
        Assert.Contains("\"rewardType\":1,\"item\":\"\"", GameEventSerialization.ToJson(definition, pretty: false));
        Assert.Equal("event_round.json", GameEventSerialization.FileName(definition));
    }
}
