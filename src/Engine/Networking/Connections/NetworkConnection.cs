using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// One end of a client-server link. Messages sent during a frame are batched and leave in the
/// frame's send phase; a packet holds whole messages, each as a varuint length, a u16 id and its payload.
/// </summary>
public abstract class NetworkConnection
{
    readonly NetworkWriter batch = new(1024);
    readonly NetworkWriter scratch = new(256);
    readonly RateLimitedLog peerCausedLines = new();
    int badMessages;
    double badWindowStart;

    protected NetworkConnection(int connectionId) => this.connectionId = connectionId;

    public int connectionId { get; }
    public abstract string address { get; }
    /// <summary>Signed in: messages that need an authenticated connection are accepted.</summary>
    public bool isAuthenticated { get; set; }
    /// <summary>Ready to receive the world (set when the client says so; the server may clear it).</summary>
    public bool isReady { get; set; }
    /// <summary>
    /// A message of a known kind, allowed in the connection's state, has arrived: the peer proved
    /// it receives what is sent to it, which a forged source address cannot.
    /// </summary>
    public bool hasSentValidMessage { get; internal set; }
    /// <summary>Game time of the last message that arrived on this connection.</summary>
    public double lastMessageTime { get; internal set; }
    /// <summary>Free for the authenticator to keep what it learned about the peer.</summary>
    public object? authenticationData { get; set; }
    /// <summary>The connection's player object, if any.</summary>
    public NetworkIdentity? identity { get; internal set; }
    /// <summary>Why the connection ended, when known.</summary>
    public string? disconnectReason { get; internal set; }
    /// <summary>Closing or closed: nothing more is sent on it.</summary>
    public bool isDisconnecting { get; private set; }

    /// <summary>How many bad messages within the window drop the connection; 0 never drops it.</summary>
    public int badMessageLimit { get; set; } = NetworkProtocol.DefaultBadMessageLimit;
    public int badMessageCount => badMessages;

    /// <summary>The side's clock for this connection's rate-limited lines (its world's real time).</summary>
    internal Func<double> clock = () => 0;

    /// <summary>Told when the transport throws while sending on this connection.</summary>
    internal Action<NetworkConnection, Exception>? transportException;

    /// <summary>Bytes handed to the transport so far.</summary>
    public long bytesSent { get; private set; }

    /// <summary>The side's statistics this connection counts its messages in.</summary>
    internal NetworkStatistics? statistics;

    public void Send<T>(T message)
    {
        scratch.Reset();
        NetCodecs<T>.Write(scratch, message);
        SendWritten<T>(scratch.WrittenSpan);
    }

    /// <summary>Sends a message of type <typeparamref name="T"/> already written by its codec (one writing for many connections).</summary>
    internal void SendWritten<T>(ReadOnlySpan<byte> written)
    {
        statistics?.CountSent(typeof(T).Name, written.Length + 3);
        SendRaw(NetworkMessageId.Of<T>(), written);
    }

    /// <summary>Frames one message for many connections: varuint length, u16 id, then the payload.</summary>
    internal static void Frame<T>(NetworkWriter frame, NetworkWriter payloadScratch, T message)
    {
        frame.Reset();
        AppendFrame(frame, payloadScratch, message);
    }

    /// <summary>Frames one message after what the writer already holds.</summary>
    internal static void AppendFrame<T>(NetworkWriter frame, NetworkWriter payloadScratch, T message)
    {
        payloadScratch.Reset();
        NetCodecs<T>.Write(payloadScratch, message);
        frame.WriteVarUInt((ulong)payloadScratch.Position + 2);
        frame.WriteUShort(NetworkMessageId.Of<T>());
        frame.WriteBytesRaw(payloadScratch.WrittenSpan);
    }

    static readonly ushort EntityStateId = NetworkMessageId.Of<EntityStateMessage>();

    /// <summary>
    /// An <see cref="EntityStateMessage"/> framed straight after what the writer holds, as
    /// <see cref="AppendFrame"/> frames it (varuint length, u16 id, varuint net id, varuint payload
    /// length, payload) without writing the message into a scratch writer first.
    /// </summary>
    internal static void AppendStateFrame(NetworkWriter frame, uint netId, ReadOnlySpan<byte> payload)
    {
        var frameStart = frame.Position;
        frame.Reserve(StateHeaderRoom(netId));
        var payloadStart = frame.Position;
        frame.WriteBytesRaw(payload);
        FinishStateFrame(frame, frameStart, payloadStart, netId);
    }

    /// <summary>The least room a state frame's header takes: its two lengths of one byte each.</summary>
    internal static int StateHeaderRoom(uint netId) => 1 + 2 + NetworkWriter.VarUIntSize(netId) + 1;

