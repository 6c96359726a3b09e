namespace Zav.Engine.Physics;

/// <summary>
/// The trigger sweep's groups of boxes: boxes of the same filter rules (layer, layer lists,
/// priority, ignore group) and the same trigger and body flags make one, and for any two groups it is known
/// whether their boxes may pair at all, as the pair test would find for each two of them. The
/// sweep's bands keep a list per class of groups that pair alike, so that a box walks only the
/// lists of the classes its own may pair with: a monster's aggro ball passes over the other monsters it refuses without looking
/// at them. Groups are never dropped; past <see cref="MaxGroups"/> rule sets the rest share
/// <see cref="Any"/>, which looks at every list and leaves each pair to the pair test.
/// </summary>
internal sealed class TriggerGroups
{
    public const int MaxGroups = 16;
    /// <summary>The group of the boxes past the others, which may pair with every group.</summary>
    public const int Any = MaxGroups - 1;
    const byte PairingFlags = TriggerEntry.IsTriggerFlag | TriggerEntry.MovesFlag;

    readonly ContactFilter.Rules[] rules = new ContactFilter.Rules[MaxGroups];
    readonly byte[] flags = new byte[MaxGroups];
    int known;
    readonly bool[] pairs = new bool[MaxGroups * MaxGroups];
    int pairsKnown = -1;
    int pairsTableVersion = -1;
    LayerCollisionTable? pairsTable;

    /// <summary>The group of an entry's rules and flags, remembered on the entry while they stay.</summary>
    public int Of(TriggerEntry entry)
    {
        var bits = (byte)(entry.Flags & PairingFlags);
        if (ReferenceEquals(entry.GroupsOf, this) && entry.GroupRules == entry.Rules && entry.GroupFlags == bits) return entry.Group;
        var group = Find(entry.Rules, bits);
        (entry.GroupsOf, entry.GroupRules, entry.GroupFlags, entry.Group) = (this, entry.Rules, bits, group);
        return group;
    }

    int Find(in ContactFilter.Rules wanted, byte bits)
    {
        for (var g = 0; g < known; g++)
            if (flags[g] == bits && rules[g] == wanted) return g;
        if (known == Any) return Any;
        (rules[known], flags[known]) = (wanted, bits);
        return known++;
    }

    /// <summary>Whether boxes of the two groups may pair: one a trigger, one moving, and the layers allow it.</summary>
    public bool MayPair(int a, int b) => pairs[a * MaxGroups + b];

    /// <summary>Works the table out again when a group came or the layer table changed since.</summary>
    public void Refresh(LayerCollisionTable table)
    {
        if (pairsKnown == known && ReferenceEquals(pairsTable, table) && pairsTableVersion == table.Version) return;
        (pairsKnown, pairsTable, pairsTableVersion) = (known, table, table.Version);
        for (var a = 0; a < MaxGroups; a++)
            for (var b = 0; b < MaxGroups; b++)
                pairs[a * MaxGroups + b] = a == Any || b == Any || (a < known && b < known && Pair(a, b, table));
    }

    bool Pair(int a, int b, LayerCollisionTable table)
    {
        var both = flags[a] | flags[b];
        return (both & TriggerEntry.IsTriggerFlag) != 0 && (both & TriggerEntry.MovesFlag) != 0 && ContactFilter.Allows(rules[a], rules[b], table);
    }
}
