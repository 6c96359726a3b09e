/*
 * Maps each type to a write/read pair kept in the static fields of NetCodecs<T>, so a lookup is a
 * plain field access. The non-generic class fills those fields: its static constructor registers
 * the built-in types, and Register adds or replaces others. When a codec is missing at first use,
 * Resolve runs the built-in registration, then tries to derive one for an enum or networked
 * component type, and throws if neither applies. Both ends of a link need matching pairs.
 */
using System.Numerics;

namespace Zav.Engine.Networking;

/// <summary>
/// The process-wide table of wire codecs. The game registers a write/read pair for each record
/// and enum once at start; remote-call arguments and synchronised values use them.
/// </summary>
public static class NetCodecs
{
    /// <summary>
    /// Runs before the first static member of this class is used, so a game's own Register call
    /// comes after the built-ins and overrides them.
    /// </summary>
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
        Register<NetworkIdentity?>((w, v) => w.WriteNetworkIdentity(v), r => r.ReadNetworkIdentity());
        // A scene object travels as its NetworkIdentity; the reader returns the object of the
        // identity it finds, or null.
        Register<Core.SceneObject?>((w, v) => w.WriteNetworkIdentity(v?.GetComponent<NetworkIdentity>()), r => r.ReadNetworkIdentity()?.SceneObject);
        Register<NetworkBehaviour?>((w, v) => w.WriteNetworkBehaviour(v), r => r.ReadNetworkBehaviour());
    }

    /// <summary>
    /// Types that need no registration of their own: networked component types travel as
    /// component-refs, enumerations as their underlying integer (byte as u8, int as varint32...).
    /// </summary>
    internal static bool TryRegisterReference<T>()
    {
        if (typeof(T).IsEnum) return TryRegisterEnum<T>();
        if (!typeof(NetworkBehaviour).IsAssignableFrom(typeof(T))) return false;
        // T has no NetworkBehaviour constraint here, so the constrained method can only be closed
        // over T by reflection. It is looked up as non-public and static; changing either breaks
        // the lookup.
        typeof(NetCodecs).GetMethod(nameof(RegisterComponentReference), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(typeof(T)).Invoke(null, null);
        return true;
    }

    /// <summary>
    /// Covers enums backed by byte, int, uint or long. One backed by short, for example, returns
    /// false and needs an explicit Register, or its first use throws. The backing type decides the
    /// wire form, so changing it changes the format.
    /// </summary>
    static bool TryRegisterEnum<T>()
    {
        var underlying = Enum.GetUnderlyingType(typeof(T));
        if (underlying == typeof(byte)) Register<T>((w, v) => w.WriteByte(Convert.ToByte(v)), r => (T)Enum.ToObject(typeof(T), r.ReadByte()));
        else if (underlying == typeof(int)) Register<T>((w, v) => w.WriteVarInt(Convert.ToInt32(v)), r => (T)Enum.ToObject(typeof(T), r.ReadVarInt()));
        else if (underlying == typeof(uint)) Register<T>((w, v) => w.WriteVarUInt(Convert.ToUInt32(v)), r => (T)Enum.ToObject(typeof(T), r.ReadVarUInt32()));
        else if (underlying == typeof(long)) Register<T>((w, v) => w.WriteVarLong(Convert.ToInt64(v)), r => (T)Enum.ToObject(typeof(T), r.ReadVarLong()));
        else return false;
        return true;
    }

    static void RegisterComponentReference<T>() where T : NetworkBehaviour =>
        Register<T?>((w, v) => w.WriteNetworkBehaviour(v), r => r.ReadNetworkBehaviour<T>());

    /// <summary>Makes sure the built-in codecs are registered.</summary>
    public static void EnsureBuiltIns() { }

    /// <summary>
    /// The last registration wins. Read must consume exactly what write produced, or the values
    /// after it in the same message are misread.
    /// </summary>
    public static void Register<T>(Action<NetworkWriter, T> write, Func<NetworkReader, T> read)
    {
        NetCodecs<T>.write = write;
        NetCodecs<T>.read = read;
    }

    /// <summary>
    /// Not a pure query: for an enum or component type without a codec it registers the derived one
    /// and then returns true.
    /// </summary>
    public static bool IsRegistered<T>() { EnsureBuiltIns(); return NetCodecs<T>.write != null || TryRegisterReference<T>(); }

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
    /// <summary>
    /// Each closed type has its own pair of fields, null until Register sets both.
    /// </summary>
    internal static Action<NetworkWriter, T>? write;
    internal static Func<NetworkReader, T>? read;

    public static void Write(NetworkWriter writer, T value)
    {
        if (write == null) Resolve();
        write!(writer, value);
    }

    public static T Read(NetworkReader reader)
    {
        if (read == null) Resolve();
        return read!(reader);
    }

    /// <summary>
    /// EnsureBuiltIns has an empty body, but calling it forces the static constructor of NetCodecs,
    /// which may fill this type's fields. That is why write is tested again afterwards, before a
    /// codec is derived.
    /// </summary>
    static void Resolve()
    {
        NetCodecs.EnsureBuiltIns();
        if (write == null && !NetCodecs.TryRegisterReference<T>()) throw Missing();
    }

    /// <summary>
    /// Reached for types that are not built in, registered or derivable, at their first write or
    /// read.
    /// </summary>
    static InvalidOperationException Missing() => new($"[Net] no codec registered for {typeof(T).Name}");
}
