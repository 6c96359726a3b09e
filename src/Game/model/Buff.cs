using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>An active buff: the buff skill's kind, its level and the network time it ends.</summary>
public partial struct Buff : IEquatable<Buff>, IWireRecord<Buff>
{
    public int hash;
    public int level;
    public double buffTimeEnd;

    public readonly float BuffTimeRemaining(double now) => Skill.Remaining(buffTimeEnd, now);
    public readonly float BuffTimeRemaining() => BuffTimeRemaining(NetworkTime.Now);

    public readonly bool Equals(Buff other) => hash == other.hash && level == other.level && buffTimeEnd.Equals(other.buffTimeEnd);
    public override readonly bool Equals(object? obj) => obj is Buff other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, level, buffTimeEnd);

    public static int MinWireSize => 1 + 1 + 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(hash);
        writer.WriteVarInt(level);
        writer.WriteDouble(buffTimeEnd);
    }

    public static Buff Read(NetworkReader reader) => new()
    {
        hash = reader.ReadVarInt(),
        level = reader.ReadVarInt(),
        buffTimeEnd = reader.ReadDouble(),
    };
}
