using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>The six planes of a camera's view volume, for culling boxes.</summary>
public readonly struct Frustum
{
    readonly Vector4[] planes;

    /// <summary>From a view-projection matrix in row-vector form (clip = point × matrix).</summary>
    public Frustum(Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes = [c4 + c1, c4 - c1, c4 + c2, c4 - c2, c4 + c3, c4 - c3];
    }

    /// <summary>False only when the box lies wholly outside one plane.</summary>
    public bool Intersects(Bounds box)
    {
        foreach (var p in planes)
        {
            var normal = new Vector3(p.X, p.Y, p.Z);
            var farthest = new Vector3(
                normal.X >= 0 ? box.Max.X : box.Min.X,
                normal.Y >= 0 ? box.Max.Y : box.Min.Y,
                normal.Z >= 0 ? box.Max.Z : box.Min.Z);
            if (Vector3.Dot(normal, farthest) + p.W < 0) return false;
        }
        return true;
    }
}
