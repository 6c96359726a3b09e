namespace Zav.Engine.Physics;

/// <summary>
/// Whether two colliders may make a contact, by layers. A collider's own lists decide before the
/// world's layer table: the one with the higher <see cref="Collider.LayerOverridePriority"/> is asked
/// first (an exclusion of the other's layer refuses, an inclusion accepts), then the other. With equal
/// priorities an exclusion by either refuses before an inclusion by either accepts. Two colliders
/// of one <see cref="Collider.IgnoreGroup"/> are refused before the layers are asked.
/// </summary>
internal static class ContactFilter
{
    /// <summary>What the filter reads of a collider, taken once so the trigger step can ask for many pairs.</summary>
    public readonly record struct Rules(int Layer, int ExcludeLayers, int IncludeLayers, int Priority, int IgnoreGroup)
    {
        public static Rules Of(Collider c) => new(c.Layer, c.ExcludeLayers, c.IncludeLayers, c.LayerOverridePriority, c.IgnoreGroup);
    }

    public static bool Allows(Collider a, Collider b, LayerCollisionTable table) => Allows(Rules.Of(a), Rules.Of(b), table);

    public static bool Allows(in Rules a, in Rules b, LayerCollisionTable table)
    {
        if (a.IgnoreGroup != 0 && a.IgnoreGroup == b.IgnoreGroup) return false;
        if (a.Priority == b.Priority)
        {
            if (Excludes(a, b) || Excludes(b, a)) return false;
            if (Includes(a, b) || Includes(b, a)) return true;
            return table.Collides(a.Layer, b.Layer);
        }
        var (first, second) = a.Priority > b.Priority ? (a, b) : (b, a);
        if (Excludes(first, second)) return false;
        if (Includes(first, second)) return true;
        if (Excludes(second, first)) return false;
        if (Includes(second, first)) return true;
        return table.Collides(a.Layer, b.Layer);
    }

    static bool Excludes(in Rules self, in Rules other) => (self.ExcludeLayers & (1 << other.Layer)) != 0;
    static bool Includes(in Rules self, in Rules other) => (self.IncludeLayers & (1 << other.Layer)) != 0;
}
