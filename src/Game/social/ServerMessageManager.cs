using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// The server's notices to every captain at once: one text shown for a while in the on-screen
/// notification line of every captain whose client is connected. One per server world, on the
/// world scene; features send through it and do nothing when there is none.
/// </summary>
public sealed class ServerMessageManager : Behaviour
{
    public const string GameMasterColor = "#FF4D4D";
    public const float GameMasterAnnouncementSeconds = 8;

    static readonly WorldLocal<ServerMessageManager?> registered = new();

    /// <summary>The current world's service, or none: the first one made; later ones do not replace it.</summary>
    public static ServerMessageManager? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    protected override void Awake()
    {
        base.Awake();
        if (registered.Get(World!) == null) registered.Set(World!, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World is { } world && registered.Get(world) == this) registered.Set(world, null);
    }

    /// <summary>
    /// The online captains whose client is still connected to this server; ships lingering after
    /// their connection dropped keep that connection as their owner but are not among them.
    /// </summary>
    public static IEnumerable<Player> ConnectedPlayers()
    {
        var server = NetworkServer.Current;
        if (!server.active) yield break;
        foreach (var player in Player.onlinePlayers.Values.ToList())
        {
            if (player == null || player.IsDestroyed || player.connectionToClient is not { } connection) continue;
            if (server.connections.TryGetValue(connection.connectionId, out var registeredConnection) && registeredConnection == connection) yield return player;
        }
    }

    /// <summary>Server: the on-screen notice (usually "LOC:" markup) for every connected captain, for that many seconds.</summary>
    public void BroadcastGlobalMessage(string message, float duration)
    {
        if (!ServerOnly.Check(this, nameof(BroadcastGlobalMessage))) return;
        foreach (var player in ConnectedPlayers()) player.ShowGlobalNotification(message, duration);
    }

    /// <summary>Server: a game master's announcement in the announcement colour; one that formats to nothing is not sent.</summary>
    public void BroadcastGameMasterAnnouncement(string? message)
    {
        if (!ServerOnly.Check(this, nameof(BroadcastGameMasterAnnouncement))) return;
        var text = FormatGameMasterAnnouncement(message);
        if (text.Length > 0) BroadcastGlobalMessage(text, GameMasterAnnouncementSeconds);
    }

    /// <summary>The announcement without markup tags, trimmed, in the announcement colour; empty when nothing is left.</summary>
    public static string FormatGameMasterAnnouncement(string? message)
    {
        var text = PlayerChat.StripPlayerRichText(message).Trim();
        return text.Length == 0 ? "" : $"<color={GameMasterColor}>{text}</color>";
    }
}
