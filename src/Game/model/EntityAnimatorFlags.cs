using Zav.Engine.Rendering;

namespace Zav.Game.Model;

/// <summary>
/// The flags an entity gives its model's animators after each client frame: the state flags and,
/// for every learned active skill the animator declares a flag for, whether that skill is casting.
/// </summary>
public static class EntityAnimatorFlags
{
    public const string Moving = "MOVING";
    public const string Casting = "CASTING";
    public const string Stunned = "STUNNED";
    public const string Dead = "DEAD";
    public const string Mounted = "MOUNTED";

    public static void SetStates(Animator animator, string state, bool moving)
    {
        animator.SetBool(Moving, moving);
        animator.SetBool(Casting, state == Casting);
        animator.SetBool(Stunned, state == Stunned);
        animator.SetBool(Dead, state == Dead);
    }

    /// <summary>Skill flags; <paramref name="learnedOnly"/> also leaves out skills of level 0 and passive ones.</summary>
    public static void SetSkills(Animator animator, Skills? skills, bool learnedOnly)
    {
        if (skills == null) return;
        foreach (var skill in skills.skills)
        {
            if (learnedOnly && (skill.level <= 0 || skill.data is Zav.Game.Skills.PassiveSkill)) continue;
            if (animator.HasParameter(skill.name)) animator.SetBool(skill.name, skill.CastTimeRemaining() > 0);
        }
    }
}
