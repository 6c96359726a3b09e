using SQLite;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Database;

/// <summary>
/// The fleets' seven tables: info, applications, members, relations, requests, custom roles and
/// role assignments. A fleet is always written whole from one value; tags and levels are not
/// stored but found again when a fleet is loaded. Every statement binds its values.
/// </summary>
public sealed partial class Database
{
    // ---- loading ----

    /// <summary>
    /// The stored fleet of that name, in joining order. A name without an info row still gives the
    /// rows that hang on it, with id 0. The fleet is not put into the registry here.
    /// </summary>
    public Guild LoadGuild(string guildName)
    {
        var db = OpenConnection;
        var guild = new Guild { name = guildName };
        if (db.Find<guild_info>(guildName) is { } info)
        {
            guild.abbreviation = info.abbreviation;
            guild.notice = info.notice;
            guild.guildId = info.guildId;
        }
        var tags = new Dictionary<string, string>(StringComparer.Ordinal);
        guild.applications = db.Query<guild_applications>("SELECT * FROM guild_applications WHERE guild=? ORDER BY rowid", guildName)
            .Select(row => new GuildApplicationInfo { characterName = row.character, time = row.time }).ToArray();
        guild.diplomacies = db.Query<guild_diplomacy>("SELECT * FROM guild_diplomacy WHERE guild=? ORDER BY rowid", guildName)
            .Select(row => new GuildDiplomacy { guildName = row.targetGuild, guildTag = StoredTag(db, tags, row.targetGuild), type = (GuildDiplomacyType)row.type, time = row.time }).ToArray();
        guild.diplomacyRequests = db.Query<guild_diplomacy_requests>("SELECT * FROM guild_diplomacy_requests WHERE guild=? ORDER BY rowid", guildName)
            .Select(row => new GuildDiplomacyRequest { fromGuild = row.fromGuild, fromTag = StoredTag(db, tags, row.fromGuild), type = (GuildDiplomacyType)row.type, time = row.time }).ToArray();
        guild.members = db.Query<character_guild>("SELECT * FROM character_guild WHERE guild=? ORDER BY rowid", guildName)
            .Select(row => LoadedMember(db, row)).ToArray();
        LoadGuildRoles(ref guild);
        return guild;
    }

    // The other fleet's abbreviation as stored now; "" when that fleet is gone.
    static string StoredTag(SQLiteConnection db, Dictionary<string, string> tags, string? otherGuild)
    {
        if (otherGuild == null) return "";
        if (!tags.TryGetValue(otherGuild, out var tag))
            tags[otherGuild] = tag = db.Find<guild_info>(otherGuild)?.abbreviation ?? "";
        return tag;
    }

    // Online members carry their ship's level; the others the stored one (1 without a character row).
    static GuildMember LoadedMember(SQLiteConnection db, character_guild row)
    {
        var member = new GuildMember { name = row.character, rank = (GuildRank)row.rank };
        if (Player.onlinePlayers.TryGetValue(row.character, out var player))
        {
            member.online = true;
            member.level = player.level?.current ?? 1;
        }
        else member.level = db.ExecuteScalar<int?>("SELECT level FROM characters WHERE name=?", row.character) ?? 1;
        return member;
    }

    /// <summary>The custom roles in the order saved and each member's role; assignments of non-members are ignored.</summary>
    public void LoadGuildRoles(ref Guild guild)
    {
        var db = OpenConnection;
        guild.customRoles = db.Query<GuildRoleRecord>("SELECT * FROM GuildRoleRecord WHERE guildName=? ORDER BY rowid", guild.name)
            .Select(row => new GuildRole { id = row.roleId, name = row.roleName, permissions = GuildRolePermissionGroups.Normalize((GuildPermission)row.permissions) })
            .ToArray();
        if (guild.members == null) return;
        foreach (var row in db.Query<GuildMemberRoleRecord>("SELECT * FROM GuildMemberRoleRecord WHERE guildName=?", guild.name))
        {
            var index = guild.GetMemberIndex(row.character);
            if (index >= 0) guild.members[index].customRoleId = row.roleId;
        }
    }

    /// <summary>
    /// A loaded captain's fleet: taken from the registry, or loaded and put there, and the
    /// captain's view of it set. A captain without a member row stays without a fleet.
    /// </summary>
    public void LoadGuildOnDemand(PlayerGuild playerGuild)
    {
        var guildName = GetStoredGuildName(playerGuild.Name);
        if (string.IsNullOrEmpty(guildName)) return;
        if (!GuildSystem.guilds.TryGetValue(guildName, out var guild))
            GuildSystem.guilds[guildName] = guild = LoadGuild(guildName);
        playerGuild.guild = guild.ViewFor(playerGuild.Name);
    }

