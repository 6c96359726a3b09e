/*
 * Plays out captures of one island with twelve towers and checks who owns it afterwards. Damage is
 * summed per fleet in the island's damageRecords, with key 0 for captains without a fleet. When
 * the last tower sinks, the largest sum decides the owner, the records are cleared and the towers
 * return at full health. The tests follow that result through the database row, fleet news,
 * notices, tower tags and the captains' ownership flags. Server state is read through OnServer,
 * while client copies are polled with RunUntil because they change some frames later.
 */
using System.Globalization;
using Zav.Engine.Rendering;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The island of "Map 1-1" on the real server with loopback captains: the restore of a fresh
/// store, a capture by the fleet that dealt the most damage (the earlier one on a tie), the last
/// hit counting for the capture, and fleetless attackers leaving the island to nobody.
/// </summary>
public sealed class IslandCaptureTests
{
    /// <summary>
    /// The text of a capture, with the new owner's name filled in; the on-screen notice and the
    /// winner's news entry share it.
    /// </summary>
    const string Captured = "Map 1-1 adası {0} filosu tarafından ele geçirildi.";

    /// <summary>
    /// Reads a fleet's news messages of one category, oldest first. News is keyed by fund, so the
    /// fleet's treasury record is looked up by name first and has to exist.
    /// </summary>
    static List<string?> News(IslandRig rig, string fleet, string category = "Ada") => rig.OnServer(() =>
    {
        var store = Game.Database.Database.singleton!;
        var fund = store.connection!.Find<GuildTreasuryRecord>(fleet)!.fundId;
        return store.connection.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE fundId=? AND category=? ORDER BY id", fund, category)
            .Select(n => n.message).ToList();
    });

    /// <summary>
    /// True once the twelve towers are back after a capture: full health of 12000, idle and at
    /// level 1. A sunk tower has level 0.
    /// </summary>
    static bool AllTowersWhole(IslandRig rig) =>
        rig.OnServer(() => rig.Towers.All(t => t.monster!.health!.current == 12000 && t.monster.state == "IDLE" && t.towerLevel == 1));

    /// <summary>Sinks every tower with a last hit of 1 from the attacker (towers left at one health point first).</summary>
    static void SinkAll(IslandRig rig, Player attacker)
    {
        // Small last hits keep the attacker's own sum low, about 12 for twelve towers, so a test
        // can sink the island without upsetting the damage totals it set up before.
        foreach (var tower in rig.Towers)
        {
            rig.Weaken(tower);
            rig.Hit(attacker, tower, 1);
        }
    }

    [Fact]
    public void A_fresh_store_restores_the_island_to_nobody_at_full_health_and_its_first_health_save_makes_its_row()
    {
        using var rig = new IslandRig(0);
        var lines = rig.Lines();
        Assert.Contains("[IslandManager] Başlatılıyor; 1 ada için DB sahiplik verisi bekleniyor.", lines);
        var restored = Assert.Single(lines, l => l.StartsWith("[IslandManager] Ada sahipliği yüklendi", StringComparison.Ordinal));
        Assert.Contains("ownerGuildId: 0 | Lonca: MOD (ele geçirilmemiş veya sahipsiz) | Kule seviye: 1 | towerHealthsCsv: (boş=tam can)", restored);
        Assert.Contains("Map 1-1", restored);
        Assert.Contains("[IslandManager] Aktif edildi; toplam 1 ada kaydı SQLite'tan işlendi (sahiplik + kule canları).", lines);
        Assert.True(rig.Manager.TowerStateReady);
        Assert.Equal(12, rig.Towers.Count);
        rig.OnServer(() => Assert.All(rig.Towers, t =>
        {
            Assert.Equal((1, 12000, 12000, 0, "MOD"), (t.towerLevel, t.monster!.health!.current, t.monster.health.max, t.monster.ownerGuildId, t.monster.ownerGuildName));
            Assert.Equal(t.statsPerLevel[0].damage, t.monster.combat!.damage);
        }));
        // Restoring an island without a row only uses defaults and writes nothing; the row appears
        // with the first health save below.
        Assert.False(rig.OnServer(() => rig.Db.IslandOwnershipRowExists(IslandRig.IslandKey)));

        rig.OnServer(() => rig.Manager.ServerPersistAllIslandTowerHealthsNow());
        rig.OnServer(() =>
        {
            var row = rig.Db.connection!.Find<island_ownership>(IslandRig.IslandKey)!;
            Assert.Equal((0, "MOD", 1), (row.ownerGuildId, row.ownerGuildName, row.towerLevel));
            // Tower healths are stored as one comma-separated list with an entry per tower, here
            // 12000 twelve times.
            Assert.Equal(string.Join(",", Enumerable.Repeat(12000, 12)), row.towerHealthsCsv);
        });
    }

