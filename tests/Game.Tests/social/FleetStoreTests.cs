/*
 * Fleets are written, loaded, moved and removed by calling the store directly on the server, with
 * no client connected, and the rows are then read back or queried with plain SQL. Most tests start
 * from Sea(), whose values partly disagree with what the store should return, so a load that
 * merely echoed its input would fail. The later tests go up a layer, to saves made for a member,
 * to island news and to the GuildSystem rules, where the registry of loaded fleets decides what is
 * written. Rows of other tables are inserted by hand where a case needs them.
 */
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Social;

/// <summary>The fleet tables of a real SQLite file: writing and loading a fleet, moving rows, removal, ids and treasuries.</summary>
public sealed class FleetStoreTests : IDisposable
{
    readonly FleetRig rig = new(0);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Inside Zav.Game the bare word Database means the namespace, so the class needs its longer
    /// path.
    /// </summary>
    Game.Database.Database Store => rig.Store;

    /// <summary>
    /// Each call builds a new fleet with new arrays, so a test can change one and still compare
    /// with a fresh copy. The levels, online flags, the tag old and the role bits are values that a
    /// save and load must correct.
    /// </summary>
    static Guild Sea() => new()
    {
        name = "Sea",
        abbreviation = "SE",
        guildId = 1000,
        notice = "Hoist",
        members =
        [
            new GuildMember { name = "Lead", level = 30, online = true, rank = GuildRank.Master },
            new GuildMember { name = "Vice", level = 20, online = true, rank = GuildRank.Vice, customRoleId = 2 },
            new GuildMember { name = "Deck", level = 10, online = true, rank = GuildRank.Member },
        ],
        applications = [new GuildApplicationInfo { characterName = "Ask", time = "01/03/2026 12:00" }],
        diplomacies =
        [
            new GuildDiplomacy { guildName = "Foe", guildTag = "old", type = GuildDiplomacyType.War, time = "t1" },
            new GuildDiplomacy { guildName = "Gone", guildTag = "GN", type = GuildDiplomacyType.Alliance, time = "t2" },
        ],
        diplomacyRequests = [new GuildDiplomacyRequest { fromGuild = "Foe", fromTag = "old", type = GuildDiplomacyType.Alliance, time = "t3" }],
        customRoles =
        [
            new GuildRole { id = 2, name = "Bosun", permissions = GuildPermission.InvitePlayer },
            new GuildRole { id = 5, name = "Admiral", permissions = GuildPermission.Administrator | GuildPermission.KickMember },
        ],
    };

    [Fact]
    public void A_saved_fleet_loads_back_in_joining_order_with_tags_and_levels_found_again()
    {
        rig.OnServer(() =>
        {
            // Levels come from the character rows and not from the saved fleet: Lead goes from 30
            // to 31, Vice gets 21 although his character is deleted, and Deck, who has no row,
            // falls back to 1. Tags work alike: Foe's becomes FO, and Gone, which has no fleet
            // row, gets an empty one.
            rig.Db.Insert(new characters { name = "Lead", level = 31 });
            rig.Db.Insert(new characters { name = "Vice", level = 21, deleted = true });
            rig.Db.Insert(new guild_info { name = "Foe", abbreviation = "FO", guildId = 1001 });
            Store.SaveGuild(Sea(), useTransaction: true);
            var loaded = Store.LoadGuild("Sea");

            Assert.Equal(("SE", 1000, "Hoist"), (loaded.abbreviation, loaded.guildId, loaded.notice));
            Assert.Equal([("Lead", 31, false, GuildRank.Master, 0), ("Vice", 21, false, GuildRank.Vice, 2), ("Deck", 1, false, GuildRank.Member, 0)],
                loaded.members!.Select(m => (m.name, m.level, m.online, m.rank, m.customRoleId)));
            Assert.Equal(Sea().applications, loaded.applications);
            Assert.Equal([("Foe", "FO", GuildDiplomacyType.War, "t1"), ("Gone", "", GuildDiplomacyType.Alliance, "t2")],
                loaded.diplomacies!.Select(d => (d.guildName, d.guildTag, d.type, d.time)));
            Assert.Equal([("Foe", "FO", GuildDiplomacyType.Alliance, "t3")], loaded.diplomacyRequests!.Select(r => (r.fromGuild, r.fromTag, r.type, r.time)));
            // Role bits are brought to whole groups: InvitePlayer grows to 0xF, and Administrator
            // absorbs KickMember.
            Assert.Equal([(2, "Bosun", (GuildPermission)0xF), (5, "Admiral", GuildPermission.Administrator)],
                loaded.customRoles!.Select(r => (r.id, r.name, r.permissions)));
            // The key joins fleet name and role id. Reading the raw row shows that the bits were
            // corrected when written, not just on loading.
            Assert.Equal(GuildPermission.Administrator, (GuildPermission)rig.Db.Find<GuildRoleRecord>("Sea:5")!.permissions);
            // LoadGuild hands back a fleet without registering it; that step is the caller's.
            Assert.False(rig.Registry.ContainsKey("Sea"));
        });
    }

