using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;

namespace Zav.Game.Tests.Client;

/// <summary>
/// The line between clients and a server on loopback: a UDP relay on its own port that gives every
/// client address its own way to the server. <see cref="CutTowardsClients"/> stops what the server
/// sends on the links open so far, as a line that fails in one direction: the clients hear nothing
/// while the server still hears them. Links opened later work.
/// </summary>
sealed class UdpCable : IDisposable
{
    readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    readonly IPEndPoint server;
    readonly ConcurrentDictionary<IPEndPoint, Link> links = new();
    volatile bool disposed;

    sealed class Link
    {
        public required Socket toServer;
        public volatile bool cut;
    }

    public UdpCable(int serverPort)
    {
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        Port = ((IPEndPoint)front.LocalEndPoint!).Port;
        new Thread(ForwardFromClients) { IsBackground = true, Name = "udp-cable" }.Start();
    }

    public int Port { get; }

    public void CutTowardsClients()
    {
        foreach (var link in links.Values) link.cut = true;
    }

    void ForwardFromClients()
    {
        var buffer = new byte[65536];
        EndPoint from = new IPEndPoint(IPAddress.Any, 0);
        while (!disposed)
        {
            int length;
            try { length = front.ReceiveFrom(buffer, ref from); }
            catch (SocketException) { if (disposed) return; continue; }
            catch (ObjectDisposedException) { return; }
            var client = (IPEndPoint)from;
            var link = links.GetOrAdd(new IPEndPoint(client.Address, client.Port), Open);
            try { link.toServer.Send(buffer.AsSpan(0, length)); }
            catch (SocketException) { }
        }
    }

    Link Open(IPEndPoint client)
    {
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Connect(server);
        var link = new Link { toServer = socket };
        new Thread(() => ForwardToClient(link, client)) { IsBackground = true, Name = "udp-cable-link" }.Start();
        return link;
    }

    void ForwardToClient(Link link, IPEndPoint client)
    {
        var buffer = new byte[65536];
        while (!disposed)
        {
            int length;
            try { length = link.toServer.Receive(buffer); }
            catch (SocketException)
            {
                // A server that went away answers with port-unreachable errors until it is back.
                if (disposed) return;
                // Until the separate server program is back, every receive fails at once.
                Thread.Sleep(1);
                continue;
            }
            catch (ObjectDisposedException) { return; }
            if (link.cut) continue;
            try { front.SendTo(buffer.AsSpan(0, length), client); }
            catch (SocketException) { }
            catch (ObjectDisposedException) { return; }
        }
    }

    public void Dispose()
    {
        disposed = true;
        front.Dispose();
        foreach (var link in links.Values) link.toServer.Dispose();
    }
}
