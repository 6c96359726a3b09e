using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Game.MovementSystems;
using Zav.Game.Server;
using Zav.Game.Ops;

namespace Zav.Game.Model;

// The idle throttle and the server's prepared speed: on a dedicated server, monsters and NPC ships
// that nobody observes tick one frame in IdleTickMask + 1, spread across frames by network id.
public abstract partial class Entity
{
    static readonly WorldLocal<HashSet<Entity>> activeEntitiesOfWorld = new(() => new HashSet<Entity>());
    static readonly WorldLocal<int> serverTickFrame = new();
    static readonly Lazy<bool> idleThrottleFromCommandLine = new(() => !CommandLine.HasFlag("-zav-no-idle-throttle"));
    static bool? idleThrottleOverride;

    bool idleFlag;
    bool idleSlotReady;
    uint idleSlot;

    bool idleKindDecided;
    bool idleKindEligible;
    bool hasPreparedSpeed;
    Skills? preparedSkills;
    uint preparedRevision;
    float preparedBaseSpeed;
    float preparedSpeed;

    /// <summary>Every entity that started on this client (the radar and the autopilot read it).</summary>
    public static HashSet<Entity> activeEntities => activeEntitiesOfWorld.Value;

    static HashSet<Entity> ActiveEntities(World world) => activeEntitiesOfWorld.Get(world);

    /// <summary>Server: the server's scheduler ticks this entity, so its own update does not.</summary>
    [field: NotCloned] public bool TickedByScheduler { get; internal set; }

    /// <summary>The frame number against which idle ticks are scheduled.</summary>
    public static int ServerTickFrame
    {
        get => serverTickFrame.Value;
        set => serverTickFrame.Value = value;
    }

    /// <summary>Process-wide: true unless the command line holds "-zav-no-idle-throttle" (read on first use).</summary>
    public static bool IdleThrottleEnabled
    {
        get => idleThrottleOverride ?? idleThrottleFromCommandLine.Value;
        set => idleThrottleOverride = value;
    }

    /// <summary>This world's idle mask, kept with the server's tick-rate settings ("-zav-server-tick=" sets it).</summary>
    public static uint IdleTickMask
    {
        get => ServerTickSettings.Current.IdleTickMask;
        set => ServerTickSettings.Current.IdleTickMask = value;
    }

    bool IsIdleThrottleKind => GetType() == typeof(Monster) || GetType() == typeof(NPCShip);

    /// <summary>Whether this frame is skipped: an unobserved, visible NPC outside its refresh frame.</summary>
    public bool SkipIdleServerTick()
    {
        if (!IdleThrottleEnabled || !idleKindEligible) return false;
        if (!idleSlotReady)
        {
            if (World is not { IsServer: true, IsClient: false }) return false;
            idleSlot = netId;
            idleSlotReady = true;
        }
        if (((idleSlot + unchecked((uint)ServerTickFrame)) & IdleTickMask) != 0) return idleFlag;
        idleFlag = ObserverCount == 0 && !IsHidden();
        return false;
    }

    /// <summary>The scheduled tick of the frame: nothing on a skipped frame, else one frame of work.</summary>
    public void ServerScheduledUpdate()
    {
        if (SkipIdleServerTick()) return;
        UpdateObserved();
    }

    /// <summary>The server's speed, reused while level, skills and their revision are unchanged.</summary>
    public float PrepareServerMovementSpeed()
    {
        using var timing = ServerPerformanceTelemetry.MeasureSampled(ServerPerformanceTelemetry.Phase.EntitySpeedPreparation);
        if (!idleKindDecided)
        {
            idleKindEligible = IsIdleThrottleKind;
            idleKindDecided = true;
        }
        var cacheApplies = Skills.ServerMovementSpeedCacheEnabled && idleKindEligible;
        var baseAtLevel = 0f;
        if (cacheApplies)
        {
            baseAtLevel = baseSpeed.Get(level?.current ?? 1);
            if (hasPreparedSpeed && preparedSkills == skills && preparedBaseSpeed.Equals(baseAtLevel)
                && (skills == null || (skills.MovementSpeedCacheCurrent && skills.MovementSpeedRevision == preparedRevision)))
                return preparedSpeed;
        }
        var result = speed;
        if (cacheApplies)
        {
            hasPreparedSpeed = true;
            preparedSkills = skills;
            preparedBaseSpeed = baseAtLevel;
            preparedRevision = skills?.MovementSpeedRevision ?? 0;
            preparedSpeed = result;
        }
        return result;
    }
}
