using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Ops;

// What a request may ask: the values of each action, the reason, the per-action checks against
// the target, the one online target of an id, and the chat sanction a request sets.
public sealed partial class PlayerGameMasterTool
{
    /// <summary>Whether the action accepts the value; actions that take no value accept none.</summary>
    public static bool IsValidValue(GameMasterAction action, long value, int maxLevel, long maxExperience) => action switch
    {
        GameMasterAction.SetLevel => value >= 1 && value <= maxLevel,
        GameMasterAction.SetExperience => value >= 0 && value <= maxExperience,
        GameMasterAction.SetGold or GameMasterAction.SetPearls => value is >= 0 and <= MaximumBalance,
        GameMasterAction.SetInvincible => value is 0 or 1,
        GameMasterAction.SetElitePoints => value is >= 0 and <= MaximumElitePoints,
        GameMasterAction.SetMysticCrystals => value is >= 0 and <= MaximumMysticCrystals,
        GameMasterAction.SetMojo => value is >= 0 and <= MaximumMojo,
        _ => false,
    };

    /// <summary>A reason of 3 to 160 units once trimmed, on one line and without NUL.</summary>
    public static bool IsValidReason(string? reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) return false;
        var trimmed = reason.Trim();
        return trimmed.Length is >= 3 and <= MaximumReasonLength && trimmed.IndexOfAny(['\r', '\n', '\0']) < 0;
    }

    /// <summary>The refusal key of the action against its target and message, or none when it may run.</summary>
    public static string? Validate(GameMasterAction action, long value, Player? target, string? message)
    {
        switch (action)
        {
            case GameMasterAction.SetLevel or GameMasterAction.SetExperience or GameMasterAction.SetGold or GameMasterAction.SetPearls
                or GameMasterAction.SetInvincible or GameMasterAction.SetElitePoints or GameMasterAction.SetMysticCrystals or GameMasterAction.SetMojo:
                var maxLevel = target?.level?.max ?? 0;
                var maxExperience = target?.experience?.max ?? 0;
                return IsValidValue(action, value, maxLevel, maxExperience) ? null : RangeKey;
            case GameMasterAction.SetSkillExperience:
                return InvalidKey;
            case GameMasterAction.Kill:
                return target?.health is not { current: > 0 } ? AlreadyDeadKey : null;
            case GameMasterAction.Kick:
                return target?.connectionToClient == null ? TargetMissingKey : null;
            case GameMasterAction.Broadcast:
                if (string.IsNullOrWhiteSpace(message) || message.Length > MaximumMessageLength
                    || ServerMessageManager.FormatGameMasterAnnouncement(message).Length == 0) return MessageInvalidKey;
                return ServerMessageManager.singleton == null ? NotificationUnavailableKey : null;
            case GameMasterAction.MuteChat or GameMasterAction.BanChat:
                if (string.IsNullOrEmpty(target?.account)) return TargetMissingKey;
                return value is >= 1 and <= MaximumChatSanctionMinutes ? null : RangeKey;
            case GameMasterAction.ClearChatSanctions:
                return target?.chat is { } chat && chat.ServerIsChatMuted() ? null : NoChatSanctionKey;
            default:
                return null;
        }
    }

    /// <summary>The one server ship online with the player id; none, or two, find nothing.</summary>
    public static bool TryFindOnline(int id, out Player? found)
    {
        found = null;
        if (id <= 0) return false;
        foreach (var candidate in Player.onlinePlayers.Values)
        {
            if (candidate == null || candidate.IsDestroyed || !candidate.isServer || candidate.playerId != id) continue;
            if (found != null)
            {
                found = null;
                return false;
            }
            found = candidate;
        }
        return found != null;
    }

    /// <summary>
    /// Server: a mute or a ban from now for the minutes (the other end kept), or both cleared;
    /// stored for the account and in force at once, with the target told.
    /// </summary>
    public void ApplyChatSanction(Player target, GameMasterAction action, long minutes, string reason)
    {
        if (!ServerOnly.Check(this, nameof(ApplyChatSanction))) return;
        var now = new DateTimeOffset(DateTime.SpecifyKind(World!.Clock.UtcNow, DateTimeKind.Utc)).ToUnixTimeSeconds();
        var chat = target.chat;
        chat?.EnsureSanctionsLoaded();
        var mute = chat?.muteUntilUnix ?? 0;
        var ban = chat?.banUntilUnix ?? 0;
        switch (action)
        {
            case GameMasterAction.MuteChat: mute = now + minutes * 60; break;
            case GameMasterAction.BanChat: ban = now + minutes * 60; break;
            default: mute = ban = 0; break;
        }
        if (mute <= now) mute = 0;
        if (ban <= now) ban = 0;
        var store = Database.Database.singleton ?? throw new InvalidOperationException("There is no store for the chat sanction");
        store.ChatSanctionSave(target.account, mute, ban, player?.Name, reason);
        chat?.ServerApplySanctions(mute, ban);
    }
}
