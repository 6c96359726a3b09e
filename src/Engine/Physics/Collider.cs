using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// A shape on a scene object that queries can hit and that takes part in trigger contacts while it
/// is enabled and its object is active. Its layer is its object's layer.
/// </summary>
public abstract class Collider : Behaviour
{
    // The world shape is kept between queries and recomputed only after this object or one of its
    // parents moved (their Changed events) or a shape setting changed.
    [NotCloned] Transform[] watched = [];
    [NotCloned] Action<Transform>? onPoseChanged;
    [NotCloned] bool shapeDirty = true;
    [NotCloned] bool chainDirty = true;
    [NotCloned] ShapeSnapshot snapshot;
    [NotCloned] int snapshotVersion;
    [NotCloned] BroadPhaseProxy? broadPhase;
    [NotCloned] TriggerEntry? trigger;
    [NotCloned] ComponentInParentCache<Rigidbody>? bodyLookup;
    [NotCloned] object? parentLookup;
    /// <summary>A trigger reports contacts instead of blocking.</summary>
    public bool IsTrigger { get; set => SetContactSetting(ref field, value); }

    /// <summary>
    /// False: the collider answers queries but takes part in no trigger contact, as if it were
    /// switched off for the trigger step alone (a shape whose contacts only another side acts on).
    /// </summary>
    public bool MakesContacts { get; set => SetContactSetting(ref field, value); } = true;

    /// <summary>Layers this collider makes no contacts with (queries are not affected).</summary>
    public int ExcludeLayers { get; set => SetContactSetting(ref field, value); }

    /// <summary>Layers this collider makes contacts with even when the layer table says no.</summary>
    public int IncludeLayers { get; set => SetContactSetting(ref field, value); }

    /// <summary>When the two colliders of a pair disagree, the one with the higher priority decides.</summary>
    public int LayerOverridePriority { get; set => SetContactSetting(ref field, value); }

    /// <summary>
    /// Colliders sharing a group other than 0 make no contacts with one another, whatever their
    /// layers say, as if the collisions of each two of them were ignored, without a pair to keep
    /// for each (queries are not affected).
    /// </summary>
    public int IgnoreGroup { get; set => SetContactSetting(ref field, value); }

    // The trigger step gathers a collider again only when told, so every setting its pairs read tells it.
    void SetContactSetting<T>(ref T setting, T value) where T : IEquatable<T>
    {
        if (setting.Equals(value)) return;
        setting = value;
        ContactsChanged();
    }

    /// <summary>Something the trigger step reads of it beside its shape changed: its body, layer, flags or ignored pairs.</summary>
    internal void ContactsChanged() => trigger?.Changed();

    internal override void LayerChanged() => ContactsChanged();

    /// <summary>The rigid body on this object or the nearest one above it.</summary>
    public Rigidbody? AttachedRigidbody => (bodyLookup ??= new()).Get(SceneObject);

    /// <summary>
    /// The nearest component of the type on this object or above it, as <see cref="Component.GetComponentInParent{T}"/>
    /// finds it, remembered until that path changes: trigger listeners ask it for every contact.
    /// One type is remembered at a time.
    /// </summary>
    public T? ComponentInParentCached<T>() where T : class
    {
        if (parentLookup is not ComponentInParentCache<T> cache) parentLookup = cache = new ComponentInParentCache<T>();
        return cache.Get(SceneObject);
    }

    public int Layer => SceneObject.Layer;

    /// <summary>The world-space box around the shape.</summary>
    public Bounds Bounds => Snapshot().Bounds;

    /// <summary>The world box and convex volume, from the cache while nothing moved.</summary>
    internal ShapeSnapshot Snapshot() => IsActiveAndEnabled ? ActiveSnapshot() : ShapeSnapshot.Of(this);

    /// <summary>
    /// The kept world shape of an active collider, brought up to date. The trigger step reads it in
    /// place (as <see cref="KeptSnapshot"/>) until its listeners run, as nothing moves shapes before.
    /// </summary>
    internal ref readonly ShapeSnapshot ActiveSnapshot()
    {
        if (chainDirty) WatchParents();
        if (shapeDirty)
        {
            snapshot.Take(this);
            shapeDirty = false;
            snapshotVersion++;
        }
        return ref snapshot;
    }

    /// <summary>Reads ahead what taking its shape reads (<see cref="Core.Transform.ReadPoseAhead"/>); the figure means nothing.</summary>
    internal float ReadShapeAhead() => HasObject ? Transform.ReadPoseAhead() : 0;

