namespace Zav.Engine.Rendering;

/// <summary>How a particle emitter draws each particle.</summary>
public enum ParticleRenderMode
{
    /// <summary>A copy of <c>ParticleMesh</c>, turned by the particle's rotation.</summary>
    Mesh,
    /// <summary>A square that faces the camera, rolled by the particle's rotation.</summary>
    Billboard,
    /// <summary>A quad facing the camera, stretched along the particle's velocity.</summary>
    StretchedBillboard,
}
