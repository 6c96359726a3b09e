/*
 * Holds a player's state for one skill as a small value, while the fixed properties are looked up
 * in the ScriptableSkill definition by hash on each access. Level picks the entry of the
 * level-dependent values, and the two end times are compared with a clock to tell whether the
 * skill is casting, cooling down or ready. Being a struct, it is copied on assignment, so a
 * changed copy must be stored back where it came from. Write and Read carry the same four fields
 * over the network.
 */
using System.Globalization;
using System.Text;
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;
using Zav.Game.Skills;

namespace Zav.Game.Model;

/// <summary>A learned skill: its kind, level (0 = not learned) and the network times its cast and cooldown end.</summary>
public partial struct Skill : IEquatable<Skill>, IWireRecord<Skill>
{
    public int hash;
    public int level;
    public double castTimeEnd;
    public double cooldownEnd;

    /// <summary>A skill of a definition: learned at level 1 when it is learned by default, ready now.</summary>
    public Skill(ScriptableSkill definition)
    {
        hash = StableHash.Of(definition.name);
        level = definition.learnDefault ? 1 : 0;
        // Both ends equal the current time, and Remaining gives 0 once now reaches the end, so the
        // new skill is ready at once.
        castTimeEnd = cooldownEnd = NetworkTime.time;
    }

    /// <summary>The definition registered under the hash; a missing one is a content error.</summary>
    public readonly ScriptableSkill data => ScriptableSkill.Get(hash);

    public readonly string name => data.name;
    public readonly float castTime => data.castTime.Get(level);
    public readonly float cooldown => data.cooldown.Get(level);
    public readonly float castRange => data.castRange.Get(level);
    public readonly int manaCosts => data.manaCosts.Get(level);
    public readonly bool followupDefaultAttack => data.followupDefaultAttack;
    public readonly string image => data.image;
    public readonly bool learnDefault => data.learnDefault;
    public readonly bool showCastBar => data.showCastBar;
    public readonly bool cancelCastIfTargetDied => data.cancelCastIfTargetDied;
    public readonly bool allowMovement => data.allowMovement;
    public readonly int maxLevel => data.maxLevel;
    public readonly ScriptableSkill? predecessor => data.predecessor;
    public readonly int predecessorLevel => data.predecessorLevel;
    public readonly string requiredWeaponCategory => data.requiredWeaponCategory;
    public readonly ScriptableItem? upgradeRequiredItem => data.requiredUpgradeItem;
    /// <summary>
    /// Upgrade requirements are read for the level to be reached: a skill at level 2 asks for the
    /// entry of level 3.
    /// </summary>
    public readonly int upgradeRequiredLevel => data.requiredLevel.Get(level + 1);
    public readonly int upgradeRequiredItemAmount => data.requiredUpgradeItemAmount.Get(level + 1);

    /// <summary>The definition's tooltip at the learned level (1 when not learned), then the hooks and the upgrade requirements.</summary>
    public readonly string ToolTip(bool showRequirements = false)
    {
        var definition = data;
        var tip = new StringBuilder(definition.ToolTip(System.Math.Max(level, 1), showRequirements));
        // Passing this boxes a copy of the struct, so hooks can add to the shared builder but
        // cannot change this skill's fields.
        Utils.InvokeMany(typeof(Skill), this, "ToolTip_", tip);
        // Skills not yet learned and those at the maximum level get no upgrade section.
        if (level > 0 && level < definition.maxLevel)
        {
            tip.Append("\n<i>Upgrade:</i>\n<i>  Required Level: ").Append(upgradeRequiredLevel.ToString(CultureInfo.InvariantCulture)).Append("</i>\n");
            var amount = upgradeRequiredItemAmount;
            if (definition.requiredUpgradeItem != null && amount > 0)
                tip.Append("<i>  Required Item: ").Append(amount.ToString(CultureInfo.InvariantCulture)).Append("x ")
                    .Append(definition.requiredUpgradeItem.name).Append("</i>\n");
        }
        return tip.ToString();
    }

    public readonly float CastTimeRemaining(double now) => Remaining(castTimeEnd, now);
    public readonly float CooldownRemaining(double now) => Remaining(cooldownEnd, now);
    public readonly bool IsCasting(double now) => CastTimeRemaining(now) > 0;
    public readonly bool IsOnCooldown(double now) => CooldownRemaining(now) > 0;
    public readonly bool IsReady(double now) => !IsCasting(now) && !IsOnCooldown(now);

    public readonly float CastTimeRemaining() => CastTimeRemaining(NetworkTime.time);
    public readonly float CooldownRemaining() => CooldownRemaining(NetworkTime.time);
    public readonly bool IsCasting() => IsCasting(NetworkTime.time);
    public readonly bool IsOnCooldown() => IsOnCooldown(NetworkTime.time);
    public readonly bool IsReady() => IsReady(NetworkTime.time);

    /// <summary>
    /// The subtraction is done in double and only the difference narrowed to float, which keeps
    /// precision when network times grow large. An end of 12.5 at time 10 gives 2.5; at 12.5 or
    /// later it gives 0.
    /// </summary>
    internal static float Remaining(double end, double now) => now >= end ? 0 : (float)(end - now);

    public readonly bool Equals(Skill other) =>
        hash == other.hash && level == other.level && castTimeEnd.Equals(other.castTimeEnd) && cooldownEnd.Equals(other.cooldownEnd);
    public override readonly bool Equals(object? obj) => obj is Skill other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(hash, level, castTimeEnd, cooldownEnd);

    /// <summary>
    /// The smallest record is 18 bytes: at least one byte for each variable-length integer and
    /// eight for each double.
    /// </summary>
    public static int MinWireSize => 1 + 1 + 8 + 8;

    /// <summary>
    /// Read takes the fields in this same order, so a change to one must be made in the other and
    /// in MinWireSize.
    /// </summary>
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
