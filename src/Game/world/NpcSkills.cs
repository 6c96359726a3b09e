namespace Zav.Game.Worlds;

/// <summary>
/// A service NPC's skill component: it learns and casts nothing, and is there so that what every
/// entity asks of its skills (bonus sums, speed, death handling) finds a component.
/// </summary>
public sealed class NpcSkills : Model.Skills
{
}
