/*
 * Holds the server's faster ways of writing state to the bytes of the plain ways. Runs of frames
 * are compared with single frames through two recording connections, and frames and component
 * blocks written in place are compared with ones built separately and copied. The inputs come from
 * seeded random numbers, so a failing case repeats exactly. Sizes are chosen around the points
 * where a length prefix grows or a packet fills up, since that is where the two ways could part.
 */
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>
/// State frames handed to a batch as runs of a shared buffer must make the very packets that
/// handing them over one by one makes, wherever the packet limit falls.
/// </summary>
public class SharedFrameRunTests
{
    /// <summary>
    /// Stands at the end of a connection's batching and keeps each finished packet. The bytes are
    /// copied because a span may not be kept after the call.
    /// </summary>
    sealed class PacketRecorder : NetworkConnection
    {
        public readonly List<byte[]> Packets = new();
        public PacketRecorder() : base(1) { }
        public override string address => "recorder";
        protected override void SendPacket(ReadOnlySpan<byte> packet) => Packets.Add(packet.ToArray());
        protected override void CloseTransport(string? reason) { }
    }

    /// <summary>A framed state message with a payload of the given size (prefixes of one, two and three bytes).</summary>
    static byte[] Frame(uint netId, int payloadSize, DeterministicRandom random)
    {
        // Framing writes the message's id, so the layer's messages are registered before the first
        // frame is made.
        LayerMessages.EnsureRegistered();
        var payload = new byte[payloadSize];
        for (var i = 0; i < payload.Length; i++) payload[i] = (byte)random.Range(0, 256);
        var frame = new NetworkWriter();
        NetworkConnection.Frame(frame, new NetworkWriter(), new EntityStateMessage { netId = netId, payload = payload });
        return frame.ToArray();
    }

    [Theory]
    [InlineData(1, 0, 30)]
    [InlineData(2, 200, 2000)]
    [InlineData(3, 2000, 70000)]
    [InlineData(4, 15000, 17000)]
    public void Runs_make_the_packets_that_frame_by_frame_sending_makes(ulong seed, int minPayload, int maxPayload)
    {
        var random = new DeterministicRandom(seed);
        var shared = new NetworkWriter();
        var frames = new List<(int start, int length)>();
        for (var i = 0; i < 60; i++)
        {
            var frame = Frame((uint)i + 1, random.Range(minPayload, maxPayload + 1), random);
            // The start is taken before the frame is written, so frames lie end to end in the
            // shared buffer without gaps.
            frames.Add((shared.Position, frame.Length));
            shared.WriteBytesRaw(frame);
        }
        // Something already waits in both batches, so the first run may not fit.
        var waiting = new byte[random.Range(0, 9000)];
        var oneByOne = new PacketRecorder();
        var byRuns = new PacketRecorder();
        // Both batches must start with the same waiting bytes, or their packet limits would fall
        // at different frames.
        oneByOne.SendRaw(7, waiting);
        byRuns.SendRaw(7, waiting);
        var cursor = 0;
        while (cursor < frames.Count)
        {
            // Cut to what is left: at cursor 55 of 60, a drawn 9 becomes 5.
            var count = System.Math.Min(random.Range(1, 12), frames.Count - cursor);
            var start = frames[cursor].start;
            // As the frames are contiguous, one slice covers the run. With lengths 10, 20 and 30,
            // a run of two from the second frame spans 10 to 60.
            var end = frames[cursor + count - 1].start + frames[cursor + count - 1].length;
            for (var k = cursor; k < cursor + count; k++) oneByOne.SendFramed(shared.WrittenSpan.Slice(frames[k].start, frames[k].length));
            byRuns.SendFramedRun(shared.WrittenSpan[start..end]);
            cursor += count;
        }
        // The last, partly filled batch leaves only on a flush; without it the tail would go
        // uncompared.
        oneByOne.Flush();
        byRuns.Flush();
        // Guards the test itself: with a single packet the limit is never met and the comparison
        // proves little. The tiny payloads are exempt, as all sixty frames may fit in one.
        Assert.True(oneByOne.Packets.Count > 1 || maxPayload < 100, "the case should cross the packet limit");
        Assert.Equal(oneByOne.Packets.Count, byRuns.Packets.Count);
        for (var p = 0; p < oneByOne.Packets.Count; p++) Assert.Equal(oneByOne.Packets[p], byRuns.Packets[p]);
    }

