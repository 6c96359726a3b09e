using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// The kill feed: every sinking of a captain by another captain, as {killer, victim}. The server
/// keeps the last <see cref="Capacity"/>, sends each new one to every client and replays them to a
/// captain entering the world; a client keeps its own last <see cref="Capacity"/> for the server
/// board window. Both lists are per world, oldest first.
/// </summary>
public static class ServerKillBoard
{
    public const int Capacity = 20;

    static readonly WorldLocal<List<ServerKillBoardMsg>> server = new(() => new List<ServerKillBoardMsg>());
    static readonly WorldLocal<List<ServerKillBoardMsg>> client = new(() => new List<ServerKillBoardMsg>());

    public static List<ServerKillBoardMsg> serverHistory => server.Value;
    public static List<ServerKillBoardMsg> clientHistory => client.Value;

    /// <summary>Server: records the sinking and tells every client; a captain sinking himself is no entry.</summary>
    public static void Publish(Player? killer, Player? victim)
    {
        if (!ServerActive(out var network) || killer == null || victim == null || killer == victim) return;
        var entry = new ServerKillBoardMsg { killer = killer.Name, victim = victim.Name };
        Add(serverHistory, entry);
        network.SendToAll(entry);
    }

    /// <summary>Server: replays the stored entries, oldest first, to one connection.</summary>
    public static void SendHistory(NetworkConnectionToClient? connection)
    {
        if (!ServerActive(out _) || connection == null) return;
        foreach (var entry in serverHistory) connection.Send(entry);
    }

    /// <summary>Client: an entry arrived.</summary>
    public static void OnClientMessage(ServerKillBoardMsg message) => Add(clientHistory, message);

    public static void ResetServer() => serverHistory.Clear();

    public static void ResetClient() => clientHistory.Clear();

    /// <summary>Appends the entry, dropping the oldest when the list is full.</summary>
    public static void Add(List<ServerKillBoardMsg> history, ServerKillBoardMsg message)
    {
        while (history.Count >= Capacity) history.RemoveAt(0);
        history.Add(message);
    }

    static bool ServerActive(out NetworkServer network)
    {
        network = null!;
        if (World.CurrentOrNull is not { IsServer: true } world) return false;
        network = NetworkServer.For(world);
        return network.active;
    }
}