    [Fact]
    public void Role_rows_of_non_members_are_ignored_and_rows_under_another_fleet_move()
    {
        rig.OnServer(() =>
        {
            Store.SaveGuild(Sea(), useTransaction: true);
            // Left has a role row but no membership row, and the membership rows decide who
            // belongs to the fleet.
            rig.Db.Insert(new GuildMemberRoleRecord { character = "Left", guildName = "Sea", roleId = 2 });
            Assert.DoesNotContain(Store.LoadGuild("Sea").members!, m => m.name == "Left");

            // Deck and Ask are still stored under Sea. A character has one membership and one
            // application, so saving Other takes both rows over, and Sea loses them without being
            // saved again.
            var other = new Guild
            {
                name = "Other", abbreviation = "OT", guildId = 1001,
                members = [new GuildMember { name = "Deck", rank = GuildRank.Master }],
                applications = [new GuildApplicationInfo { characterName = "Ask", time = "later" }],
            };
            Store.SaveGuild(other, useTransaction: false);
            var sea = Store.LoadGuild("Sea");
            Assert.Equal(["Lead", "Vice"], sea.members!.Select(m => m.name));
            Assert.Empty(sea.applications!);
            Assert.Equal(("Other", "Other"), (Store.GetStoredGuildName("Deck"), rig.Db.Find<guild_applications>("Ask")!.guild));
        });
    }

    [Fact]
    public void A_fleet_whose_save_fails_keeps_its_stored_rows()
    {
        rig.OnServer(() =>
        {
            Store.SaveGuild(Sea(), useTransaction: true);
            // The trigger makes the insert of Sea's one diplomacy request fail. The changed fleet
            // has a new notice and one member instead of three, so a partly kept write would show
            // up in either. As a TEMP trigger it exists on this connection alone.
            rig.Db.Execute("CREATE TEMP TRIGGER refuse_requests BEFORE INSERT ON guild_diplomacy_requests BEGIN SELECT RAISE(ABORT, 'injected'); END");
            var changed = Sea() with { notice = "changed", members = [Sea().members![0]] };
            Assert.ThrowsAny<Exception>(() => Store.SaveGuild(changed, useTransaction: true));
            var loaded = Store.LoadGuild("Sea");
            Assert.Equal(("Hoist", 3), (loaded.notice, loaded.members!.Length));
            Assert.False(rig.Db.IsInTransaction);
        });
    }

    [Fact]
    public void Removing_a_fleet_frees_its_islands_and_takes_every_row_that_names_it()
    {
        rig.OnServer(() =>
        {
            Store.SaveGuild(Sea(), useTransaction: true);
            Store.GetGuildTreasury("Sea", 1000);
            // Foe names Sea in a war and in a request, so removal has to clear rows owned by
            // another fleet while that fleet itself stays.
            Store.SaveGuild(new Guild
            {
                name = "Foe", abbreviation = "FO", guildId = 1001,
                members = [new GuildMember { name = "Boss", rank = GuildRank.Master }],
                diplomacies = [new GuildDiplomacy { guildName = "Sea", type = GuildDiplomacyType.War, time = "t" }],
                diplomacyRequests = [new GuildDiplomacyRequest { fromGuild = "Sea", type = GuildDiplomacyType.Alliance, time = "t" }],
            }, useTransaction: true);
            rig.Db.Insert(new GuildEmblemRecord { guildName = "Sea", revision = 1, png = [1] });
            rig.Db.Insert(new island_ownership { islandName = "Isle1", ownerGuildId = 1000, ownerGuildName = "Sea", takenDate = "2026-01-01" });
            rig.Db.Insert(new island_ownership { islandName = "Isle2", ownerGuildId = 1000, ownerGuildName = "Sea", takenDate = "2026-01-02" });
            rig.Db.Insert(new island_ownership { islandName = "Isle3", ownerGuildId = 1001, ownerGuildName = "Foe", takenDate = "2026-01-03" });

            Store.RemoveGuild("Sea");

            // A freed island gets owner id 0, the name MOD and an empty date; Foe's island keeps
            // its values.
            Assert.Equal([("Isle1", 0, "MOD", ""), ("Isle2", 0, "MOD", ""), ("Isle3", 1001, "Foe", "2026-01-03")],
                rig.Db.Query<island_ownership>("SELECT * FROM island_ownership ORDER BY islandName").Select(i => (i.islandName, i.ownerGuildId, i.ownerGuildName, i.takenDate)));
            // SQL parameters cannot stand for table or column names, so these come from the fixed
            // list and only the fleet name is bound.
            foreach (var (table, column) in SeaColumns)
                Assert.Equal(0, rig.Db.ExecuteScalar<int>($"SELECT COUNT(*) FROM {table} WHERE {column}=?", "Sea"));
            var foe = Store.LoadGuild("Foe");
            Assert.Empty(foe.diplomacies!);
            Assert.Empty(foe.diplomacyRequests!);
        });
    }

