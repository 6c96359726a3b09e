using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>
/// The animated model's root: the bones are the transforms below it, found by name. Clips reach
/// the bones through an <see cref="AnimationGraph"/> that names this animator as its output.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>Whether an animation may move the model's root; the bones are posed either way.</summary>
    public bool ApplyRootMotion { get; set; } = true;
    /// <summary>Animate also while no camera sees the model.</summary>
    public bool AnimateWhenInvisible { get; set; }

    /// <summary>The first transform of that name below the model (inactive ones included), depth first.</summary>
    public Transform? FindBone(string name) => Transform.FindDeep(name);
}
