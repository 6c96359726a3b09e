using System.Globalization;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Database;

/// <summary>
/// A fleet's treasury record, which gives the fund id its ledger and news hang on, the daily tax
/// into it and the fleet news. Times are <see cref="GuildTreasuryService.UtcNowSeconds"/> and its
/// day; days are "yyyy-MM-dd" and compare as text.
/// </summary>
public sealed partial class Database
{
    public const int MaxTaxPercent = 10;
    /// <summary>Most news lines one read returns.</summary>
    public const int GuildNewsLimit = 100;
    public const string DailyTaxOperation = "daily_tax";

    /// <summary>
    /// The fleet's treasury; a missing one, or one left by an earlier fleet of that name (another
    /// id), is replaced by an empty one with a new fund id, so a refounded fleet starts with an
    /// empty ledger and news. A rate outside 0..10 is clamped and stored.
    /// </summary>
    public GuildTreasuryRecord GetGuildTreasury(string guildName, int guildId)
    {
        var db = OpenConnection;
        var record = db.Find<GuildTreasuryRecord>(guildName);
        if (record == null || record.guildId != guildId)
        {
            record = new GuildTreasuryRecord
            {
                guildName = guildName,
                guildId = guildId,
                fundId = Guid.NewGuid().ToString("N"),
                lastTaxDay = GuildTreasuryService.UtcDay(),
            };
            db.InsertOrReplace(record);
        }
        if (record.taxPercent is < 0 or > MaxTaxPercent)
        {
            record.taxPercent = Math.Clamp(record.taxPercent, 0, MaxTaxPercent);
            db.Execute("UPDATE GuildTreasuryRecord SET taxPercent=? WHERE guildName=?", record.taxPercent, guildName);
        }
        return record;
    }

    /// <summary>Every stored fleet gets its treasury (at server start, before the first tax run).</summary>
    public void InitializeGuildTreasuries()
    {
        foreach (var info in OpenConnection.Query<guild_info>("SELECT * FROM guild_info"))
            GetGuildTreasury(info.name, info.guildId);
    }

    /// <summary>The leader's new rate, used from the next tax run on.</summary>
    public void SaveGuildTaxPercent(string guildName, int percent) =>
        OpenConnection.Execute("UPDATE GuildTreasuryRecord SET taxPercent=? WHERE guildName=?", Math.Clamp(percent, 0, MaxTaxPercent), guildName);

    // ---- the daily tax ----

    /// <summary>floor(gold × percent / 100), computed so that no step can overflow.</summary>
    public static long DailyTax(long gold, int percent)
    {
        var p = Math.Clamp(percent, 0, MaxTaxPercent);
        var g = Math.Max(0, gold);
        return p * (g % 100) / 100 + p * (g / 100);
    }

    /// <summary>
    /// Taxes every fleet whose last tax day is before today. A fleet that fails is rolled back and
    /// listed with its error; the others are taxed all the same, so one broken fleet cannot keep
    /// the rest untaxed. The failed ones stay due and are taken again by the next run.
    /// </summary>
    public List<(string guildName, Exception error)> CollectDueGuildTaxes()
    {
        var failures = new List<(string, Exception)>();
        var due = OpenConnection.Query<GuildTreasuryRecord>("SELECT * FROM GuildTreasuryRecord WHERE lastTaxDay < ?", GuildTreasuryService.UtcDay());
        foreach (var treasury in due)
        {
            try { CollectGuildTax(treasury.guildName, treasury.guildId); }
            catch (Exception e) { failures.Add((treasury.guildName, e)); }
        }
        return failures;
    }

    /// <summary>
    /// The fleet's tax for today, at most once per UTC day and per member (the ledger key holds
    /// even across fleets and restarts). One change of captains: the online members' live gold is
    /// taxed and each of them saved whole, an offline member's stored gold is taxed in his row, and
    /// the balance, ledger, day and news are written in the same transaction. A failure (a
    /// statement, an overflow) takes no gold from anyone, writes no ledger or news, leaves the day
    /// as it was and is thrown on. Must not run inside another transaction.
    /// </summary>
    public void CollectGuildTax(string guildName, int guildId)
    {
        var treasury = GetGuildTreasury(guildName, guildId);
        var now = GuildTreasuryService.UtcNowSeconds();
        var day = GuildTreasuryService.UtcDay(now);
        if (!IsBeforeDay(treasury.lastTaxDay, day) || !GuildExists(guildName)) return;
        var guild = GuildSystem.guilds.TryGetValue(guildName, out var loaded) ? loaded : LoadGuild(guildName);
        if (guild.guildId != guildId) return;

        var online = (guild.members ?? []).Select(m => OnlineMemberOf(guild.name, m.name ?? "")).OfType<Player>().ToList();
        ChangeCaptains(online, () =>
        {
            SaveGuild(guild, useTransaction: false);
            TaxMembers(guild, treasury, day, now);
            OpenConnection.Update(treasury);
            AddGuildNews(guild, "Vergi", TaxNews(treasury, day), GuildPermission.None);
        });
        GuildTreasuryService.NotifyMembers(guildName);
    }