    /// <summary>
    /// The diplomacy tables appear twice because a fleet can be named on either side. A new table
    /// that stores fleet names has to be added here, or its leftover rows go unnoticed.
    /// </summary>
    static readonly (string table, string column)[] SeaColumns =
    [
        ("guild_info", "name"), ("character_guild", "guild"), ("guild_applications", "guild"), ("guild_diplomacy", "guild"),
        ("guild_diplomacy", "targetGuild"), ("guild_diplomacy_requests", "guild"), ("guild_diplomacy_requests", "fromGuild"),
        ("GuildRoleRecord", "guildName"), ("GuildMemberRoleRecord", "guildName"), ("GuildTreasuryRecord", "guildName"), ("GuildEmblemRecord", "guildName"),
    ];

    /// <summary>
    /// The cases are an empty store, a gap that is filled (1002 between 1001 and 1003), an id
    /// blocked by an island alone, ids below 1000 that don't count, and 1000 to 9999 completely
    /// used, where 0 means that none is left.
    /// </summary>
    public static TheoryData<int[], int[], int> Ids => new()
    {
        { [], [], 1000 },
        { [1000, 1001, 1003], [], 1002 },
        { [1000, 1001], [1002], 1003 },
        { [999, 5], [0], 1000 },
        { Enumerable.Range(1000, 9000).ToArray(), [], 0 },
    };

    [Theory]
    [MemberData(nameof(Ids))]
    public void A_new_id_is_the_smallest_from_1000_held_by_no_fleet_and_no_island(int[] fleetIds, int[] islandIds, int expected)
    {
        rig.OnServer(() =>
        {
            // One transaction around up to 9000 inserts spares SQLite a commit for each row.
            rig.Db.RunInTransaction(() =>
            {
                foreach (var id in fleetIds) rig.Db.Insert(new guild_info { name = "F" + id, guildId = id });
            });
            foreach (var id in islandIds) rig.Db.Insert(new island_ownership { islandName = "I" + id, ownerGuildId = id });
            Assert.Equal(expected, Store.AllocateNewGuildId());
        });
        if (expected == 0) Assert.Contains("[Database] AllocateNewGuildId: 1000–9999 aralığı doldu.", rig.Lines);
    }

    [Fact]
    public void Ids_resolve_to_names_and_tags_and_nothing_is_looked_up_for_zero_or_below()
    {
        rig.OnServer(() =>
        {
            rig.Db.Insert(new guild_info { name = "Sea", abbreviation = "SE", guildId = 1000 });
            Assert.Equal(("Sea", "SE"), (Store.GetGuildNameById(1000), Store.GetGuildAbbreviationById(1000)));
            Assert.Null(Store.GetGuildAbbreviationById(1001));
            // Zero is the owner id that RemoveGuild leaves on freed islands, so it must not lead
            // to a fleet.
            Assert.Null(Store.GetGuildAbbreviationById(0));
            Assert.Null(Store.GetGuildNameById(-5));
        });
    }

