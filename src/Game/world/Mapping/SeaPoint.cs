using System.Numerics;

namespace Zav.Game.Worlds.Mapping;

/// <summary>A point or a size on the sea plane: x and z.</summary>
public struct SeaPoint
{
    public float x;
    public float z;

    public SeaPoint(float x, float z)
    {
        this.x = x;
        this.z = z;
    }

    public readonly Vector2 Flat => new(x, z);

    public readonly Vector3 At(float height) => new(x, height, z);

    public static SeaPoint operator +(SeaPoint a, SeaPoint b) => new(a.x + b.x, a.z + b.z);
}
