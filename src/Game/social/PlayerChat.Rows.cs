using System.Globalization;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Social;

// The client's receivers of lines: each builds a row stamped with the local clock for the chat window.
public sealed partial class PlayerChat
{
    /// <summary>Client: an information line arrived for the chat, as the server sent it (markup not yet translated).</summary>
    public event Action<string>? InfoLineReceived;

    [TargetRpc]
    public void TargetMsgWhisperFrom(string? sender, string? message, bool senderIsGameMaster) =>
        AddRow(PlayerRow(whisperChannel, whisperChannel.identifierIn, sender ?? "", TagOf(sender), message, senderIsGameMaster, WhisperReply(sender)));

    [TargetRpc]
    public void TargetMsgWhisperTo(string? receiver, string? message, bool senderIsGameMaster) =>
        AddRow(PlayerRow(whisperChannel, whisperChannel.identifierOut, receiver ?? "", TagOf(receiver), message, senderIsGameMaster, WhisperReply(receiver)));

    [TargetRpc]
    public void TargetMsgLocal(string? sender, string? message, bool senderIsGameMaster)
    {
        if (ClientChatBanned) return;
        var identifier = sender == Player.localPlayer?.Name ? localChannel.identifierOut : localChannel.identifierIn;
        AddRow(PlayerRow(localChannel, identifier, sender ?? "", TagOf(sender), message, senderIsGameMaster, WhisperReply(sender)));
    }

    [TargetRpc]
    public void TargetMsgGuild(string? sender, string? message, bool senderIsGameMaster)
    {
        // Everyone on the fleet channel is of the reader's own fleet.
        var ownTag = Player.localPlayer?.guild is { InGuild: true } own ? own.guild.abbreviation ?? "" : "";
        AddRow(PlayerRow(guildChannel, guildChannel.identifierIn, sender ?? "", ownTag, message, senderIsGameMaster, WhisperReply(sender)));
    }

    [TargetRpc]
    public void TargetMsgParty(string? sender, string? message, bool senderIsGameMaster) =>
        AddRow(PlayerRow(partyChannel, partyChannel.identifierIn, sender ?? "", TagOf(sender), message, senderIsGameMaster, WhisperReply(sender)));

    [TargetRpc]
    public void TargetMsgInfo(string? message)
    {
        if (InfoLineReceived == null && ChatWindows.Registered == null) Log.Info("[PlayerChat] info: " + LogText.SingleLine(message));
        InfoLineReceived?.Invoke(message ?? "");
        AddRow(new ChatMessage("", "", LocalClock(), infoChannel.identifierIn, LocalizationManager.TranslateVisibleText(message),
            "", infoChannel.textPrefab, false));
    }

    /// <summary>A line moderation may take back later by its id (<see cref="TargetRemoveGlobalChat"/>).</summary>
    [TargetRpc]
    public void TargetAuditedChat(string? messageId, int senderId, string? sender, string? tag, string? channel, string? text, bool gm)
    {
        if (ClientChatBanned || ClientSessionChatKicked || ChatWindows.Registered == null) return;
        var ofChannel = channel switch
        {
            "guild" => guildChannel,
            "party" => partyChannel,
            "whisper" => whisperChannel,
            _ => localChannel,
        };
        var row = PlayerRow(ofChannel, ofChannel.identifierIn, sender ?? "", tag ?? "", text, gm, WhisperReply(sender));
        row.messageId = messageId ?? "";
        row.senderId = senderId;
        AddRow(row);
    }

    [TargetRpc]
    public void TargetRemoveGlobalChat(string? messageId) => ChatWindows.Registered?.RemoveMessage(messageId ?? "");

    ChatMessage PlayerRow(ChannelInfo channel, string identifier, string speaker, string tag, string? message, bool gameMaster, string reply) =>
        new(speaker, tag, LocalClock(), identifier, message ?? "", reply, channel.textPrefab, gameMaster);

    static string WhisperReply(string? name) => "/w " + name + " ";

    /// <summary>The fleet tag of a captain this client sees; "" when it does not see him or he is in no fleet.</summary>
    static string TagOf(string? name) =>
        name != null && Player.onlinePlayers.TryGetValue(name, out var seen) && seen.guild is { InGuild: true } fleet ? fleet.guild.abbreviation ?? "" : "";

    string LocalClock() => LocalTime(World!.Clock.UtcNow).ToString("HH:mm", CultureInfo.InvariantCulture);

    static DateTime LocalTime(DateTime utc) => TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(utc, DateTimeKind.Utc), TimeZoneInfo.Local);

    // Every row goes through here: a client kicked from chat shows none.
    static void AddRow(ChatMessage row)
    {
        if (!ClientSessionChatKicked) ChatWindows.Registered?.AddMessage(row);
    }

    static void AddRow(ChatMessage row, Color colour, bool bold)
    {
        if (!ClientSessionChatKicked) ChatWindows.Registered?.AddMessage(row, colour, bold);
    }
}
