using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>
/// One item: its kind (the stable hash of its definition's name), its wear and the state of the
/// companion summoned from it. Copied by value; derived values are read from the definition.
/// </summary>
public partial struct Item : IEquatable<Item>, IWireRecord<Item>
{
    public int hash;
    public int durability;
    /// <summary>The companion spawned from this item while it is out.</summary>
    public SceneObject? summoned;
    public int summonedHealth;
    public int summonedLevel;
    public long summonedExperience;

    // Full equality: a worn item or one with a companion out does not stack with a fresh one.
    public readonly bool Equals(Item other) =>
        hash == other.hash && durability == other.durability && ReferenceEquals(summoned, other.summoned)
        && summonedHealth == other.summonedHealth && summonedLevel == other.summonedLevel
        && summonedExperience == other.summonedExperience;

    public override readonly bool Equals(object? obj) => obj is Item other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, durability, summoned, summonedHealth, summonedLevel, summonedExperience);
    public static bool operator ==(Item a, Item b) => a.Equals(b);
    public static bool operator !=(Item a, Item b) => !a.Equals(b);

    // hash, durability, summoned (u32), companion health, level and experience.
    public static int MinWireSize => 1 + 1 + 4 + 1 + 1 + 1;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(hash);
        writer.WriteVarInt(durability);
        EntityReferences.Write(writer, summoned);
        writer.WriteVarInt(summonedHealth);
        writer.WriteVarInt(summonedLevel);
        writer.WriteVarLong(summonedExperience);
    }

    public static Item Read(NetworkReader reader) => new()
    {
        hash = reader.ReadVarInt(),
        durability = reader.ReadVarInt(),
        summoned = EntityReferences.Read(reader),
        summonedHealth = reader.ReadVarInt(),
        summonedLevel = reader.ReadVarInt(),
        summonedExperience = reader.ReadVarLong(),
    };
}