    /// <summary>The fleet a captain's member row names, or none.</summary>
    public string? GetStoredGuildName(string characterName) =>
        OpenConnection.ExecuteScalar<string?>("SELECT guild FROM character_guild WHERE character=?", characterName);

    public bool GuildExists(string guildName) =>
        OpenConnection.ExecuteScalar<int>("SELECT COUNT(*) FROM guild_info WHERE name=?", guildName) > 0;

    /// <summary>The tag of the fleet with this id, or none (no lookup for 0 or below).</summary>
    public string? GetGuildAbbreviationById(int guildId)
    {
        if (guildId <= 0) return null;
        return OpenConnection.Query<guild_info>("SELECT * FROM guild_info WHERE guildId=?", guildId).FirstOrDefault()?.abbreviation;
    }

    // ---- writing ----

    /// <summary>
    /// Writes the whole fleet as given: info, roles, and replaces its applications, members,
    /// relations and requests. A captain's application or member row under another fleet moves to
    /// this one. With <paramref name="useTransaction"/> a failure stores nothing of it.
    /// </summary>
    public void SaveGuild(Guild guild, bool useTransaction)
    {
        if (useTransaction) WriteInTransaction(db => WriteGuild(db, guild));
        else WriteGuild(OpenConnection, guild);
    }

    /// <summary>Several changed fleets (both sides of a relation...) in one transaction: all or none.</summary>
    public void SaveGuilds(IReadOnlyList<Guild> guilds) =>
        WriteInTransaction(db =>
        {
            foreach (var guild in guilds) WriteGuild(db, guild);
        });

    /// <summary>
    /// A new fleet with its treasury and, when a captain pays for it, the price taken from his gold
    /// with the whole captain saved: in one change of captains, so no fleet is stored without its
    /// charge and no charge without its fleet (nor beside an older hold). Throws on failure with
    /// nothing stored and the payer's gold as it was.
    /// </summary>
    public void FoundGuild(Guild guild, Player? payer, long price) =>
        ChangeCaptains(payer == null ? [] : [payer], () =>
        {
            WriteGuild(OpenConnection, guild);
            GetGuildTreasury(guild.name!, guild.guildId);
            if (payer != null) payer.gold -= price;
        });

    /// <summary>
    /// A saved captain's fleet, as the registry holds it; never the captain's view, which may lack
    /// the applications. Nothing when it is not loaded. A bulk save passes one set, so each fleet
    /// is written once however many of its members are saved.
    /// </summary>
    public void SaveGuildOfMember(Player player, ISet<string>? written = null)
    {
        if (player.guild is not { InGuild: true } member) return;
        var name = member.guild.name!;
        if (!GuildSystem.guilds.TryGetValue(name, out var registered)) return;
        if (written != null && !written.Add(name)) return;
        SaveGuild(registered, useTransaction: false);
    }

    static void WriteGuild(SQLiteConnection db, Guild guild)
    {
        var name = guild.name ?? throw new ArgumentException("a fleet without a name cannot be stored", nameof(guild));
        SaveGuildRoles(db, guild);
        db.InsertOrReplace(new guild_info { name = name, abbreviation = guild.abbreviation, notice = guild.notice, guildId = guild.guildId });
        db.Execute("DELETE FROM guild_applications WHERE guild=?", name);
        foreach (var application in guild.applications ?? [])
            db.InsertOrReplace(new guild_applications { character = application.characterName ?? "", guild = name, time = application.time });
        db.Execute("DELETE FROM character_guild WHERE guild=?", name);
        foreach (var member in guild.members ?? [])
            db.InsertOrReplace(new character_guild { character = member.name ?? "", guild = name, rank = (int)member.rank });
        db.Execute("DELETE FROM guild_diplomacy WHERE guild=?", name);
        foreach (var relation in guild.diplomacies ?? [])
            db.Insert(new guild_diplomacy { guild = name, targetGuild = relation.guildName, type = (int)relation.type, time = relation.time });
        db.Execute("DELETE FROM guild_diplomacy_requests WHERE guild=?", name);
        foreach (var request in guild.diplomacyRequests ?? [])
            db.Insert(new guild_diplomacy_requests { guild = name, fromGuild = request.fromGuild, type = (int)request.type, time = request.time });
    }

    static void SaveGuildRoles(SQLiteConnection db, Guild guild)
    {
        db.Execute("DELETE FROM GuildRoleRecord WHERE guildName=?", guild.name);
        db.Execute("DELETE FROM GuildMemberRoleRecord WHERE guildName=?", guild.name);
        foreach (var role in guild.customRoles ?? [])
            db.Insert(new GuildRoleRecord
            {
                key = guild.name + ":" + role.id,
                guildName = guild.name,
                roleId = role.id,
                roleName = role.name,
                permissions = (int)GuildRolePermissionGroups.Normalize(role.permissions),
            });
        foreach (var member in guild.members ?? [])
            if (member.customRoleId > 0)
                db.InsertOrReplace(new GuildMemberRoleRecord { character = member.name ?? "", guildName = guild.name, roleId = member.customRoleId });
    }

