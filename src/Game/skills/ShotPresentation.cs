using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>
/// The client's shot visuals (projectiles, followers, broadsides, rockets, the slow effect), drawn
/// by the client's effect layer through the handlers it installs. A headless world and a program
/// without that layer draw nothing.
/// </summary>
public static class ShotPresentation
{
    /// <summary>(caster's skills, skill definition, target, ammunition name, use the caster's synchronised ammunition choice, critical).</summary>
    public static Action<Model.Skills, ScriptableSkill, Entity, string, bool, bool>? ProjectileHandler { get; set; }

    /// <summary>(slowed target, seconds).</summary>
    public static Action<Entity, float>? SlowHandler { get; set; }
}
