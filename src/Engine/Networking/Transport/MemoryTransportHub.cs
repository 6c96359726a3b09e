namespace Zav.Engine.Networking;

/// <summary>
/// The wire between memory transports: the ports they listen on and the switches that make packets
/// late, lost or out of order. Whoever needs a hub makes one, so worlds of different hubs never meet.
/// All of a hub's transports are polled on one thread at a time (the worlds of one test), which the
/// lock keeps safe if a world is ticked from another.
/// </summary>
public sealed class MemoryTransportHub
{
    // Far from the ports tests open on the real stack, so a line in a log tells which it was.
    const int FirstPort = 50_000;

    readonly Dictionary<int, MemoryTransport> listening = new();
    int nextPort = FirstPort;

    internal Lock Gate { get; } = new();

    /// <summary>Whole polls of the receiver a packet waits beyond the next one (0: it arrives in the receiver's next poll).</summary>
    public int DelayFrames { get; set; }
    /// <summary>Says which data packets the wire loses; null loses none. Reliable ones too: a test about loss asks for it.</summary>
    public Func<MemoryPacket, bool>? Drop { get; set; }
    /// <summary>The data packets a receiver takes in one poll are handed over newest first.</summary>
    public bool Reorder { get; set; }

    /// <summary>A transport on this hub: give it as <see cref="NetworkManager.transportFactory"/> (<c>hub.CreateTransport</c>).</summary>
    public ITransport CreateTransport() => new MemoryTransport(this);

    internal int Listen(MemoryTransport transport, int port)
    {
        lock (Gate)
        {
            if (port == 0) port = TakePort();
            return listening.TryAdd(port, transport) ? port : 0;
        }
    }

    internal int TakePort()
    {
        lock (Gate)
        {
            while (listening.ContainsKey(nextPort)) nextPort++;
            return nextPort++;
        }
    }

    internal MemoryTransport? ListenerAt(int port)
    {
        lock (Gate) return listening.GetValueOrDefault(port);
    }

    internal void StopListening(MemoryTransport transport)
    {
        lock (Gate)
        {
            foreach (var (port, held) in listening.ToArray())
                if (held == transport) listening.Remove(port);
        }
    }
}
