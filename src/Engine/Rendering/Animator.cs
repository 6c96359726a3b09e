using Zav.Engine.Core;

namespace Zav.Engine.Rendering;

/// <summary>
/// The animated model's root: the bones are the transforms below it, found by name. Clips reach
/// the bones through an <see cref="AnimationGraph"/> that names this animator as its output. The
/// model also declares named flags (<see cref="AddBool"/>) that the entity sets each frame and the
/// model's own pose code reads; a flag the model did not declare is not stored, so an entity may
/// set every flag it knows on any model.
/// </summary>
public sealed class Animator : Behaviour
{
    readonly Dictionary<string, bool> flags = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> numbers = new(StringComparer.Ordinal);

    /// <summary>Whether an animation may move the model's root; the bones are posed either way.</summary>
    public bool ApplyRootMotion { get; set; } = true;
    /// <summary>Animate also while no camera sees the model.</summary>
    public bool AnimateWhenInvisible { get; set; }

    /// <summary>The first transform of that name below the model (inactive ones included), depth first.</summary>
    public Transform? FindBone(string name) => Transform.FindDeep(name);

    /// <summary>Declares a flag (false at first); declaring it again keeps its value.</summary>
    public void AddBool(string name) => flags.TryAdd(name, false);

    public bool HasParameter(string name) => flags.ContainsKey(name);

    /// <summary>Sets a declared flag; an undeclared name is ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (flags.ContainsKey(name)) flags[name] = value;
    }

    /// <summary>The flag's value; false for an undeclared name.</summary>
    public bool GetBool(string name) => flags.TryGetValue(name, out var value) && value;

    /// <summary>Declares a number (0 at first); declaring it again keeps its value.</summary>
    public void AddFloat(string name) => numbers.TryAdd(name, 0);

    /// <summary>Sets a declared number; an undeclared name is ignored.</summary>
    public void SetFloat(string name, float value)
    {
        if (numbers.ContainsKey(name)) numbers[name] = value;
    }

    /// <summary>The number's value; 0 for an undeclared name.</summary>
    public float GetFloat(string name) => numbers.TryGetValue(name, out var value) ? value : 0;
}
