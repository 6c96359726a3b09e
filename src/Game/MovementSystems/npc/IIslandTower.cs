namespace Zav.Game.MovementSystems;

/// <summary>
/// The world's island-tower component, as the monster on the same object needs it: its presence
/// makes the monster a fleet's tower (own attack rule, hidden rather than destroyed when it does
/// not respawn, paid by the classic kill reward rather than the pooled economy).
/// </summary>
public interface IIslandTower
{
}
