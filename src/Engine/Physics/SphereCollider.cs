/*
 * Gives the physics queries a ball built from the object's transform: the centre goes through its
 * matrix, and the radius loses its sign before scaling. Bounds come from the same convex shape
 * that overlap tests use, while rays are solved by ShapeMath.RaySphere.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>A ball around a local centre; its radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set { field = value; ShapeChanged(); } }
    public float Radius { get; set { field = value; ShapeChanged(); } } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    public float WorldRadius => MathF.Abs(Radius) * MaxScale();

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var c = WorldCenter;
        var offset = point - c;
        var distance = offset.Length();
        var r = WorldRadius;
        // An outside point is pulled in along its offset: 4 away from a ball of radius 1, the
        // offset shrinks to a quarter. The centre itself returns early, so nothing divides by
        // zero.
        return distance <= r ? point : c + offset * (r / distance);
    }

    internal override Bounds ComputeBounds()
    {
        TryGetConvex(out var shape);
        return shape.Bounds;
    }

    internal override bool TryGetConvex(out ConvexShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        shape = ConvexShape.Sphere(Vector3.Transform(Center, m), MathF.Abs(Radius) * MaxAxisScale(m));
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        normal = default;
        // RaySphere returns false for an origin inside the ball, so such a ray misses.
        if (!ShapeMath.RaySphere(origin, unitDirection, c, r, out distance) || distance > maxDistance) return false;
        normal = Vector3.Normalize(origin + unitDirection * distance - c);
        return true;
    }
}
