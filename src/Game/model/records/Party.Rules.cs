namespace Zav.Game.Model;

// What a party value answers about itself: its master, its members and whether it has room.
// Names compare exactly; an absent member list counts as empty.
public partial record struct Party
{
    /// <summary>Most members a party holds, the master included.</summary>
    public const int Capacity = 8;
    /// <summary>Share of the experience each member beyond the first adds to every member's part.</summary>
    public const float BonusExperiencePerMember = 0.1f;

    /// <summary>No party: id 0, no member list, both switches off.</summary>
    public static readonly Party Empty = default;

    /// <summary>A new party of two: the master first, both switches off.</summary>
    public Party(int partyId, string master, string firstMember)
    {
        this.partyId = partyId;
        members = [master, firstMember];
        shareExperience = false;
        shareGold = false;
    }

    /// <summary>The first member's name; the empty text without members.</summary>
    public readonly string master => members is { Length: > 0 } ? members[0] ?? "" : "";

    public readonly bool Contains(string? memberName)
    {
        if (members == null) return false;
        foreach (var member in members)
            if (string.Equals(member, memberName, StringComparison.Ordinal)) return true;
        return false;
    }

    public readonly bool IsFull => members != null && members.Length == Capacity;
}
