namespace Zav.Engine.Rendering;

public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    /// <summary>10 × 10 units on the xz plane, facing up.</summary>
    Plane,
    /// <summary>1 × 1 unit on the xy plane, facing -z.</summary>
    Quad,
}
