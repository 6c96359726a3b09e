using System.Numerics;

namespace Zav.Engine.Networking;

/// <summary>
/// The process-wide table of wire codecs. The game registers a write/read pair for each record
/// and enum once at start; remote-call arguments and synchronised values use them.
/// </summary>
public static class NetCodecs
{
    static NetCodecs()
    {
        Register<byte>((w, v) => w.WriteByte(v), r => r.ReadByte());
        Register<bool>((w, v) => w.WriteBool(v), r => r.ReadBool());
        Register<ushort>((w, v) => w.WriteUShort(v), r => r.ReadUShort());
        Register<uint>((w, v) => w.WriteVarUInt(v), r => r.ReadVarUInt32());
        Register<ulong>((w, v) => w.WriteVarUInt(v), r => r.ReadVarUInt());
        Register<int>((w, v) => w.WriteVarInt(v), r => r.ReadVarInt());
        Register<long>((w, v) => w.WriteVarLong(v), r => r.ReadVarLong());
        Register<float>((w, v) => w.WriteFloat(v), r => r.ReadFloat());
        Register<double>((w, v) => w.WriteDouble(v), r => r.ReadDouble());
        Register<string?>((w, v) => w.WriteString(v), r => r.ReadString());
        Register<byte[]?>((w, v) => w.WriteBytes(v), r => r.ReadBytes());
        Register<Vector3>((w, v) => w.WriteVector3(v), r => r.ReadVector3());
        Register<Quaternion>((w, v) => w.WriteQuaternion(v), r => r.ReadQuaternion());
        Register<int[]?>((w, v) => w.WriteArray(v, static (x, i) => x.WriteVarInt(i)), r => r.ReadArray(static x => x.ReadVarInt()));
        Register<string?[]?>((w, v) => w.WriteArray(v, static (x, s) => x.WriteString(s)), r => r.ReadArray(static x => x.ReadString(), minBytesPerElement: 2));
    }

    /// <summary>Makes sure the built-in codecs are registered.</summary>
    public static void EnsureBuiltIns() { }

    public static void Register<T>(Action<NetworkWriter, T> write, Func<NetworkReader, T> read)
    {
        NetCodecs<T>.write = write;
        NetCodecs<T>.read = read;
    }

    public static bool IsRegistered<T>() { EnsureBuiltIns(); return NetCodecs<T>.write != null; }

    /// <summary>Registers an int-backed enum as a zigzag varint.</summary>
    public static void RegisterIntEnum<T>() where T : struct, Enum =>
        Register<T>((w, v) => w.WriteVarInt(Convert.ToInt32(v)), r => (T)Enum.ToObject(typeof(T), r.ReadVarInt()));

    /// <summary>Registers a byte-backed enum as a single byte.</summary>
    public static void RegisterByteEnum<T>() where T : struct, Enum =>
        Register<T>((w, v) => w.WriteByte(Convert.ToByte(v)), r => (T)Enum.ToObject(typeof(T), r.ReadByte()));
}

/// <summary>The codec of one type, reached without a dictionary look-up.</summary>
public static class NetCodecs<T>
{
    internal static Action<NetworkWriter, T>? write;
    internal static Func<NetworkReader, T>? read;

    public static void Write(NetworkWriter writer, T value)
    {
        if (write == null) { NetCodecs.EnsureBuiltIns(); if (write == null) throw Missing(); }
        write(writer, value);
    }

    public static T Read(NetworkReader reader)
    {
        if (read == null) { NetCodecs.EnsureBuiltIns(); if (read == null) throw Missing(); }
        return read(reader);
    }

    static InvalidOperationException Missing() => new($"[Net] no codec registered for {typeof(T).Name}");
}
