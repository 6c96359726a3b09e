using Zav.Engine.Networking;

namespace Zav.Game.Model.Codecs;

/// <summary>The game's array encodings and their limits, on top of the networking primitives.</summary>
public static class Wire
{
    /// <summary>The most elements an array may hold, written or read.</summary>
    public const int MaxArrayCount = 16_777_216;

    public static void WriteArray<T>(NetworkWriter writer, IReadOnlyList<T>? items) where T : IWireRecord<T>
    {
        CheckCount(items?.Count ?? 0);
        writer.WriteArray(items, static (w, item) => item.Write(w));
    }

    public static T[]? ReadArray<T>(NetworkReader reader) where T : IWireRecord<T> =>
        reader.ReadArray(static r => T.Read(r), MaxArrayCount, T.MinWireSize);

    public static void WriteStrings(NetworkWriter writer, IReadOnlyList<string?>? items)
    {
        CheckCount(items?.Count ?? 0);
        writer.WriteArray(items, static (w, s) => w.WriteString(s));
    }

    public static string?[]? ReadStrings(NetworkReader reader) =>
        reader.ReadArray(static r => r.ReadString(), MaxArrayCount, minBytesPerElement: 2);

    public static void WriteInts(NetworkWriter writer, IReadOnlyList<int>? items)
    {
        CheckCount(items?.Count ?? 0);
        writer.WriteArray(items, static (w, i) => w.WriteVarInt(i));
    }

    public static int[]? ReadInts(NetworkReader reader) =>
        reader.ReadArray(static r => r.ReadVarInt(), MaxArrayCount, minBytesPerElement: 1);

    static void CheckCount(int count)
    {
        if (count > MaxArrayCount)
            throw new InvalidOperationException($"[Net] array of {count} elements exceeds the limit {MaxArrayCount}");
    }
}
