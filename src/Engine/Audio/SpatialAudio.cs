using System.Numerics;

namespace Zav.Engine.Audio;

/// <summary>How loud and how far left or right a sound at a place is for a listener (the main camera).</summary>
public static class SpatialAudio
{
    /// <summary>
    /// Gain 1 up to the minimum distance, falling linearly to 0 at the maximum; pan -1 (left) to 1
    /// (right) from where the source lies across the listener's right axis.
    /// </summary>
    public static (float gain, float pan) Compute(Vector3 listener, Vector3 listenerRight, Vector3 source, float minDistance, float maxDistance)
    {
        var offset = source - listener;
        var distance = offset.Length();
        float gain;
        if (distance <= minDistance) gain = 1f;
        else if (distance >= maxDistance) gain = 0f;
        else gain = 1f - (distance - minDistance) / (maxDistance - minDistance);
        var pan = distance > 1e-4f ? System.Math.Clamp(Vector3.Dot(offset / distance, Vector3.Normalize(listenerRight)), -1f, 1f) : 0f;
        return (gain, pan);
    }
}