    /// <summary>Net ids and payload sizes on both sides of every varuint width change (1, 2, 3 and 4 bytes).</summary>
    [Theory]
    [InlineData(1u, 1)]
    [InlineData(240u, 235)]
    [InlineData(241u, 236)]
    [InlineData(2287u, 238)]
    [InlineData(2288u, 241)]
    [InlineData(67823u, 2280)]
    [InlineData(67824u, 2290)]
    [InlineData(16777215u, 67821)]
    [InlineData(16777216u, 67830)]
    [InlineData(uint.MaxValue, 70000)]
    public void A_state_frame_written_in_place_is_the_framed_message(uint netId, int payloadSize)
    {
        var random = new DeterministicRandom(netId);
        var framed = Frame(netId, payloadSize, random);
        var inPlace = new NetworkWriter();
        // A byte already in the writer puts the frame at offset 1, so code that counts from the
        // buffer's start or overwrites earlier bytes is caught.
        inPlace.WriteByte(0x5A);
        // Takes the payload back out of the reference frame, so both ways write the same random
        // bytes.
        NetworkConnection.AppendStateFrame(inPlace, netId, Payload(framed));
        Assert.Equal([0x5A, .. framed], inPlace.ToArray());
    }

    /// <summary>States on both sides of every varuint width change of the block's length, written after other bytes.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(240)]
    [InlineData(241)]
    [InlineData(2287)]
    [InlineData(2288)]
    [InlineData(70000)]
    public void A_component_block_written_in_place_is_the_block_of_its_copied_state(int stateLength)
    {
        var world = NetRig.LoneWorld("blob");
        // The scene object is created inside this world, which stays entered until the test ends.
        using var scope = world.Enter();
        var blob = new SceneObject("blob").AddComponent<TestBlob>();
        var random = new DeterministicRandom((ulong)stateLength);
        blob.bytes = new byte[stateLength];
        for (var i = 0; i < stateLength; i++) blob.bytes[i] = (byte)random.Range(0, 256);
        // Starts small against states of up to 70000 bytes, so the buffer must grow while the
        // block is being written.
        var inPlace = new NetworkWriter(16);
        inPlace.WriteByte(0x5A);
        Assert.True(NetworkServer.WriteBlockInPlace(inPlace, blob));
        var copied = new NetworkWriter();
        copied.WriteByte(0x5A);
        // The expected layout: the component's index, then its state behind a length prefix.
        copied.WriteByte(blob.ComponentIndex);
        copied.WriteBlock(blob.bytes);
        Assert.Equal(copied.ToArray(), inPlace.ToArray());
    }

    [Fact]
    public void A_component_that_writes_nothing_or_fails_halfway_leaves_no_block()
    {
        var world = NetRig.LoneWorld("blob");
        using var scope = world.Enter();
        var blob = new SceneObject("blob").AddComponent<TestBlob>();
        var payload = new NetworkWriter(16);
        payload.WriteByte(0x5A);
        // No bytes have been set yet, so the component writes nothing, and an empty state earns
        // neither index nor length.
        Assert.False(NetworkServer.WriteBlockInPlace(payload, blob));
        blob.bytes = new byte[600];
        blob.failHalfway = true;
        // The failure must come back as false, not as an exception, and whatever was already
        // written must be taken back: only the leading 0x5A remains.
        Assert.False(NetworkServer.WriteBlockInPlace(payload, blob));
        Assert.Equal([0x5A], payload.ToArray());
    }

    /// <summary>The payload of a framed state message, read back by the message's own reader.</summary>
    static byte[] Payload(byte[] framed)
    {
        var reader = new NetworkReader(framed);
        var length = (int)reader.ReadVarUInt();
        // The slice ends where the message does, so the message's reader cannot run past it. The
        // two-byte id is then skipped, as Read expects the fields alone.
        var message = reader.Slice(length);
        message.ReadUShort();
        return EntityStateMessage.Read(message).payload.ToArray();
    }
}
