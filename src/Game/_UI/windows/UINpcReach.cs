using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.UI;

/// <summary>
/// The rule every NPC window runs at the start of its frame: the local captain's target is a
/// service NPC within his interaction range (measured between the two ships' edges).
/// </summary>
public static class UINpcReach
{
    public static bool TryGetServingNpc(out Player player, out Npc npc)
    {
        player = Player.localPlayer!;
        npc = null!;
        if (player == null || player.target is not Npc target || target.IsDestroyed) return false;
        if (Utils.ClosestDistance(player, target) > player.interactionRange) return false;
        npc = target;
        return true;
    }
}
