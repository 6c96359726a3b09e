namespace Zav.Engine.Rendering;

/// <summary>Whether a particle emitter keeps simulating while no camera sees it.</summary>
public enum ParticleCulling
{
    AlwaysSimulate,
    /// <summary>Nothing ages, moves or is born while no enabled camera's view holds the emitter.</summary>
    PauseWhenOffScreen,
}
