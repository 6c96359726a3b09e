using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zav.Engine.Networking;

/// <summary>A payload that cannot be read: truncated, oversized or malformed.</summary>
public sealed class NetReadException(string message) : Exception(message);

/// <summary>
/// Reads the primitive encodings back. Every length is checked against the limit and the bytes
/// that remain before anything is allocated; a bad payload throws <see cref="NetReadException"/>.
/// </summary>
public sealed class NetworkReader
{
    /// <summary>The largest element count an array header may give (the wire's limit).</summary>
    public const int DefaultMaxArrayCount = NetworkWriter.MaxArrayCount;

    static readonly UTF8Encoding strictUtf8 = new(false, true);
    readonly ReadOnlyMemory<byte> data;
    int position;

    public NetworkReader(ReadOnlyMemory<byte> data) => this.data = data;
    public NetworkReader(byte[] data) : this(new ReadOnlyMemory<byte>(data)) { }

    public int Position => position;
    public int Remaining => data.Length - position;
    public int Length => data.Length;

    ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new NetReadException($"needed {count} bytes at {position}, {Remaining} remain");
        var span = data.Span.Slice(position, count);
        position += count;
        return span;
    }

    public byte ReadByte() => Take(1)[0];
    public bool ReadBool() => ReadByte() != 0;
    public ushort ReadUShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public uint ReadUInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public ReadOnlySpan<byte> ReadBytesRaw(int count) => Take(count);

    /// <summary>A length-prefixed block (varuint length, then the bytes) as a slice of this buffer.</summary>
    public ReadOnlyMemory<byte> ReadBlock(int maxCount = NetworkProtocol.MaxMessageBytes)
    {
        var length = ReadVarUInt();
        if (length > (ulong)maxCount || length > (ulong)Remaining)
            throw new NetReadException($"block of {length} bytes exceeds the limit or the {Remaining} bytes that remain");
        var block = data.Slice(position, (int)length);
        position += (int)length;
        return block;
    }

    /// <summary>The bytes not read yet, without moving.</summary>
    public ReadOnlySpan<byte> PeekRemaining() => data.Span[position..];

    /// <summary>A reader over the next count bytes; this reader moves past them.</summary>
    public NetworkReader Slice(int count)
    {
        if (count < 0 || count > Remaining)
            throw new NetReadException($"needed {count} bytes at {position}, {Remaining} remain");
        var slice = new NetworkReader(data.Slice(position, count));
        position += count;
        return slice;
    }

    public ulong ReadVarUInt()
    {
        var a0 = ReadByte();
        if (a0 <= 240) return a0;
        if (a0 <= 248) return 240 + ((ulong)(a0 - 241) << 8) + ReadByte();
        if (a0 == 249)
        {
            var high = ReadByte();
            var low = ReadByte();
            return 2288 + ((ulong)high << 8) + low;
        }
        var count = a0 - 247;
        var bytes = Take(count);
        ulong value = 0;
        for (var i = 0; i < count; i++) value |= (ulong)bytes[i] << (8 * i);
        return value;
    }

    /// <summary>A varuint that must fit 32 bits.</summary>
    public uint ReadVarUInt32()
    {
        var v = ReadVarUInt();
        if (v > uint.MaxValue) throw new NetReadException($"varuint {v} does not fit 32 bits");
        return (uint)v;
    }

    public long ReadVarLong()
    {
        var z = ReadVarUInt();
        return (long)(z >> 1) ^ -(long)(z & 1);
    }

    /// <summary>Zigzag varint truncated to 32 bits.</summary>
    public int ReadVarInt() => unchecked((int)ReadVarLong());

    public string? ReadString()
    {
        var header = ReadUShort();
        if (header == 0) return null;
        var bytes = Take(header - 1);
        try { return strictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { throw new NetReadException("string is not valid UTF-8"); }
    }

    /// <summary>An array header: the element count, or -1 for null. Checked against the limit and the remaining bytes.</summary>
    public int ReadArrayCount(int maxCount = DefaultMaxArrayCount, int minBytesPerElement = 1)
    {
        var header = ReadVarUInt();
        if (header == 0) return -1;
        var count = header - 1;
        if (count > (ulong)maxCount) throw new NetReadException($"array of {count} elements exceeds the limit {maxCount}");
        if (count * (ulong)System.Math.Max(1, minBytesPerElement) > (ulong)Remaining)
            throw new NetReadException($"array of {count} elements cannot fit the {Remaining} bytes that remain");
        return (int)count;
    }

    public byte[]? ReadBytes(int maxCount = 1 << 20)
    {
        var count = ReadArrayCount(maxCount);
        return count < 0 ? null : Take(count).ToArray();
    }

    public T[]? ReadArray<T>(Func<NetworkReader, T> readItem, int maxCount = DefaultMaxArrayCount, int minBytesPerElement = 1)
    {
        var count = ReadArrayCount(maxCount, minBytesPerElement);
        if (count < 0) return null;
        var items = new T[count];
        for (var i = 0; i < count; i++) items[i] = readItem(this);
        return items;
    }

    /// <summary>An array of any registered type.</summary>
    public T[]? ReadArray<T>(int maxCount = DefaultMaxArrayCount) => ReadArray(static r => NetCodecs<T>.Read(r), maxCount);

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());
    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public T Read<T>() => NetCodecs<T>.Read(this);

    /// <summary>An entity-ref: the u32 net id, looked up among the objects spawned on the reading side.</summary>
    public NetworkIdentity? ReadNetworkIdentity()
    {
        var netId = ReadUInt();
        return netId == 0 ? null : NetworkSpawned.Find(netId);
    }

    /// <summary>A component-ref: u32 net id then the u8 index of the component; a net id of 0 has no index.</summary>
    public NetworkBehaviour? ReadNetworkBehaviour()
    {
        var netId = ReadUInt();
        if (netId == 0) return null;
        var index = ReadByte();
        var identity = NetworkSpawned.Find(netId);
        if (identity == null) return null;
        var behaviours = identity.NetworkBehaviours;
        return index < behaviours.Length ? behaviours[index] : null;
    }

    public T? ReadNetworkBehaviour<T>() where T : NetworkBehaviour => ReadNetworkBehaviour() as T;
}
