using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Players;

/// <summary>Server: what summoning a pet and a mount share: the slot's stored state restored, the spawn owned by the captain's connection.</summary>
public static class CompanionSpawning
{
    /// <summary>The stored level (within the companion's cap) and health; the spawn must not fill the health.</summary>
    public static void Restore(Summonable companion, Item stored)
    {
        if (companion.level is { } level) level.current = Math.Clamp(stored.summonedLevel, 1, Math.Max(1, level.max));
        if (companion.health is { } health)
        {
            health.spawnFull = false;
            health.current = stored.summonedHealth;
        }
    }

    /// <summary>Spawns the companion with the captain's connection as its owner; a refused spawn destroys it.</summary>
    public static bool Spawn(Summonable companion, Player captain)
    {
        var server = NetworkServer.For(captain.World!);
        if (server.Spawn(companion.SceneObject, captain.netIdentity?.connectionToClient)) return true;
        Log.Warning($"[CompanionSpawning] {captain.Name}: \"{companion.Name}\" could not be spawned.");
        Zav.Engine.Core.EngineObject.Destroy(companion.SceneObject);
        return false;
    }
}
