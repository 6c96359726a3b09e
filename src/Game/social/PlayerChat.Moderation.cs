using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Auth;

namespace Zav.Game.Social;

// Chat kicks, moderation's closing, opening and clearing of the chat window, system rows, and the
// requests of the moderation panel, of chat reports and of chat profiles.
public sealed partial class PlayerChat
{
    public const string DeniedError = "promo_denied";
    public const int FeedRowIdLength = 32;
    public const int MaxProfileNameLength = 64;
    public const string SystemIdentifier = "System";
    public static readonly Color SystemRedColour = new(1, 82 / 255f, 82 / 255f, 1);

    static readonly WorldLocal<bool> sessionKicked = new();
    static readonly WorldLocal<bool> chatClosed = new();

    /// <summary>Server: this connection is kicked from chat for the life of the ship.</summary>
    public bool serverSessionChatKicked;
    /// <summary>Server: unscaled times before which a profile request, a report or a feed request is dropped.</summary>
    public double nextProfileRequest, nextReportRequest, nextFeedRequest;

    /// <summary>Client: raised with every moderation reply.</summary>
    public event Action<ChatAdminReply>? AdminChatReply;

    /// <summary>Client: this client program was kicked from chat; it outlives a change of captain.</summary>
    public static bool ClientSessionChatKicked
    {
        get => sessionKicked.Value;
        set => sessionKicked.Value = value;
    }

    /// <summary>Client: moderation closed the chat for this client program.</summary>
    public static bool ClientChatClosed
    {
        get => chatClosed.Value;
        set => chatClosed.Value = value;
    }

    // ---- kicks ----

    /// <summary>Server: the captain's connection may no longer send or read chat; his client is told why.</summary>
    public void ServerKickChatSession(bool profanity)
    {
        if (!ServerOnly.Check(this, nameof(ServerKickChatSession))) return;
        serverSessionChatKicked = true;
        if (HasLiveClient) SendTarget(connectionToClient, TargetChatSessionKick, profanity);
    }

    /// <summary>A client kicked under an earlier captain says so for its new one; it can only silence itself.</summary>
    [Command]
    public void CmdRestoreChatSessionKick() => serverSessionChatKicked = true;

    [TargetRpc]
    public void TargetChatSessionKick(bool profanity)
    {
        AddSystemRow(profanity ? "chat_profanity_kick_reason" : "chat_admin_kick_reason", "", red: true);
        ClientSessionChatKicked = true;
    }

    // ---- rows of the game ----

    [TargetRpc]
    public void TargetChatSystem(string? key, string? character, bool red) => AddSystemRow(key ?? "", character, red);

    void AddSystemRow(string key, string? character, bool red)
    {
        if (ChatWindows.Registered == null) return;
        var safe = (character ?? "").Replace('<', '‹').Replace('>', '›');
        var row = new ChatMessage("", "", LocalClock(), SystemIdentifier, LocalizationManager.Get(key, safe), "", infoChannel.textPrefab, false);
        AddRow(row, red ? SystemRedColour : NoticeColour, bold: red);
    }

    /// <summary>Moderation closed or opened this client's chat, or cleared its window; a row says so unless nothing changed.</summary>
    [TargetRpc]
    public void TargetChatControl(bool closed, bool clear)
    {
        var wasClosed = ClientChatClosed;
        ClientChatClosed = closed;
        if (ChatWindows.Registered is not { } window) return;
        if (clear) window.ClearChatHistory();
        else if (!wasClosed && !closed) return;
        var key = clear ? "chat_admin_cleared" : closed ? "chat_admin_closed" : "chat_admin_opened";
        AddRow(new ChatMessage("", "", LocalClock(), infoChannel.identifierIn, LocalizationManager.Get(key), "", infoChannel.textPrefab, false),
            NoticeColour, bold: false);
    }

    // ---- requests (the client's senders are for the chat window and the moderation panel) ----

    public void RequestReportChat(string messageId) => SendCommand(CmdReportChat, messageId);
    public void RequestChatProfile(string character) => SendCommand(CmdChatProfile, character);
    public void RequestChatAdministration(byte action, long argument, int offset) => SendCommand(CmdChatAdministration, action, argument, offset);
    public void RequestModerationFeed(string removeId) => SendCommand(CmdGlobalModerationFeed, removeId);

    /// <summary>A captain reports a line. Reports are not stored yet: the request only takes its 2 s cooldown.</summary>
    [Command]
    public void CmdReportChat(string? messageId) => PassCooldown(ref nextReportRequest, 2);

    /// <summary>A captain asks for another's profile from a chat row; an unknown captain gets no answer.</summary>
    [Command]
    public void CmdChatProfile(string? character)
    {
        if (string.IsNullOrWhiteSpace(character) || character.Length > MaxProfileNameLength || !PassCooldown(ref nextProfileRequest, 2)) return;
        if (Database.Database.singleton is not { IsReady: true } || RankingDataManager.Instance is not { } ranking) return;
        try
        {
            if (ranking.GetPlayerRankInfo(character) is { } info) SendTarget(connectionToClient, TargetChatProfile, PlayerRankingRequest.ConvertToRankingInfo(info));
        }
        catch (Exception e)
        {
            player?.WarnRateLimited("chat-profile", "[PlayerChat] Profile error: " + LogText.SingleLine(e.Message));
        }
    }

    /// <summary>Client: a profile asked from the chat arrived; the ranking window opens its profile page with it.</summary>
    public event Action<RankingInfo>? ChatProfileReceived;

    [TargetRpc]
    public void TargetChatProfile(RankingInfo info) => ChatProfileReceived?.Invoke(info);

    /// <summary>A moderation panel request (action, argument, offset); it passes the game-master rights check first.</summary>
    [Command]
    public void CmdChatAdministration(byte action, long argument, int offset) => RunModeration();

    /// <summary>The live feed: read it (empty id) or remove one row by its 32-character id; at most once a second.</summary>
    [Command]
    public void CmdGlobalModerationFeed(string? removeId)
    {
        if (removeId is { Length: > 0 and not FeedRowIdLength } || !PassCooldown(ref nextFeedRequest, 1)) return;
        RunModeration();
    }

    // What an allowed request does is the game-master tool's; a refused one is answered "promo_denied".
    void RunModeration()
    {
        if (player == null) return;
        FirebaseGameAdmin.RunChat(player, () => { }, () =>
            SendTarget(connectionToClient, TargetChatAdministration, new ChatAdminReply { error = DeniedError }.ToJson()));
    }

    bool PassCooldown(ref double next, double seconds)
    {
        var now = UnscaledNow;
        if (now < next) return false;
        next = now + seconds;
        return true;
    }

    [TargetRpc]
    public void TargetChatAdministration(string? json)
    {
        if (AdminChatReply == null) return;
        ChatAdminReply reply;
        try { reply = ChatAdminReply.FromJson(json ?? ""); }
        catch (JsonException e)
        {
            Log.Warning("[PlayerChat] a moderation reply could not be read: " + e.Message);
            return;
        }
        AdminChatReply.Invoke(reply);
    }
}
