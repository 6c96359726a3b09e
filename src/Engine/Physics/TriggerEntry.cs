using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>
/// What the trigger step keeps of one collider between steps: its body, layers and flags as
/// gathered at the start of the step (the shape is the collider's kept one, brought up to date
/// then), its place in the sweep and its objects' listeners.
/// </summary>
internal sealed class TriggerEntry
{
    public const byte IsTriggerFlag = 1;
    public const byte MovesFlag = 2;
    /// <summary>An upright box: its world box is the shape, so a box inside it touches it.</summary>
    public const byte UprightBoxFlag = 4;
    /// <summary>Collisions with some colliders are ignored: its pairs look at <see cref="IgnoredPartners"/>.</summary>
    public const byte IgnoresFlag = 8;
    /// <summary>A ball: its box is its centre and radius.</summary>
    public const byte BallFlag = 16;

    public readonly Collider Collider;
    public TriggerListeners OwnListeners;
    public TriggerListeners BodyListeners;
    /// <summary>The shape gathered at the start of the step.</summary>
    public ref readonly ShapeSnapshot Shape => ref Collider.KeptSnapshot;
    public Rigidbody? Body;
    Rigidbody? bodyBefore;
    public byte Flags;
    public ContactFilter.Rules Rules;
    public HashSet<long>? IgnoredPartners;
    /// <summary>The ignored pairs' version (and scene) <see cref="IgnoredPartners"/> was read at.</summary>
    int ignoredVersion;
    PhysicsScene? ignoredScene;
    public long InstanceId;
    public long Order;
    /// <summary>The collider's shape version when it was last gathered.</summary>
    int shapeVersion = -1;
    /// <summary>The step that last gathered it, and the step that last put it in the sweep (step ids start at 1).</summary>
    public long GatheredStep = -1, SweptStep = -1;

    public TriggerEntry(Collider collider) => Collider = collider;

    /// <summary>
    /// Takes what the sweep and the pair tests read. No listener runs before the pairs are found, so
    /// the layers and ignored pairs read here are those the tests would read later in the step.
    /// True when the step before gathered it too and all of it is as then: the same shape, body,
    /// layers, flags and place (the ignored pairs' version is the caller's to compare).
    /// </summary>
    public bool Gather(PhysicsScene scene, long step, long previousStep)
    {
        var c = Collider;
        var same = GatheredStep == previousStep;
        GatheredStep = step;
        bodyBefore = Body;
        Body = c.AttachedRigidbody;
        ref readonly var shape = ref c.ActiveSnapshot();
        // Taken again since the step before, by this step or by a query in between: it may have moved.
        same &= c.SnapshotVersion == shapeVersion;
        shapeVersion = c.SnapshotVersion;
        var rulesBefore = Rules;
        var flagsBefore = Flags;
        var orderBefore = Order;
        Rules = ContactFilter.Rules.Of(c);
        if (ignoredVersion != scene.IgnoredPairsVersion || !ReferenceEquals(ignoredScene, scene))
        {
            IgnoredPartners = scene.IgnoredPartners(c);
            ignoredVersion = scene.IgnoredPairsVersion;
            ignoredScene = scene;
        }
        Flags = (byte)((c.IsTrigger ? IsTriggerFlag : 0) | (Body is not null || c is CharacterController ? MovesFlag : 0)
            | (shape.IsConvex && shape.Convex.IsAxisAlignedBox ? UprightBoxFlag : 0) | (IgnoredPartners is { Count: > 0 } ? IgnoresFlag : 0)
            | (shape.IsConvex && shape.Convex.IsSphere ? BallFlag : 0));
        InstanceId = c.InstanceId;
        Order = c.BroadPhase.Order;
        return same && ReferenceEquals(Body, bodyBefore) && Rules == rulesBefore && Flags == flagsBefore && Order == orderBefore;
    }

    /// <summary>Whether collisions with the other are ignored (kept on both sides, so one side is asked).</summary>
    public bool Ignores(TriggerEntry other) => IgnoredPartners is not null && IgnoredPartners.Contains(other.InstanceId);

    /// <summary>The body it had when the step before found its pairs (it may not have been gathered since).</summary>
    public Rigidbody? BodyFoundBefore(long step) => GatheredStep == step ? bodyBefore : Body;
}
