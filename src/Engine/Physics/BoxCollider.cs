/*
 * Answers closest-point, ray, bounds and convex-shape queries for a turned box. World values are
 * worked out from Transform on each call, and both setters report through ShapeChanged.
 * ClosestPoint and RaycastShape undo the rotation around WorldCenter, work on an axis-aligned box,
 * then rotate the result back.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Physics;

/// <summary>A box around a local centre with a local size, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set { field = value; ShapeChanged(); } }
    public Vector3 Size { get; set { field = value; ShapeChanged(); } } = Vector3.One;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);
    /// <summary>
    /// Abs keeps the extents non-negative under a mirroring scale, as the clamp between -half and
    /// half needs: size 2 at scale -3 gives 3.
    /// </summary>
    public Vector3 WorldHalfExtents => Vector3.Abs(Size * Transform.LossyScale) * 0.5f;

    public override Vector3 ClosestPoint(Vector3 point)
    {
        var rotation = Transform.Rotation;
        var center = WorldCenter;
        var half = WorldHalfExtents;
        var local = Vector3.Transform(point - center, Quaternion.Inverse(rotation));
        var clamped = Vector3.Clamp(local, -half, half);
        // Clamping leaves an inside point unchanged, so it is returned exactly, without rounding
        // from the two rotations.
        return clamped == local ? point : center + Vector3.Transform(clamped, rotation);
    }

    internal override Bounds ComputeBounds()
    {
        TryGetConvex(out var shape);
        return shape.Bounds;
    }

    internal override bool TryGetConvex(out ConvexShape shape)
    {
        var m = Transform.LocalToWorldMatrix;
        var half = Size * 0.5f;
        shape = ConvexShape.BoxAxes(Vector3.Transform(Center, m), AxisX(m) * half.X, AxisY(m) * half.Y, AxisZ(m) * half.Z);
        return true;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 unitDirection, float maxDistance, out float distance, out Vector3 normal)
    {
        var rotation = Transform.Rotation;
        var inverse = Quaternion.Inverse(rotation);
        var localOrigin = Vector3.Transform(origin - WorldCenter, inverse);
        var localDirection = Vector3.Transform(unitDirection, inverse);
        // Rotation alone keeps the direction's length, so the local distance compares directly
        // with the world maxDistance.
        if (!ShapeMath.RayBox(localOrigin, localDirection, WorldHalfExtents, out distance, out var localNormal) || distance > maxDistance)
        {
            normal = default;
            return false;
        }
        normal = Vector3.Transform(localNormal, rotation);
        return true;
    }
}
