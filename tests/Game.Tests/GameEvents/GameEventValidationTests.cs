/*
 * Runs event definitions built in memory through the validator and compares the exact texts and
 * order of its errors and warnings. Small builders produce a definition with chosen faults, and
 * Check hands it over with a fixed set of map names and collects both lists. Errors are what must
 * keep an event from starting, while warnings leave the error list empty. The last test reads the
 * shipped festival file and expects neither.
 */
using System.Numerics;
using Zav.Game.GameEvents;
using Zav.Game.Worlds;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Events;

/// <summary>What keeps an event from starting and what only warns its author, with the exact Turkish texts.</summary>
public sealed class GameEventValidationTests
{
    /// <summary>
    /// The map lookup for the checks. "Map 9-9" and "Map 7-7" are left out on purpose, so rows that
    /// name them must fail.
    /// </summary>
    static readonly HashSet<string> maps = ["Map Start", "Map 1-1", "Map 1-2"];

    /// <summary>
    /// The validator fills the two lists passed to it. With registered left null, no template is
    /// reported as missing from the network manager, so cases about other faults stay free of that
    /// error.
    /// </summary>
    static (List<string> errors, List<string> warnings) Check(GameEventDefinition? definition, Func<Zav.Engine.Core.ObjectTemplate, bool>? registered = null)
    {
        var (errors, warnings) = (new List<string>(), new List<string>());
        GameEventValidation.Validate(definition, maps.Contains, registered, errors, warnings);
        return (errors, warnings);
    }

    /// <summary>
    /// Builds on a new definition each time, so a change made for one case cannot reach another.
    /// </summary>
    static GameEventDefinition With(Action<GameEventDefinition> build)
    {
        var definition = Definition();
        build(definition);
        return definition;
    }

    /// <summary>
    /// Null steps are allowed, since a definition can hold empty entries and the validator must
    /// report them by number.
    /// </summary>
    static GameEventQuestDef Quest(params GameEventQuestStep?[] steps) => new() { id = "q", title = "Q", steps = steps.ToList() };

    /// <summary>
    /// Without an npc name the step's npc stays null, as the damage and collect steps here need.
    /// </summary>
    static GameEventQuestStep Step(GameEventStepType type, int amount, string? npc = null, string collectibleId = "") =>
        new() { type = type, amount = amount, npc = npc == null ? null : Monster(npc), collectibleId = collectibleId };

