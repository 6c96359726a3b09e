using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// Server-wide notices: one text shown for a while in the on-screen notification line of every
/// captain whose client is connected. Features send through the scene's one instance and do
/// nothing when there is none.
/// </summary>
public sealed partial class ServerMessageManager : Behaviour
{
    public const string GameMasterColor = "#FF4D4D";
    public const float GameMasterAnnouncementSeconds = 8;

    static readonly WorldLocal<ServerMessageManager?> instance = new();

    /// <summary>The first instance of the world; later ones do not replace it.</summary>
    public static ServerMessageManager? singleton => instance.Value;

    [GeneratedRegex("</?[A-Za-z][^>]*>")]
    private static partial Regex MarkupTag();

    protected override void Awake()
    {
        if (instance.Get(World!) == null) instance.Set(World!, this);
    }

    protected override void OnDestroy()
    {
        if (World != null && instance.Get(World) == this) instance.Set(World, null);
    }

    /// <summary>
    /// The online captains whose client is still connected to this server; ships lingering after
    /// their connection dropped are not among them.
    /// </summary>
    public static IEnumerable<Player> ConnectedPlayers()
    {
        var server = NetworkServer.Current;
        if (!server.active) yield break;
        foreach (var player in Player.onlinePlayers.Values.ToList())
        {
            if (player == null || player.IsDestroyed || player.connectionToClient is not { } connection) continue;
            if (server.connections.TryGetValue(connection.connectionId, out var registered) && registered == connection) yield return player;
        }
    }

    /// <summary>Server: shows the message (usually "LOC:" markup) to every connected captain for that many seconds.</summary>
    public void BroadcastGlobalMessage(string message, float duration)
    {
        foreach (var player in ConnectedPlayers()) player.ShowGlobalNotification(message, duration);
    }

    /// <summary>Server: a game master's announcement in the announcement colour; one that formats to nothing is not sent.</summary>
    public void BroadcastGameMasterAnnouncement(string? message)
    {
        var text = FormatGameMasterAnnouncement(message);
        if (text.Length > 0) BroadcastGlobalMessage(text, GameMasterAnnouncementSeconds);
    }

    /// <summary>The announcement without markup tags, trimmed, in the announcement colour; empty when nothing is left.</summary>
    public static string FormatGameMasterAnnouncement(string? message)
    {
        var text = MarkupTag().Replace(message ?? "", "").Trim();
        return text.Length == 0 ? "" : $"<color={GameMasterColor}>{text}</color>";
    }
}
