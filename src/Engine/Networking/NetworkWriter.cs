using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Zav.Engine.Networking;

/// <summary>
/// Writes the wire's primitive encodings: fixed-width values little-endian, the prefix varuint,
/// zigzag varints, strings with a u16 header and arrays and bytes with a varuint header.
/// </summary>
public sealed class NetworkWriter
{
    /// <summary>The most elements an array may hold on the wire.</summary>
    public const int MaxArrayCount = 16_777_216;

    static readonly UTF8Encoding strictUtf8 = new(false, true);
    byte[] buffer;
    int position;

    /// <summary>While the spawn writing writes a block it may keep: the objects the references written name.</summary>
    internal NamedObjects? naming;

    public NetworkWriter(int capacity = 256) => buffer = new byte[System.Math.Max(16, capacity)];

    public int Position => position;
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, position);
    /// <summary>A view of the written bytes; valid until the writer is written to again.</summary>
    public ReadOnlyMemory<byte> WrittenMemory => buffer.AsMemory(0, position);
    public byte[] ToArray() => WrittenSpan.ToArray();
    public void Reset() => position = 0;

    Span<byte> Take(int count)
    {
        var span = MemoryMarshal.CreateSpan(ref Room(count), count);
        position += count;
        return span;
    }

    void Grow(int count) => Array.Resize(ref buffer, System.Math.Max(buffer.Length * 2, position + count));

    // The room for count more bytes at the position, which stays where it is: the send phase's
    // short writes check the capacity once and store straight into the buffer.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref byte Room(int count)
    {
        if ((uint)(position + count) > (uint)buffer.Length) Grow(count);
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), position);
    }

    // The send phase writes a few bytes at a time for thousands of objects a frame: the common case
    // stays inline, the growth behind a call.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteByte(byte value)
    {
        var at = position;
        var bytes = buffer;
        if ((uint)at < (uint)bytes.Length)
        {
            bytes[at] = value;
            position = at + 1;
            return;
        }
        Take(1)[0] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteUShort(ushort value)
    {
        ref var at = ref Room(2);
        Unsafe.WriteUnaligned(ref at, BitConverter.IsLittleEndian ? value : BinaryPrimitives.ReverseEndianness(value));
        position += 2;
    }
    public void WriteUInt(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), value);
    public void WriteFloat(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);
    public void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);
    public void WriteBytesRaw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>The prefix varint: the first byte tells the length; the shortest form is always chosen.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void WriteVarUInt(ulong value)
    {
        if (value <= 240) WriteByte((byte)value);
        else WriteLongVarUInt(value);
    }

    void WriteLongVarUInt(ulong value)
    {
        if (value <= 2287)
        {
            var v = value - 240;
            ref var at = ref Room(2);
            at = (byte)(241 + (v >> 8));
            Unsafe.Add(ref at, 1) = (byte)v;
            position += 2;
            return;
        }
        if (value <= 67823)
        {
            var v = value - 2288;
            ref var at = ref Room(3);
            at = 249;
            Unsafe.Add(ref at, 1) = (byte)(v >> 8);
            Unsafe.Add(ref at, 2) = (byte)v;
            position += 3;
            return;
        }
        var bytes = LongVarUIntSize(value) - 1;
        WriteByte((byte)(247 + bytes));
        for (var i = 0; i < bytes; i++) WriteByte((byte)(value >> (8 * i)));
    }

    /// <summary>Moves the write position back over what was written (or forward over reserved room), for writing in place.</summary>
    internal void SetPosition(int at)
    {
        if ((uint)at > (uint)buffer.Length) throw new ArgumentOutOfRangeException(nameof(at));
        position = at;
    }

    /// <summary>Skips <paramref name="count"/> bytes, to be written later in place.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Reserve(int count)
    {
        Room(count);
        position += count;
    }

    /// <summary>Writes a varuint over the bytes at <paramref name="at"/>, which must be exactly its size.</summary>
    internal void WriteVarUIntAt(int at, ulong value)
    {
        var end = position;
        position = at;
        WriteVarUInt(value);
        position = end;
    }

    /// <summary>Makes <paramref name="count"/> bytes of room at <paramref name="at"/>, moving what was written after it.</summary>
    internal void OpenGap(int at, int count)
    {
        var end = position;
        Take(count);
        buffer.AsSpan(at, end - at).CopyTo(buffer.AsSpan(at + count));
    }

    /// <summary>
    /// Ends a block written in place behind one byte kept for its length at <paramref name="lengthAt"/>:
    /// writes the length of what follows <paramref name="contentStart"/> there as varuint, moving the
    /// content up when the length needs more than that byte.
    /// </summary>
    internal void FinishBlockLength(int lengthAt, int contentStart)
    {
        var length = (ulong)(position - contentStart);
        var longer = VarUIntSize(length) - 1;
        if (longer > 0) OpenGap(contentStart, longer);
        WriteVarUIntAt(lengthAt, length);
    }

    /// <summary>How many bytes <see cref="WriteVarUInt"/> writes for the value.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int VarUIntSize(ulong value)
    {
        if (value <= 240) return 1;
        if (value <= 2287) return 2;
        if (value <= 67823) return 3;
        return LongVarUIntSize(value);
    }

    static int LongVarUIntSize(ulong value) => 1 + (value <= 0xFFFFFF ? 3 : value <= 0xFFFFFFFF ? 4 : value <= 0xFFFFFFFFFF ? 5
        : value <= 0xFFFFFFFFFFFF ? 6 : value <= 0xFFFFFFFFFFFFFF ? 7 : 8);

    /// <summary>A 32-bit value sign-extended to 64 bits, zigzag-mapped, then written as varuint.</summary>
    public void WriteVarInt(int value) => WriteVarLong(value);

    public void WriteVarLong(long value) => WriteVarUInt((ulong)((value << 1) ^ (value >> 63)));

    /// <summary>u16 header then UTF-8 bytes: 0 is null, otherwise byte count + 1.</summary>
    public void WriteString(string? value)
    {
        if (value == null) { WriteUShort(0); return; }
        var count = strictUtf8.GetByteCount(value);
        if (count + 1 > ushort.MaxValue)
            throw new InvalidOperationException($"[Net] string of {count} UTF-8 bytes is longer than the wire allows ({ushort.MaxValue - 1})");
        WriteUShort((ushort)(count + 1));
        strictUtf8.GetBytes(value, Take(count));
    }

    /// <summary>A length-prefixed block: varuint length, then the bytes (the layer's own framing).</summary>
    public void WriteBlock(ReadOnlySpan<byte> bytes)
    {
        WriteVarUInt((ulong)bytes.Length);
        WriteBytesRaw(bytes);
    }

    /// <summary>varuint header (0 is null, else count + 1) then the raw bytes.</summary>
    public void WriteBytes(byte[]? value)
    {
        if (value == null) { WriteVarUInt(0); return; }
        CheckArrayCount(value.Length);
        WriteVarUInt((ulong)value.Length + 1);
        WriteBytesRaw(value);
    }

    /// <summary>varuint header (0 is null, else count + 1) then each element.</summary>
    public void WriteArray<T>(IReadOnlyList<T>? items, Action<NetworkWriter, T> writeItem)
    {
        if (items == null) { WriteVarUInt(0); return; }
        CheckArrayCount(items.Count);
        WriteVarUInt((ulong)items.Count + 1);
        for (var i = 0; i < items.Count; i++) writeItem(this, items[i]);
    }

    /// <summary>An array of any registered type.</summary>
    public void WriteArray<T>(IReadOnlyList<T>? items) => WriteArray(items, static (w, item) => NetCodecs<T>.Write(w, item));

    public void WriteVector3(Vector3 v) { WriteFloat(v.X); WriteFloat(v.Y); WriteFloat(v.Z); }
    public void WriteQuaternion(Quaternion q) { WriteFloat(q.X); WriteFloat(q.Y); WriteFloat(q.Z); WriteFloat(q.W); }

    /// <summary>A registered type with its codec.</summary>
    public void Write<T>(T value) => NetCodecs<T>.Write(this, value);

    /// <summary>An entity-ref: the u32 net id, 0 for none. An object that was never spawned writes 0 with a warning.</summary>
    public void WriteNetworkIdentity(NetworkIdentity? identity)
    {
        if (identity is not null) naming?.Note(identity);
        if (identity is null || identity.IsDestroyed) { WriteUInt(0); return; }
        if (identity.netId == 0) Logging.Log.Warning($"[Net] unspawned object \"{identity.Name}\" was serialised as a reference; it reads as none");
        WriteUInt(identity.netId);
    }

    /// <summary>A component-ref: u32 net id then the u8 component index; a missing or unspawned component is the single u32 0.</summary>
    public void WriteNetworkBehaviour(NetworkBehaviour? behaviour)
    {
        if (behaviour is not null) naming?.Note(behaviour);
        var identity = behaviour is null || behaviour.IsDestroyed ? null : behaviour.netIdentity;
        if (identity is null || identity.netId == 0)
        {
            if (identity is not null) Logging.Log.Warning($"[Net] unspawned component on \"{identity.Name}\" was serialised as a reference; it reads as none");
            WriteUInt(0);
            return;
        }
        WriteUInt(identity.netId);
        WriteByte(behaviour!.ComponentIndex);
    }

    static void CheckArrayCount(int count)
    {
        if (count > MaxArrayCount)
            throw new InvalidOperationException($"[Net] array of {count} elements is longer than the wire allows ({MaxArrayCount})");
    }
}
