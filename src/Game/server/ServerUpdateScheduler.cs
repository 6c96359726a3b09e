using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using SkillsComponent = Zav.Game.Model.Skills;

namespace Zav.Game.Server;

/// <summary>
/// The server's per-frame work of entities, skill components, NPC route movers and movement sync
/// components run from one place, after the frame's updates, in a fixed order: the server tick
/// counter, skills, entities, route steps, then the sync components. It drives when "-zav-server-scheduler"
/// is given or route batching is on (<see cref="Enabled"/>): components that start on the server
/// then register here and stop ticking themselves. With batching on the route steps of the frame
/// form one batch of <see cref="NpcRouteJobs"/>, and a sync component whose ship has a queued step
/// sends only after the batch was applied. Dormant (nothing registers, the frame is as before)
/// when neither is on; one per server world.
/// </summary>
public sealed partial class ServerUpdateScheduler : Behaviour
{
    public const string OptionFlag = "-zav-server-scheduler";

    static readonly WorldLocal<ServerUpdateScheduler?> registered = new();
    static readonly Lazy<bool> optionFromCommandLine = new(() => CommandLine.HasFlag(OptionFlag));
    static bool? optionOverride;

    static readonly Action<SkillsComponent> tickSkills = s => s.TimedServerUpdate();
    static readonly Action<Entity> tickEntity = e => e.TimedServerUpdate();
    static readonly Action<RegularNavMeshMovement> tickRoute = m => m.TimedServerUpdate();
    static readonly Action<NetworkNavMeshAgent> tickSync = s => s.TimedServerUpdate();
    static readonly Action<NetworkNavMeshAgent> tickIndependentSync = s => { if (!NpcRouteJobs.IsDeferred(s)) s.TimedServerUpdate(); };
    static readonly Action<NetworkNavMeshAgent> tickDeferredSync = s => { if (NpcRouteJobs.IsDeferred(s)) s.TimedServerUpdate(); };

    [NotCloned] readonly Registry<Entity> entities = new();
    [NotCloned] readonly Registry<SkillsComponent> skills = new();
    [NotCloned] readonly Registry<RegularNavMeshMovement> routes = new();
    [NotCloned] readonly Registry<NetworkNavMeshAgent> syncs = new();
    [NotCloned] bool requested;

    /// <summary>Process-wide: "-zav-server-scheduler" is on the command line (read on first use); tests set it.</summary>
    public static bool OptionEnabled
    {
        get => optionOverride ?? optionFromCommandLine.Value;
        set => optionOverride = value;
    }

    /// <summary>The current world's scheduler, or none.</summary>
    public static ServerUpdateScheduler? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    /// <summary>
    /// This world's scheduler drives the server's per-frame work: the option, a switch set at run
    /// time, or route batching. Components that start on the server while it is true register.
    /// </summary>
    public static new bool Enabled
    {
        get => singleton is { } s && (s.requested || NpcRouteJobs.Enabled);
        set
        {
            if (singleton is { } s) s.requested = value;
        }
    }

    public Registry<Entity> Entities => entities;
    public Registry<SkillsComponent> SkillComponents => skills;
    public Registry<RegularNavMeshMovement> Routes => routes;
    public Registry<NetworkNavMeshAgent> Syncs => syncs;

    bool Idle => entities.Count == 0 && skills.Count == 0 && routes.Count == 0 && syncs.Count == 0;

    protected override void Awake()
    {
        var world = World!;
        if (registered.Get(world) is { } other && other != this && !other.IsDestroyed)
        {
            Log.Warning("[ServerUpdateScheduler] a second scheduler in the scene was removed");
            EngineObject.Destroy(SceneObject);
            return;
        }
        registered.Set(world, this);
        requested = OptionEnabled;
    }

    protected override void OnDestroy()
    {
        if (World is not { } world || registered.Get(world) != this) return;
        registered.Set(world, null);
        NpcRouteJobs.Dispose();
        foreach (var e in entities.Items) e.TickedByScheduler = false;
        foreach (var s in skills.Items) s.TickedByScheduler = false;
        foreach (var m in routes.Items) m.SteppedByScheduler = false;
        foreach (var s in syncs.Items) s.UpdatedByScheduler = false;
        entities.Clear();
        skills.Clear();
        routes.Clear();
        syncs.Clear();
    }

    /// <summary>Server, while <see cref="Enabled"/>: the scheduler ticks the entity from now on.</summary>
    public static void Register(Entity entity)
    {
        if (Driving(entity) is { } s && s.entities.Add(entity)) entity.TickedByScheduler = true;
    }

    public static void Unregister(Entity entity)
    {
        if (singleton is { } s && s.entities.Remove(entity)) entity.TickedByScheduler = false;
    }

    /// <summary>Server, while <see cref="Enabled"/>: the scheduler ticks the skill component from now on.</summary>
    public static void Register(SkillsComponent component)
    {
        if (Driving(component) is { } s && s.skills.Add(component)) component.TickedByScheduler = true;
    }

    public static void Unregister(SkillsComponent component)
    {
        if (singleton is { } s && s.skills.Remove(component)) component.TickedByScheduler = false;
    }

    /// <summary>Server, while <see cref="Enabled"/>: the scheduler steps the mover and checks its sync component from now on.</summary>
    public static void Register(RegularNavMeshMovement mover)
    {
        if (Driving(mover) is not { } s) return;
        if (s.routes.Add(mover)) mover.SteppedByScheduler = true;
        if (mover.networkNavMeshAgent is { } sync) Register(sync);
    }

    /// <summary>The mover (and its sync component) tick themselves again.</summary>
    public static void Unregister(RegularNavMeshMovement mover)
    {
        if (singleton is not { } s) return;
        if (s.routes.Remove(mover)) mover.SteppedByScheduler = false;
        if (mover.networkNavMeshAgent is { } sync) Unregister(sync);
    }

    /// <summary>Server, while <see cref="Enabled"/>: the scheduler runs the sync component's check from now on.</summary>
    public static void Register(NetworkNavMeshAgent sync)
    {
        if (Driving(sync) is { } s && s.syncs.Add(sync)) sync.UpdatedByScheduler = true;
    }

    public static void Unregister(NetworkNavMeshAgent sync)
    {
        if (singleton is { } s && s.syncs.Remove(sync)) sync.UpdatedByScheduler = false;
    }

    static ServerUpdateScheduler? Driving(Component component) =>
        Enabled && ServerOnly.Check(component, nameof(Register)) ? singleton : null;

    protected override void LateUpdate()
    {
        if (!ServerOnly.IsActive(this) || !NetworkServer.For(World!).active || (!Enabled && Idle)) return;
        Entity.ServerTickFrame++;
        skills.Run(tickSkills);
        entities.Run(tickEntity);
        if (!NpcRouteJobs.Enabled)
        {
            routes.Run(tickRoute);
            syncs.Run(tickSync);
            return;
        }
        NpcRouteJobs.BeginFrame();
        try
        {
            routes.Run(tickRoute);
            if (NpcRouteJobs.ScheduleOrRunSerial())
            {
                syncs.Run(tickIndependentSync);
                NpcRouteJobs.CompleteAndApply();
                syncs.Run(tickDeferredSync);
            }
            else syncs.Run(tickSync);
        }
        finally
        {
            NpcRouteJobs.EndFrame();
        }
    }
}
