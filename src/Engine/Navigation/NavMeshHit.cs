using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>The answer of a position sample or a mesh raycast.</summary>
public struct NavMeshHit
{
    /// <summary>The point found: the nearest mesh point, the edge crossing, or the ray's end when nothing blocked it.</summary>
    public Vector3 Position;
    /// <summary>For a raycast stopped by an edge: the edge's normal on the sea plane, pointing back onto the mesh.</summary>
    public Vector3 Normal;
    public float Distance;
    /// <summary>The area bit of the triangle at the position.</summary>
    public int Mask;
    /// <summary>A sample found a point; a raycast was stopped by an edge.</summary>
    public bool Hit;
}
