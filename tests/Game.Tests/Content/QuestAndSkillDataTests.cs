/*
 * Pins the pure arithmetic behind quests and skills: route records packed into one integer,
 * byte-wide kill counters, event time windows and level curves. Each test builds its quest or
 * skill in memory, sets only the fields the rule reads and compares the result with a worked
 * number, so no content folder has to be loaded. The route tests belong together: map ids feed the
 * encoding, the encoding feeds the visited count, and normalising or repairing rewrites the same
 * integer.
 */
using Zav.Game.Model;
using Zav.Game.Skills;

namespace Zav.Game.Tests.Content;

public class QuestAndSkillDataTests
{
    /// <summary>
    /// For "Map a-b" the id is 4 * a + b, so "Map 2-3" gives 11 and "Map 4-4" gives 20. "Map Start"
    /// takes the next number, 21. "Map 5-1" would come to 21 by the same sum, but it is outside the
    /// accepted range and gives 0, as do malformed names and null.
    /// </summary>
    [Theory]
    [InlineData("Map 4-4", 20)]
    [InlineData("Map 1-1", 5)]
    [InlineData("Map 2-3", 11)]
    [InlineData("Map Start", 21)]
    [InlineData("Map 5-1", 0)]
    [InlineData("Map 1", 0)]
    [InlineData("Map 1-2-3", 0)]
    [InlineData("Harbour", 0)]
    [InlineData(null, 0)]
    public void Route_map_ids_of_sea_maps(string? map, int id) => Assert.Equal(id, DailyQuest.MapId(map));

    /// <summary>
    /// In the current layout bit 30 marks the format, bits 25 to 29 hold the map id, bits 15 to 24
    /// the seed and the low 15 bits the visited waypoints. Only the unbroken run of ones from bit 0
    /// counts: 0x4000000B ends in 1011, which is two visited, and normalising drops the stray bit
    /// to leave 0x40000003. The third row is an older record whose map 11, seed 1 and two waypoints
    /// are moved to the current positions.
    /// </summary>
    [Theory]
    [InlineData(0x57FF8000, 0, 11, 0x57FF8000)]
    [InlineData(0x4000000B, 2, 0, 0x40000003)]
    [InlineData(0x02B00403, 2, 11, 0x56008003)]
    public void Route_progress_counts_visited_waypoints_and_normalises(int progress, int visited, int mapId, int normalised)
    {
        var quest = new Quest { progress = progress };
        Assert.Equal(visited, DailyQuest.RouteVisited(quest));
        Assert.Equal(mapId, DailyQuest.RouteMapId(quest));
        Assert.Equal(normalised, DailyQuest.NormalizeRouteProgress(quest));
    }

    [Fact]
    public void Route_encoding_and_the_older_layout_cap()
    {
        Assert.Equal(0x57FF8000, DailyQuest.EncodeRoute(11, 1023));
        // Seventeen low bits are set and there is no format bit, yet the count stops at the 15
        // waypoints a route has.
        var old = new Quest { progress = 0x1FFFF };
        Assert.Equal(15, DailyQuest.RouteVisited(old));
    }

    [Fact]
    public void Only_start_map_route_records_of_the_two_dailies_are_repaired()
    {
        var daily = Zav.Engine.Content.Asset.Create<DailyQuest>("NAV26-L01-RouteDaily");
        daily.routePoints = 15;
        daily.mapHint = "Map Start";
        daily.timeLimitMinutes = 60;
        // Map id 0 makes this a record without a known sea. The bits 101 would count as one
        // visited waypoint.
        var record = new Quest { progress = DailyQuest.EncodeRoute(0, 77) | 0b101, acceptTime = 1000 };
        var repaired = daily.RecoverStartSeaRouteProgress(record, 1000 + 60);
        // The repair writes map 21 and keeps seed 77, but clears the waypoint bits, so the captain
        // starts the route from its first point.
        Assert.Equal((21, 0, 77), (DailyQuest.RouteMapId(new Quest { progress = repaired }), DailyQuest.RouteVisited(new Quest { progress = repaired }), (repaired >> 15) & 1023));
        // The limit of 60 minutes is 3600 seconds after acceptance, so at 3601 the record comes
        // back untouched.
        Assert.Equal(record.progress, daily.RecoverStartSeaRouteProgress(record, 1000 + 3601));
        var other = Zav.Engine.Content.Asset.Create<DailyQuest>("NAV26-L03-RouteDaily");
        other.routePoints = 15;
        other.mapHint = "Map Start";
        // Same settings and still within time, but the quest's name is not one the repair accepts.
        Assert.Equal(record.progress, other.RecoverStartSeaRouteProgress(record, 1000));
    }

