namespace Zav.Game.MovementSystems;

/// <summary>A mount's skills component: it casts nothing, but buffs and bonus sums work on it as on any entity.</summary>
public class MountSkills : Model.Skills
{
}
