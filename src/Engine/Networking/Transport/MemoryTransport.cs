using System.Net;
using LiteNetLib;

namespace Zav.Engine.Networking;

/// <summary>
/// A transport whose wire is a <see cref="MemoryTransportHub"/>: what one end sends in a frame is
/// raised by the other end's next <see cref="Poll"/> (later only when the hub delays it), in the
/// order sent; until then a packet counts as waiting for the wire. It carries the same packets,
/// under the same limits, as the UDP transport, and ends links with the same reasons and causes,
/// so the layers above cannot tell them apart.
/// A memory link never goes silent by itself, so it never times out.
/// </summary>
internal sealed class MemoryTransport : TransportHandlers, ITransport
{
    // The causes the UDP transport names when a link ends without a reason from the far end.
    const string ClosedByOtherCause = nameof(DisconnectReason.RemoteConnectionClose);
    const string ClosedHereCause = nameof(DisconnectReason.DisconnectPeerCalled);
    const string RejectedCause = nameof(DisconnectReason.ConnectionRejected);
    const string NoListenerCause = nameof(DisconnectReason.ConnectionFailed);
    // The UDP transport drops a reason that does not fit one packet of its smallest MTU with its header.
    static readonly int MaxReasonBytes = NetConstants.InitialMtu - 9;

    readonly MemoryTransportHub hub;
    readonly Queue<MemoryEvent> inbox = new();
    readonly Dictionary<int, MemoryLink> links = new();
    readonly Dictionary<int, TransportPeer> accepted = new();
    readonly HashSet<MemoryLink> closing = new();
    readonly Queue<int> freedIds = new();
    int nextId;
    long polls;
    bool stopped;

    public MemoryTransport(MemoryTransportHub hub) => this.hub = hub;

    public IReadOnlyCollection<TransportPeer> AcceptedPeers => accepted.Values;
    public int LocalPort { get; private set; }
    public long BytesSent { get; private set; }
    public long BytesReceived { get; private set; }
    public long PacketsSent { get; private set; }
    public long PacketsReceived { get; private set; }
    public int DisconnectTimeoutMs { get; set; }

    /// <summary>The data packets sent and not yet taken by the far ends' polls.</summary>
    public (long total, int largest) QueuedPackets()
    {
        var (total, largest) = (0L, 0);
        lock (hub.Gate)
        {
            foreach (var link in links.Values)
            {
                var waiting = link.Other(this) is { } other ? link.WaitingFor(other) : 0;
                total += waiting;
                largest = System.Math.Max(largest, waiting);
            }
        }
        return (total, largest);
    }

    public int QueuedPacketsFor(int peerId)
    {
        lock (hub.Gate) return links.TryGetValue(peerId, out var link) && link.Other(this) is { } other ? link.WaitingFor(other) : 0;
    }

    public bool StartServer(int port, string? listenAddress)
    {
        if (!string.IsNullOrEmpty(listenAddress) && !IPAddress.TryParse(listenAddress, out _)) return false;
        LocalPort = hub.Listen(this, port);
        return LocalPort != 0;
    }

    public TransportPeer? Connect(string address, int port)
    {
        if (!TryResolve(address, out var serverAddress)) return null;
        if (LocalPort == 0) LocalPort = hub.TakePort();
        var server = hub.ListenerAt(port);
        var peer = new TransportPeer(TakeId(), new IPEndPoint(serverAddress, port));
        var link = new MemoryLink(this, new IPEndPoint(IPAddress.Loopback, LocalPort), server, peer);
        links[peer.Id] = link;
        if (server != null) server.Enqueue(MemoryEventKind.ConnectionRequest, link);
        else Enqueue(MemoryEventKind.NoListener, link);
        return peer;
    }

    static bool TryResolve(string address, out IPAddress resolved)
    {
        if (address == "localhost") { resolved = IPAddress.Loopback; return true; }
        return IPAddress.TryParse(address, out resolved!);
    }

    public void Send(int peerId, ReadOnlySpan<byte> packet, Delivery delivery)
    {
        PacketTooLargeException.ThrowIfTooLarge(packet.Length);
        if (!links.TryGetValue(peerId, out var link) || closing.Contains(link) || link.Other(this) is not { } other) return;
        BytesSent += packet.Length;
        PacketsSent++;
        var bytes = packet.ToArray();
        if (hub.Drop?.Invoke(new MemoryPacket(LocalPort, other.LocalPort, bytes, delivery)) == true) return;
        other.Enqueue(MemoryEventKind.Data, link, bytes, delivery);
    }

