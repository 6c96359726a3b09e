using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Social;

// The server's half of captains' lines: gate, cleaning, audience and delivery, and the information lines.
public sealed partial class PlayerChat
{
    [Command]
    public void CmdMsgLocal(string? message)
    {
        if (!ServerAllowChat() || !PreparePlayerMessage(ref message)) return;
        ServerDeliver(ChatChannel.Local, message!, Player.onlinePlayers.Values.ToList());
    }

    [Command]
    public void CmdMsgParty(string? message)
    {
        if (!ServerAllowChat() || !PreparePlayerMessage(ref message) || party is not { InParty: true } own) return;
        ServerDeliver(ChatChannel.Party, message!, OnlineByName(own.party.members ?? []));
    }

    [Command]
    public void CmdMsgGuild(string? message)
    {
        if (!ServerAllowChat() || !PreparePlayerMessage(ref message) || guild is not { InGuild: true } own) return;
        ServerDeliver(ChatChannel.Guild, message!, OnlineByName((own.guild.members ?? []).Select(m => m.name)));
    }

    [Command]
    public void CmdMsgWhisper(string? playerName, string? message)
    {
        if (!ServerAllowChat() || !PreparePlayerMessage(ref message)) return;
        if (player == null || !Player.onlinePlayers.TryGetValue(playerName ?? "", out var receiver)) return;
        ServerDeliver(ChatChannel.Whisper, message!, [player, receiver]);
    }

    static List<Player> OnlineByName(IEnumerable<string?> names)
    {
        var players = new List<Player>();
        foreach (var name in names)
            if (name != null && Player.onlinePlayers.TryGetValue(name, out var online)) players.Add(online);
        return players;
    }

    /// <summary>
    /// Server: whether a line of this captain may go out now: not kicked from chat, not muted or
    /// banned (told so, at most every 5 s), sanctions readable, and a token in the bucket.
    /// </summary>
    public bool ServerAllowChat()
    {
        if (!ServerOnly.Check(this, nameof(ServerAllowChat)) || serverSessionChatKicked) return false;
        if (ServerIsChatMuted())
        {
            if (!sanctionsUnreadable) ServerSendSanctionNotice(force: false);
            return false;
        }
        return TakeChatToken();
    }

    // The bucket runs on unscaled time, so a slowed or paused world neither speeds nor blocks chat.
    bool TakeChatToken()
    {
        var now = UnscaledNow;
        chatTokens = Math.Min(ChatBurst, chatTokens + (float)(now - chatTokensAt) * ChatMessagesPerSecond);
        chatTokensAt = now;
        if (chatTokens >= 1)
        {
            chatTokens -= 1;
            return true;
        }
        if (now >= nextRateNotice)
        {
            SendInfo(LocMarkup.Loc("chat_too_fast"));
            nextRateNotice = now + 3;
        }
        return false;
    }

    /// <summary>
    /// Hands the cleaned line to every captain of the audience who may read chat and whose client is
    /// connected, on that captain's own chat. The sender sees his own line the same way; the two
    /// ends of a whisper get their own calls.
    /// </summary>
    void ServerDeliver(ChatChannel channel, string message, IReadOnlyList<Player> audience)
    {
        var gameMaster = player?.isGameMaster == true;
        var whisperReceiver = channel == ChatChannel.Whisper ? audience[^1].Name : "";
        foreach (var receiver in audience)
        {
            if (!CanReceivePlayerChat(receiver) || receiver.chat is not { HasLiveClient: true } chat) continue;
            var to = chat.connectionToClient;
            switch (channel)
            {
                case ChatChannel.Local: chat.SendTarget(to, chat.TargetMsgLocal, CaptainName, message, gameMaster); break;
                case ChatChannel.Party: chat.SendTarget(to, chat.TargetMsgParty, CaptainName, message, gameMaster); break;
                case ChatChannel.Guild: chat.SendTarget(to, chat.TargetMsgGuild, CaptainName, message, gameMaster); break;
                case ChatChannel.Whisper when chat == this: SendTarget(to, TargetMsgWhisperTo, whisperReceiver, message, gameMaster); break;
                case ChatChannel.Whisper: chat.SendTarget(to, chat.TargetMsgWhisperFrom, CaptainName, message, gameMaster); break;
            }
        }
    }

    /// <summary>Server: the captain may be sent others' lines: he has a chat, is not chat-banned (or unreadable) and not kicked.</summary>
    public static bool CanReceivePlayerChat(Player? receiver) =>
        receiver != null && !receiver.IsDestroyed && receiver.chat is { } chat && !chat.serverSessionChatKicked && !chat.ServerIsChatBanned();

    /// <summary>Server: an information line (plain text or "LOC:" markup) in the owner's chat.</summary>
    public void SendInfo(string message)
    {
        if (!ServerOnly.Check(this, nameof(SendInfo))) return;
        SendTarget(connectionToClient, TargetMsgInfo, message);
    }

    /// <summary>Server: the information line in the chat of every captain whose client is connected, in the online table's order.</summary>
    public static void SendGlobalMessage(string message)
    {
        if (!ServerOnly.Check(nameof(PlayerChat), nameof(SendGlobalMessage))) return;
        foreach (var online in Player.onlinePlayers.Values.ToList())
            if (online.chat is { HasLiveClient: true } chat) chat.SendInfo(message);
    }
}
