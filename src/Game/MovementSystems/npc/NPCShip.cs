namespace Zav.Game.MovementSystems;

/// <summary>An enemy ship: a monster that sails and fights with broadsides.</summary>
public class NPCShip : Monster
{
}
