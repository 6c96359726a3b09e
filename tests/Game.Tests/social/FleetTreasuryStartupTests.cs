/*
 * Seeds a database by hand, starts the server through GameWorlds.StartServer and reads the outcome
 * back from the same database. The rows must be stored before the start, because the case depends
 * on what the start finds: one fleet whose treasury is a day behind and one with no treasury row
 * at all.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Social;

/// <summary>The program's own server start begins the fleet tax on the server clock.</summary>
public sealed class FleetTreasuryStartupTests
{
    [Fact]
    public void The_server_start_gives_every_stored_fleet_a_treasury_and_taxes_the_due_ones()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        using (t.World.Enter())
        {
            var store = Game.Database.Database.singleton!;
            store.Connect();
            var db = store.connection!;
            db.Insert(new characters { name = "Old_Lead", account = "a", classname = "Player", gold = 1000 });
            store.SaveGuild(new Guild { name = "Old", guildId = 1000, members = [new GuildMember { name = "Old_Lead", rank = GuildRank.Master }] }, useTransaction: true);
            store.SaveGuild(new Guild { name = "Fresh", guildId = 1001, members = [] }, useTransaction: true);
            // Last taxed on 2026-02-28 while the asserted tax day is 2026-03-01, so Old is due:
            // 10% of 1000 gold moves 100 and leaves Old_Lead 900. Fresh gets no row here, so the
            // one read back later must come from the start.
            db.Insert(new GuildTreasuryRecord { guildName = "Old", guildId = 1000, fundId = "f", taxPercent = 10, lastTaxDay = "2026-02-28" });
        }

        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(3);

        using (t.World.Enter())
        {
            Assert.True(NetworkManagerMMO.singleton!.serverSystemsReady);
            var db = Game.Database.Database.singleton!.connection!;
            Assert.Equal(("2026-03-01", 0L), (db.Find<GuildTreasuryRecord>("Fresh")!.lastTaxDay, db.Find<GuildTreasuryRecord>("Fresh")!.balance));
            Assert.Equal([("tax:2026-03-01:Old_Lead", 100L)], db.Query<GuildTreasuryEntry>("SELECT * FROM GuildTreasuryEntry").Select(e => (e.key, e.amount)));
            Assert.Equal(900, db.Find<characters>("Old_Lead")!.gold);
        }
    }
}
