using System.Diagnostics;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Diagnostics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// A world's physics: its enabled colliders and bodies, the layer table, ignored pairs and the
/// trigger contacts stepped in the world's <see cref="FramePhase.FixedStep"/> slot. Queries read the
/// transforms as they are at the call, so they see every move made earlier in the frame.
/// <para>
/// Queries and the character controller take their candidates from a broad phase
/// (<see cref="BroadPhaseGrid"/>) and run the exact tests on them in the order the colliders were
/// enabled, which gives what testing every collider in that order gives. <see cref="ScanReference"/>
/// makes them test every collider again: the reference the tests and benchmarks hold the broad
/// phase against. The trigger step finds its pairs with its own sweep along x over boxes kept sorted
/// from step to step (<see cref="TriggerContacts"/>); it measured faster than pairs from the grid.
/// </para>
/// </summary>
public sealed class PhysicsScene
{
    static readonly WorldLocal<PhysicsScene?> scenes = new();

    readonly World world;
    readonly List<Collider> colliders = new();
    readonly List<TerrainCollider> terrains = new();
    readonly BroadPhaseGrid broadPhase = new(DefaultCellSize);
    readonly List<Rigidbody> bodies = new();
    Rigidbody[] bodiesStepped = [];
    readonly Dictionary<long, HashSet<long>> ignoredPairs = new();
    readonly TriggerContacts triggers;
    readonly TriggerSweepReference triggersReference;

    PhysicsScene(World world)
    {
        this.world = world;
        triggers = new TriggerContacts(this);
        triggersReference = new TriggerSweepReference(this);
        world.AddPhaseHandler(FramePhase.FixedStep, Step);
    }

    /// <summary>The physics of a world, made on first use.</summary>
    public static PhysicsScene For(World world)
    {
        var scene = scenes.Get(world);
        if (scene != null) return scene;
        scene = new PhysicsScene(world);
        scenes.Set(world, scene);
        return scene;
    }

    internal World World => world;

    public LayerCollisionTable LayerCollisions { get; } = new();
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Whether queries that do not say otherwise report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The width of the broad phase's square x/z cells, sized for ships and their aggro ranges.</summary>
    public const float DefaultCellSize = 32f;

    /// <summary>The broad phase's cell width in metres; a map of much bigger or smaller things may want another.</summary>
    public float BroadPhaseCellSize
    {
        get => broadPhase.CellSize;
        set => broadPhase.CellSize = value;
    }

    /// <summary>
    /// Test and benchmark reference: every query tests every collider, as before the broad phase, and
    /// triggers are stepped by <see cref="TriggerSweepReference"/>. Each of the two trigger steps keeps
    /// its own contacts, so it is set before the first step.
    /// </summary>
    internal bool ScanReference { get; set; }

    public IReadOnlyList<Collider> Colliders => colliders;
    public int ContactCount => ScanReference ? triggersReference.Count : triggers.Count;

    /// <summary>The pairs whose shapes the last trigger step tested (the reference step does not count them).</summary>
    internal int TriggerShapeTests => triggers.ShapeTestCount;

    /// <summary>The pairs on an island the trigger steps so far knew touching or apart without a shape test (<see cref="IslandHold"/>).</summary>
    internal long TriggerIslandAnswersKept => triggers.IslandAnswersKept;

    /// <summary>The colliders the last trigger step gathered again, having told it of a change (the reference step does not count them).</summary>
    internal int TriggerGathered => triggers.GatheredCount;

    /// <summary>The trigger steps so far in which nothing the pairs depend on had changed, so the pairs of the step before were taken again.</summary>
    internal long TriggerStepsRepeated => triggers.RepeatedSteps;

    /// <summary>The terrain colliders taking part, in the order they were enabled.</summary>
    public IReadOnlyList<TerrainCollider> Terrains => terrains;

    /// <summary>Rises whenever a terrain collider joins or leaves the scene (a map built, copied or destroyed).</summary>
    public int TerrainsVersion { get; private set; }

