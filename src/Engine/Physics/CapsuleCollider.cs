/*
 * Answers closest-point, ray, bounds and convex-shape queries for a capsule, treated as a segment
 * with a radius around it. WorldSegment derives both from Transform and the local settings on each
 * call, and the other methods all start from its result. The setters report changes through
 * ShapeChanged.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>A capsule along a local axis (0 x, 1 y, 2 z) with a radius and an overall height.</summary>
public sealed class CapsuleCollider : Collider
{
    public Vector3 Center { get; set { field = value; ShapeChanged(); } }
    public float Radius { get; set { field = value; ShapeChanged(); } } = 0.5f;
    public float Height { get; set { field = value; ShapeChanged(); } } = 2f;
    public int Direction { get; set { field = value; ShapeChanged(); } } = 1;

    /// <summary>The two centres of the end balls in world space and the world radius.</summary>
    public (Vector3 a, Vector3 b, float radius) WorldSegment()
    {
        var scale = Vector3.Abs(Transform.LossyScale);
        // Any Direction other than 0 or 2 counts as y, here and in the two switches below.
        var axis = Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var axisScale = Direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        // The cross-section stays round under uneven scale by taking the larger of the two
        // sideways scales.
        var radiusScale = Direction switch
        {
            0 => MathF.Max(scale.Y, scale.Z),
            2 => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var radius = MathF.Abs(Radius) * radiusScale;
        // Height includes both end balls, so the radius comes off each half. The defaults at scale
        // (1, 2, 3) give radius 1.5 and half segment 2 - 1.5 = 0.5; a height below the diameter
        // gives 0, a ball.
        var halfSegment = MathF.Max(MathF.Abs(Height) * axisScale * 0.5f - radius, 0);
        var center = Transform.TransformPoint(Center);
        var worldAxis = Transform.TransformDirection(axis);
        return (center - worldAxis * halfSegment, center + worldAxis * halfSegment, radius);
    }

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var (a, b, r) = WorldSegment();
        var onAxis = ShapeMath.ClosestOnSegment(a, b, point);
        var offset = point - onAxis;
        var distance = offset.Length();
        // A point on the axis has distance 0 and returns here, before the division.
        return distance <= r ? point : onAxis + offset * (r / distance);
    }

    internal override Bounds ComputeBounds()
    {
        var (a, b, r) = WorldSegment();
        return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        var (a, b, r) = WorldSegment();
        return ShapeMath.RayCapsule(origin, unitDirection, a, b, r, out distance, out normal) && distance <= maxDistance;
    }

    internal override bool TryGetConvex(out ConvexShape shape)
    {
        var (a, b, r) = WorldSegment();
        shape = ConvexShape.Capsule(a, b, r);
        return true;
    }
}
