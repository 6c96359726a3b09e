using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// The fleet news and the treasury: members read them as their rights allow, the leader sets the
// daily tax rate. The client keeps the last answers for the news and treasury window, tied to the
// fleet they came from, so an answer for a fleet the captain has left is dropped.
public partial class PlayerGuild
{
    public const double NewsRequestSpacing = 1;
    public const double TreasuryRequestSpacing = 0.5;
    public const double TaxChangeSpacing = 1;

    /// <summary>Server: network times before which a news read, a treasury read or a rate change is not taken.</summary>
    public double nextNewsRequest, nextTreasuryRequest, nextTaxChange;

    /// <summary>Client: the last news lines received (newest first) and the fleet they belong to.</summary>
    public GuildNewsItem[] NewsItems { get; private set; } = [];
    /// <summary>Client: grows by one with every accepted news answer; the news window watches it.</summary>
    public int NewsRevision { get; private set; }
    public string newsGuild = "";
    public int newsGuildId;

    /// <summary>Client: the last treasury state received and the fleet it belongs to.</summary>
    public long TreasuryGold { get; private set; }
    public int TreasuryTaxPercent { get; private set; }
    public string TreasuryLastTaxDay { get; private set; } = "";
    public long TreasuryLastCollected { get; private set; }
    public string treasuryGuildName = "";
    public int treasuryGuildId;
    public long treasuryServerUtc;
    public double treasuryReceivedAt;

    /// <summary>Client: the answer to a rate change (success, text to show).</summary>
    public event Action<bool, string>? TreasuryActionResult;

    public bool NewsLoaded => InGuild && newsGuild == guild.name && newsGuildId == guild.guildId;
    public bool TreasuryLoaded => InGuild && treasuryGuildName == guild.name && treasuryGuildId == guild.guildId;

    /// <summary>Client: the server's UTC seconds now, from the last treasury answer and the network time since.</summary>
    public long EstimatedTreasuryUtc => treasuryServerUtc + (long)Math.Max(0, Now - treasuryReceivedAt);

    public void RequestGuildNews() => SendCommand(CmdRequestGuildNews);
    public void RequestGuildTreasury() => SendCommand(CmdRequestGuildTreasury);
    public void RequestSetGuildTaxPercent(int percent) => SendCommand(CmdSetGuildTaxPercent, percent);

    // ---- news ----

    /// <summary>The newest lines the captain's rights let him see; at most one answer a second.</summary>
    [Command]
    public void CmdRequestGuildNews()
    {
        if (!InGuild || Now < nextNewsRequest) return;
        nextNewsRequest = Now + NewsRequestSpacing;
        if (!GuildSystem.guilds.TryGetValue(guild.name!, out var fleet) || !fleet.IsMember(Name)) return;
        if (Database.Database.singleton is not { IsReady: true } store) return;
        GuildNewsItem[] items;
        try { items = store.LoadGuildNews(fleet, Name); }
        catch (Exception e)
        {
            player?.WarnRateLimited("guild-news", "[GuildNews] Haberler okunamadı: " + LogText.SingleLine(e.Message));
            return;
        }
        SendTarget(connectionToClient, TargetGuildNews, fleet.name, fleet.guildId, items);
    }

    [TargetRpc]
    public void TargetGuildNews(string? guildName, int guildId, GuildNewsItem[]? items)
    {
        if (!InGuild || guild.name != guildName || guild.guildId != guildId) return;
        newsGuild = guildName ?? "";
        newsGuildId = guildId;
        NewsItems = items ?? [];
        NewsRevision++;
    }

    // ---- treasury ----

    /// <summary>Balance, rate and last collection; at most one answer every 0.5 s.</summary>
    [Command]
    public void CmdRequestGuildTreasury()
    {
        if (!InGuild || Now < nextTreasuryRequest) return;
        nextTreasuryRequest = Now + TreasuryRequestSpacing;
        ServerSendTreasury();
    }

    /// <summary>Server: sends the captain his fleet's treasury (nothing outside a fleet or without a client).</summary>
    public void ServerSendTreasury()
    {
        if (!ServerOnly.Check(this, nameof(ServerSendTreasury)) || !InGuild || connectionToClient == null) return;
        if (Database.Database.singleton is not { IsReady: true } store) return;
        var name = guild.name!;
        var id = guild.guildId;
        Database.GuildTreasuryRecord treasury;
        try { treasury = store.GetGuildTreasury(name, id); }
        catch (Exception e)
        {
            player?.WarnRateLimited("guild-treasury", "[GuildTreasury] Kasa okunamadı: " + LogText.SingleLine(e.Message));
            return;
        }
        SendTarget(connectionToClient, TargetGuildTreasury, name, id, treasury.balance, treasury.taxPercent, treasury.lastTaxDay ?? "",
            treasury.lastTaxCollected, GuildTreasuryService.UtcNowSeconds());
    }

    [TargetRpc]
    public void TargetGuildTreasury(string? guildName, int guildId, long balance, int percent, string? day, long collected, long now)
    {
        if (!InGuild || guild.name != guildName || guild.guildId != guildId) return;
        treasuryGuildName = guildName ?? "";
        treasuryGuildId = guildId;
        TreasuryGold = balance;
        TreasuryTaxPercent = percent;
        TreasuryLastTaxDay = day ?? "";
        TreasuryLastCollected = collected;
        treasuryServerUtc = now;
        treasuryReceivedAt = Now;
    }

    /// <summary>
    /// The leader's new rate. Today's tax is taken first at the old rate, so the new one counts
    /// from the next UTC midnight. Every request is answered.
    /// </summary>
    [Command]
    public void CmdSetGuildTaxPercent(int percent)
    {
        var (success, message) = ChangeTaxPercent(percent);
        SendTarget(connectionToClient, TargetTreasuryResult, success, message);
    }

    (bool, string) ChangeTaxPercent(int percent)
    {
        if (!InGuild || !guild.IsLeader(Name)) return (false, "Vergi oranını yalnızca filo lideri değiştirebilir.");
        if (percent is < 0 or > GuildTreasuryService.MaxTaxPercent)
            return (false, "Vergi oranı 0 ile " + GuildTreasuryService.MaxTaxPercent + " arasında olmalı.");
        if (Now < nextTaxChange) return (false, "Biraz bekleyip tekrar dene.");
        nextTaxChange = Now + TaxChangeSpacing;
        try
        {
            StoreTaxPercent(percent);
            return (true, "Vergi oranı %" + percent + " olarak kaydedildi. Bir sonraki UTC 00:00 kesiminde uygulanır.");
        }
        catch (Exception e)
        {
            player?.WarnRateLimited("guild-tax", "[GuildTreasury] Vergi oranı kaydedilemedi: " + LogText.SingleLine(e.Message));
            return (false, "Vergi oranı kaydedilemedi. Tekrar dene.");
        }
    }

    void StoreTaxPercent(int percent)
    {
        var store = Database.Database.singleton is { IsReady: true } ready ? ready : throw new InvalidOperationException("the store is not ready");
        var name = guild.name!;
        store.CollectGuildTax(name, guild.guildId);
        var old = store.GetGuildTreasury(name, guild.guildId).taxPercent;
        store.SaveGuildTaxPercent(name, percent);
        if (old != percent)
            GuildSystem.News(name, "Vergi", Name + " vergi oranını %" + old + " → %" + percent + " olarak değiştirdi.", GuildPermission.None);
        GuildTreasuryService.NotifyMembers(name);
    }

    [TargetRpc]
    public void TargetTreasuryResult(bool success, string? message) => TreasuryActionResult?.Invoke(success, message ?? "");
}
