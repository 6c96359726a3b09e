using System.Globalization;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Social;

// Chat mutes and bans of the captain's account: read from the store once per ship, enforced on
// his lines and bubbles, and told to his client, which hides local rows and bubbles under a ban.
public sealed partial class PlayerChat
{
    public const byte SanctionNone = 0;
    public const byte SanctionMute = 1;
    public const byte SanctionBan = 2;
    public const double SanctionNoticeSpacing = 5;
    public const double LoginSanctionNoticeDelay = 3;
    public const string SanctionEndFormat = "dd.MM.yyyy HH:mm";
    public static readonly Color NoticeColour = new(1, 213 / 255f, 74 / 255f, 1);

    /// <summary>Server: unscaled time before which an unforced sanction notice is not repeated.</summary>
    public double nextSanctionNotice;
    /// <summary>Server: the mute's and the ban's ends in UTC Unix seconds; 0 for none.</summary>
    public long muteUntilUnix, banUntilUnix;
    /// <summary>Server: the ends were read from the store (or set by <see cref="ServerApplySanctions"/>).</summary>
    public bool sanctionsLoaded;
    /// <summary>
    /// Server: the last read from the store failed. Nothing is known then, so the captain counts as
    /// muted and banned (without a notice) and the next test reads again.
    /// </summary>
    bool sanctionsUnreadable;
    /// <summary>Client: the ends this client was last told.</summary>
    public long clientMuteUntil, clientBanUntil;

    /// <summary>
    /// Server: reads the account's ends once. Without a ready store or an account there is nothing
    /// to read and it tries again next time; a failed read is logged and leaves the ends unknown.
    /// </summary>
    public void EnsureSanctionsLoaded()
    {
        if (!ServerOnly.Check(this, nameof(EnsureSanctionsLoaded)) || sanctionsLoaded) return;
        if (player == null || string.IsNullOrEmpty(player.account) || Database.Database.singleton is not { IsReady: true } store) return;
        try
        {
            store.ChatSanctionLoad(player.account, out var mute, out var ban);
            (muteUntilUnix, banUntilUnix) = (mute, ban);
            sanctionsLoaded = true;
            sanctionsUnreadable = false;
        }
        catch (Exception e)
        {
            sanctionsUnreadable = true;
            player.WarnRateLimited("chat-sanction-load", "[PlayerChat] " + CaptainName + ": chat sanctions could not be read; chat stays closed for him until a read succeeds: " + e.Message);
        }
    }

    /// <summary>Server: may not send lines or bubbles: a mute or a ban in force, or sanctions that could not be read.</summary>
    public bool ServerIsChatMuted()
    {
        EnsureSanctionsLoaded();
        var now = UtcUnixNow;
        return sanctionsUnreadable || now < muteUntilUnix || now < banUntilUnix;
    }

    /// <summary>Server: a ban in force (or unreadable sanctions): no others' lines reach him either.</summary>
    public bool ServerIsChatBanned()
    {
        EnsureSanctionsLoaded();
        return sanctionsUnreadable || UtcUnixNow < banUntilUnix;
    }

    /// <summary>Server: new ends from the game-master tool, in force at once and told to the client.</summary>
    public void ServerApplySanctions(long muteUntil, long banUntil)
    {
        if (!ServerOnly.Check(this, nameof(ServerApplySanctions))) return;
        (muteUntilUnix, banUntilUnix) = (muteUntil, banUntil);
        sanctionsLoaded = true;
        sanctionsUnreadable = false;
        ServerSendSanctionNotice(force: true);
    }

    /// <summary>
    /// Server: tells the client the sanction in force (the ban before the mute), or that none is.
    /// Unless forced, at most once every 5 s of unscaled time. Nothing without a connected client or
    /// while the sanctions are unknown.
    /// </summary>
    public void ServerSendSanctionNotice(bool force)
    {
        if (!ServerOnly.Check(this, nameof(ServerSendSanctionNotice)) || !HasLiveClient) return;
        EnsureSanctionsLoaded();
        if (sanctionsUnreadable) return;
        var t = UnscaledNow;
        if (!force && t < nextSanctionNotice) return;
        nextSanctionNotice = t + SanctionNoticeSpacing;
        var now = UtcUnixNow;
        if (now < banUntilUnix) SendTarget(connectionToClient, TargetChatSanction, SanctionBan, banUntilUnix);
        else if (now < muteUntilUnix) SendTarget(connectionToClient, TargetChatSanction, SanctionMute, muteUntilUnix);
        else SendTarget(connectionToClient, TargetChatSanction, SanctionNone, 0L);
    }

    /// <summary>Server: a new connection took the ship over; the sanction in force is told again, as at a login.</summary>
    public void ServerResendSanctionNotice()
    {
        if (ServerOnly.Check(this, nameof(ServerResendSanctionNotice))) ScheduleLoginSanctionNotice();
    }

    // A few seconds after the login, once the client has its chat: a sanctioned captain is told; others get nothing.
    void ScheduleLoginSanctionNotice() => Invoke(() =>
    {
        if (HasLiveClient && ServerIsChatMuted() && !sanctionsUnreadable) ServerSendSanctionNotice(force: true);
    }, LoginSanctionNoticeDelay);

    [TargetRpc]
    public void TargetChatSanction(byte kind, long untilUnix)
    {
        clientMuteUntil = kind != SanctionNone ? untilUnix : 0;
        clientBanUntil = kind == SanctionBan ? untilUnix : 0;
        if (ChatWindows.Registered == null) return;
        var key = kind switch
        {
            SanctionBan => "chat_ban_notice",
            SanctionMute => "chat_mute_notice",
            _ => "chat_sanction_lifted",
        };
        var text = LocalizationManager.Get(key, FormatSanctionEnd(untilUnix));
        AddRow(new ChatMessage("", "", LocalClock(), infoChannel.identifierIn, text, "", infoChannel.textPrefab, false), NoticeColour, bold: false);
    }

    /// <summary>The end in this device's local time, "dd.MM.yyyy HH:mm"; "" for none.</summary>
    public static string FormatSanctionEnd(long untilUnix)
    {
        if (untilUnix <= 0) return "";
        var utc = DateTimeOffset.FromUnixTimeSeconds(Math.Min(untilUnix, DateTimeOffset.MaxValue.ToUnixTimeSeconds())).UtcDateTime;
        return LocalTime(utc).ToString(SanctionEndFormat, CultureInfo.InvariantCulture);
    }

    /// <summary>Client: this client was told of a ban that has not ended by the device's clock.</summary>
    public bool ClientChatBanned => UtcUnixNow < clientBanUntil;

    /// <summary>Client: this client is kicked from chat, or its captain is under a ban.</summary>
    public static bool LocalChatBanned => ClientSessionChatKicked || Player.localPlayer?.chat is { ClientChatBanned: true };
}
