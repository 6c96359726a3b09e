/*
 * Logs connects and disconnects as lines of text in the order the hooks run, and offers a second
 * way to treat a lost connection on the server. Normally the base class handles it; with
 * keepPlayersOnDisconnect set, the player is taken off the connection without being destroyed, and
 * the connection is kept in lingering.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>A manager that records its hooks and can keep a disconnected player in the world.</summary>
public sealed class TestNetworkManager : NetworkManager
{
    public readonly List<string> events = new();
    public bool keepPlayersOnDisconnect;
    public readonly List<NetworkConnectionToClient> lingering = new();

    public override void OnServerConnect(NetworkConnectionToClient connection) => events.Add($"server connect {connection.connectionId}");

    public override void OnServerDisconnect(NetworkConnectionToClient connection)
    {
        events.Add($"server disconnect {connection.connectionId}");
        if (!keepPlayersOnDisconnect) { base.OnServerDisconnect(connection); return; }
        Server.RemovePlayerForConnection(connection, destroyObject: false);
        lingering.Add(connection);
    }

    public override void OnClientConnect()
    {
        events.Add("client connect");
        base.OnClientConnect();
    }

    public override void OnClientDisconnect()
    {
        events.Add("client disconnect");
        base.OnClientDisconnect();
    }
}
