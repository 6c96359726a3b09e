using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// An enemy ship: a monster that sails and fights with broadsides. It attacks only ships and
/// captains (within the monster's rule), and besides the monster's choice it also switches to a
/// newcomer whose centre is much nearer than its target's.
/// </summary>
public class NPCShip : Monster
{
    /// <summary>A refused entity is logged once per this many seconds (the aggro area offers it at every physics step).</summary>
    public const double CannotAttackLogSeconds = 10;

    // Keyed by net id: the aggro area offers a refused entity at every physics step, and a left-out line then makes no text.
    [NotCloned] readonly RateLimitedLog<uint> cannotAttackLog = new(CannotAttackLogSeconds);

    /// <summary>The line about a refused entity, without the count of left-out lines.</summary>
    public static string CannotAttackLine(string name, EntityType type) => string.Format("[NPCShip] Cannot attack entity: {0} (Type: {1})", name, type);

    // The entity of the aggro offer under way and, once asked, whether it can be attacked: the
    // monster's rule and this ship's both ask, and the answer casts a ray over the sea's mesh.
    [NotCloned] Entity? offered;
    [NotCloned] bool? offeredVerdict;

    /// <summary>The monster's rule, and only ships and captains (pets and mounts too, once they sail).</summary>
    public override bool CanAttack(Entity entity)
    {
        var isOffered = offered is not null && ReferenceEquals(entity, offered);
        if (isOffered && offeredVerdict is { } known) return known;
        var verdict = base.CanAttack(entity) && (entity.type is EntityType.NPCShip or EntityType.Ship || entity is Player);
        if (isOffered) offeredVerdict = verdict;
        return verdict;
    }

    /// <summary>
    /// Server: the monster's target choice (to the nearest point of each hull), then a switch when
    /// the newcomer's centre is nearer than <see cref="Monster.TargetSwitchShare"/> of the
    /// target's, so either measure can hand it over. A living wave-map target is never given up.
    /// </summary>
    public override void OnAggro(Entity entity)
    {
        if (World is not { IsServer: true }) return;
        (offered, offeredVerdict) = (entity, null);
        try { ChooseTarget(entity); }
        finally { (offered, offeredVerdict) = (null, null); }
    }

    void ChooseTarget(Entity entity)
    {
        if (OfferTarget(entity) || entity == null) return;
        if (!CanAttack(entity))
        {
            // One line per entity and 10 s: an entity that stays in the aggro area is offered at every physics step.
            cannotAttackLog.Write(LogLevel.Info, entity.netId, entity, static e => CannotAttackLine(e.Name, e.type), NetworkTime.time);
            return;
        }
        if (target == null || entity == target) return;
        var own = CachedTransform.Position;
        if (Vector3.Distance(own, target.CachedTransform.Position) * TargetSwitchShare <= Vector3.Distance(own, entity.CachedTransform.Position)) return;
        target = entity;
        Log.Info(string.Format("[NPCShip] Switched target to closer entity: {0} (Type: {1})", entity.Name, entity.type));
    }
}