    /// <summary>
    /// Each row holds a label, a definition and its complete error list in order, so an extra error
    /// fails as surely as a missing one. Limits are probed at their edge: a kill target of 10001
    /// against 10000, or 8 × 200 = 1600 spawns against 1500. The group "gift" matches "gift-red"
    /// but not "giftred". Nine steps give only the error on their count, although one is null and
    /// the others have amount 0.
    /// </summary>
    public static TheoryData<string, GameEventDefinition, string[]> ErrorCases => new()
    {
        { "points row without points", With(d => d.npcs = [new GameEventNpcSpawn { mapName = "Map Start", prefab = Monster("Shark"), placement = GameEventPlacement.Points }]),
            ["NPC #1: sabit nokta yok.", "NPC #1: adet en az 1 olmalı."] },
        { "gated row of 300 fails its row but counts 1", With(d =>
            {
                // The row breaks its own limit of 200, yet a gated row adds only 1 to the total.
                d.npcs = [new GameEventNpcSpawn { mapName = "Map Start", prefab = Monster("Shark"), amount = 300, collectGate = 5 }];
                // 7 × 200 = 1400, and the gated row makes 1401, within 1500. Counted in full it
                // would make 1700 and add a second error.
                d.collectibles = Enumerable.Range(0, 7).Select(i => (GameEventCollectibleSpawn?)Collectibles("c" + i, "Map Start", 200, Gold(100))).ToList();
            }),
            ["NPC #1: adet sınırı 200."] },
        { "eight rows of 200 on allowed maps", With(d => d.collectibles = Enumerable.Range(0, 8).Select(i => (GameEventCollectibleSpawn?)Collectibles("c" + i, "Map Start", 200, Gold(100))).ToList()),
            ["Toplam spawn 1600, sınır 1500."] },
        { "four of them outside a non-empty map list", With(d =>
            {
                // With a non-empty list, only rows on a listed map count towards the total.
                d.collectibleMaps = ["Map Start"];
                // Rows 0 to 3 count, 4 × 200 = 800. The other four would bring the total to 1600
                // and over the limit.
                d.collectibles = Enumerable.Range(0, 8).Select(i => (GameEventCollectibleSpawn?)Collectibles("c" + i, i < 4 ? "Map Start" : "Map 1-1", 200, Gold(100))).ToList();
            }),
            [] },
        { "largest damage target passes", With(d => { d.npcs = [Npcs("Map Start", 1)]; d.quests = [Quest(Step(GameEventStepType.DealDamage, 50000000))]; }), [] },
        { "kill target above its limit", With(d => { d.npcs = [Npcs("Map Start", 1)]; d.quests = [Quest(Step(GameEventStepType.KillNpc, 10001, "Shark"))]; }),
            ["Görev #1: adım 1: hedef 1–10000 olmalı."] },
        { "group prefix followed by a dash", With(d => { d.collectibles = [Collectibles("gift-red", "Map Start", 1, Gold(100))]; d.quests = [Quest(Step(GameEventStepType.Collect, 3, collectibleId: "gift"))]; }), [] },
        { "group prefix without a dash", With(d => { d.collectibles = [Collectibles("giftred", "Map Start", 1, Gold(100))]; d.quests = [Quest(Step(GameEventStepType.Collect, 3, collectibleId: "gift"))]; }),
            ["Görev #1: adım 1: obje grubu bulunamadı: gift"] },
        { "nine steps, one absent", With(d => d.quests = [Quest([null, .. Enumerable.Range(0, 8).Select(_ => Step(GameEventStepType.KillNpc, 0))])]),
            ["Görev #1: en fazla 8 adım."] },
        { "a step naming a monster the event does not place", With(d => { d.npcs = [Npcs("Map Start", 1)]; d.quests = [Quest(Step(GameEventStepType.KillNpc, 5, "Kraken"), null)]; }),
            ["Görev #1: adım 1: Kraken bu eventte spawn edilmiyor ama 'yalnız event NPC'si' işaretli.", "Görev #1: adım 2: boş."] },
        { "head, unknown map and a chest as NPC", With(d =>
            {
                // A blank id counts as empty, just like the empty name below.
                d.id = " ";
                d.displayName = "";
                // The null row keeps its place in the numbering, so the faulty row after it is
                // reported as #2. One row can give several errors: wrong kind of template, a gate
                // with nothing to collect, and an unknown map.
                d.npcs = [null, new GameEventNpcSpawn { mapName = "Map 9-9", prefab = Chest("Festival Candy"), amount = 2, collectGate = 3 }];
            }),
            ["Event kimliği boş.", "Event adı boş.", "NPC #1: boş satır.", "NPC #2: Festival Candy bir Monster değil.",
             "NPC #2: toplama eşiği var ama eventte toplanabilir obje yok.", "NPC #2: harita bulunamadı: Map 9-9"] },
        { "scheduled with a bad time and amounts out of order", With(d =>
            {
                d.mode = GameEventMode.Scheduled;
                // The "T" in place of the space makes this unreadable. The end time is well
                // formed, and the two share one message.
                d.startUtc = "2026-05-01T18:00";
                d.endUtc = "2026-05-01 20:00";
                // The first drop has its minimum 5 above its maximum 2, and the second passes the
                // limit of 2000 by one. The gold drop of 0 to 0 adds nothing to the expected
                // errors.
                d.collectibles = [Collectibles("c", "Map Start", 1, new ChestDrop { rewardType = RewardType.Coin, dropChance = 50, minAmount = 5, maxAmount = 2 },
                    new ChestDrop { rewardType = RewardType.Coin, dropChance = 10, minAmount = 0, maxAmount = 2001 }, new ChestDrop { rewardType = RewardType.Gold, dropChance = 10, minAmount = 0, maxAmount = 0 })];
            }),
            ["Başlangıç/bitiş zamanı 'yyyy-MM-dd HH:mm' biçiminde olmalı (UTC).", "Obje #1: ödül miktarı geçersiz (min/max).", "Obje #1: inci ödülü sınırı aşıyor (2000)."] },
        { "rewards above their limits", With(d =>
            {
                // A valid monster row and kill step, so that only the rewards are at fault.
                d.npcs = [Npcs("Map Start", 1)];
                var quest = Quest(Step(GameEventStepType.KillNpc, 1, "Shark"));
                (quest.gold, quest.pearls, quest.experience, quest.elitePoints) = (5000001, -1, 5000001, 5001);
                // The null entry is reported as a reward with no item chosen, and 501 is one above
                // the allowed 500.
                quest.items = [null, new GameEventItemReward { item = GameEventManager.FindItem("Health Potion"), amount = 501 }];
                d.quests = [quest];
            }),
            ["Görev #1: altın sınırı 5000000.", "Görev #1: tecrübe sınırı 5000000.", "Görev #1: elit puan sınırı 5000.", "Görev #1: negatif ödül.",
             "Görev #1: eşya ödülünde eşya seçilmemiş.", "Görev #1: eşya adedi 1–500 olmalı."] },
    };

