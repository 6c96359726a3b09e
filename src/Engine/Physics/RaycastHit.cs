/*
 * Holds one ray hit; the transform and body are read through the collider, so a default value
 * gives null for both.
 */
using System.Numerics;

namespace Zav.Engine.Physics;

/// <summary>Where a ray met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public Collider? Collider;

    public readonly Core.Transform? Transform => Collider?.Transform;
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
