namespace Zav.Game.MovementSystems;

/// <summary>
/// The frame's batch of NPC route steps. No batch is ever opened (the server runs no scheduler
/// that would collect steps for worker threads), so every mover steps its own route in its update.
/// </summary>
public static class NpcRouteJobs
{
    /// <summary>Whether a batch is collecting the route steps of this frame; never, until a scheduler opens one.</summary>
    public static bool Collecting => false;
}
