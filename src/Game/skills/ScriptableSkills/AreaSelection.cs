using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;

namespace Zav.Game.Skills;

/// <summary>
/// What the area kinds share: they are cast on the caster itself, at its own position, and reach
/// the living entities of exactly the caster's class within a radius, the caster included, each once.
/// </summary>
static class AreaSelection
{
    /// <summary>An area skill always targets its caster.</summary>
    public static bool TargetSelf(Entity caster)
    {
        caster.target = caster;
        return true;
    }

    /// <summary>An area skill is always in range: it is cast where the caster is.</summary>
    public static bool AtCaster(Entity caster, out Vector3 destination)
    {
        destination = caster.CachedTransform.Position;
        return true;
    }

    /// <summary>The area kinds' query buffer; one per world, since worlds may run on their own threads.</summary>
    static readonly WorldLocal<Collider?[]> hits = new(() => new Collider?[10000]);

    public static List<Entity> Allies(Entity caster, float radius)
    {
        var buffer = hits.Value;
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
