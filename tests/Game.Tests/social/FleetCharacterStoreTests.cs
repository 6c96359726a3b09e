/*
 * Shows that fleets live in the server's registry and reach the disk through the saves of their
 * captains. Fleets sets up the same two fleets for each test, with ranks, a war, an open alliance
 * request and an application. One test stops a server and starts another on the same folder, then
 * loads captains one by one to see their fleets return. The other counts the writes of a bulk save
 * and checks whose data was written. The server must be disposed before its folder is opened again
 * or deleted.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Social;

/// <summary>
/// Fleets through the captain's own load and save on the program's server: the load gives a captain
/// his fleet's view, every save writes the registry's fleet (once per batch), and after a stop and
/// a restart on the same data folder the captains get their fleets back.
/// </summary>
public sealed class FleetCharacterStoreTests : IDisposable
{
    /// <summary>
    /// A fresh GUID gives each test its own folder, so no stored fleet leaks from one run into
    /// another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "fleet-captains-" + Guid.NewGuid().ToString("N"));

    string DataPath => Path.Combine(folder, "data");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// The characters are saved first, then everything else is done on the server. The result is
    /// Anne as master with Bart raised to vice, Cora leading the other fleet, and Dave outside both
    /// with an open application.
    /// </summary>
    static void Fleets(CaptainStoreRig rig)
    {
        foreach (var name in new[] { "Anne", "Bart", "Cora", "Dave" }) rig.SaveNew(name);
        rig.On(() =>
        {
            Assert.True(GuildSystem.CreateGuild("Anne", 5, "Sea_Wolves", "SW"));
            Assert.True(GuildSystem.AddToGuild("Sea_Wolves", "Anne", "Bart", 3, fromApplication: false));
            GuildSystem.PromoteMember("Sea_Wolves", "Anne", "Bart");
            Assert.True(GuildSystem.CreateGuild("Cora", 4, "Dark_Keel", "DK"));
            GuildSystem.SendDiplomacyRequest("Sea_Wolves", "Anne", "Dark_Keel", GuildDiplomacyType.War);
            // Only asked, never accepted: it stays a pending request at Sea_Wolves beside the war,
            // so both kinds of record are stored.
            GuildSystem.SendDiplomacyRequest("Dark_Keel", "Cora", "Sea_Wolves", GuildDiplomacyType.Alliance);
            GuildSystem.ApplyToGuild("Sea_Wolves", "Dave");
        });
    }

    [Fact]
    public void After_a_stop_and_a_restart_the_character_load_gives_each_captain_his_fleet_back()
    {
        // The block ends before the second rig is made, so the first server has stopped and saved
        // by the time its data is read.
        using (var first = new CaptainStoreRig(dataPath: DataPath))
        {
            Fleets(first);
            var anne = first.Load("Anne")!;
            Assert.Equal("Sea_Wolves", anne.guild!.guild.name);
            first.On(() =>
            {
                // Spawning makes Anne an online captain, which is what lets the stop save her and
                // her fleet with her.
                Assert.True(NetworkServer.For(first.Server.World).Spawn(anne.SceneObject));
                Assert.True(GuildSystem.guilds["Sea_Wolves"].members![0].online);
                // A change only the registry holds: the stop's save of Anne writes it.
                GuildSystem.guilds["Sea_Wolves"] = GuildSystem.guilds["Sea_Wolves"] with { notice = "kept by the stop" };
            });
        }

        using var second = new CaptainStoreRig(dataPath: DataPath);
        // Nothing is loaded at the start. Each fleet comes in with the first of its captains to be
        // loaded, here Bart and then Cora.
        Assert.Empty(second.On(() => GuildSystem.guilds));
        var bart = second.Load("Bart")!;
        var view = bart.guild!.guild;
        Assert.Equal(("Sea_Wolves", "SW", 1000, "kept by the stop"), (view.name, view.abbreviation, view.guildId, view.notice));
        // Anne was online when the first server stopped, yet she comes back offline: presence is
        // not carried over a restart.
        Assert.Equal([("Anne", GuildRank.Master, false), ("Bart", GuildRank.Vice, false)], view.members!.Select(m => (m.name, m.rank, m.online)));
        Assert.Equal(["Dave"], view.applications!.Select(a => a.characterName));
        Assert.Equal([("Dark_Keel", "DK", GuildDiplomacyType.War)], view.diplomacies!.Select(d => (d.guildName, d.guildTag, d.type)));
        Assert.Equal([("Dark_Keel", "DK")], view.diplomacyRequests!.Select(r => (r.fromGuild, r.fromTag)));
        Assert.Equal([("Sea_Wolves", "SW", GuildDiplomacyType.War)], second.Load("Cora")!.guild!.guild.diplomacies!.Select(d => (d.guildName, d.guildTag, d.type)));
        Assert.False(second.Load("Dave")!.guild!.InGuild);
        Assert.Equal(["Dark_Keel", "Sea_Wolves"], second.On(() => GuildSystem.guilds.Keys.Order()).ToArray());
    }

    [Fact]
    public void A_bulk_save_writes_each_fleet_once_and_from_the_registry_not_from_a_members_view()
    {
        using var rig = new CaptainStoreRig(dataPath: DataPath);
        Fleets(rig);
        var anne = rig.Load("Anne")!;
        var bart = rig.Load("Bart")!;
        rig.On(() =>
        {
            rig.Db.Execute("CREATE TEMP TABLE fleet_writes(name TEXT)");
            // The trigger notes each insert into guild_info, so every write of a fleet leaves one
            // row in fleet_writes. Both are temporary and leave the stored schema alone.
            rig.Db.Execute("CREATE TEMP TRIGGER count_fleet_writes AFTER INSERT ON guild_info BEGIN INSERT INTO fleet_writes VALUES(NEW.name); END");
            // Registry, database and Bart's view now all differ, so the stored notice tells which
            // one the save took.
            GuildSystem.guilds["Sea_Wolves"] = GuildSystem.guilds["Sea_Wolves"] with { notice = "from the registry" };
            // A stale view of a member who may not see applications.
            bart.guild!.guild = Guild.Empty with { name = "Sea_Wolves", applications = [] };
            rig.Store.CharacterSaveMany([anne, bart], online: true);
            // Two members were saved in one batch, yet there is one row, so the fleet was written
            // once and not once per captain.
            Assert.Equal(["Sea_Wolves"], rig.Db.QueryScalars<string>("SELECT name FROM fleet_writes"));
            var stored = rig.Store.LoadGuild("Sea_Wolves");
            Assert.Equal(("from the registry", 2), (stored.notice, stored.members!.Length));
            Assert.Equal(["Dave"], stored.applications!.Select(a => a.characterName));

            rig.Store.CharacterSave(bart, online: false, useTransaction: true);
            // A later single save is a batch of its own and writes the fleet again: 1 + 1 = 2.
            Assert.Equal(2, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM fleet_writes"));
        });
    }
}
