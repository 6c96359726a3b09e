using System.Globalization;
using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;

namespace Zav.Game.Players;

// Repair when the health falls to the threshold: a fight against an assigned target is finished
// first, the ship sails clear of threatening NPC ships (repairing while moving away is pointless),
// and the repair waits until 6 seconds of network time have passed since the last hit.
public sealed partial class BotManager
{
    public const float RepairClearance = 22;
    public const string StatusRepairAfterHit = "Son saldırı sonrası tamir bekliyor";
    public const string StatusRepairing = "Tamir ediyor";
    public const string StatusRepairWaiting = "Tamir bekleniyor";
    public const string StatusRepairStarted = "Tamir başlatılıyor";
    public const string StatusNoRepairSkill = "Tamir becerisi yok";
    public const string StatusSeekingSafePlace = "Guvenli tamir yeri araniyor";
    public const string StatusRetreating = "NPC'den uzaklasip tamir olacak";
    const double RepairAttemptSeconds = 2;
    const double RetreatSearchSeconds = 2;
    const double RetreatNoProgressSeconds = 10;
    const double RetreatPathLostSeconds = 2;
    const float RetreatArrivedDistance = 2;
    const float SafeClearance = 8;
    const float RequiredClearanceGain = 3;
    const float RetreatMapInset = 5;
    const float RetreatSampleDistance = 3;
    static readonly float[] RetreatDistances = [28, 44, 60];

    bool repairingMode, repairRequestedByBot;
    double nextRepairAttempt, nextRetreatSearch, nextTopUpRepair;
    Vector3 retreatPoint;
    bool retreatActive;
    Vector3 retreatProgressPosition;
    double retreatProgressAt;
    bool repairNeedsClearance;

    public bool RepairingMode => repairingMode;

    /// <summary>Whether the repair takes this frame over.</summary>
    bool RepairStep()
    {
        if (repairThresholdPercent <= 0)
        {
            repairingMode = false;
            return false;
        }
        var health = player!.health!;
        if (!repairingMode)
        {
            if (health.current > health.max * repairThresholdPercent / 100f) return false;
            if (targetAssigned && currentTarget != null && IsValidTarget(currentTarget)) return false;
            EnterRepairMode();
        }
        if (health.current >= health.max)
        {
            repairingMode = retreatActive = repairRequestedByBot = false;
            ClearDriving();
            nextSearch = nextGlitterSearch = 0;
            return false;
        }
        if (RetreatStep()) return true;
        if (!player.isRepairing && NetworkNow - player.lastDamageReceivedTime < TargetHealSkill.DamageLockoutSeconds)
        {
            status = StatusRepairAfterHit;
            return true;
        }
        if (player.isRepairing)
        {
            status = StatusRepairing;
            return true;
        }
        status = StatusRepairWaiting;
        if (Now >= nextRepairAttempt)
        {
            nextRepairAttempt = Now + RepairAttemptSeconds;
            TryStartRepair();
        }
        return true;
    }

    void EnterRepairMode()
    {
        repairingMode = true;
        retreatActive = false;
        nextRetreatSearch = 0;
        repairNeedsClearance = false;
        currentTarget = null;
        DropGlitter();
        ClearAssignedTarget();
        ClearDriving();
    }

    /// <summary>
    /// During a fight, a repair between hits: at most every 2 seconds, once 6 seconds of network
    /// time have passed since the last damage, the first learned repair skill when it is ready.
    /// </summary>
    void CombatTopUpRepair()
    {
        if (repairThresholdPercent <= 0 || repairingMode || player!.isRepairing || skills == null || Now < nextTopUpRepair) return;
        if (player.health is not { current: > 0 } health || health.current >= health.max) return;
        if (NetworkNow - player.lastDamageReceivedTime < TargetHealSkill.DamageLockoutSeconds) return;
        nextTopUpRepair = Now + RepairAttemptSeconds;
        var index = RepairSkillIndex();
        if (index < 0) return;
        var skill = skills.skills[index];
        if (!skill.IsReady(NetworkNow) || !skills.CastCheckSelf(skill, true) || !skills.CastCheckTarget(skill) || !skills.CastCheckDistance(skill, out _)) return;
        if (skill.castTime <= 0) skills.RequestUseImmediate(index);
        else skills.RequestUse(index);
        repairRequestedByBot = true;
    }

    void TryStartRepair()
    {
        var index = RepairSkillIndex();
        if (index < 0)
        {
            StopLocally(StatusNoRepairSkill);
            return;
        }
        var skill = skills!.skills[index];
        if (!skill.IsReady(NetworkNow) || !skills.CastCheckSelf(skill, true) || !skills.CastCheckTarget(skill) || !skills.CastCheckDistance(skill, out _)) return;
        skills.RequestUse(index);
        repairRequestedByBot = true;
        status = StatusRepairStarted;
    }

    /// <summary>The first learned repair skill, -1 when the ship has none.</summary>
    int RepairSkillIndex()
    {
        if (skills == null) return -1;
        for (var i = 0; i < skills.skills.Count; i++)
            if (skills.skills[i] is { level: > 0 } skill && skill.data is TargetHealSkill) return i;
        return -1;
    }

    // ---- threats ----

    /// <summary>Living, visible NPC ships on the starting map.</summary>
    IEnumerable<Monster> Threats()
    {
        foreach (var entity in Entity.activeEntities)
            if (entity is Monster { type: EntityType.NPCShip } npc && !npc.IsDestroyed && npc.health is { current: > 0 } && !npc.IsHidden()
                && InsideStartingMap(npc.Transform.Position, 0))
                yield return npc;
    }

