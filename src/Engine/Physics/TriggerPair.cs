namespace Zav.Engine.Physics;

/// <summary>
/// Two touching colliders of a trigger step, by the places of their boxes in the sweep when found;
/// A is the one with the lower instance id. The pair holds no references (writing them would cost
/// a write barrier each, and clearing them a pass): its entries are read from the sweep's entries
/// of its step (<see cref="A"/>, <see cref="B"/>). The bodies they had when found are their
/// entries' (<see cref="TriggerEntry.BodyFoundBefore"/> for the step before's pairs).
/// </summary>
internal struct TriggerPair
{
    /// <summary>
    /// The places in the sweep of the pair's first and second box when found: the key the next step
    /// finds the pair by (the pairs come sorted by it), without reading the entries.
    /// </summary>
    public int First, Second;
    /// <summary>The box at the first place is the collider with the lower instance id.</summary>
    public bool FirstIsLower;
    /// <summary>They touched in the step before too (a stay, not an enter).</summary>
    public bool Stays;
    /// <summary>Set on a pair of the step before when the next step finds it again (no exit).</summary>
    public bool Continues;

    /// <summary>The places as one number that sorts as the pairs do.</summary>
    public readonly long Key => KeyOf(First, Second);

    public static long KeyOf(int first, int second) => (long)first << 32 | (uint)second;

    /// <summary>The entry of the lower instance id, among the sweep's entries of the pair's step.</summary>
    public readonly TriggerEntry A(TriggerEntry[] entries) => entries[FirstIsLower ? First : Second];

    /// <summary>The entry of the higher instance id.</summary>
    public readonly TriggerEntry B(TriggerEntry[] entries) => entries[FirstIsLower ? Second : First];
}
