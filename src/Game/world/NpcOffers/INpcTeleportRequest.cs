namespace Zav.Game.Worlds;

/// <summary>
/// The captain's component that asks the server for the teleport of the targeted NPC (its
/// command checks the NPC, the range and the destination again); it sits on the ship's object.
/// </summary>
public interface INpcTeleportRequest
{
    void RequestNpcTeleport();
}
