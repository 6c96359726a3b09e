using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.MovementSystems;

/// <summary>
/// An enemy ship: a monster that also turns to a ship nearer than its target, measured between
/// the centres (the monster's rule measures to the hulls, so a newcomer wins by either measure).
/// </summary>
public class NPCShip : Monster
{
    // The aggro area offers an intruder on every physics step; the refusals would flood the log.
    [NotCloned] readonly RateLimitedLog refusalLog = new();

    /// <summary>The monster's rule, for ships and the captains' kinds.</summary>
    public override bool CanAttack(Entity entity) =>
        base.CanAttack(entity) && (entity.type is EntityType.NPCShip or EntityType.Ship || entity is Player);

    public override void OnAggro(Entity entity)
    {
        if (World is not { IsServer: true }) return;
        base.OnAggro(entity);
        if (HasSpecialMapTarget || entity == null) return;
        if (!CanAttack(entity))
        {
            refusalLog.Write(LogLevel.Info, "cannot-attack", string.Format("[NPCShip] Cannot attack entity: {0} (Type: {1})", entity.Name, entity.type), NetworkTime.time);
            return;
        }
        if (target == null || entity == target) return;
        var own = CachedTransform.Position;
        if (Vector3.Distance(own, target.CachedTransform.Position) * TargetSwitchShare <= Vector3.Distance(own, entity.CachedTransform.Position)) return;
        target = entity;
        Log.Info(string.Format("[NPCShip] Switched target to closer entity: {0} (Type: {1})", entity.Name, entity.type));
    }
}