    [Theory]
    [MemberData(nameof(ErrorCases))]
    public void A_definition_gives_exactly_the_errors_of_its_faults(string name, GameEventDefinition definition, string[] expected)
    {
        // The name only labels the case in the test results.
        Assert.NotEmpty(name);
        Assert.Equal(expected, Check(definition).errors);
    }

    /// <summary>
    /// The sum may pass 100 by a small tolerance: 60 + 40.005 = 100.005 stays quiet, while 60 + 41
    /// = 101 warns. The sum 100.5 is printed with a point although the text is Turkish.
    /// </summary>
    [Theory]
    [InlineData(60f, 41f, "Obje #1: şansların toplamı %101; %100 üstü sonraki satırlara hiç ulaşmaz.")]
    [InlineData(60f, 40.005f, null)]
    [InlineData(50f, 50.5f, "Obje #1: şansların toplamı %100.5; %100 üstü sonraki satırlara hiç ulaşmaz.")]
    public void Chances_above_100_01_warn_with_their_sum(float first, float second, string? warning)
    {
        var (errors, warnings) = Check(With(d => d.collectibles = [Collectibles("c", "Map Start", 1, Gold(first), Gold(second))]));
        Assert.Empty(errors);
        Assert.Equal(warning == null ? [] : [warning], warnings);
    }

    [Fact]
    public void An_empty_event_starts_with_only_its_warning()
    {
        // Having nothing to place is no fault, so the error list stays empty and the event may
        // start.
        var (errors, warnings) = Check(Definition());
        Assert.Empty(errors);
        Assert.Equal(["Event boş."], warnings);
    }

    [Fact]
    public void Load_errors_come_first_and_no_definition_is_one_error()
    {
        // Faults found while reading the file travel with the definition and are repeated ahead of
        // the validator's own findings.
        var definition = With(d => d.loadErrors = ["Bilinmeyen dosya biçimi 0 (beklenen 1)."]);
        definition.displayName = "";
        Assert.Equal(["Bilinmeyen dosya biçimi 0 (beklenen 1).", "Event adı boş."], Check(definition).errors);
        // A null definition ends the check with this one error, as there is nothing further to
        // inspect.
        Assert.Equal(["Tanım yok."], Check(null).errors);
    }

    [Fact]
    public void A_template_the_host_cannot_spawn_is_refused_with_its_name()
    {
        var definition = With(d =>
        {
            d.npcs = [Npcs("Map Start", 2)];
            d.collectibles = [Collectibles("c", "Map Start", 2, Gold(100))];
        });
        // The predicate refuses every template. Each row is reported once, although it asks for 2
        // objects.
        Assert.Equal(["NPC #1: Shark ağ yöneticisinde spawn için kayıtlı değil.", "Obje #1: Festival Candy ağ yöneticisinde spawn için kayıtlı değil."],
            Check(definition, registered: _ => false).errors);
    }

    [Fact]
    public void Map_list_entries_are_checked_and_a_list_matching_no_row_warns()
    {
        var (errors, warnings) = Check(With(d =>
        {
            // The blank and the unknown name are errors, while the repeated "Map 1-1" only warns.
            d.collectibleMaps = ["Map 1-1", " ", "Map 7-7", "Map 1-1"];
            // Both rows lie on "Map Start", which the list does not name, so nothing would appear
            // and the second warning follows.
            d.collectibles = [Collectibles("c", "Map Start", 1, Gold(100)), Collectibles("k", "Map Start", 1)];
            // The key chest row has no drops, and as the expected errors show, that is accepted
            // for a key chest.
            d.collectibles[1]!.keyChest = true;
            d.collectibles[1]!.prefab = Chest("Start Key Chest");
        }));
        Assert.Equal(["Obje haritaları: boş harita adı.", "Obje haritaları: harita bulunamadı: Map 7-7"], errors);
        Assert.Equal(["Obje haritaları: tekrar eden harita Map 1-1", "Obje haritaları listesi hiçbir obje satırıyla eşleşmiyor; hiç obje doğmayacak."], warnings);
    }

    [Fact]
    public void The_shipped_festival_passes_against_the_starter_seas()
    {
        // Templates come from the test content's Lookup, so no running host is needed.
        var festival = GameEventSerialization.FromJson(File.ReadAllText(FestivalPath), Lookup, GameEventManager.FindItem);
        var (errors, warnings) = Check(festival);
        Assert.Empty(errors);
        Assert.Empty(warnings);
        // Rows count from 0 here, so this is the third monster row, which opens only after 50
        // collected objects.
        Assert.Equal(("festival", GameEventMode.Scheduled, 50, "Quenmarvessa"), (festival.id, festival.mode, festival.npcs[2]!.collectGate, festival.npcs[2]!.prefab!.Name));
        Assert.Equal(["candy", "gift"], festival.collectibles.Select(c => c!.id));
        Assert.Equal(["damage", "collect-candy"], festival.quests.Select(q => q!.id));
    }
}
