/*
 * Keeps a running buff as three plain values and derives the rest from the registered BuffSkill.
 * The constructor stores a hash of the skill's name, data looks the skill up by it on each access,
 * and the descriptive and bonus properties read through data. Equality, hashing, Write and Read
 * cover the same three fields, so a new field has to be added to each of them and to MinWireSize.
 */
using System.Text;
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;
using Zav.Game.Skills;

namespace Zav.Game.Model;

/// <summary>An active buff: the buff skill's kind, its level and the network time it ends.</summary>
public partial struct Buff : IEquatable<Buff>, IWireRecord<Buff>
{
    public int hash;
    public int level;
    public double buffTimeEnd;

    /// <summary>A buff of a buff skill at a level, ending its buff time from now.</summary>
    public Buff(BuffSkill definition, int level)
    {
        hash = StableHash.Of(definition.name);
        this.level = level;
        // Stored as an absolute time, so changing level afterwards alters the bonuses but not the
        // end.
        buffTimeEnd = NetworkTime.time + definition.buffTime.Get(level);
    }

    /// <summary>The buff skill registered under the hash; a missing one is a content error.</summary>
    public readonly BuffSkill data => ScriptableSkill.Get(hash) as BuffSkill
        ?? throw new KeyNotFoundException("The ScriptableSkill with hash=" + hash + " is not a BuffSkill.");

    public readonly string name => data.name;
    public readonly string image => data.image;
    /// <summary>The buff bar's icon: the buff image when set, else the skill's.</summary>
    public readonly string panelImage => string.IsNullOrEmpty(data.buffImage) ? data.image : data.buffImage;
    public readonly bool remainAfterDeath => data.remainAfterDeath;
    public readonly int maxLevel => data.maxLevel;
    /// <summary>
    /// The full duration at this level, not the time left; BuffTimeRemaining gives that.
    /// </summary>
    public readonly float buffTime => data.buffTime.Get(level);
    public readonly int healthMaxBonus => data.healthMaxBonus.Get(level);
    public readonly int manaMaxBonus => data.manaMaxBonus.Get(level);
    public readonly int damageBonus => data.damageBonus.Get(level);
    public readonly int defenseBonus => data.defenseBonus.Get(level);
    public readonly int successRateBonus => data.successRateBonus.Get(level);
    public readonly float blockChanceBonus => data.blockChanceBonus.Get(level);
    public readonly float criticalChanceBonus => data.criticalChanceBonus.Get(level);
    public readonly float healthPercentPerSecondBonus => data.healthPercentPerSecondBonus.Get(level);
    public readonly float manaPercentPerSecondBonus => data.manaPercentPerSecondBonus.Get(level);
    public readonly float speedBonus => data.speedBonus.Get(level);
    public readonly float speedPercentBonus => data.speedPercentBonus.Get(level);

    public readonly string ToolTip()
    {
        var tip = new StringBuilder(data.ToolTip(level, false));
        // Receives the same builder, so text appended there follows the skill's own tooltip.
        Utils.InvokeMany(typeof(Buff), this, "ToolTip_", tip);
        return tip.ToString();
    }

    public readonly float BuffTimeRemaining(double now) => Skill.Remaining(buffTimeEnd, now);
    public readonly float BuffTimeRemaining() => BuffTimeRemaining(NetworkTime.time);

    /// <summary>
    /// The same skill and level with a different end time is a different buff, so a renewed one
    /// compares unequal.
    /// </summary>
    public readonly bool Equals(Buff other) => hash == other.hash && level == other.level && buffTimeEnd.Equals(other.buffTimeEnd);
    public override readonly bool Equals(object? obj) => obj is Buff other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, level, buffTimeEnd);

    /// <summary>
    /// A variable-length integer takes at least one byte and a double eight, so no record is
    /// shorter than 10 bytes.
    /// </summary>
    public static int MinWireSize => 1 + 1 + 8;

    /// <summary>
    /// The field order is the wire format and must match Read, whose initializer reads in the order
    /// written. Read bypasses the constructor, so the sender's end time arrives unchanged instead
    /// of being counted again from now.
    /// </summary>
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
