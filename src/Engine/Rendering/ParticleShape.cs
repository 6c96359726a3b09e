namespace Zav.Engine.Rendering;

/// <summary>Where a particle emitter's births lie and which way they start moving.</summary>
public enum ParticleShape
{
    /// <summary>Within <c>ShapeRadius</c> of the centre, moving outward.</summary>
    Sphere,
    /// <summary>Within a box of <c>ShapeScale</c> about the centre, moving along the shape's forward (+z).</summary>
    Box,
    /// <summary>From a disc of <c>ShapeRadius</c> across the shape's forward (+z), moving within <c>ConeAngle</c> of it.</summary>
    Cone,
}
