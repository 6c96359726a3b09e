using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// The trigger step as first written, for tests and benchmarks to hold <see cref="TriggerContacts"/>
/// against: every step it sorts every collider along x again, keeps the touching pairs in hash sets
/// and looks for the listeners among the components at every event.
/// <para>
/// A pair fires when at least one of the two colliders is a trigger, at least one belongs to a
/// rigid body (kinematic or not) or is a character controller, the two do not share a body,
/// collisions between them are not ignored, the layers allow the contact (<see cref="ContactFilter"/>) and the shapes overlap.
/// Two triggers fire too (a ship's trigger body inside a safe zone). Pairs of colliders without any
/// body never fire: nothing moves them against each other.
/// </para>
/// Within a step, exits come first (in the order the pairs began), then enters and stays in the
/// order the pairs are found (by the lower x of their boxes).
/// </summary>
internal sealed class TriggerSweepReference
{
    readonly PhysicsScene scene;
    List<Pair> current = new();
    List<Pair> next = new();
    HashSet<(long, long)> currentKeys = new();
    HashSet<(long, long)> nextKeys = new();
    Entry[] entries = new Entry[64];
    SweepBox[] boxes = new SweepBox[64];
    int count;

    /// <summary>Two touching colliders, the lower instance id first, with the bodies they had when found.</summary>
    readonly record struct Pair(Collider A, Rigidbody? BodyA, Collider B, Rigidbody? BodyB);

    struct Entry
    {
        public ShapeSnapshot Shape;
        public Rigidbody? Body;
    }

    /// <summary>The part of an entry the sweep reads for every candidate pair, kept small and together.</summary>
    struct SweepBox
    {
        public float MinX, MaxX, MinY, MaxY, MinZ, MaxZ;
        public int Entry;
        public byte Flags;
    }

    const byte IsTriggerFlag = 1;
    const byte MovesFlag = 2;

    sealed class ByMinX : IComparer<SweepBox>
    {
        public static readonly ByMinX Instance = new();
        public int Compare(SweepBox p, SweepBox q)
        {
            var byX = p.MinX.CompareTo(q.MinX);
            return byX != 0 ? byX : p.Entry.CompareTo(q.Entry);
        }
    }

    public TriggerSweepReference(PhysicsScene scene) => this.scene = scene;

    public int Count => current.Count;

    public void Step(IReadOnlyList<Collider> colliders)
    {
        Gather(colliders);
        FindPairs();
        ReportExits();
        ReportTouching();
        (current, next) = (next, current);
        (currentKeys, nextKeys) = (nextKeys, currentKeys);
        next.Clear();
        nextKeys.Clear();
        Array.Clear(entries, 0, count);
    }

    void Gather(IReadOnlyList<Collider> colliders)
    {
        if (entries.Length < colliders.Count)
        {
            entries = new Entry[colliders.Count * 2];
            boxes = new SweepBox[colliders.Count * 2];
        }
        count = 0;
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled || !c.MakesContacts) continue;
            var body = c.AttachedRigidbody;
            var shape = c.Snapshot();
            entries[count] = new Entry { Shape = shape, Body = body };
            var min = shape.Bounds.Min;
            var max = shape.Bounds.Max;
            var flags = (byte)((c.IsTrigger ? IsTriggerFlag : 0) | (body is not null || c is CharacterController ? MovesFlag : 0));
            boxes[count] = new SweepBox { MinX = min.X, MaxX = max.X, MinY = min.Y, MaxY = max.Y, MinZ = min.Z, MaxZ = max.Z, Entry = count, Flags = flags };
            count++;
        }
        // By the lower x of the box (then the order of enabling), so that the sweep below can stop early.
        Array.Sort(boxes, 0, count, ByMinX.Instance);
    }

    void FindPairs()
    {
        for (var i = 0; i < count; i++)
        {
            ref var p = ref boxes[i];
            for (var j = i + 1; j < count; j++)
            {
                ref var q = ref boxes[j];
                if (q.MinX > p.MaxX) break;
                if (q.MinZ > p.MaxZ || q.MaxZ < p.MinZ || q.MinY > p.MaxY || q.MaxY < p.MinY) continue;
                var flags = p.Flags | q.Flags;
                if ((flags & IsTriggerFlag) == 0 || (flags & MovesFlag) == 0) continue;
                ref var a = ref entries[p.Entry];
                ref var b = ref entries[q.Entry];
                if (!MayTouch(a, b)) continue;
                if (!ShapeOverlap.Overlaps(a.Shape, b.Shape)) continue;
                Touching(a, b);
            }
        }
    }

    bool MayTouch(in Entry p, in Entry q)
    {
        if (p.Body is not null && ReferenceEquals(p.Body, q.Body)) return false;
        if (scene.GetIgnoreCollision(p.Shape.Collider, q.Shape.Collider)) return false;
        return ContactFilter.Allows(p.Shape.Collider, q.Shape.Collider, scene.LayerCollisions);
    }

    void Touching(in Entry p, in Entry q)
    {
        var pair = p.Shape.Collider.InstanceId < q.Shape.Collider.InstanceId
            ? new Pair(p.Shape.Collider, p.Body, q.Shape.Collider, q.Body)
            : new Pair(q.Shape.Collider, q.Body, p.Shape.Collider, p.Body);
        if (nextKeys.Add((pair.A.InstanceId, pair.B.InstanceId))) next.Add(pair);
    }

    void ReportTouching()
    {
        foreach (var pair in next)
        {
            var kind = currentKeys.Contains((pair.A.InstanceId, pair.B.InstanceId)) ? TriggerDelivery.Kind.Stay : TriggerDelivery.Kind.Enter;
            Deliver(pair.A, pair.BodyA, pair.B, kind);
            Deliver(pair.B, pair.BodyB, pair.A, kind);
        }
    }

    void ReportExits()
    {
        foreach (var pair in current)
        {
            if (nextKeys.Contains((pair.A.InstanceId, pair.B.InstanceId))) continue;
            Deliver(pair.A, pair.BodyA, pair.B, TriggerDelivery.Kind.Exit);
            Deliver(pair.B, pair.BodyB, pair.A, TriggerDelivery.Kind.Exit);
        }
    }

    static void Deliver(Collider self, Rigidbody? body, Collider other, TriggerDelivery.Kind kind)
    {
        if (self.IsDestroyed) return;
        var own = self.SceneObject;
        TriggerDelivery.From(own, 0, other, kind);
        if (body is not null && !body.IsDestroyed && !ReferenceEquals(body.SceneObject, own)) TriggerDelivery.From(body.SceneObject, 0, other, kind);
    }
}