    public void Disconnect(int peerId, ReadOnlySpan<byte> encodedReason)
    {
        if (!links.TryGetValue(peerId, out var link) || !closing.Add(link)) return;
        var reason = encodedReason.Length <= MaxReasonBytes ? encodedReason.ToArray() : null;
        link.Other(this)?.Enqueue(MemoryEventKind.ClosedByOther, link, reason);
        Enqueue(MemoryEventKind.ClosedHere, link);
    }

    public void Poll()
    {
        foreach (var due in TakeDue()) Handle(due);
    }

    /// <summary>Nothing to hand over: a memory packet is in the far end's inbox from its send on.</summary>
    public void Flush() { }

    public void Stop()
    {
        if (stopped) return;
        stopped = true;
        foreach (var link in links.Values)
            if (!closing.Contains(link)) link.Other(this)?.Enqueue(MemoryEventKind.ClosedByOther, link);
        hub.StopListening(this);
        lock (hub.Gate)
        {
            foreach (var e in inbox) Taken(e);
            inbox.Clear();
        }
        links.Clear();
        accepted.Clear();
        closing.Clear();
    }

    void Enqueue(MemoryEventKind kind, MemoryLink link, byte[]? bytes = null, Delivery delivery = Delivery.ReliableOrdered)
    {
        lock (hub.Gate)
        {
            if (stopped) return;
            inbox.Enqueue(new MemoryEvent(kind, link, polls + 1 + hub.DelayFrames, bytes, delivery));
            if (kind == MemoryEventKind.Data) link.CountWaiting(this, +1);
        }
    }

    void Taken(MemoryEvent e)
    {
        if (e.Kind == MemoryEventKind.Data) e.Link.CountWaiting(this, -1);
    }

    List<MemoryEvent> TakeDue()
    {
        var due = new List<MemoryEvent>();
        lock (hub.Gate)
        {
            polls++;
            while (inbox.TryPeek(out var next) && next.DuePoll <= polls)
            {
                due.Add(inbox.Dequeue());
                Taken(next);
            }
            if (hub.Reorder) ReverseData(due);
        }
        return due;
    }

    // The data packets trade places newest first; the connection events keep theirs.
    static void ReverseData(List<MemoryEvent> due)
    {
        var places = Enumerable.Range(0, due.Count).Where(i => due[i].Kind == MemoryEventKind.Data).ToArray();
        var packets = places.Select(i => due[i]).Reverse().ToArray();
        for (var i = 0; i < places.Length; i++) due[places[i]] = packets[i];
    }

    void Handle(MemoryEvent e)
    {
        if (stopped) return;
        switch (e.Kind)
        {
            case MemoryEventKind.ConnectionRequest: Answer(e.Link); break;
            case MemoryEventKind.Accepted: if (Holds(e.Link)) PeerConnected?.Invoke(e.Link.ServerAtClient); break;
            case MemoryEventKind.Rejected: End(e.Link, DisconnectReasonCodec.DecodeReason(e.Bytes) ?? RejectedCause); break;
            case MemoryEventKind.NoListener: End(e.Link, NoListenerCause); break;
            case MemoryEventKind.Data: Receive(e.Link, e.Bytes!); break;
            case MemoryEventKind.ClosedByOther: if (!closing.Contains(e.Link)) End(e.Link, DisconnectReasonCodec.DecodeReason(e.Bytes) ?? ClosedByOtherCause); break;
            case MemoryEventKind.ClosedHere: End(e.Link, ClosedHereCause); break;
        }
    }

    void Answer(MemoryLink link)
    {
        if (RefuseConnection?.Invoke(link.ClientEndPoint) is { } refusal)
        {
            link.Client.Enqueue(MemoryEventKind.Rejected, link, DisconnectReasonCodec.EncodeReason(refusal));
            return;
        }
        var peer = new TransportPeer(TakeId(), link.ClientEndPoint);
        link.ClientAtServer = peer;
        links[peer.Id] = link;
        accepted[peer.Id] = peer;
        link.Client.Enqueue(MemoryEventKind.Accepted, link);
        PeerConnected?.Invoke(peer);
    }

    bool Holds(MemoryLink link) => link.PeerAt(this) is { } peer && links.TryGetValue(peer.Id, out var held) && held == link;

    void Receive(MemoryLink link, byte[] bytes)
    {
        if (!Holds(link) || closing.Contains(link)) return;
        BytesReceived += bytes.Length;
        PacketsReceived++;
        DataReceived?.Invoke(link.PeerAt(this)!, bytes);
    }

    void End(MemoryLink link, string reason)
    {
        if (!Holds(link)) return;
        var peer = link.PeerAt(this)!;
        links.Remove(peer.Id);
        accepted.Remove(peer.Id);
        closing.Remove(link);
        freedIds.Enqueue(peer.Id);
        PeerDisconnected?.Invoke(peer, reason);
    }

    int TakeId() => freedIds.TryDequeue(out var id) ? id : nextId++;
}
