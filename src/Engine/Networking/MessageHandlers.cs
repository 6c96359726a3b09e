/*
 * Turns raw packets into typed handler calls. Register stores an entry under the message type's
 * 16-bit id; HandlePacket then cuts a packet into length-prefixed slices and passes each to
 * HandleMessage, which looks up the entry, checks sign-in and runs it. Problems end in
 * RecordBadMessage on the connection rather than in an exception to the caller.
 */
using Zav.Engine.Logging;

namespace Zav.Engine.Networking;

/// <summary>
/// One side's message handlers by id, and the reading of packets into messages. A message that
/// cannot be read, has an unknown id or needs a sign-in the sender lacks is dropped and counted
/// against its connection.
/// </summary>
internal sealed class MessageHandlers<TConnection> where TConnection : NetworkConnection
{
    /// <summary>
    /// Handle hides the message type so that entries of different types fit one table; Original
    /// keeps the typed delegate, which Get casts back.
    /// </summary>
    sealed record Entry(Type MessageType, bool RequireAuthentication, Action<TConnection, NetworkReader> Handle, Delegate Original);

    readonly Dictionary<ushort, Entry> byId = new();

    /// <summary>Told once per connection, before its first valid message is handled.</summary>
    public Action<TConnection>? FirstValidMessage { get; set; }

    public void Register<T>(Action<TConnection, T> handler, bool requireAuthentication)
    {
        var id = NetworkMessageId.Of<T>();
        // Ids are only 16 bits, so two types can collide, and that throws. Registering the same
        // type again replaces its handler.
        if (byId.TryGetValue(id, out var existing) && existing.MessageType != typeof(T))
            throw new InvalidOperationException($"[Net] message {typeof(T).Name} has the id 0x{id:X4} of {existing.MessageType.Name}");
        byId[id] = new Entry(typeof(T), requireAuthentication, (c, r) => handler(c, NetCodecs<T>.Read(r)), handler);
    }

    public bool Unregister<T>() => byId.Remove(NetworkMessageId.Of<T>());

    public Action<TConnection, T>? Get<T>() =>
        byId.TryGetValue(NetworkMessageId.Of<T>(), out var e) ? e.Original as Action<TConnection, T> : null;

    public void Clear() => byId.Clear();

    /// <summary>Reads every message of a packet in order and hands each to its handler.</summary>
    public void HandlePacket(TConnection connection, ReadOnlyMemory<byte> packet, double now)
    {
        connection.lastMessageTime = now;
        var reader = new NetworkReader(packet);
        // The disconnect flag is checked before each message, so a handler that closes the
        // connection also stops the rest of its packet.
        while (reader.Remaining > 0 && !connection.isDisconnecting)
        {
            NetworkReader message;
            try
            {
                var length = reader.ReadVarUInt();
                // The 2 is the size of the id that opens each message. With 10 bytes left after
                // the prefix, lengths 1 and 11 are refused and 10 passes.
                if (length < 2 || length > (ulong)reader.Remaining || length > NetworkProtocol.MaxMessageBytes)
                    throw new NetReadException($"message length {length} does not fit the {reader.Remaining} bytes of the packet");
                message = reader.Slice((int)length);
            }
            catch (NetReadException e)
            {
                connection.RecordBadMessage($"unreadable packet framing ({e.Message})", now);
                // Without a trustworthy length the next message's start is unknown, so the rest of
                // the packet is dropped. A bad message inside a good slice costs only itself.
                return;
            }
            HandleMessage(connection, message, now);
        }
    }

    void HandleMessage(TConnection connection, NetworkReader message, double now)
    {
        var id = message.ReadUShort();
        if (!byId.TryGetValue(id, out var entry))
        {
            connection.RecordBadMessage($"unknown message id 0x{id:X4}", now);
            return;
        }
        connection.statistics?.CountReceived(entry.MessageType.Name, message.Length + 1);
        if (entry.RequireAuthentication && !connection.isAuthenticated)
        {
            connection.RecordBadMessage($"{entry.MessageType.Name} needs a signed-in connection", now);
            return;
        }
        // Valid here means a known id and a satisfied sign-in rule; the body has not been decoded
        // yet.
        if (!connection.hasSentValidMessage)
        {
            connection.hasSentValidMessage = true;
            FirstValidMessage?.Invoke(connection);
        }
        try { entry.Handle(connection, message); }
        catch (NetReadException e) { connection.RecordBadMessage($"malformed {entry.MessageType.Name} ({e.Message})", now); }
        catch (BadMessageException e) { connection.RecordBadMessage(e.Message, now); }
        catch (Exception e)
        {
            connection.LogRateLimited(LogLevel.Error, "handler " + entry.MessageType.Name, Log.ExceptionText(e, $"[Net] handler of {entry.MessageType.Name} from {connection}:"));
            connection.RecordBadMessage($"{entry.MessageType.Name} failed in its handler", now);
        }
    }
}