    [Fact]
    public void A_refounded_fleet_gets_a_fresh_treasury_and_a_stored_rate_is_kept_within_ten()
    {
        rig.OnServer(() =>
        {
            var first = Store.GetGuildTreasury("Sea", 1000);
            Assert.Equal((32, 0L, 0, "2026-03-01"), (first.fundId!.Length, first.balance, first.taxPercent, first.lastTaxDay));
            // The fund id tells one founding from another. The same name and guild id give the
            // same fund back, while the same name under id 1004 replaces it with a new one.
            Assert.Equal(first.fundId, Store.GetGuildTreasury("Sea", 1000).fundId);
            Assert.NotEqual(first.fundId, Store.GetGuildTreasury("Sea", 1004).fundId);
            // The rate is put past its limit by SQL. Reading the treasury lowers 25 to 10 and also
            // writes the 10 back to the row.
            rig.Db.Execute("UPDATE GuildTreasuryRecord SET taxPercent=25 WHERE guildName='Sea'");
            Assert.Equal(10, Store.GetGuildTreasury("Sea", 1004).taxPercent);
            Assert.Equal(10, rig.Db.Find<GuildTreasuryRecord>("Sea")!.taxPercent);
        });
    }

    [Fact]
    public void A_character_save_writes_the_registry_fleet_once_per_batch_and_never_a_members_view()
    {
        rig.OnServer(() =>
        {
            GuildSystem.guilds["Sea"] = Sea();
            var lead = PlayersOf("Lead", "Vice");
            // The player carries the view made for Deck, but the save has to take the registry's
            // fleet, with its application.
            lead[0].guild!.guild = Sea().ViewFor("Deck");
            Store.SaveGuildOfMember(lead[0]);
            Assert.Single(Store.LoadGuild("Sea").applications!);

            // Deleting the fleet row works as a detector: it comes back if the fleet is written
            // again. The first call writes the fleet and notes it in the set, so Vice's call with
            // the same set must leave the row missing.
            rig.Db.Execute("DELETE FROM guild_info");
            var written = new HashSet<string>();
            Store.SaveGuildOfMember(lead[0], written);
            rig.Db.Execute("DELETE FROM guild_info");
            Store.SaveGuildOfMember(lead[1], written);
            Assert.False(Store.GuildExists("Sea"));

            // Without a registry entry there is nothing to write, even though the player still
            // holds a view.
            GuildSystem.guilds.Remove("Sea");
            Store.SaveGuildOfMember(lead[0]);
            Assert.False(Store.GuildExists("Sea"));
        });
    }

    [Fact]
    public void Island_news_loads_its_fleet_by_id_and_fleets_that_are_not_loaded_get_no_other_line()
    {
        rig.OnServer(() =>
        {
            Store.SaveGuild(Sea(), useTransaction: true);
            // Sea is stored but not loaded, so news by name is dropped; owner 0 and an unknown id
            // lead to no fleet.
            GuildSystem.News("Sea", "Filo", "not loaded", GuildPermission.None);
            GuildSystem.NewsForIslandOwner(0, "zero");
            GuildSystem.NewsForIslandOwner(4321, "unknown");
            Assert.Equal(0, rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM GuildNewsRecord"));

            // News by owner id differs from news by name: it loads the stored fleet first and then
            // writes the line, tied to the treasury by its fund id.
            GuildSystem.NewsForIslandOwner(1000, "Ada alındı.");
            Assert.True(rig.Registry.ContainsKey("Sea"));
            var line = rig.Db.Query<GuildNewsRecord>("SELECT * FROM GuildNewsRecord").Single();
            Assert.Equal(("Ada", "Ada alındı.", 0, Store.GetGuildTreasury("Sea", 1000).fundId), (line.category, line.message, line.requiredPermission, line.fundId));
            Assert.Equal(new DateTimeOffset(rig.Server.Clock.UtcNow).ToUnixTimeSeconds(), line.utc);
        });
    }

    [Fact]
    public void Fleet_rules_refuse_to_run_where_no_server_runs()
    {
        using var client = new Entities.EntityTestWorld(server: false, client: true);
        using (client.World.Enter())
        {
            Assert.False(GuildSystem.CreateGuild("A", 1, "Sea_Wolves", "SW"));
            // ApplyToGuild returns nothing, so the empty registry and the warning from CreateGuild
            // are what show the refusals.
            GuildSystem.ApplyToGuild("Sea_Wolves", "A");
            Assert.Empty(GuildSystem.guilds);
        }
        Assert.Contains(client.Warnings, w => w == "[GuildSystem] CreateGuild called without an active server; ignored.");
    }

    /// <summary>
    /// With no client connected, players are built from the template and given their name and fleet
    /// view by hand, which is what SaveGuildOfMember needs to find their fleet.
    /// </summary>
    static Player[] PlayersOf(params string[] names) => names.Select(name =>
    {
        var obj = PlayerTemplates.Starter.Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        obj.Name = name;
        var player = obj.GetComponent<Player>()!;
        player.guild!.guild = Sea().ViewFor(name);
        return player;
    }).ToArray();
}