    static bool IsBeforeDay(string? day, string today) => day == null || string.CompareOrdinal(day, today) < 0;

    // Takes each member's tax into the treasury record (written by the caller): from an online
    // member's ship (saved whole by the caller's door), else from his stored row. Prepared
    // statements: a run takes every member of every fleet.
    void TaxMembers(Guild guild, GuildTreasuryRecord treasury, string day, long now)
    {
        long total = 0;
        var percent = Math.Clamp(treasury.taxPercent, 0, MaxTaxPercent);
        var detail = "%" + percent + " • " + day + " UTC";
        foreach (var member in guild.members ?? [])
        {
            var name = member.name ?? "";
            var key = "tax:" + day + ":" + name;
            if (Statements.ScalarInt64("SELECT COUNT(*) FROM GuildTreasuryEntry WHERE key=?", key) > 0) continue;
            var stored = Statements.ScalarInt64("SELECT gold FROM characters WHERE name=? AND deleted=0", name);
            if (stored == null) continue;
            var player = OnlineMemberOf(guild.name, name);
            var gold = Math.Max(0, player != null ? player.gold : stored.Value);
            var tax = DailyTax(gold, percent);
            treasury.balance = checked(treasury.balance + tax);
            total = checked(total + tax);
            if (player != null) player.gold = gold - tax;
            else Statements.Execute("UPDATE characters SET gold=? WHERE name=? AND deleted=0", gold - tax, name);
            Statements.Execute("INSERT INTO GuildTreasuryEntry(key,fundId,character,operation,amount,utc,detail) VALUES(?,?,?,?,?,?,?)",
                key, treasury.fundId, name, DailyTaxOperation, tax, now, detail);
        }
        treasury.lastTaxDay = day;
        treasury.lastTaxCollected = total;
    }

    // A captain counts as online for a fleet only while his ship is in the world as one of its members.
    static Player? OnlineMemberOf(string? guildName, string memberName) =>
        Player.onlinePlayers.TryGetValue(memberName, out var player) && player && player.guild is { } fleet && fleet.guild.name == guildName ? player : null;

    static string TaxNews(GuildTreasuryRecord treasury, string day) =>
        "Günlük vergi tahsilatı tamamlandı: " + treasury.lastTaxCollected.ToString("N0", CultureInfo.CurrentCulture)
        + " altın kasaya aktarıldı. Oran: %" + treasury.taxPercent + ". Kesim: " + day + " 00:00 UTC.";

    // ---- news ----

    /// <summary>One news line under the fleet's fund id; only the fleet's name and id are read.</summary>
    public void AddGuildNews(Guild guild, string category, string message, GuildPermission requiredPermission)
    {
        var treasury = GetGuildTreasury(guild.name ?? "", guild.guildId);
        OpenConnection.Insert(new GuildNewsRecord
        {
            fundId = treasury.fundId,
            utc = GuildTreasuryService.UtcNowSeconds(),
            category = category,
            message = message,
            requiredPermission = (int)requiredPermission,
        });
    }

    /// <summary>The newest 100 lines of the fleet's current fund that the member's rights cover in full, newest first.</summary>
    public GuildNewsItem[] LoadGuildNews(Guild guild, string? member)
    {
        var treasury = GetGuildTreasury(guild.name ?? "", guild.guildId);
        var mask = (int)guild.PermissionsFor(member);
        return OpenConnection.Query<GuildNewsRecord>(
                "SELECT * FROM GuildNewsRecord WHERE fundId=? AND (requiredPermission & ?) = requiredPermission ORDER BY id DESC LIMIT ?",
                treasury.fundId, mask, GuildNewsLimit)
            .Select(row => new GuildNewsItem { utc = row.utc, category = row.category, message = row.message, requiredPermission = (GuildPermission)row.requiredPermission })
            .ToArray();
    }

    /// <summary>The stored fleet with this id, or the empty fleet when there is none.</summary>
    public Guild LoadGuildForNews(int guildId) =>
        GetGuildNameById(guildId) is { } name ? LoadGuild(name) : Guild.Empty;
}
