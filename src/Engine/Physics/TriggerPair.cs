namespace Zav.Engine.Physics;

/// <summary>
/// Two touching colliders of a trigger step, the lower instance id first. The bodies they had when
/// found are their entries' (<see cref="TriggerEntry.BodyFoundBefore"/> for the step before's pairs).
/// </summary>
internal struct TriggerPair
{
    public TriggerEntry A;
    public TriggerEntry B;
    /// <summary>
    /// The places in the sweep of the pair's first and second box when found: the key the next step
    /// finds the pair by (the pairs come sorted by it), without reading the entries.
    /// </summary>
    public int First, Second;

    /// <summary>The places as one number that sorts as the pairs do.</summary>
    public readonly long Key => KeyOf(First, Second);

    public static long KeyOf(int first, int second) => (long)first << 32 | (uint)second;
    /// <summary>They touched in the step before too (a stay, not an enter).</summary>
    public bool Stays;
    /// <summary>Set on a pair of the step before when the next step finds it again (no exit).</summary>
    public bool Continues;
}
