using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>
/// One live particle as it is drawn now: position and velocity in the emitter's simulation space,
/// its size and colour with the lifetime modules applied, and its sprite-sheet frame.
/// </summary>
public readonly record struct ParticleState(Vector3 Position, Vector3 Velocity, float Age, float Lifetime, float Size, Color Color, int Frame);
