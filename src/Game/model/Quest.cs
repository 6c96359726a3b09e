using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>
/// A quest in progress. Times are UTC Unix seconds: when it was accepted, and until when an
/// abandoned daily quest stays blocked (0 when not cancelled).
/// </summary>
public partial struct Quest : IEquatable<Quest>, IWireRecord<Quest>
{
    public int hash;
    public int progress;
    public bool completed;
    public double acceptTime;
    public double cancelledUntil;

    public readonly bool IsCancelled => cancelledUntil > 0;

    public readonly bool Equals(Quest other) =>
        hash == other.hash && progress == other.progress && completed == other.completed
        && acceptTime.Equals(other.acceptTime) && cancelledUntil.Equals(other.cancelledUntil);
    public override readonly bool Equals(object? obj) => obj is Quest other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, progress, completed, acceptTime, cancelledUntil);

    public static int MinWireSize => 1 + 1 + 1 + 8 + 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(hash);
        writer.WriteVarInt(progress);
        writer.WriteBool(completed);
        writer.WriteDouble(acceptTime);
        writer.WriteDouble(cancelledUntil);
    }

    public static Quest Read(NetworkReader reader) => new()
    {
        hash = reader.ReadVarInt(),
        progress = reader.ReadVarInt(),
        completed = reader.ReadBool(),
        acceptTime = reader.ReadDouble(),
        cancelledUntil = reader.ReadDouble(),
    };
}
