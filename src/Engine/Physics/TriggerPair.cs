namespace Zav.Engine.Physics;

/// <summary>
/// Two touching colliders of a trigger step, the lower instance id first. The bodies they had when
/// found are their entries' (<see cref="TriggerEntry.BodyFoundBefore"/> for the step before's pairs).
/// </summary>
internal struct TriggerPair
{
    public TriggerEntry A;
    public TriggerEntry B;
    /// <summary>Their instance ids, beside them, so that the next step compares a pair without reading the entries.</summary>
    public long IdA, IdB;
    /// <summary>They touched in the step before too (a stay, not an enter).</summary>
    public bool Stays;
    /// <summary>Set on a pair of the step before when the next step finds it again (no exit).</summary>
    public bool Continues;
}
