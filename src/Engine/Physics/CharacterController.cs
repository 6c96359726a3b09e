using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Time;

namespace Zav.Engine.Physics;

/// <summary>
/// A kinematic upright capsule moved by <see cref="Move"/>: the motion is taken in short steps and
/// after each one the capsule is pushed out of every solid (non-trigger) collider it entered, so it
/// slides along walls and stands on ground. It counts as a moving body for trigger contacts.
/// </summary>
public sealed class CharacterController : Collider
{
    const int ResolveIterations = 4;
    [NotCloned] readonly List<Collider> nearby = new();

    public Vector3 Center { get; set { field = value; ShapeChanged(); } } = new(0, 1, 0);
    public float Radius { get; set { field = value; ShapeChanged(); } } = 0.5f;
    public float Height { get; set { field = value; ShapeChanged(); } } = 2f;
    /// <summary>Ground steeper than this (degrees) is slid down instead of stood on.</summary>
    public float SlopeLimit { get; set; } = 45f;
    /// <summary>Contacts closer than this count as touching.</summary>
    public float SkinWidth { get; set; } = 0.02f;

    public bool IsGrounded { get; private set; }
    /// <summary>Standing on ground steeper than <see cref="SlopeLimit"/>.</summary>
    public bool IsSlidingDownSlope { get; private set; }
    public Vector3 GroundNormal { get; private set; }
    public CollisionFlags CollisionFlags { get; private set; }
    /// <summary>The displacement of the last move divided by the time step it ran in.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>The foot point (bottom of the capsule) in world space.</summary>
    public Vector3 Foot => Transform.TransformPoint(Center) - new Vector3(0, Height * 0.5f, 0);

