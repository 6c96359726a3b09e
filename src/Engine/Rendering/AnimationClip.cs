using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>
/// Keyframed local rotations of named bones over a length of seconds. Sampling at a time gives
/// each bone's rotation, spherically interpolated between the keys around it and held before the
/// first and after the last.
/// </summary>
public sealed class AnimationClip
{
    readonly Dictionary<string, List<(float Time, Quaternion Rotation)>> tracks = new(StringComparer.Ordinal);

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = MathF.Max(length, 0);
    }

    public string Name { get; }
    public float Length { get; }
    public IEnumerable<string> Bones => tracks.Keys;

    /// <summary>Adds (or replaces) the bone's key at the time.</summary>
    public AnimationClip SetKey(string bone, float time, Quaternion rotation)
    {
        if (!tracks.TryGetValue(bone, out var keys)) tracks[bone] = keys = new();
        var at = keys.FindIndex(k => k.Time >= time);
        if (at >= 0 && keys[at].Time == time) keys[at] = (time, rotation);
        else keys.Insert(at < 0 ? keys.Count : at, (time, rotation));
        return this;
    }

    /// <summary>The bone's rotation at the time; false for a bone without keys.</summary>
    public bool TrySample(string bone, float time, out Quaternion rotation)
    {
        rotation = Quaternion.Identity;
        if (!tracks.TryGetValue(bone, out var keys) || keys.Count == 0) return false;
        if (time <= keys[0].Time) rotation = keys[0].Rotation;
        else if (time >= keys[^1].Time) rotation = keys[^1].Rotation;
        else
        {
            var next = keys.FindIndex(k => k.Time > time);
            var (t0, r0) = keys[next - 1];
            var (t1, r1) = keys[next];
            rotation = Quaternion.Slerp(r0, r1, (time - t0) / (t1 - t0));
        }
        return true;
    }
}
