namespace Zav.Engine.Networking;

/// <summary>
/// The u16 id of a message, derived from its type's name: the 32-bit FNV-1a hash over the low byte
/// of each character, folded as (h XOR h >> 16) & 0xFFFF. "LoginMsg" gives 0x406E.
/// </summary>
public static class NetworkMessageId
{
    public static ushort Of(string name)
    {
        var h = 2166136261u;
        foreach (var ch in name)
        {
            h ^= (uint)(ch & 0xFF);
            h *= 16777619u;
        }
        return (ushort)((h ^ (h >> 16)) & 0xFFFF);
    }

    public static ushort Of<T>() => Cache<T>.Id;

    static class Cache<T>
    {
        public static readonly ushort Id = Of(typeof(T).Name);
    }
}
