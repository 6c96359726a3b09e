namespace Zav.Engine.Networking;

/// <summary>One client-server link of a memory hub, with each end's peer for the other.</summary>
internal sealed class MemoryLink
{
    public MemoryLink(MemoryTransport client, System.Net.IPEndPoint clientEndPoint, MemoryTransport? server, TransportPeer serverAtClient)
    {
        Client = client;
        ClientEndPoint = clientEndPoint;
        Server = server;
        ServerAtClient = serverAtClient;
    }

    public MemoryTransport Client { get; }
    public System.Net.IPEndPoint ClientEndPoint { get; }
    /// <summary>None when nothing listened at the port the client asked for.</summary>
    public MemoryTransport? Server { get; }
    /// <summary>The server as the client's transport knows it.</summary>
    public TransportPeer ServerAtClient { get; }
    /// <summary>The client as the server's transport knows it, from its acceptance on.</summary>
    public TransportPeer? ClientAtServer { get; set; }

    // Data packets in each end's inbox, not yet taken by its poll (kept under the hub's gate).
    int waitingForClient, waitingForServer;

    /// <summary>Data packets on their way to the end, sent and not yet taken by its poll.</summary>
    public int WaitingFor(MemoryTransport end) => end == Client ? waitingForClient : waitingForServer;

    /// <summary>A data packet was put in the end's inbox (+1) or taken out of it (-1).</summary>
    public void CountWaiting(MemoryTransport end, int change)
    {
        if (end == Client) waitingForClient += change;
        else waitingForServer += change;
    }

    public MemoryTransport? Other(MemoryTransport end) => end == Client ? Server : Client;
    public TransportPeer? PeerAt(MemoryTransport end) => end == Client ? ServerAtClient : ClientAtServer;
}