    /// <summary>Moves by the motion with collision; returns where the capsule touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        var start = Transform.Position;
        var flags = CollisionFlags.None;
        var groundNormal = Vector3.Zero;
        var steps = System.Math.Max(1, (int)MathF.Ceiling(motion.Length() / MathF.Max(Radius * 0.5f, 0.01f)));
        var step = motion / steps;
        var position = start;
        for (var i = 0; i < steps; i++)
        {
            position += step;
            flags |= Resolve(ref position, ref groundNormal);
        }
        // Touching the ground below without sinking into it still counts as standing on it.
        if ((flags & CollisionFlags.Below) == 0 && motion.Y <= 0 && TouchesGround(position, out var below))
        {
            flags |= CollisionFlags.Below;
            groundNormal = below;
        }
        Transform.Position = position;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        GroundNormal = IsGrounded ? Vector3.Normalize(groundNormal) : Vector3.Zero;
        IsSlidingDownSlope = IsGrounded && MathUtil.Angle(GroundNormal, Vector3.UnitY) > SlopeLimit;
        var dt = World is null ? 0 : GameTime.DeltaTime;
        Velocity = dt > 0 ? (position - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Changes the capsule's height keeping the foot where it is; refused (false) when the new capsule would sink into something.</summary>
    public bool TrySetHeight(float height)
    {
        if (!(height > 0)) return false;
        var foot = Center.Y - Height * 0.5f;
        var center = new Vector3(Center.X, foot + height * 0.5f, Center.Z);
        var (a, b, r) = Segment(Transform.Position, center, height);
        if (Penetrates(a, b, r)) return false;
        Center = center;
        Height = height;
        return true;
    }

    CollisionFlags Resolve(ref Vector3 position, ref Vector3 groundNormal)
    {
        var flags = CollisionFlags.None;
        for (var iteration = 0; iteration < ResolveIterations; iteration++)
        {
            var (a, b, r) = Segment(position, Center, Height);
            var pushed = false;
            GatherSolids(a, b, r + SkinWidth);
            foreach (var other in nearby)
            {
                if (!Separation(other, a, b, r, out var normal, out var depth) || depth <= 0) continue;
                position += normal * depth;
                a += normal * depth;
                b += normal * depth;
                pushed = true;
                flags |= Classify(normal, ref groundNormal);
            }
            if (!pushed) break;
        }
        return flags;
    }

    CollisionFlags Classify(Vector3 normal, ref Vector3 groundNormal)
    {
        if (normal.Y > 0.05f)
        {
            groundNormal += normal;
            return CollisionFlags.Below;
        }
        return normal.Y < -0.7f ? CollisionFlags.Above : CollisionFlags.Sides;
    }

    bool TouchesGround(Vector3 position, out Vector3 normal)
    {
        normal = Vector3.Zero;
        var (a, b, r) = Segment(position, Center, Height);
        GatherSolids(a, b, r + SkinWidth * 2);
        foreach (var other in nearby)
        {
            if (!Separation(other, a, b, r + SkinWidth * 2, out var n, out var depth) || depth <= 0 || n.Y <= 0.05f) continue;
            normal += n;
        }
        return normal != Vector3.Zero;
    }

    bool Penetrates(Vector3 a, Vector3 b, float r)
    {
        GatherSolids(a, b, r);
        foreach (var other in nearby)
            if (Separation(other, a, b, r, out _, out var depth) && depth > SkinWidth) return true;
        return false;
    }

    /// <summary>How far and which way the capsule must move to leave the collider.</summary>
    static bool Separation(Collider other, Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        normal = Vector3.UnitY;
        depth = 0;
        var onAxis = (a + b) * 0.5f;
        var surface = other.ClosestPoint(onAxis);
        // Alternate between the two shapes to find their nearest pair of points.
        for (var k = 0; k < 3; k++)
        {
            onAxis = ShapeMath.ClosestOnSegment(a, b, surface);
            surface = other.ClosestPoint(onAxis);
        }
        var offset = onAxis - surface;
        var distance = offset.Length();
        if (distance > r) return false;
        if (distance > 1e-5f)
        {
            normal = offset / distance;
            depth = r - distance;
            return true;
        }
        // The axis itself is inside: leave upward over the top of the collider.
        depth = other.Bounds.Max.Y - MathF.Min(a.Y, b.Y) + r;
        return true;
    }

    void GatherSolids(Vector3 a, Vector3 b, float r)
    {
        nearby.Clear();
        var box = Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        var scene = PhysicsScene.For(World!);
        var candidates = scene.CollidersTouching(box);
        for (var i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == this || c.IsTrigger || c is CharacterController || !c.IsActiveAndEnabled) continue;
            if (c.Transform.IsChildOf(Transform) || scene.GetIgnoreCollision(this, c)) continue;
            if (!ContactFilter.Allows(this, c, scene.LayerCollisions)) continue;
            if (c.Bounds.Intersects(box)) nearby.Add(c);
        }
    }

    (Vector3 a, Vector3 b, float r) Segment(Vector3 position, Vector3 center, float height)
    {
        var worldCenter = position + Vector3.Transform(center, Transform.Rotation);
        var half = MathF.Max(height * 0.5f - Radius, 0);
        return (worldCenter - new Vector3(0, half, 0), worldCenter + new Vector3(0, half, 0), Radius);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = Segment(Transform.Position, Center, Height);
        var onAxis = ShapeMath.ClosestOnSegment(a, b, point);
        var offset = point - onAxis;
        var distance = offset.Length();
        return distance <= r ? point : onAxis + offset * (r / distance);
    }

    internal override Bounds ComputeBounds()
    {
        var (a, b, r) = Segment(Transform.Position, Center, Height);
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        var (a, b, r) = Segment(Transform.Position, Center, Height);
        return ShapeMath.RayCapsule(origin, unitDirection, a, b, r, out distance, out normal) && distance <= maxDistance;
    }

    internal override bool TryGetConvex(out ConvexShape shape)
    {
        var (a, b, r) = Segment(Transform.Position, Center, Height);
        shape = ConvexShape.Capsule(a, b, r);
        return true;
    }
}
