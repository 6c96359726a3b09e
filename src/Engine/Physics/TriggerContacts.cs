using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>
/// Finds the touching trigger pairs at each fixed step and reports enter, stay and exit.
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
internal sealed class TriggerContacts
{
    readonly PhysicsScene scene;
    List<(Collider a, Collider b)> current = new();
    List<(Collider a, Collider b)> next = new();
    HashSet<(long, long)> currentKeys = new();
    HashSet<(long, long)> nextKeys = new();
    readonly List<Entry> entries = new();

    struct Entry
    {
        public Collider Collider;
        public Bounds Bounds;
        public Rigidbody? Body;
        /// <summary>Has a body or is a character controller: something that moves it.</summary>
        public bool Moves;
    }

    public TriggerContacts(PhysicsScene scene) => this.scene = scene;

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
    }

    void Gather(IReadOnlyList<Collider> colliders)
    {
        entries.Clear();
        foreach (var c in colliders)
        {
            if (!c.IsActiveAndEnabled) continue;
            var body = c.AttachedRigidbody;
            entries.Add(new Entry { Collider = c, Bounds = c.ComputeBounds(), Body = body, Moves = body is not null || c is CharacterController });
        }
        // Stable sort by the lower x of the box, so that the sweep below can stop early.
        entries.Sort(static (p, q) =>
        {
            var byX = p.Bounds.Min.X.CompareTo(q.Bounds.Min.X);
            return byX != 0 ? byX : p.Collider.InstanceId.CompareTo(q.Collider.InstanceId);
        });
    }

    void FindPairs()
    {
        for (var i = 0; i < entries.Count; i++)
        {
            var p = entries[i];
            var maxX = p.Bounds.Max.X;
            for (var j = i + 1; j < entries.Count; j++)
            {
                var q = entries[j];
                if (q.Bounds.Min.X > maxX) break;
                if (!MayTouch(p, q)) continue;
                if (!ShapeOverlap.Colliders(p.Collider, p.Bounds, q.Collider, q.Bounds)) continue;
                Touching(p.Collider, q.Collider);
            }
        }
    }

    bool MayTouch(in Entry p, in Entry q)
    {
        if (!p.Collider.IsTrigger && !q.Collider.IsTrigger) return false;
        if (!p.Moves && !q.Moves) return false;
        if (p.Body is not null && ReferenceEquals(p.Body, q.Body)) return false;
        if (!p.Bounds.Intersects(q.Bounds)) return false;
        if (scene.GetIgnoreCollision(p.Collider, q.Collider)) return false;
        return ContactFilter.Allows(p.Collider, q.Collider, scene.LayerCollisions);
    }

    void Touching(Collider a, Collider b)
    {
        if (a.InstanceId > b.InstanceId) (a, b) = (b, a);
        var key = (a.InstanceId, b.InstanceId);
        if (nextKeys.Add(key)) next.Add((a, b));
    }

    void ReportTouching()
    {
        foreach (var (a, b) in next)
        {
            var kind = currentKeys.Contains((a.InstanceId, b.InstanceId)) ? Kind.Stay : Kind.Enter;
            Deliver(a, b, kind);
            Deliver(b, a, kind);
        }
    }

    void ReportExits()
    {
        foreach (var (a, b) in current)
        {
            if (nextKeys.Contains((a.InstanceId, b.InstanceId))) continue;
            Deliver(a, b, Kind.Exit);
            Deliver(b, a, Kind.Exit);
        }
    }

    enum Kind { Enter, Stay, Exit }

    static void Deliver(Collider self, Collider other, Kind kind)
    {
        if (self.IsDestroyed) return;
        var own = self.SceneObject;
        DeliverTo(own, other, kind);
        var body = self.AttachedRigidbody;
        if (body is not null && body.SceneObject != own) DeliverTo(body.SceneObject, other, kind);
    }

    static void DeliverTo(SceneObject target, Collider other, Kind kind)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerListener listener || components[i] is not Behaviour { IsActiveAndEnabled: true } behaviour) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: listener.OnTriggerEnter(other); break;
                    case Kind.Stay: listener.OnTriggerStay(other); break;
                    default: listener.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"[{behaviour.GetType().Name}] OnTrigger{kind} on \"{target.Name}\":");
            }
        }
    }
}
