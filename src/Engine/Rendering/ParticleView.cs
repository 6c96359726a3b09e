using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// What billboard particles are built for: the camera's place and axes and how much of the world
/// its picture is high at a distance (for the minimum screen size).
/// </summary>
public readonly record struct ParticleView(Vector3 Position, Vector3 Right, Vector3 Up, Vector3 Forward, bool Orthographic, float FieldOfView, float OrthographicSize)
{
    public static ParticleView Of(Camera camera)
    {
        var t = camera.Transform;
        return new(t.Position, t.Right, t.Up, t.Forward, camera.Orthographic, camera.FieldOfView, camera.OrthographicSize);
    }

    /// <summary>The world height the picture spans at a point.</summary>
    public float ViewHeightAt(Vector3 point)
    {
        if (Orthographic) return 2 * OrthographicSize;
        var depth = MathF.Max(Vector3.Dot(point - Position, Forward), 0);
        return 2 * depth * MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
    }
}
