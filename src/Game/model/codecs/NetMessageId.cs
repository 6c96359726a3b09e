namespace Zav.Game.Model.Codecs;

/// <summary>
/// The 16-bit id of a message, derived from its name: 32-bit FNV-1a over the low byte of each
/// character, folded to 16 bits by XOR of its halves.
/// </summary>
public static class NetMessageId
{
    public static ushort Of(string name)
    {
        unchecked
        {
            var h = 2166136261u;
            foreach (var c in name) h = (h ^ (byte)c) * 16777619u;
            return (ushort)(h ^ (h >> 16));
        }
    }

    public static ushort Of<T>() => Of(typeof(T).Name);
}
