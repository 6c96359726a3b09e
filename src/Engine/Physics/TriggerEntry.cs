using System.Numerics;
using Zav.Engine.Core;

namespace Zav.Engine.Physics;

/// <summary>
/// What the trigger step keeps of one collider between steps: its body, layers and flags as last
/// gathered (the shape is the collider's kept one, brought up to date then), its place in the
/// sweep and its objects' listeners.
/// <para>
/// An entry is gathered again only after the collider tells it something the pairs read may have
/// changed (<see cref="Moved"/>, <see cref="Changed"/>): the step reads the colliders on its
/// changed list, not every enabled one, so islands and zones that never move cost nothing.
/// </para>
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
    /// <summary>A turned box with square corners: its box's centre is its own, and <see cref="InnerRadius"/> and <see cref="OuterRadius"/> hold.</summary>
    public const byte TurnedBoxFlag = 32;

    /// <summary>
    /// How far a box's axes may lean from square, as a part of their lengths, for its inner and
    /// outer balls to be told: ten times below the margin the sweep leaves the shape test.
    /// </summary>
    const float SquareTolerance = 1e-4f;

    /// <summary>What the entry has to gather again at the next step.</summary>
    public enum Pending : byte
    {
        None,
        /// <summary>Only the shape moved or was reshaped: body, layers, flags and place are as gathered.</summary>
        Shape,
        /// <summary>Anything else: enabled or disabled, layers, flags, body, ignored pairs.</summary>
        All,
    }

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
    /// <summary>For a turned box: the balls about its centre that it holds and that hold it.</summary>
    public float InnerRadius, OuterRadius;
    /// <summary>
    /// The half-axes of the box last told turned or not, and the answer (the radii are those of
    /// the last box told turned). An upright box is never told, so the zero axes start none.
    /// </summary>
    Vector3 toldX, toldY, toldZ;
    bool toldTurned;
    /// <summary>The collider's shape version when it was last gathered.</summary>
    int shapeVersion = -1;
    /// <summary>The step that last gathered it (step ids start at 1).</summary>
    long gatheredStep = -1;
    /// <summary>Its place in the sweep's boxes; -1 when not in the sweep.</summary>
    public int SweepIndex = -1;
    /// <summary>The sweep's group for the rules and flags it was last put in with (<see cref="TriggerGroups.Of"/>).</summary>
    public TriggerGroups? GroupsOf;
    public ContactFilter.Rules GroupRules;
    public byte GroupFlags;
    public int Group;
    /// <summary>The trigger step of the scene its collider was enabled in, which keeps the changed list.</summary>
    TriggerContacts? owner;
    /// <summary>
    /// The callbacks its listeners write (its object's, and its body's when on another object), as
    /// found at a version of the world's component lists for a body (<see cref="HeardAt"/>).
    /// </summary>
    int heardAtVersion = -1;
    Rigidbody? heardBody;
    byte heardCallbacks;
    /// <summary>The objects the noted listeners are on: its collider's, and its body's when another (else null).</summary>
    SceneObject? heardOwn, heardBodyObject;
    public Pending Waiting { get; private set; }
    /// <summary>Its last clear answer on an island, for a ball or box that moves (made at the first).</summary>
    public IslandHold? OnIsland;

    public TriggerEntry(Collider collider) => Collider = collider;

    /// <summary>The collider was enabled in a scene: from now on that scene's step hears of its changes.</summary>
    public void Listed(TriggerContacts contacts)
    {
        owner = contacts;
        heardAtVersion = -1;
        Changed();
    }

    /// <summary>The shape may have moved or been reshaped.</summary>
    public void Moved()
    {
        if (Waiting != Pending.None || owner is null) return;
        Waiting = Pending.Shape;
        owner.Waits(this);
    }

    /// <summary>Something beside the shape that the pairs read may have changed (or the collider came or went).</summary>
    public void Changed()
    {
        if (owner is null) return;
        if (Waiting == Pending.None) owner.Waits(this);
        Waiting = Pending.All;
    }

    /// <summary>
    /// Its listeners' callbacks were noted for the body at the version: no component was attached or
    /// detached anywhere in the world since, which leaves every kept listener list as it was.
    /// </summary>
    public bool HeardAt(int componentListsVersion, Rigidbody? body) => heardAtVersion == componentListsVersion && ReferenceEquals(heardBody, body);

    /// <summary>The callbacks noted by <see cref="Heard"/>.</summary>
    public byte HeardCallbacks => heardCallbacks;

    /// <summary>The collider's object, as noted by <see cref="Heard"/>.</summary>
    public SceneObject HeardOwn => heardOwn!;

    /// <summary>The body's object when it is not the collider's, as noted by <see cref="Heard"/>.</summary>
    public SceneObject? HeardBodyObject => heardBodyObject;

    /// <summary>Notes the callbacks its listeners write, found at the version for the body, and the objects they are on.</summary>
    public void Heard(int componentListsVersion, Rigidbody? body, byte callbacks, SceneObject own, SceneObject? bodyObject)
    {
        heardAtVersion = componentListsVersion;
        heardBody = body;
        heardCallbacks = callbacks;
        (heardOwn, heardBodyObject) = (own, bodyObject);
    }

    /// <summary>Taken off the changed list by the step.</summary>
    public void Taken() => Waiting = Pending.None;

    /// <summary>
    /// Takes what the sweep and the pair tests read. No listener runs before the pairs are found, so
    /// the layers and ignored pairs read here are those the tests would read later in the step.
    /// True when all of it is as the step before read it: the same shape, body, layers, flags and
    /// place (the ignored pairs' version is the caller's to compare).
    /// </summary>
    public bool Gather(PhysicsScene scene, long step, Pending what)
    {
        var c = Collider;
        gatheredStep = step;
        bodyBefore = Body;
        ref readonly var shape = ref c.ActiveSnapshot();
        // Taken again since it was last gathered, by the step or by a query in between: it may have moved.
        var same = c.SnapshotVersion == shapeVersion;
        shapeVersion = c.SnapshotVersion;
        var flagsBefore = Flags;
        if (what == Pending.All && !GatherAllButShape(scene)) same = false;
        Flags = (byte)((c.IsTrigger ? IsTriggerFlag : 0) | (Body is not null || c is CharacterController ? MovesFlag : 0)
            | (shape.IsConvex && shape.Convex.IsAxisAlignedBox ? UprightBoxFlag : 0) | (IgnoredPartners is { Count: > 0 } ? IgnoresFlag : 0)
            | (shape.IsConvex && shape.Convex.IsSphere ? BallFlag : 0) | (IsTurnedBox(shape) ? TurnedBoxFlag : 0));
        return same && Flags == flagsBefore;
    }

    /// <summary>
    /// A box not upright whose axes are square to one another; takes its inner and outer radii. A
    /// box moved without turning has the half-axes it was last told for, so the answer is kept.
    /// </summary>
    bool IsTurnedBox(in ShapeSnapshot shape)
    {
        if (!shape.IsConvex || !shape.Convex.IsBox || shape.Convex.IsAxisAlignedBox) return false;
        var (x, y, z) = (shape.Convex.BoxHalfX, shape.Convex.BoxHalfY, shape.Convex.BoxHalfZ);
        if (x == toldX && y == toldY && z == toldZ) return toldTurned;
        (toldX, toldY, toldZ) = (x, y, z);
        toldTurned = TellTurnedBox(x, y, z);
        return toldTurned;
    }

    bool TellTurnedBox(Vector3 x, Vector3 y, Vector3 z)
    {
        var (lx, ly, lz) = (x.Length(), y.Length(), z.Length());
        if (!Square(x, y, lx * ly) || !Square(y, z, ly * lz) || !Square(x, z, lx * lz)) return false;
        InnerRadius = MathF.Min(lx, MathF.Min(ly, lz));
        OuterRadius = MathF.Sqrt(lx * lx + ly * ly + lz * lz);
        return float.IsFinite(InnerRadius) && float.IsFinite(OuterRadius);
    }

    static bool Square(Vector3 a, Vector3 b, float lengths) => MathF.Abs(Vector3.Dot(a, b)) <= SquareTolerance * lengths;

    /// <summary>Body, layers, ignored pairs and place; true when all are as before.</summary>
    bool GatherAllButShape(PhysicsScene scene)
    {
        var c = Collider;
        Body = c.AttachedRigidbody;
        var rulesBefore = Rules;
        var orderBefore = Order;
        Rules = ContactFilter.Rules.Of(c);
        if (ignoredVersion != scene.IgnoredPairsVersion || !ReferenceEquals(ignoredScene, scene))
        {
            IgnoredPartners = scene.IgnoredPartners(c);
            ignoredVersion = scene.IgnoredPairsVersion;
            ignoredScene = scene;
        }
        InstanceId = c.InstanceId;
        Order = c.BroadPhase.Order;
        return ReferenceEquals(Body, bodyBefore) && Rules == rulesBefore && Order == orderBefore;
    }

    // The last partner either side asked about, and the answer, at a version of the scene's ignored
    // pairs: a ship that ignores every ground of a map meets the same ground step after step, and
    // the set's lookup reads memory no other part of the step reads.
    long askedPartner = -1;
    int askedAtVersion = -1;
    bool askedIgnored;

    /// <summary>
    /// Whether collisions with the other are ignored (kept on both sides, so one side is asked),
    /// remembered by both for the version of the scene's ignored pairs, which rises with every change of them.
    /// </summary>
    public bool Ignores(TriggerEntry other, int ignoredPairsVersion)
    {
        if (askedPartner == other.InstanceId && askedAtVersion == ignoredPairsVersion) return askedIgnored;
        if (other.askedPartner == InstanceId && other.askedAtVersion == ignoredPairsVersion) return other.askedIgnored;
        var ignored = IgnoredPartners is not null && IgnoredPartners.Contains(other.InstanceId);
        (askedPartner, askedAtVersion, askedIgnored) = (other.InstanceId, ignoredPairsVersion, ignored);
        (other.askedPartner, other.askedAtVersion, other.askedIgnored) = (InstanceId, ignoredPairsVersion, ignored);
        return ignored;
    }

    /// <summary>The body it had when the step before found its pairs (it may not have been gathered since).</summary>
    public Rigidbody? BodyFoundBefore(long step) => gatheredStep == step ? bodyBefore : Body;
}