    /// <summary>Rises each time the kept shape is taken again, whoever asked (a query, the trigger step).</summary>
    internal int SnapshotVersion => snapshotVersion;

    /// <summary>The shape the last <see cref="ActiveSnapshot"/> kept.</summary>
    internal ref readonly ShapeSnapshot KeptSnapshot => ref snapshot;

    /// <summary>Its entry in the scene's broad phase.</summary>
    internal BroadPhaseProxy BroadPhase => broadPhase ??= new BroadPhaseProxy(this);

    /// <summary>What the trigger step keeps of it between steps.</summary>
    internal TriggerEntry Trigger => trigger ??= new TriggerEntry(this);

    /// <summary>Called by the shape settings' setters.</summary>
    protected void ShapeChanged() => MarkShapeDirty();

    void MarkShapeDirty()
    {
        shapeDirty = true;
        trigger?.Moved();
        if (broadPhase?.Grid is { } grid) grid.Queue(broadPhase);
    }

    void WatchParents()
    {
        Unwatch();
        onPoseChanged ??= PoseChanged;
        var chain = new List<Transform>();
        for (var t = Transform; t != null; t = t.Parent)
        {
            chain.Add(t);
            t.Changed += onPoseChanged;
        }
        watched = chain.ToArray();
        chainDirty = false;
        shapeDirty = true;
    }

    void Unwatch()
    {
        if (onPoseChanged != null) foreach (var t in watched) t.Changed -= onPoseChanged;
        watched = [];
        chainDirty = true;
    }

    void PoseChanged(Transform moved)
    {
        MarkShapeDirty();
        // A new parent anywhere up the chain changes which transforms move this shape.
        var index = Array.IndexOf(watched, moved);
        var expectedParent = index + 1 < watched.Length ? watched[index + 1] : null;
        if (index >= 0 && moved.Parent == expectedParent) return;
        chainDirty = true;
        // Under another parent it may belong to another body.
        ContactsChanged();
    }

    /// <summary>The point of the shape nearest to the given one; the point itself when it lies inside.</summary>
    public abstract Vector3 ClosestPoint(Vector3 point);

    /// <summary>The first entry of the ray into the shape; rays starting inside report nothing.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0)) return false;
        var unit = direction / length;
        if (!RaycastShape(origin, unit, maxDistance, out var distance, out var normal)) return false;
        hit = new RaycastHit { Point = origin + unit * distance, Normal = normal, Distance = distance, Collider = this };
        return true;
    }

    internal abstract Bounds ComputeBounds();

    /// <summary>Distance along a unit direction to the shape's surface and its outward normal there.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>The convex pieces of the shape in world space near a box, for overlap tests; none for terrain.</summary>
    internal virtual void CollectConvexPieces(List<ConvexShape> pieces, Bounds near)
    {
        if (TryGetConvex(out var shape)) pieces.Add(shape);
    }

    /// <summary>The whole shape as one convex volume in world space, when it is one.</summary>
    internal virtual bool TryGetConvex(out ConvexShape shape)
    {
        shape = default;
        return false;
    }

    /// <summary>The length of the longest scaled axis of a world matrix.</summary>
    internal static float MaxAxisScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(AxisX(m).LengthSquared(), MathF.Max(AxisY(m).LengthSquared(), AxisZ(m).LengthSquared())));

    internal static Vector3 AxisX(in Matrix4x4 m) => new(m.M11, m.M12, m.M13);
    internal static Vector3 AxisY(in Matrix4x4 m) => new(m.M21, m.M22, m.M23);
    internal static Vector3 AxisZ(in Matrix4x4 m) => new(m.M31, m.M32, m.M33);

    protected internal override void OnEnable()
    {
        shapeDirty = true;
        chainDirty = true;
        PhysicsScene.For(World!).AddCollider(this);
    }

    protected internal override void OnDisable()
    {
        Unwatch();
        shapeDirty = true;
        if (World is { } world) PhysicsScene.For(world).RemoveCollider(this);
    }

    protected internal override void OnDestroy()
    {
        TriggerContacts.Destroyed();
        if (World is { } world) PhysicsScene.For(world).ForgetIgnoredPairs(this);
    }

    /// <summary>Largest absolute scale factor, used for radii.</summary>
    protected float MaxScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }
}