    /// <summary>
    /// Writes the header of a state frame whose payload was written in place after
    /// <see cref="StateHeaderRoom"/> bytes left at <paramref name="frameStart"/>; a payload or frame
    /// too long for one-byte lengths moves the payload up. The frame ends where the writer is.
    /// </summary>
    internal static void FinishStateFrame(NetworkWriter frame, int frameStart, int payloadStart, uint netId)
    {
        var payloadLength = frame.Position - payloadStart;
        var messageLength = 2 + NetworkWriter.VarUIntSize(netId) + NetworkWriter.VarUIntSize((ulong)payloadLength) + payloadLength;
        var headerLength = NetworkWriter.VarUIntSize((ulong)messageLength) + messageLength - payloadLength;
        var room = payloadStart - frameStart;
        if (headerLength > room) frame.OpenGap(payloadStart, headerLength - room);
        var end = frame.Position;
        frame.SetPosition(frameStart);
        frame.WriteVarUInt((ulong)messageLength);
        frame.WriteUShort(EntityStateId);
        frame.WriteVarUInt(netId);
        frame.WriteVarUInt((ulong)payloadLength);
        frame.SetPosition(end);
    }

    /// <summary>Adds a message framed by <see cref="Frame"/> to this frame's batch.</summary>
    internal void SendFramed(ReadOnlySpan<byte> framed)
    {
        if (isDisconnecting || TooLarge(framed.Length)) return;
        if (batch.Position > 0 && batch.Position + framed.Length > NetworkProtocol.PacketSoftLimit) Flush();
        batch.WriteBytesRaw(framed);
    }

    /// <summary>
    /// Adds whole framed messages, back to back, to this frame's batch: one copy when they fit the
    /// packet, else message by message, so the packets close where <see cref="SendFramed"/> would close them.
    /// </summary>
    internal void SendFramedRun(ReadOnlySpan<byte> frames)
    {
        if (isDisconnecting) return;
        if (batch.Position + frames.Length <= NetworkProtocol.PacketSoftLimit)
        {
            batch.WriteBytesRaw(frames);
            return;
        }
        while (frames.Length > 0)
        {
            var length = FramedLength(frames);
            SendFramed(frames[..length]);
            frames = frames[length..];
        }
    }

    /// <summary>The whole length of the framed message at the start: its varuint prefix and what the prefix counts.</summary>
    static int FramedLength(ReadOnlySpan<byte> framed)
    {
        var first = framed[0];
        if (first <= 240) return 1 + first;
        if (first <= 248) return 2 + 240 + ((first - 241) << 8) + framed[1];
        if (first == 249) return 3 + 2288 + (framed[1] << 8) + framed[2];
        var bytes = first - 247;
        var value = 0L;
        for (var i = 0; i < bytes; i++) value |= (long)framed[1 + i] << (8 * i);
        return checked((int)(1 + bytes + value));
    }

    internal void SendRaw(ushort id, ReadOnlySpan<byte> payload)
    {
        var length = payload.Length + 2;
        if (isDisconnecting || TooLarge(length)) return;
        if (batch.Position > 0 && batch.Position + length + 5 > NetworkProtocol.PacketSoftLimit) Flush();
        batch.WriteVarUInt((ulong)length);
        batch.WriteUShort(id);
        batch.WriteBytesRaw(payload);
    }

    // The peer's transport could not reassemble it; better one clear line than a lost packet.
    bool TooLarge(int messageBytes)
    {
        if (messageBytes <= NetworkProtocol.MaxMessageBytes) return false;
        Log.Error($"[Net] a message of {messageBytes} bytes is over the largest one ({NetworkProtocol.MaxMessageBytes}); not sent on {this}");
        return true;
    }

    /// <summary>Hands the batched messages to the transport as one packet.</summary>
    internal void Flush()
    {
        if (batch.Position == 0) return;
        bytesSent += batch.Position;
        try { SendPacket(batch.WrittenSpan); }
        catch (Exception e)
        {
            if (transportException != null) transportException(this, e);
            else Log.Warning($"[Net] sending on {this} failed: {e.Message}");
        }
        batch.Reset();
    }

    protected abstract void SendPacket(ReadOnlySpan<byte> packet);

    /// <summary>Ends the connection; what was sent before still goes out first.</summary>
    public void Disconnect(string? reason = null)
    {
        if (isDisconnecting) return;
        Flush();
        isDisconnecting = true;
        disconnectReason ??= reason;
        CloseTransport(reason);
    }

    protected abstract void CloseTransport(string? reason);

    /// <summary>The transport reported the end: whatever is still sent is dropped.</summary>
    internal void MarkClosed() => isDisconnecting = true;

    /// <summary>Counts a bad message; past the limit within the window the connection is dropped.</summary>
    internal void RecordBadMessage(string what, double now)
    {
        if (now - badWindowStart > NetworkProtocol.BadMessageWindowSeconds)
        {
            badWindowStart = now;
            badMessages = 0;
        }
        badMessages++;
        LogRateLimited(LogLevel.Warning, "bad message", $"[Net] connection {connectionId} ({address}): {what}; dropped");
        if (badMessageLimit > 0 && badMessages >= badMessageLimit && !isDisconnecting)
        {
            Log.Warning($"[Net] connection {connectionId} ({address}) sent {badMessages} bad messages; disconnecting");
            Disconnect(NetworkProtocol.TooManyBadMessagesReason);
        }
    }

    /// <summary>
    /// A line the peer can cause at will (with every message it sends): at most one per key every
    /// 10 s on this connection, the next one telling how many were left out.
    /// </summary>
    public void LogRateLimited(LogLevel level, string key, string message) => peerCausedLines.Write(level, key, message, clock());

    public override string ToString() => $"connection {connectionId} ({address})";
}