    internal void AddCollider(Collider c)
    {
        var proxy = c.BroadPhase;
        if (proxy.Member) return;
        colliders.Add(c);
        broadPhase.Add(proxy);
        c.Trigger.Listed(triggers);
        if (c is not TerrainCollider terrain) return;
        terrains.Add(terrain);
        TerrainsVersion++;
    }

    internal void RemoveCollider(Collider c)
    {
        var proxy = c.BroadPhase;
        if (!proxy.Member) return;
        ReferenceSearch.RemoveListedOnce(colliders, c);
        broadPhase.Remove(proxy);
        c.ContactsChanged();
        if (c is not TerrainCollider terrain) return;
        terrains.Remove(terrain);
        TerrainsVersion++;
    }

    /// <summary>The colliders whose box touches the box, in enabling order (all of them for the reference).</summary>
    internal IReadOnlyList<Collider> CollidersTouching(in Bounds box) => ScanReference ? colliders : broadPhase.Touching(box, colliders);
    internal void AddBody(Rigidbody b) { if (!ReferenceSearch.Contains(bodies, b)) bodies.Add(b); }
    internal void RemoveBody(Rigidbody b) => ReferenceSearch.RemoveListedOnce(bodies, b);

    // ---- ignored pairs ----

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        IgnoredPairsVersion++;
        a.ContactsChanged();
        b.ContactsChanged();
        if (ignore)
        {
            Partners(a.InstanceId, create: true)!.Add(b.InstanceId);
            Partners(b.InstanceId, create: true)!.Add(a.InstanceId);
            return;
        }
        Partners(a.InstanceId, create: false)?.Remove(b.InstanceId);
        Partners(b.InstanceId, create: false)?.Remove(a.InstanceId);
    }

    /// <summary>
    /// Ignores the collisions of one collider with each of the others whose pair is not ignored
    /// yet, as <see cref="IgnoreCollision"/> pair by pair would; the number of pairs newly ignored.
    /// A monster switching off its contacts with every ground of a map's many copies asks for
    /// hundreds at once, and its own set and the version are touched once for all of them.
    /// </summary>
    public int IgnoreCollisions(Collider a, IReadOnlyList<Collider> others)
    {
        var own = Partners(a.InstanceId, create: true)!;
        own.EnsureCapacity(own.Count + others.Count);
        var added = 0;
        for (var i = 0; i < others.Count; i++)
        {
            var b = others[i];
            if (!own.Add(b.InstanceId)) continue;
            Partners(b.InstanceId, create: true)!.Add(a.InstanceId);
            b.ContactsChanged();
            added++;
        }
        if (added == 0) return 0;
        IgnoredPairsVersion++;
        a.ContactsChanged();
        return added;
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => Partners(a.InstanceId, create: false)?.Contains(b.InstanceId) == true;

    /// <summary>Rises when a pair is ignored or no longer ignored, so the trigger step reads the sets again only then.</summary>
    internal int IgnoredPairsVersion { get; private set; }

    /// <summary>The instance ids of the colliders whose collisions with this one are ignored; null when none ever were.</summary>
    internal HashSet<long>? IgnoredPartners(Collider c) => Partners(c.InstanceId, create: false);

    internal void ForgetIgnoredPairs(Collider c)
    {
        if (!ignoredPairs.Remove(c.InstanceId, out var partners)) return;
        IgnoredPairsVersion++;
        foreach (var other in partners) Partners(other, create: false)?.Remove(c.InstanceId);
    }

    HashSet<long>? Partners(long id, bool create)
    {
        if (ignoredPairs.TryGetValue(id, out var set)) return set;
        if (!create) return null;
        return ignoredPairs[id] = new HashSet<long>();
    }

    // ---- stepping ----

    internal void Step()
    {
        var started = Stopwatch.GetTimestamp();
        var dt = (float)world.Clock.FixedDeltaTime;
        // A copy, as a move's listeners may enable or disable bodies; kept, so a step allocates nothing.
        if (bodiesStepped.Length < bodies.Count) bodiesStepped = new Rigidbody[bodies.Count * 2];
        var count = bodies.Count;
        bodies.CopyTo(bodiesStepped);
        for (var i = 0; i < count; i++) bodiesStepped[i].Integrate(dt, Gravity);
        Array.Clear(bodiesStepped, 0, count);
        if (ScanReference) triggersReference.Step(colliders);
        else triggers.Step();
        EngineFrameMetrics.RecordSince(EngineFrameMetrics.physics, started, world);
    }

    // ---- queries ----

    bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggerInteraction, Transform? ignoreRoot)
    {
        if ((layerMask & (1 << c.Layer)) == 0) return false;
        if (c.IsTrigger)
        {
            var hitTriggers = triggerInteraction == QueryTriggerInteraction.UseGlobal ? QueriesHitTriggers : triggerInteraction == QueryTriggerInteraction.Collide;
            if (!hitTriggers) return false;
        }
        return ignoreRoot == null || !c.Transform.IsChildOf(ignoreRoot);
    }

    /// <summary>The nearest hit along the ray within the distance; an object tree to ignore may be given.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
        QueryTriggerInteraction triggerInteraction, Transform? ignoreRoot = null)
    {
        hit = default;
        if (!ValidRay(origin, direction, maxDistance)) return false;
        var unit = Vector3.Normalize(direction);
        var best = maxDistance;
        var found = false;
        var candidates = CollidersAlongRay(origin, unit, maxDistance);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, triggerInteraction, ignoreRoot)) continue;
            if (!c.Bounds.IntersectRay(origin, unit, out var entry) || entry > best) continue;
            if (!c.Raycast(origin, unit, out var candidate, best)) continue;
            best = candidate.Distance;
            hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first, into the caller's list (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask,
        QueryTriggerInteraction triggerInteraction)
    {
        results.Clear();
        if (!ValidRay(origin, direction, maxDistance)) return 0;
        var unit = Vector3.Normalize(direction);
        var candidates = CollidersAlongRay(origin, unit, maxDistance);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (!Accepts(c, layerMask, triggerInteraction, null)) continue;
            if (!c.Bounds.IntersectRay(origin, unit, out var entry) || entry > maxDistance) continue;
            if (c.Raycast(origin, unit, out var hit, maxDistance)) results.Add(hit);
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>The colliders touching a convex query shape, in the order they were enabled, up to the buffer's length.</summary>
    internal int Overlap(in ConvexShape shape, Span<Collider?> results, int layerMask, QueryTriggerInteraction triggerInteraction)
    {
        var count = 0;
        var query = ShapeSnapshot.Query(shape);
        var candidates = CollidersTouching(query.Bounds);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (count >= results.Length) break;
            if (!Accepts(c, layerMask, triggerInteraction, null)) continue;
            if (ShapeOverlap.Overlaps(query, c.Snapshot())) results[count++] = c;
        }
        return count;
    }

    /// <summary>The terrain covering the point in x and z and its ground height there (world y).</summary>
    public bool TryGetTerrainHeight(Vector3 position, out float height, out TerrainCollider? terrain)
    {
        var candidates = ScanReference ? colliders : (IReadOnlyList<Collider>)terrains;
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c is not TerrainCollider { Data: not null } t || !t.Covers(position)) continue;
            height = t.Transform.Position.Y + t.SampleHeight(position);
            terrain = t;
            return true;
        }
        height = 0;
        terrain = null;
        return false;
    }

    IReadOnlyList<Collider> CollidersAlongRay(Vector3 origin, Vector3 unit, float maxDistance) =>
        ScanReference ? colliders : broadPhase.AlongRay(origin, unit, maxDistance);

    static bool ValidRay(Vector3 origin, Vector3 direction, float maxDistance) =>
        maxDistance > 0 && float.IsFinite(origin.X) && float.IsFinite(origin.Y) && float.IsFinite(origin.Z) &&
        float.IsFinite(direction.X) && float.IsFinite(direction.Y) && float.IsFinite(direction.Z) && direction.LengthSquared() > 1e-20f;
}
