using System.Numerics;

namespace Zav.Engine.Navigation;

/// <summary>A computed path: its status and its corners from the start to the end, reused by callers.</summary>
public sealed class NavMeshPath
{
    readonly List<Vector3> corners = new();

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] Corners => corners.ToArray();

    public int CornerCount => corners.Count;

    /// <summary>Copies as many corners as fit into the buffer; returns how many were written.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        var count = System.Math.Min(results.Length, corners.Count);
        corners.CopyTo(0, results, 0, count);
        return count;
    }

    public void ClearCorners()
    {
        corners.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>The length along the corners.</summary>
    public float Length
    {
        get
        {
            var length = 0f;
            for (var i = 1; i < corners.Count; i++) length += Vector3.Distance(corners[i - 1], corners[i]);
            return length;
        }
    }

    internal void Set(NavMeshPathStatus status, List<Vector3> points)
    {
        corners.Clear();
        corners.AddRange(points);
        Status = status;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        corners.Clear();
        corners.AddRange(other.corners);
        Status = other.Status;
    }

    internal Vector3 this[int index] => corners[index];
}
