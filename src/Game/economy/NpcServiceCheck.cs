using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.Economy;

/// <summary>
/// The check every NPC service runs first: the captain is idle, targets a living service NPC that
/// has the offer, and is within his reach of it.
/// </summary>
public static class NpcServiceCheck
{
    /// <summary>The NPC that serves the captain now, or none.</summary>
    public static Npc? ServingNpc(Player? player, Func<Npc, bool> hasOffer)
    {
        if (player == null || player.state != Entity.StateIdle) return null;
        if (player.target is not Npc { health.current: > 0 } npc || !hasOffer(npc)) return null;
        return Utils.ClosestDistance(player, npc) <= player.interactionRange ? npc : null;
    }
}
