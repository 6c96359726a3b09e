using Zav.Engine.Networking;

namespace Zav.Game.Model.Codecs;

/// <summary>The game's array encodings on top of the networking primitives, with the wire's element limit.</summary>
public static class Wire
{
    /// <summary>The most elements an array may hold, written or read.</summary>
    public const int MaxArrayCount = NetworkWriter.MaxArrayCount;

    public static void WriteArray<T>(NetworkWriter writer, IReadOnlyList<T>? items) where T : IWireRecord<T> =>
        writer.WriteArray(items, static (w, item) => item.Write(w));

    /// <summary>Refuses a count the remaining bytes cannot hold (each element takes at least its minimum size) before allocating.</summary>
    public static T[]? ReadArray<T>(NetworkReader reader) where T : IWireRecord<T> =>
        reader.ReadArray(static r => T.Read(r), MaxArrayCount, T.MinWireSize);

    public static void WriteStrings(NetworkWriter writer, IReadOnlyList<string?>? items) =>
        writer.WriteArray(items, static (w, s) => w.WriteString(s));

    public static string?[]? ReadStrings(NetworkReader reader) =>
        reader.ReadArray(static r => r.ReadString(), MaxArrayCount, minBytesPerElement: 2);
}
