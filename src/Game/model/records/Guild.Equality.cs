namespace Zav.Game.Model;

// Two fleet values are equal when their fields and their lists are, element by element, so a
// member's synchronised view is sent only when what he sees changed. An absent list and an empty
// one differ: they travel differently.
public partial record struct Guild
{
    public readonly bool Equals(Guild other) =>
        name == other.name && abbreviation == other.abbreviation && guildId == other.guildId && notice == other.notice
        && SameItems(members, other.members) && SameItems(applications, other.applications)
        && SameItems(diplomacies, other.diplomacies) && SameItems(diplomacyRequests, other.diplomacyRequests)
        && SameItems(customRoles, other.customRoles);

    public override readonly int GetHashCode() =>
        HashCode.Combine(name, abbreviation, guildId, notice, members?.Length, applications?.Length, diplomacies?.Length, diplomacyRequests?.Length);

    static bool SameItems<T>(T[]? a, T[]? b) where T : IEquatable<T> =>
        a == null ? b == null : b != null && a.AsSpan().SequenceEqual(b);
}
