using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Worlds;

// The stall watchdog: observed ships report every few seconds; one that stood still long enough
// outside combat is queued, and the recovery pass replaces at most one queued ship per pause.
public sealed partial class MobManager
{
    float ObservationInterval => MathF.Max(1, checkInterval);
    float StuckTime => MathF.Max(20, stuckSeconds);
    float QuietTime => MathF.Max(20, combatQuietSeconds);
    int SamplesNeeded => Math.Max(5, stationarySamples);
    float RecoveryCooldown => MathF.Max(30, recoveryCooldown);
    float PauseBetweenRecoveries => MathF.Max(0.5f, secondsBetweenRecoveries);
    int DecisionBudget => Math.Max(1, checksPerFrame);

    /// <summary>The watch starts afresh: anchored where the ship is, with its health, one sample.</summary>
    public void ResetObservation(TrackedNpc record, double now)
    {
        record.anchor = record.monster.CachedTransform.Position;
        record.progressSince = record.quietSince = now;
        record.lastHealth = record.monster.health?.current ?? 0;
        record.samePositionSamples = 1;
    }

    /// <summary>
    /// Server: one observation of a ship players see; returns the seconds until the next. A ship
    /// that made no progress for the stuck time, over the samples needed, outside combat, joins
    /// the recovery queue.
    /// </summary>
    public float RequestObservation(Monster monster)
    {
        var interval = ObservationInterval;
        if (!recoverStalledNpcs || monster == null || !byMonster.TryGetValue(monster, out var record)) return interval;
        var now = Now;
        var previous = record.lastObservedAt;
        record.lastObservedAt = now;
        if (monster.state != Monster.StateMoving) record.reserved = false;
        UpdateSpatial(record);
        var health = monster.health?.current ?? 0;
        if (now - previous > 3 * interval || ProtectedFromRecovery(record, now) || health < record.lastHealth)
        {
            ResetObservation(record, now);
            return interval;
        }
        record.lastHealth = health;
        if (DistanceXZSquared(record.anchor, monster.CachedTransform.Position) >= minimumProgress * minimumProgress)
        {
            record.anchor = monster.CachedTransform.Position;
            record.progressSince = now;
            record.samePositionSamples = 1;
            return interval;
        }
        var samples = record.samePositionSamples + 1;
        record.samePositionSamples = Math.Min(samples, SamplesNeeded);
        if (!record.queued && now >= record.nextRecoveryAt && now - record.progressSince >= StuckTime
            && samples >= SamplesNeeded && now - record.quietSince >= QuietTime)
        {
            record.queued = true;
            pending.Enqueue(record);
        }
        return interval;
    }

    /// <summary>A ship the watchdog leaves alone: gone, dead, hidden, unseen, busy, a boss, one that never moves, or in recent combat.</summary>
    public bool ProtectedFromRecovery(TrackedNpc record, double now)
    {
        var monster = record.monster;
        if (!Zav.Engine.Core.EngineObject.IsAlive(monster) || monster.health is not { current: > 0 } || monster.IsHidden()) return true;
        if (monster.netIdentity is not { HasObservers: true } || monster.target != null || monster.specialMapTarget != null) return true;
        if (monster.distributeRewardsByDamage || monster.moveProbability <= 0 || monster.moveDistance <= minimumProgress) return true;
        if (SpeedOf(record) <= 0 || now <= monster.stunTimeEnd) return true;
        if (monster.state is not (Entity.StateIdle or Monster.StateMoving)) return true;
        if (monster.lastCombatTime > 0 && now - monster.lastCombatTime < QuietTime) return true;
        return monster.lastDamageReceivedTime > 0 && now - monster.lastDamageReceivedTime < QuietTime;
    }

    static float SpeedOf(TrackedNpc record)
    {
        if (record.Routed) return record.movement!.ServerSpeed;
        return record.agent?.Speed ?? 1;
    }

    /// <summary>A captain who sees the ship, or that captain's pet or mount, is aiming at it.</summary>
    public static bool HasInterestedAttacker(Monster monster)
    {
        if (monster.netIdentity is not { } identity) return false;
        foreach (var connection in identity.observers.Values)
            if (connection.identity?.GetComponent<Player>() is { } player && AimsAt(player, monster)) return true;
        return false;
    }

    static bool AimsAt(Player player, Monster monster) =>
        player.target == monster || player.petControl?.activePet?.target == monster || player.mountControl?.activeMount?.target == monster;

    void RunRecoveryPass()
    {
        var now = Now;
        if (now < nextRecoveryAt) return;
        for (var decided = 0; decided < DecisionBudget && pending.Count > 0; decided++)
        {
            var record = pending.Dequeue();
            record.queued = false;
            if (!Zav.Engine.Core.EngineObject.IsAlive(record.monster) || !byMonster.ContainsKey(record.monster)) continue;
            if (StillStuck(record, now) && !HasInterestedAttacker(record.monster))
            {
                RecoverNpc(record);
                record.nextRecoveryAt = now + RecoveryCooldown;
                ResetObservation(record, now);
                nextRecoveryAt = now + PauseBetweenRecoveries;
                return;
            }
            ResetObservation(record, now);
        }
    }

    bool StillStuck(TrackedNpc record, double now) =>
        recoverStalledNpcs && !ProtectedFromRecovery(record, now)
        && (record.monster.health?.current ?? 0) >= record.lastHealth
        && now - record.progressSince >= StuckTime && record.samePositionSamples >= SamplesNeeded
        && DistanceXZSquared(record.anchor, record.monster.CachedTransform.Position) < minimumProgress * minimumProgress;
}