    [Fact]
    public void The_fleet_recorded_first_wins_a_tie_and_takes_the_island_from_its_owner_with_news_notices_tags_and_flags()
    {
        using var rig = new IslandRig(4);
        var (cora, bart, anne, finn) = (rig.Captain(0, "Cora"), rig.Captain(1, "Bart"), rig.Captain(2, "Anne"), rig.Captain(3, "Finn"));
        var c = rig.Fleet("Fleet_C", "CCC", cora);
        var b = rig.Fleet("Fleet_B", "BBB", bart);
        rig.Fleet("Fleet_A", "AAA", anne);
        // Fleet C takes the island first, so that the second capture has an owner to lose it.
        SinkAll(rig, cora);
        Assert.Equal(c, rig.Island.currentOwnerGuildId);
        Assert.True(rig.RunUntil(() => AllTowersWhole(rig)), "the towers did not come back for fleet C");

        var towers = rig.Towers;
        // Bart and Anne deal the same 700 to different towers, which ties their fleets on the
        // island's total. Bart's hit is recorded first, and that alone makes his fleet the winner.
        rig.Hit(bart, towers[0], 700);
        rig.Hit(anne, towers[1], 700);
        for (var i = 0; i < 3; i++) rig.Broadside(finn, towers[2]);
        var fleetless = rig.OnServer(() => rig.Island.damageRecords[0]);
        // Finn has no fleet, so his damage goes to key 0. At most 650 now, plus about 12 from
        // sinking the towers, keeps it below the tied 700.
        Assert.InRange(fleetless, 1, 650);
        // The keys come in the order of first damage, which is what settles the tie. Fleet C is
        // absent because its capture cleared the records.
        Assert.Equal([b, IslandTower.AttackerFleetId(anne), 0], rig.OnServer(() => rig.Island.damageRecords.Keys.ToList()));
        // Finn lands the last hits and still wins nothing: the damage total decides, not the final
        // blow.
        SinkAll(rig, finn);

        Assert.Equal(b, rig.Island.currentOwnerGuildId);
        Assert.Empty(rig.Island.damageRecords);
        rig.OnServer(() =>
        {
            var row = rig.Db.connection!.Find<island_ownership>(IslandRig.IslandKey)!;
            // The health list is emptied on capture, and an empty list is read back as full
            // health.
            Assert.Equal((b, "Fleet_B", 1, ""), (row.ownerGuildId, row.ownerGuildName, row.towerLevel, row.towerHealthsCsv));
            // The clock gives UTC seconds, but takenDate is stored as local time, so the expected
            // text is converted first.
            var local = TimeZoneInfo.ConvertTimeFromUtc(DateTimeOffset.FromUnixTimeSeconds(GuildTreasuryService.UtcNowSeconds()).UtcDateTime, TimeZoneInfo.Local);
            Assert.Equal(local.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), row.takenDate);
            Assert.Equal(string.Join(",", Enumerable.Repeat(1, 12)), row.towerLevelsCsv);
        });
        var text = string.Format(Captured, "Fleet_B");
        Assert.True(rig.RunUntil(() => rig.Notices.Values.All(n => n.Shown.Contains((text, 5f)))), "a captain missed the capture notice");
        Assert.True(rig.RunUntil(() => AllTowersWhole(rig)), "the towers did not come back for fleet B");
        // Looks from Finn's client, who belongs to neither fleet, so the new tag has to reach
        // bystanders too.
        Assert.True(rig.RunUntil(() => towers.All(t => rig.Copy<IslandTower>(t, 3) is { guildTagOverlay.Text: "[BBB]" } seen
            && seen.guildTagOverlay.Color == new Color(1, 0.92156863f, 0.015686275f, 1) && seen.monster!.health!.current == 12000 && seen.towerLevel == 1)),
            "a client does not see the towers back under [BBB]");
        Assert.True(rig.RunUntil(() => rig.Copy<PlayerGuild>(bart, 1)!.ownsIsland && !rig.Copy<PlayerGuild>(cora, 0)!.ownsIsland));
        // Fleet C's news also holds its own earlier capture, so the list is filtered down to the
        // message about the loss.
        Assert.Equal(["Map 1-1 adası kaybedildi. Yeni sahibi: Fleet_B."], News(rig, "Fleet_C").Where(n => n!.Contains("kaybedildi")));
        Assert.Contains(text, News(rig, "Fleet_B"));
    }

    [Fact]
    public void The_hit_that_sinks_the_last_tower_counts_so_a_lone_hitter_takes_the_island_and_fleetless_attackers_leave_it_to_nobody()
    {
        using var rig = new IslandRig(2);
        var (cora, finn) = (rig.Captain(0, "Cora"), rig.Captain(1, "Finn"));
        var c = rig.Fleet("Fleet_C", "CCC", cora);
        var towers = rig.Towers;
        // Sunk without a hit: no damage is recorded, so nothing changes hands.
        rig.OnServer(() =>
        {
            foreach (var tower in towers.Take(11)) tower.monster!.health!.current = 0;
        });
        // Lets the server notice the emptied health; a sunk tower then shows level 0.
        rig.RunSeconds(0.1);
        rig.OnServer(() => Assert.All(towers.Take(11), t => Assert.Equal(0, t.towerLevel)));
        Assert.Equal(0, rig.Island.currentOwnerGuildId);
        Assert.Empty(rig.Island.damageRecords);

        rig.Weaken(towers[11]);
        // The only recorded damage is this last hit. It has to be added before the winner is
        // picked, or the records would be empty and the island would stay with nobody.
        rig.Hit(cora, towers[11], 5);
        Assert.Equal(c, rig.Island.currentOwnerGuildId);
        Assert.True(rig.RunUntil(() => AllTowersWhole(rig) && towers.All(t => rig.Copy<IslandTower>(t, 1)?.guildTagOverlay?.Text == "[CCC]")));
        Assert.True(rig.RunUntil(() => rig.Copy<PlayerGuild>(cora, 0)!.ownsIsland));

        // Damage now exists only under key 0, so the island goes back to owner 0 under the name
        // MOD, and fleet C loses it although no other fleet won.
        SinkAll(rig, finn);
        Assert.Equal(0, rig.Island.currentOwnerGuildId);
        rig.OnServer(() => Assert.Equal(("MOD", 0), (rig.Db.connection!.Find<island_ownership>(IslandRig.IslandKey)!.ownerGuildName, rig.Db.LoadIslandOwnerGuildId(IslandRig.IslandKey))));
        Assert.Contains("Map 1-1 adası kaybedildi. Yeni sahibi: MOD.", News(rig, "Fleet_C"));
        Assert.True(rig.RunUntil(() => rig.Notices.Values.All(n => n.Shown.Contains((string.Format(Captured, "MOD"), 5f)))));
        Assert.True(rig.RunUntil(() => AllTowersWhole(rig) && towers.All(t => rig.Copy<IslandTower>(t, 0) is { guildTagOverlay.Text: "[MOD]" } seen
            && seen.guildTagOverlay.Color == new Color(0, 1, 1, 1))));
        Assert.True(rig.RunUntil(() => !rig.Copy<PlayerGuild>(cora, 0)!.ownsIsland));
    }
}
