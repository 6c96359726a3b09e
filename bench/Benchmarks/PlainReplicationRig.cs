using System.Buffers.Binary;
using System.Diagnostics;
using System.Numerics;

namespace Zav.Benchmarks;

/// <summary>
/// The net benchmark's work done by a plain loop: the same objects and ships where the layer's
/// rig puts them, each object a class of its own holding its value and its observers. Each frame
/// the peers whose turn has come (each once per <see cref="RebuildFrames"/>, as the layer's
/// interest every half second) take their set of objects within range again from a grid of
/// every object filled that frame, and are sent the objects that came into sight; then every
/// changed object's state is written once and appended to each observer's buffer, and each
/// peer's buffer goes to LiteNetLib as raw's bytes do. No spawn messages of the layer, no
/// components, dirty bits, budget or send thread: the least a server sending these changes does
/// beyond raw LiteNetLib, and so the baseline of the layer's own work.
/// </summary>
internal sealed class PlainReplicationRig : IDisposable
{
    sealed class Replicated
    {
        public uint NetId;
        public float X, Z;
        public int Value;
        public readonly List<int> Observers = new();
    }

    sealed class Peer
    {
        public float X, Z;
        public HashSet<Replicated> Seen = new();
        public byte[] Buffer = new byte[1024];
        public int Length;

        public void Append(ReadOnlySpan<byte> bytes)
        {
            if (Length + bytes.Length > Buffer.Length) Array.Resize(ref Buffer, Math.Max(Buffer.Length * 2, Length + bytes.Length));
            bytes.CopyTo(Buffer.AsSpan(Length));
            Length += bytes.Length;
        }
    }

    /// <summary>Frames between two takes of a peer's set: the layer's half second at 30 frames a second.</summary>
    internal const int RebuildFrames = NetworkBenchmark.TickRate / 2;
    // A record as the layer's state frame holds it: kind, object id, component index, block length, value.
    const int RecordSize = 11;
    const byte StateKind = 1, ShownKind = 2, HiddenKind = 3;

    readonly RawLiteNetLibRig transport;
    readonly Replicated[] objects;
    readonly Peer[] peers;
    readonly Dictionary<(int, int), List<Replicated>> grid = new();
    HashSet<Replicated> seenNow = new();
    readonly float range = NetworkBenchmark.VisibilityRange;
    readonly Stopwatch tick = new();
    int frame;
    long bytesSent;

    public PlainReplicationRig(int objectCount, int clientCount)
    {
        var (ships, placed) = NetworkLayerRig.Placements(objectCount, clientCount);
        objects = placed.Select((at, i) => new Replicated { NetId = (uint)(clientCount + i + 1), X = at.X, Z = at.Z }).ToArray();
        peers = ships.Select(at => new Peer { X = at.X, Z = at.Z }).ToArray();
        transport = new RawLiteNetLibRig(new long[clientCount]);
        FillGrid();
        for (var p = 0; p < peers.Length; p++) TakeSeenAgain(p);
        foreach (var peer in peers) peer.Length = 0;
    }

    /// <summary>Objects each peer sees, on average.</summary>
    public double SeenPerClient => peers.Average(p => p.Seen.Count);

    /// <summary>Bytes sent to the peers since the start, all of them.</summary>
    public long BytesSent => bytesSent;

    /// <summary>
    /// One frame: the objects change as the layer's counters do in their updates (not counted);
    /// then the server's frame, wall and processor ms; then the clients take what arrived.
    /// </summary>
    public (double wallMs, double cpuMs) Frame()
    {
        foreach (var o in objects) o.Value++;
        tick.Restart();
        var cpuStart = ThreadCpuClock.NowMs();
        transport.PollServer();
        RebuildDueInterest();
        WriteStates();
        for (var p = 0; p < peers.Length; p++)
        {
            var peer = peers[p];
            if (peer.Length == 0) continue;
            transport.Send(p, peer.Buffer.AsSpan(0, peer.Length));
            bytesSent += peer.Length;
            peer.Length = 0;
        }
        transport.Flush();
        var result = (tick.Elapsed.TotalMilliseconds, ThreadCpuClock.NowMs() - cpuStart);
        transport.ClientsTakeWhatArrived();
        frame++;
        return result;
    }

    void RebuildDueInterest()
    {
        var filled = false;
        for (var p = frame % RebuildFrames; p < peers.Length; p += RebuildFrames)
        {
            if (!filled) FillGrid();
            filled = true;
            TakeSeenAgain(p);
        }
    }

    void FillGrid()
    {
        foreach (var cell in grid.Values) cell.Clear();
        foreach (var o in objects)
        {
            var key = CellOf(o.X, o.Z);
            if (!grid.TryGetValue(key, out var cell)) grid[key] = cell = new List<Replicated>();
            cell.Add(o);
        }
    }

    (int, int) CellOf(float x, float z) => ((int)MathF.Floor(x / range), (int)MathF.Floor(z / range));

    /// <summary>The objects within range of the peer's ship, from the cells around it: those that came are shown, those that went hidden.</summary>
    void TakeSeenAgain(int p)
    {
        var peer = peers[p];
        seenNow.Clear();
        var (cx, cz) = CellOf(peer.X, peer.Z);
        for (var x = cx - 1; x <= cx + 1; x++)
        for (var z = cz - 1; z <= cz + 1; z++)
        {
            if (!grid.TryGetValue((x, z), out var cell)) continue;
            foreach (var o in cell)
                if (new Vector2(o.X - peer.X, o.Z - peer.Z).LengthSquared() <= range * range) seenNow.Add(o);
        }
        Span<byte> record = stackalloc byte[RecordSize];
        foreach (var o in seenNow)
        {
            if (peer.Seen.Contains(o)) continue;
            o.Observers.Add(p);
            peer.Append(Record(record, ShownKind, o));
        }
        foreach (var o in peer.Seen)
        {
            if (seenNow.Contains(o)) continue;
            o.Observers.Remove(p);
            peer.Append(Record(record, HiddenKind, o));
        }
        (peer.Seen, seenNow) = (seenNow, peer.Seen);
    }

    void WriteStates()
    {
        Span<byte> record = stackalloc byte[RecordSize];
        foreach (var o in objects)
        {
            if (o.Observers.Count == 0) continue;
            Record(record, StateKind, o);
            foreach (var p in o.Observers) peers[p].Append(record);
        }
    }

    static Span<byte> Record(Span<byte> record, byte kind, Replicated o)
    {
        record[0] = kind;
        BinaryPrimitives.WriteUInt32LittleEndian(record[1..], o.NetId);
        record[5] = 0;
        record[6] = sizeof(int);
        BinaryPrimitives.WriteInt32LittleEndian(record[7..], o.Value);
        return record;
    }

    public void Dispose() => transport.Dispose();
}