    // ---- removal and ids ----

    /// <summary>
    /// A disbanded fleet and everything that hangs on its name, in one transaction: treasury,
    /// roles, info, emblem, members, applications, relations and requests in both directions; its
    /// islands go back to no owner. Ledger and news stay under the old fund id.
    /// </summary>
    public void RemoveGuild(string guildName) =>
        WriteInTransaction(db =>
        {
            db.Execute("DELETE FROM GuildTreasuryRecord WHERE guildName=?", guildName);
            // Before the info row goes: the sub-select needs it.
            db.Execute("UPDATE island_ownership SET ownerGuildId=0, ownerGuildName=?, takenDate='' WHERE ownerGuildId=(SELECT guildId FROM guild_info WHERE name=?)", NoOwnerName, guildName);
            db.Execute("DELETE FROM GuildRoleRecord WHERE guildName=?", guildName);
            db.Execute("DELETE FROM GuildMemberRoleRecord WHERE guildName=?", guildName);
            db.Execute("DELETE FROM guild_info WHERE name=?", guildName);
            db.Execute("DELETE FROM GuildEmblemRecord WHERE guildName=?", guildName);
            db.Execute("DELETE FROM character_guild WHERE guild=?", guildName);
            db.Execute("DELETE FROM guild_applications WHERE guild=?", guildName);
            db.Execute("DELETE FROM guild_diplomacy WHERE guild=? OR targetGuild=?", guildName, guildName);
            db.Execute("DELETE FROM guild_diplomacy_requests WHERE guild=? OR fromGuild=?", guildName, guildName);
        });

    /// <summary>The smallest id from 1000 to 9999 that neither a fleet nor an island owner holds; 0 when none is left.</summary>
    public int AllocateNewGuildId()
    {
        var db = OpenConnection;
        var used = new HashSet<int>(db.QueryScalars<int>("SELECT guildId FROM guild_info WHERE guildId >= ?", FirstGuildId));
        used.UnionWith(db.QueryScalars<int>("SELECT ownerGuildId FROM island_ownership WHERE ownerGuildId >= ?", FirstGuildId));
        for (var id = FirstGuildId; id <= LastGuildId; id++)
            if (!used.Contains(id)) return id;
        Log.Error("[Database] AllocateNewGuildId: 1000–9999 aralığı doldu.");
        return 0;
    }

    // ---- the fleet browser ----

    /// <summary>
    /// Up to 50 fleets whose name or tag contains the query ignoring case, by name: the loaded ones
    /// and the stored ones, which are loaded and put into the registry. The query is matched as
    /// plain text ("%", "_" and quotes are ordinary characters).
    /// </summary>
    public List<Guild> FindGuildsForBrowser(string? query)
    {
        var q = (query ?? "").Trim();
        var found = new Dictionary<string, Guild>(StringComparer.Ordinal);
        foreach (var (name, guild) in GuildSystem.guilds)
            if (name.Contains(q, StringComparison.OrdinalIgnoreCase) || (guild.abbreviation ?? "").Contains(q, StringComparison.OrdinalIgnoreCase))
                found[name] = guild;
        var rows = OpenConnection.Query<guild_info>(
            "SELECT * FROM guild_info WHERE instr(lower(name), lower(?)) > 0 OR instr(lower(coalesce(abbreviation,'')), lower(?)) > 0 ORDER BY name COLLATE NOCASE LIMIT 50", q, q);
        foreach (var row in rows)
        {
            if (found.ContainsKey(row.name)) continue;
            var loaded = LoadGuild(row.name);
            GuildSystem.guilds[row.name] = loaded;
            found[row.name] = loaded;
        }
        return found.Values.OrderBy(g => g.name, StringComparer.OrdinalIgnoreCase).Take(GuildSystem.SearchResultLimit).ToList();
    }

    // ---- transactions ----

    /// <summary>Runs the writes inside the transaction already open, or in one of their own that a failure rolls back.</summary>
    void WriteInTransaction(Action<SQLiteConnection> writes)
    {
        var db = OpenConnection;
        var ownsTransaction = !db.IsInTransaction;
        if (ownsTransaction) db.BeginTransaction();
        try
        {
            writes(db);
            if (ownsTransaction) db.Commit();
        }
        catch
        {
            if (ownsTransaction && db.IsInTransaction) db.Rollback();
            throw;
        }
    }
}
