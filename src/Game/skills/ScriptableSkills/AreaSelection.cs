using Zav.Engine.Physics;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>The living entities of exactly the caster's class within a radius of it, the caster included, each once.</summary>
static class AreaSelection
{
    public static List<Entity> Allies(Entity caster, float radius, Collider?[] buffer)
    {
        var count = Physics.OverlapSphereNonAlloc(caster.CachedTransform.Position, radius, buffer);
        var selected = new List<Entity>();
        for (var i = 0; i < count; i++)
        {
            var entity = buffer[i]?.GetComponentInParent<Entity>();
            buffer[i] = null;
            if (entity == null || entity.health is not { current: > 0 } || entity.GetType() != caster.GetType()) continue;
            if (!selected.Contains(entity)) selected.Add(entity);
        }
        return selected;
    }
}
