using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A learned skill: its kind, level (0 = not learned) and the network times its cast and cooldown end.</summary>
public partial struct Skill : IEquatable<Skill>, IWireRecord<Skill>
{
    public int hash;
    public int level;
    public double castTimeEnd;
    public double cooldownEnd;

    public readonly float CastTimeRemaining(double now) => Remaining(castTimeEnd, now);
    public readonly float CooldownRemaining(double now) => Remaining(cooldownEnd, now);
    public readonly bool IsCasting(double now) => CastTimeRemaining(now) > 0;
    public readonly bool IsOnCooldown(double now) => CooldownRemaining(now) > 0;
    public readonly bool IsReady(double now) => !IsCasting(now) && !IsOnCooldown(now);

    public readonly float CastTimeRemaining() => CastTimeRemaining(NetworkTime.Now);
    public readonly float CooldownRemaining() => CooldownRemaining(NetworkTime.Now);
    public readonly bool IsCasting() => IsCasting(NetworkTime.Now);
    public readonly bool IsOnCooldown() => IsOnCooldown(NetworkTime.Now);
    public readonly bool IsReady() => IsReady(NetworkTime.Now);

    internal static float Remaining(double end, double now) => now >= end ? 0 : (float)(end - now);

    public readonly bool Equals(Skill other) =>
        hash == other.hash && level == other.level && castTimeEnd.Equals(other.castTimeEnd) && cooldownEnd.Equals(other.cooldownEnd);
    public override readonly bool Equals(object? obj) => obj is Skill other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, level, castTimeEnd, cooldownEnd);

    public static int MinWireSize => 1 + 1 + 8 + 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(hash);
        writer.WriteVarInt(level);
        writer.WriteDouble(castTimeEnd);
        writer.WriteDouble(cooldownEnd);
    }

    public static Skill Read(NetworkReader reader) => new()
    {
        hash = reader.ReadVarInt(),
        level = reader.ReadVarInt(),
        castTimeEnd = reader.ReadDouble(),
        cooldownEnd = reader.ReadDouble(),
    };
}
