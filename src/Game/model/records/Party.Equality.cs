namespace Zav.Game.Model;

// Two party values are equal when their fields and their member lists are, name by name, so a
// member's synchronised copy is sent only when the party changed. An absent list and an empty
// one differ: they travel differently.
public partial record struct Party
{
    public readonly bool Equals(Party other) =>
        partyId == other.partyId && shareExperience == other.shareExperience && shareGold == other.shareGold
        && (members == null ? other.members == null : other.members != null && members.AsSpan().SequenceEqual(other.members));

    public override readonly int GetHashCode() => HashCode.Combine(partyId, members?.Length, shareExperience, shareGold);
}
