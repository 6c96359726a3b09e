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
    /// <summary>The largest element count an array header may give.</summary>
    public const int DefaultMaxArrayCount = 100_000;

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
    public ulong ReadULong() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadFloat() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));
    public ReadOnlySpan<byte> ReadBytesRaw(int count) => Take(count);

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
}
