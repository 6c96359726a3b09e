using System.Globalization;
using System.Text;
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

    /// <summary>
    /// A fresh item of a definition (a retired ammunition kind becomes the standard harpoon): full
    /// durability, no companion out, and for a companion item the health of its template at level 1.
    /// </summary>
    public Item(ScriptableItem definition)
    {
        var data = AmmoItem.CanonicalData(definition) ?? definition;
        hash = StableHash.Of(data.name);
        durability = data.maxDurability;
        summoned = null;
        if (data is SummonableItem summonable)
        {
            summonedHealth = summonable.summonPrefab?.Template?.GetComponent<Health>() is { } health ? health.baseHealth.Get(1) : 0;
            summonedLevel = 1;
        }
        summonedExperience = 0;
    }

    /// <summary>The definition registered under the hash; a missing one is a content error.</summary>
    public readonly ScriptableItem data => ScriptableItem.Get(hash);

    public readonly string name => data.name;
    public readonly int maxStack => data.maxStack;
    public readonly int maxDurability => data.maxDurability;
    public readonly long buyPrice => data.buyPrice;
    public readonly long sellPrice => data.sellPrice;
    public readonly long itemMallPrice => data.itemMallPrice;
    public readonly bool sellable => data.sellable;
    public readonly bool tradable => data.tradable;
    public readonly bool destroyable => data.destroyable;
    public readonly string image => data.image;

    public readonly float DurabilityPercent()
    {
        var max = maxDurability;
        return durability != 0 && max != 0 ? (float)durability / max : 0;
    }

    /// <summary>True when the kind does not wear or the item is not worn out.</summary>
    public readonly bool CheckDurability() => maxDurability == 0 || durability > 0;

    public readonly string ToolTip()
    {
        var definition = data;
        var tip = new StringBuilder(definition.ToolTip());
        if (definition.maxDurability > 0)
            tip.Replace("{DURABILITY}", MathF.Round(DurabilityPercent() * 100, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture));
        tip.Replace("{SUMMONEDHEALTH}", summonedHealth.ToString(CultureInfo.InvariantCulture));
        tip.Replace("{SUMMONEDLEVEL}", summonedLevel.ToString(CultureInfo.InvariantCulture));
        tip.Replace("{SUMMONEDEXPERIENCE}", summonedExperience.ToString(CultureInfo.InvariantCulture));
        Utils.InvokeMany(typeof(Item), this, "ToolTip_", tip);
        return tip.ToString();
    }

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
        writer.WriteNetworkIdentity(summoned?.GetComponent<NetworkIdentity>());
        writer.WriteVarInt(summonedHealth);
        writer.WriteVarInt(summonedLevel);
        writer.WriteVarLong(summonedExperience);
    }

    public static Item Read(NetworkReader reader) => new()
    {
        hash = reader.ReadVarInt(),
        durability = reader.ReadVarInt(),
        summoned = reader.ReadNetworkIdentity()?.SceneObject,
        summonedHealth = reader.ReadVarInt(),
        summonedLevel = reader.ReadVarInt(),
        summonedExperience = reader.ReadVarLong(),
    };
}
