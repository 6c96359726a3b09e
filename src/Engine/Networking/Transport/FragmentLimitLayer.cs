using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using LiteNetLib.Layers;

namespace Zav.Engine.Networking;

/// <summary>
/// Sees every datagram before LiteNetLib reads it (on the transport's receive thread) and changes
/// nothing on the wire. A fragment announcing more parts than the transport reassembles is dropped
/// here, and its sender is noted: LiteNetLib itself would only log each such fragment and keep the
/// peer, so the transport drops the peer once the main thread polls.
/// </summary>
internal sealed class FragmentLimitLayer : PacketLayerBase
{
    // LiteNetLib's header of a fragment on a channel: property (low 5 bits; 1 = channeled) with
    // the fragmented flag 0x80, sequence u16, channel u8, fragment id u16, part u16, total u16.
    const int ChanneledProperty = 1;
    const int FragmentedFlag = 0x80;
    const int TotalOffset = 8;
    const int FragmentHeaderSize = 10;
    // Bounds what a flood from many addresses can queue between two polls.
    const int MaxNotedSenders = 1024;

    readonly ConcurrentDictionary<IPEndPoint, int> senders = new();

    public FragmentLimitLayer() : base(0) { }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length < FragmentHeaderSize || (data[0] & 0x1F) != ChanneledProperty || (data[0] & FragmentedFlag) == 0) return;
        int total = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(TotalOffset));
        if (total <= NetworkProtocol.MaxFragments) return;
        length = 0;
        if (senders.Count < MaxNotedSenders) senders.TryAdd(new IPEndPoint(endPoint.Address, endPoint.Port), total);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }

    /// <summary>The senders noted since the last call, with the part count one of their fragments announced.</summary>
    public List<(IPEndPoint sender, int fragments)> TakeSenders()
    {
        var taken = new List<(IPEndPoint, int)>();
        foreach (var sender in senders.Keys)
            if (senders.TryRemove(sender, out var fragments)) taken.Add((sender, fragments));
        return taken;
    }
}
