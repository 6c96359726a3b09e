using Zav.Engine.Navigation;
using Zav.Game.Model;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The open-water attack rule as first written, which the monster tests hold the game's against:
/// both alive, not the same, neither in a safe zone, and a straight line over the sea's mesh.
/// </summary>
static class OpenWaterRuleReference
{
    public static bool Allows(Entity self, Entity entity)
    {
        if (self.health == null || entity.health == null || self.health.current <= 0 || entity.health.current <= 0 || entity == self) return false;
        if (self.inSafeZone || entity.inSafeZone) return false;
        return !NavMesh.Raycast(self.CachedTransform.Position, entity.CachedTransform.Position, out _, NavMesh.AllAreas);
    }
}
