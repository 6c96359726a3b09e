using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>
/// A manually evaluated animation graph: one clip player feeding an output on an animator. The
/// clip does not advance by itself (its speed is 0); the owner sets <see cref="Time"/> and calls
/// <see cref="Evaluate"/>, which writes the sampled rotations onto the bones. The bones are looked
/// up once, when the graph is made; a bone the model lacks is skipped, and the root moves only
/// when the animator applies root motion.
/// </summary>
public sealed class AnimationGraph
{
    readonly List<(Transform Bone, string Name)> bones = new();
    Animator? animator;

    AnimationGraph(string name, string outputName, Animator animator, AnimationClip clip)
    {
        Name = name;
        OutputName = outputName;
        this.animator = animator;
        Clip = clip;
        foreach (var bone in clip.Bones)
        {
            var found = bone == animator.Name ? (animator.ApplyRootMotion ? animator.Transform : null) : animator.FindBone(bone);
            if (found != null) bones.Add((found, bone));
        }
    }

    public string Name { get; }
    public string OutputName { get; }
    public AnimationClip Clip { get; }
    /// <summary>The clip's time in seconds, clamped to its length.</summary>
    public float Time { get; private set; }
    /// <summary>Until <see cref="Destroy"/>, and while its animator lives.</summary>
    public bool IsValid => animator;

    /// <summary>A graph named <paramref name="name"/> playing the clip at speed 0 into an output named <paramref name="outputName"/>.</summary>
    public static AnimationGraph Create(string name, Animator animator, AnimationClip clip, string outputName)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(clip);
        return new AnimationGraph(name, outputName, animator, clip);
    }

    public void SetTime(float seconds) => Time = Math.Clamp(seconds, 0, Clip.Length);

    /// <summary>Poses the bones at the current time.</summary>
    public void Evaluate()
    {
        if (!IsValid) return;
        foreach (var (bone, name) in bones)
            if (bone && Clip.TrySample(name, Time, out var rotation)) bone.LocalRotation = rotation;
    }

    public void Destroy()
    {
        animator = null;
        bones.Clear();
    }
}