    [Fact]
    public void Kill_counters_are_bytes_per_target()
    {
        // A count is cut to its low byte instead of being capped: 300 is stored as 44.
        var progress = KillQuest.SetKillCount(0, 1, 300);
        Assert.Equal(300 & 0xFF, KillQuest.GetKillCount(progress, 1));
        // Index 3 is the top byte, so 255 there makes the whole integer negative; reading must
        // still give 255 and not a sign-extended value.
        progress = KillQuest.SetKillCount(progress, 3, 255);
        Assert.Equal(255, KillQuest.GetKillCount(progress, 3));
        // Four bytes fill the integer, so index 4 has no room: writing changes nothing, and
        // reading a negative index gives 0.
        Assert.Equal(progress, KillQuest.SetKillCount(progress, 4, 9));
        Assert.Equal(0, KillQuest.GetKillCount(progress, -1));
    }

    /// <summary>
    /// The start is inclusive and the end exclusive, so equal times leave an empty window. An empty
    /// text means no bound on that side, while text that cannot be parsed closes the event. The
    /// remaining time looks at the end alone: it is infinite without a readable end, even before
    /// the start, and 0 once the end is reached.
    /// </summary>
    [Theory]
    [InlineData("", "", 0L, true, double.PositiveInfinity)]
    [InlineData("2026-01-01 10:00", "2026-01-01 10:00", 1767261600L, false, 0)]
    [InlineData("2026-01-01 10:00", "2026-01-01 11:00", 1767261600L, true, 3600)]
    [InlineData("2026-01-01 10:00", "2026-01-01 11:00", 1767265200L, false, 0)]
    [InlineData("2026-01-01 10:00", "", 1767261599L, false, double.PositiveInfinity)]
    [InlineData("yesterday", "", 1767261600L, false, double.PositiveInfinity)]
    [InlineData("", "2026-01-01 1100", 0L, false, double.PositiveInfinity)]
    public void Event_quests_are_available_inside_their_window(string start, string end, long now, bool available, double remaining)
    {
        var quest = Zav.Engine.Content.Asset.Create<EventQuest>("Event");
        quest.eventEnabled = true;
        quest.startsAtUtc = start;
        quest.endsAtUtc = end;
        quest.killTargets = [new KillQuestTarget { monster = new("Shark"), killAmount = 2 }];
        Assert.Equal(available, quest.IsAvailableAt(now));
        Assert.Equal(remaining, quest.RemainingSecondsAt(now));
    }

    /// <summary>
    /// Growth is linear up to the top level: Range at 3 of 10 is 3 * 3 / 10 = 0.9, and level 12 is
    /// held at 10. A top level of 0 yields the full amount at level 1 instead of a division by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(CastlePassiveKind.Range, 3, 10, 0.9f)]
    [InlineData(CastlePassiveKind.Range, 12, 10, 3f)]
    [InlineData(CastlePassiveKind.Helmsman, 1, 0, 0.5f)]
    [InlineData(CastlePassiveKind.Reload, 1, 1, 0.5f)]
    public void Castle_passives_grow_to_their_maximum(CastlePassiveKind kind, int level, int maxLevel, float amount)
    {
        var skill = Zav.Engine.Content.Asset.Create<CastlePassiveSkill>("Passive");
        skill.kind = kind;
        skill.maxLevel = maxLevel;
        Assert.Equal(amount, skill.Amount(level), 4);
    }

    /// <summary>
    /// Damage is interpolated between 2500 and 5000 over maxLevel - 1 steps: level 2 of 5 is 2500 +
    /// 2500 * 1 / 4 = 3125. Levels above the top stay at 5000, and a single-level rocket, which has
    /// no steps to divide by, stays at 2500.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 2500)]
    [InlineData(5, 2, 3125)]
    [InlineData(5, 4, 4375)]
    [InlineData(3, 2, 3750)]
    [InlineData(3, 9, 5000)]
    public void Rocket_damage_runs_from_first_to_last_level(int maxLevel, int level, int damage)
    {
        var rocket = Zav.Engine.Content.Asset.Create<RocketAttakSkill>("Rocket");
        rocket.maxLevel = maxLevel;
        Assert.Equal(damage, rocket.DamageAtLevel(level));
    }

    [Fact]
    public void Powder_and_harpoon_mastery_factors()
    {
        var powder = Zav.Engine.Content.Asset.Create<PowderBuffSkill>("Powder");
        powder.maxLevel = 10;
        Assert.Equal(1.2f, powder.DamageMultiplier(1), 5);
        Assert.Equal(1.29f, powder.DamageMultiplier(10), 5);
        // A negative percentage must not weaken the shot, so the factor stops at 1.
        powder.damagePercent = new LinearInt(-50, 0);
        Assert.Equal(1f, powder.DamageMultiplier(3));
        // Each level adds 0.005 up to level 30; higher levels keep 0.15 and negative ones give 0.
        Assert.Equal(0.05f, HarpoonMasteryRules.Fraction(10), 5);
        Assert.Equal(0.15f, HarpoonMasteryRules.Fraction(30), 5);
        Assert.Equal(0.15f, HarpoonMasteryRules.Fraction(99));
        Assert.Equal(0f, HarpoonMasteryRules.Fraction(-4));
    }
}
