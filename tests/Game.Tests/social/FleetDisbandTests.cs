/*
 * Checks that ending a fleet clears it from the server's registry, from the database and from what
 * both clients see. The constructor prepares the same state for each test: two fleets, with
 * Sea_Wolves tied to relations, requests, an application, a role, an emblem and an island. A test
 * then sends a request through rig.Ask, lets rig.RunUntil run until the result shows, and only
 * afterwards reads the registry and the rows. Work on the database or GuildSystem goes through
 * rig.OnServer.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>A lone leader who leaves disbands his fleet on a real server: A leads Sea_Wolves, D leads Dark_Keel.</summary>
public sealed class FleetDisbandTests : IDisposable
{
    readonly FleetRig rig = new(2);
    readonly Player a, d;

    public FleetDisbandTests()
    {
        // Enough for two foundings at 500,000, because one test founds Sea_Wolves again and
        // expects exactly 0 to remain. D founds once and gets the price of one.
        a = rig.Captain(0, "A", gold: 1_000_000);
        d = rig.Captain(1, "D", x: 2, gold: 500_000);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        // Waiting before D founds fixes the order of the ids: Sea_Wolves gets 1000 and Dark_Keel
        // 1001. The island row below relies on 1000.
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild));
        rig.Ask(1, d, fleet => fleet.RequestCreate("Dark_Keel", "DK"));
        Assert.True(rig.RunUntil(() => rig.Seen(d, 1).InGuild));
        Assert.Equal((1000, 1001), (rig.Registry["Sea_Wolves"].guildId, rig.Registry["Dark_Keel"].guildId));
        rig.OnServer(() =>
        {
            // The war and the alliance offers leave Dark_Keel with one relation and one open
            // request. Offers go both ways so that Sea_Wolves can stand on either side of a
            // request row.
            GuildSystem.SendDiplomacyRequest("Sea_Wolves", "A", "Dark_Keel", GuildDiplomacyType.War);
            GuildSystem.SendDiplomacyRequest("Sea_Wolves", "A", "Dark_Keel", GuildDiplomacyType.Alliance);
            GuildSystem.SendDiplomacyRequest("Dark_Keel", "D", "Sea_Wolves", GuildDiplomacyType.Alliance);
            GuildSystem.ApplyToGuild("Sea_Wolves", "Hopeful");
            GuildSystem.PublishRoleChange(rig.Registry["Sea_Wolves"] with { customRoles = [new GuildRole { id = 1, name = "Bosun", permissions = GuildPermission.KickMember }] });
            rig.Db.Insert(new GuildEmblemRecord { guildName = "Sea_Wolves", revision = 3, png = [1, 2] });
            rig.Db.Insert(new island_ownership { islandName = "Isle", ownerGuildId = 1000, ownerGuildName = "Sea_Wolves", takenDate = "2026-02-01" });
        });
        Assert.True(rig.RunUntil(() => rig.Seen(d, 1).guild.diplomacies!.Length == 1 && rig.Seen(d, 1).guild.diplomacyRequests!.Length == 1));
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// SQL cannot bind table and column names as parameters, so they are spliced into the text;
    /// callers pass literals only. The fleet name is bound.
    /// </summary>
    int Rows(string table, string column) =>
        rig.OnServer(() => rig.Db.ExecuteScalar<int>($"SELECT COUNT(*) FROM {table} WHERE {column}=?", "Sea_Wolves"));

    [Fact]
    public void The_fleet_leaves_no_row_its_island_has_no_owner_and_the_other_fleet_loses_its_relations_and_requests()
    {
        rig.Ask(0, a, fleet => fleet.RequestLeave());
        // The two clients learn of the disband separately, so the wait covers A's lost membership
        // and D's lost relation before any row is counted.
        Assert.True(rig.RunUntil(() => !rig.Seen(a, 0).InGuild && rig.Seen(d, 1).guild.diplomacies!.Length == 0));

        foreach (var (table, column) in new[]
        {
            ("guild_info", "name"), ("character_guild", "guild"), ("guild_applications", "guild"), ("guild_diplomacy", "guild"),
            ("guild_diplomacy", "targetGuild"), ("guild_diplomacy_requests", "guild"), ("guild_diplomacy_requests", "fromGuild"),
            ("GuildRoleRecord", "guildName"), ("GuildTreasuryRecord", "guildName"), ("GuildEmblemRecord", "guildName"),
        })
            Assert.True(Rows(table, column) == 0, $"{table}.{column} still names the fleet");
        // The island row is kept and reset, not deleted: owner id 0, owner name "MOD" and an empty
        // date.
        var isle = rig.OnServer(() => rig.Db.Find<island_ownership>("Isle")!);
        Assert.Equal((0, "MOD", ""), (isle.ownerGuildId, isle.ownerGuildName, isle.takenDate));

        Assert.False(rig.Registry.ContainsKey("Sea_Wolves"));
        Assert.Equal(Guild.Empty, rig.Seen(a, 0).guild);
        var dark = rig.Registry["Dark_Keel"];
        Assert.Empty(dark.diplomacies!);
        Assert.Empty(dark.diplomacyRequests!);
        Assert.Equal(0, rig.OnServer(() => rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_diplomacy") + rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_diplomacy_requests")));
        // News outlives the fleet: its founding and disbanding lines are still read after its
        // other rows are gone.
        var lines = rig.OnServer(() => rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord WHERE category IN ('Filo','Diplomasi') ORDER BY id")).Select(n => n.message);
        Assert.Equal(["A filoyu kurdu.", "D filoyu kurdu.", "A filoyu dağıttı; tüm üyeler ayrıldı.",
            "Sea_Wolves filosu A tarafından dağıtıldı; diplomasi ilişkisi / isteği sona erdi."], lines);
    }

    [Fact]
    public void The_name_and_the_id_are_free_again_after_a_disband()
    {
        rig.Ask(0, a, fleet => fleet.RequestLeave());
        Assert.True(rig.RunUntil(() => !rig.Seen(a, 0).InGuild));
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW2"));
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild));
        // The new fleet gets 1000 although 1001 is still held by Dark_Keel, so a freed id is used
        // again. The gold is 1,000,000 less two foundings of 500,000, which is 0.
        Assert.Equal((1000, "SW2", 0L), (rig.Seen(a, 0).guild.guildId, rig.Seen(a, 0).guild.abbreviation, a.gold));
        // Hopeful applied to the first Sea_Wolves; his application must not pass to a new fleet of
        // the same name.
        Assert.Empty(rig.Registry["Sea_Wolves"].applications!);
    }

    [Fact]
    public void A_leader_with_a_member_cannot_terminate_and_a_lone_leader_can()
    {
        rig.OnServer(() => Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "Crew", 1, fromApplication: false)));
        rig.Ask(0, a, fleet => fleet.RequestTerminate());
        // A refused request changes nothing that could be waited for, so the test runs a fixed
        // time and then checks that the fleet still stands.
        rig.RunSeconds(0.3);
        Assert.True(rig.Registry.ContainsKey("Sea_Wolves"));
        rig.Ask(0, a, fleet => fleet.RequestKick("Crew"));
        Assert.True(rig.RunUntil(() => rig.Registry["Sea_Wolves"].members!.Length == 1));
        rig.Ask(0, a, fleet => fleet.RequestTerminate());
        Assert.True(rig.RunUntil(() => !rig.Registry.ContainsKey("Sea_Wolves")));
        Assert.Equal(0, Rows("guild_info", "name"));
    }
}
