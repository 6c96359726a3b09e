/*
 * Builds fleets on one server, shuts it down, and checks what a second server reads back from the
 * same data folder. FirstRun makes the changes through client requests and direct GuildSystem
 * calls, then disposes its rig so the database is closed before the next one opens. The test
 * starts with an empty registry and spawns the captains again, which loads their fleet on demand.
 * Fleets without an online member are checked through the store instead.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Two runs of a real server on one data folder: what the fleets became in the first run comes back
/// in the second through the store and the character load, with nothing saved at the stop.
/// </summary>
public sealed class FleetRestartTests : IDisposable
{
    /// <summary>
    /// Lies outside either rig's own folder so that it outlives the first rig; the Guid keeps
    /// separate runs apart.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "fleet-restart-" + Guid.NewGuid().ToString("N"));

    string DataPath => Path.Combine(folder, "data");

    public void Dispose()
    {
        // Runs after the test method has disposed the second rig, so no server still uses the
        // folder.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    void FirstRun()
    {
        using var rig = new FleetRig(4, DataPath);
        var a = rig.Captain(0, "A", gold: 500_000, level: 9);
        var b = rig.Captain(1, "B", x: 2, level: 4);
        var c = rig.Captain(2, "C", x: -2, level: 7);
        var d = rig.Captain(3, "D", x: 3, gold: 500_000);
        rig.Ask(0, a, fleet => fleet.RequestCreate("Sea_Wolves", "SW"));
        // Waiting here makes Sea_Wolves the first fleet founded; the second run expects id 1000
        // for it.
        Assert.True(rig.RunUntil(() => rig.Seen(a, 0).InGuild));
        rig.Ask(3, d, fleet => fleet.RequestCreate("Dark_Keel", "DK"));
        Assert.True(rig.RunUntil(() => rig.Seen(d, 3).InGuild));
        rig.OnServer(() =>
        {
            Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "A", "B", 4, fromApplication: false));
            GuildSystem.PromoteMember("Sea_Wolves", "A", "B");
            Assert.True(GuildSystem.SetGuildNotice("Sea_Wolves", "A", "Hoist the sails"));
            // War takes effect at once and becomes a relation, while the alliance below stays a
            // pending request with Sea_Wolves. The second run expects one of each.
            GuildSystem.SendDiplomacyRequest("Sea_Wolves", "A", "Dark_Keel", GuildDiplomacyType.War);
            GuildSystem.SendDiplomacyRequest("Dark_Keel", "D", "Sea_Wolves", GuildDiplomacyType.Alliance);
            GuildSystem.ApplyToGuild("Sea_Wolves", "C");
            // A fleet whose leader never comes online, and an application to it.
            Assert.True(GuildSystem.CreateGuild("Hermit", 5, "Lonely", "LN"));
            rig.Db.Insert(new characters { name = "Hermit", account = "h", level = 5 });
            rig.Db.Insert(new characters { name = "Wanderer", account = "w", level = 3 });
            GuildSystem.ApplyToGuild("Lonely", "Wanderer");
            // A fleet that owned an island and was disbanded.
            Assert.True(GuildSystem.CreateGuild("Doomed_Lead", 1, "Doomed", "DM"));
            // The ownership row has to exist before the disbanding, which resets it to owner 0,
            // "MOD" and an empty date.
            rig.Db.Insert(new island_ownership { islandName = "Isle", ownerGuildId = rig.Registry["Doomed"].guildId, ownerGuildName = "Doomed", takenDate = "2026-02-01" });
            Assert.True(GuildSystem.DisbandGuild("Doomed", "Doomed_Lead"));
        });
        Assert.True(rig.RunUntil(() => rig.Seen(b, 1).guild.notice == "Hoist the sails" && rig.Seen(a, 0).guild.diplomacyRequests!.Length == 1));
        // The other fleet changes its tag behind the server's back: the relation's tag is found again at load.
        rig.OnServer(() => rig.Db.Execute("UPDATE guild_info SET abbreviation='DX' WHERE name='Dark_Keel'"));
    }

    [Fact]
    public void Members_ranks_applications_relations_requests_and_the_notice_come_back_each_view_set_at_load()
    {
        FirstRun();
        using var rig = new FleetRig(3, DataPath);
        // Starting the server loads no fleet; Sea_Wolves comes in when its first member spawns
        // below.
        Assert.Empty(rig.Registry);
        // B's ship gets the default level 1 here, yet the fleet must list him at 4, the level
        // stored in the first run.
        var b = rig.Captain(1, "B", x: 2);
        var a = rig.Captain(0, "A", level: 9);
        var c = rig.Captain(2, "C", x: -2);

        var seenByA = rig.Seen(a, 0);
        Assert.True(rig.RunUntil(() => seenByA.guild.members!.All(m => m.online)));
        // Taken after the wait, so the member list already has both captains online.
        var fleet = seenByA.guild;
        Assert.Equal(("Sea_Wolves", "SW", 1000, "Hoist the sails"), (fleet.name, fleet.abbreviation, fleet.guildId, fleet.notice));
        Assert.Equal([("A", GuildRank.Master, 9), ("B", GuildRank.Vice, 4)], fleet.members!.Select(m => (m.name, m.rank, m.level)));
        Assert.Equal(["C"], fleet.applications!.Select(x => x.characterName));
        // The tag is DX although the war was declared under DK: it is looked up at load, not kept
        // with the relation.
        Assert.Equal([("Dark_Keel", "DX", GuildDiplomacyType.War)], fleet.diplomacies!.Select(x => (x.guildName, x.guildTag, x.type)));
        Assert.Equal([("Dark_Keel", "DX", GuildDiplomacyType.Alliance)], fleet.diplomacyRequests!.Select(x => (x.fromGuild, x.fromTag, x.type)));
        Assert.Equal(fleet, rig.Seen(b, 1).guild);
        Assert.False(rig.Seen(c, 2).InGuild);

        // Hermit never spawns, so this fleet is read through the browser search.
        var lonely = rig.OnServer(() => rig.Store.FindGuildsForBrowser("Lonely")).Single();
        Assert.Equal(["Hermit"], lonely.members!.Select(m => m.name));
        Assert.Equal(["Wanderer"], lonely.applications!.Select(x => x.characterName));
        var isle = rig.OnServer(() => rig.Db.Find<island_ownership>("Isle")!);
        Assert.Equal((0, "MOD", ""), (isle.ownerGuildId, isle.ownerGuildName, isle.takenDate));
        Assert.False(rig.OnServer(() => rig.Store.GuildExists("Doomed")));
    }
}