    /// <summary>22, or for a threat aiming at this ship the reach of its damage skills, whichever is larger.</summary>
    float ThreatRadius(Monster threat)
    {
        var radius = RepairClearance;
        if (threat.target != player || threat.skills == null) return radius;
        var reach = Utils.Radius(player!) + Utils.Radius(threat) + 4;
        foreach (var skill in threat.skills.skills)
            if (skill.level > 0 && skill.data is DamageSkill) radius = MathF.Max(radius, reach + skill.castRange);
        return radius;
    }

    /// <summary>The smallest ground-plane clearance of the point from the threats (infinite without any) and the nearest threat.</summary>
    float Clearance(Vector3 point, out Monster? nearest)
    {
        var best = float.PositiveInfinity;
        nearest = null;
        foreach (var threat in Threats())
        {
            var clearance = FlatDistance(point, threat.Transform.Position) - ThreatRadius(threat);
            if (clearance < best) (best, nearest) = (clearance, threat);
        }
        return best;
    }

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    // ---- the retreat ----

    /// <summary>Whether the retreat drives this frame.</summary>
    bool RetreatStep()
    {
        var position = player!.Transform.Position;
        var clearance = Clearance(position, out var nearest);
        if (clearance < 0) repairNeedsClearance = true;
        if (retreatActive) EndRetreatLegWhenDone(position, clearance);
        if (!retreatActive && (!repairNeedsClearance || clearance >= SafeClearance))
        {
            repairNeedsClearance = false;
            return false;
        }
        StopBotRepair();
        if (!retreatActive)
        {
            if (Now < nextRetreatSearch) return true;
            nextRetreatSearch = Now + RetreatSearchSeconds;
            if (!FindRetreat(position, clearance, nearest!))
            {
                ClearDriving();
                status = StatusSeekingSafePlace;
                return true;
            }
            retreatActive = true;
            (retreatProgressPosition, retreatProgressAt) = (position, Now);
            nextNavigate = 0;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[AssistantCaptain] Repair retreat route: {0} -> {1}", position, retreatPoint));
        }
        var waypoint = CurrentWaypoint(retreatPoint);
        if (FlatDistance(waypoint, position) > RetreatSteeringThreshold)
        {
            TurnTowards(waypoint, RetreatSteeringThreshold);
            Throttle();
        }
        DriveSafeRoute(retreatPoint, 0.5f);
        status = StatusRetreating;
        return true;
    }

    /// <summary>Notes progress; ends the leg on arrival, a lost path or 10 seconds without progress.</summary>
    void EndRetreatLegWhenDone(Vector3 position, float clearance)
    {
        if (FlatDistance(position, retreatProgressPosition) >= 1) (retreatProgressPosition, retreatProgressAt) = (position, Now);
        var stalled = Now - retreatProgressAt;
        string? reason = null;
        if (FlatDistance(position, retreatPoint) <= RetreatArrivedDistance) reason = "arrived";
        else if (agent != null && !agent.PathPending && agent.PathStatus == NavMeshPathStatus.PathInvalid && stalled > RetreatPathLostSeconds) reason = "path lost";
        else if (stalled > RetreatNoProgressSeconds) reason = "no progress";
        if (reason == null) return;
        Log.Info("[AssistantCaptain] Repair retreat leg ended: " + reason + ", "
            + string.Format(CultureInfo.InvariantCulture, "position={0}, destination={1}, clearance={2:F1}", position, retreatPoint, clearance));
        ClearDriving();
        retreatActive = false;
        nextRetreatSearch = 0;
    }

    /// <summary>
    /// The clearest of 24 points (8 directions at 28, 44 and 60 away from the nearest threat) that
    /// gains at least 3 over the ship's clearance and has a safe route.
    /// </summary>
    bool FindRetreat(Vector3 position, float clearance, Monster nearest)
    {
        var away = new Vector3(position.X - nearest.Transform.Position.X, 0, position.Z - nearest.Transform.Position.Z);
        if (away.Length() < 0.1f) away = player!.Transform.Forward with { Y = 0 };
        away = away.LengthSquared() > 0 ? Vector3.Normalize(away) : Vector3.Zero;
        var best = float.NegativeInfinity;
        var found = false;
        foreach (var distance in RetreatDistances)
            for (var turn = 0; turn < 8; turn++)
            {
                if (!RetreatCandidate(position + Vector3.Transform(away, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 4)) * distance, out var point)) continue;
                var gained = Clearance(point, out _);
                if (gained <= best || gained < clearance + RequiredClearanceGain || !PlanSafeRoute(point, out var route)) continue;
                (best, retreatPoint, safeRoute, safeRouteIndex, found) = (gained, point, route, 0, true);
            }
        return found;
    }

    /// <summary>A point inside the starting map shrunk by 5, moved onto the mesh within 3 of where it was asked for.</summary>
    bool RetreatCandidate(Vector3 asked, out Vector3 point)
    {
        point = asked;
        if (!InsideStartingMap(asked, RetreatMapInset)) return false;
        if (navMovement == null) return true;
        if (agent is not { IsOnNavMesh: true } || !NavMesh.SamplePosition(asked, out var hit, RetreatSampleDistance, NavMesh.AllAreas)) return false;
        point = hit.Position;
        return InsideStartingMap(point, RetreatMapInset);
    }
}
