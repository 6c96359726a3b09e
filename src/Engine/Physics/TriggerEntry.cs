using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>
/// What the trigger step keeps of one collider between steps: its shape and body as gathered at
/// the start of the step, its place in the sweep, the contacts it had in the step before (indices
/// into that step's pairs, so a pair is looked up among a few) and its objects' listeners.
/// </summary>
internal sealed class TriggerEntry
{
    public const byte IsTriggerFlag = 1;
    public const byte MovesFlag = 2;

    public readonly Collider Collider;
    public readonly TriggerListeners OwnListeners = new();
    public readonly TriggerListeners BodyListeners = new();
    public ShapeSnapshot Shape;
    public Rigidbody? Body;
    public byte Flags;
    public ContactFilter.Rules Rules;
    public HashSet<long>? IgnoredPartners;
    public long InstanceId;
    public long Order;
    /// <summary>The step that last gathered it, and the step that last put it in the sweep (step ids start at 1).</summary>
    public long GatheredStep = -1, SweptStep = -1;

    int[] previous = new int[2];
    int previousCount;
    long previousStep = -1;
    int[] found = new int[2];
    int foundCount;
    long foundStep = -1;

    public TriggerEntry(Collider collider) => Collider = collider;

    /// <summary>
    /// Takes what the sweep and the pair tests read. No listener runs before the pairs are found, so
    /// the layers and ignored pairs read here are those the tests would read later in the step.
    /// </summary>
    public void Gather(PhysicsScene scene, long step)
    {
        GatheredStep = step;
        var c = Collider;
        Body = c.AttachedRigidbody;
        Shape = c.Snapshot();
        Flags = (byte)((c.IsTrigger ? IsTriggerFlag : 0) | (Body is not null || c is CharacterController ? MovesFlag : 0));
        Rules = ContactFilter.Rules.Of(c);
        IgnoredPartners = scene.IgnoredPartners(c);
        InstanceId = c.InstanceId;
        Order = c.BroadPhase.Order;
    }

    /// <summary>The tests of a pair beyond its layers: not the same body, collisions not ignored.</summary>
    public bool MayTouch(TriggerEntry other)
    {
        if (Body is not null && ReferenceEquals(Body, other.Body)) return false;
        return IgnoredPartners is null || !IgnoredPartners.Contains(other.InstanceId);
    }

    /// <summary>How many pairs of the step before it belongs to.</summary>
    public int PreviousCount(long previousStepId) => previousStep == previousStepId ? previousCount : 0;

    /// <summary>The index of its pair with the other entry among the step before's pairs, or -1.</summary>
    public int FindPrevious(TriggerEntry other, TriggerPair[] pairs, long previousStepId)
    {
        if (previousStep != previousStepId) return -1;
        for (var i = 0; i < previousCount; i++)
        {
            var index = previous[i];
            if (ReferenceEquals(pairs[index].Other(this), other)) return index;
        }
        return -1;
    }

    public void AddFound(int pairIndex, long step)
    {
        if (foundStep != step)
        {
            foundStep = step;
            foundCount = 0;
        }
        if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
        found[foundCount++] = pairIndex;
    }

    /// <summary>At the end of a step the pairs it found become the step before's.</summary>
    public void KeepFound(long step)
    {
        if (foundStep != step || previousStep == step) return;
        (previous, found) = (found, previous);
        (previousCount, foundCount) = (foundCount, 0);
        previousStep = step;
    }
}
