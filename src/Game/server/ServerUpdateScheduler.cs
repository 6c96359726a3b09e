using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;

namespace Zav.Game.Server;

/// <summary>
/// The server's per-frame bracket around the NPC route steps, after every frame update. Each frame
/// it advances <see cref="Entity.ServerTickFrame"/>. NPC ships that took a server route while route
/// batching was on register here and stop stepping themselves; the scheduler then steps them inside
/// one batch of <see cref="NpcRouteJobs"/> and sends the motion of a ship only after its step was
/// applied: the sync components without a queued step while the job runs, the others after it.
/// With batching off nothing registers and every mover steps in its own update.
/// </summary>
public sealed class ServerUpdateScheduler : Behaviour
{
    static readonly WorldLocal<ServerUpdateScheduler?> registered = new();

    [NotCloned] readonly List<RegularNavMeshMovement> routes = new();
    [NotCloned] readonly List<NetworkNavMeshAgent> syncs = new();

    /// <summary>The current world's scheduler, or none.</summary>
    public static ServerUpdateScheduler? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    /// <summary>The movers this scheduler steps.</summary>
    public IReadOnlyList<RegularNavMeshMovement> Routes => routes;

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
    }

    protected override void OnDestroy()
    {
        if (World is not { } world || registered.Get(world) != this) return;
        registered.Set(world, null);
        NpcRouteJobs.Dispose();
        foreach (var mover in routes) if (mover) mover.SteppedByScheduler = false;
        foreach (var sync in syncs) if (sync) sync.UpdatedByScheduler = false;
        routes.Clear();
        syncs.Clear();
    }

    /// <summary>Server: the scheduler steps the mover and sends its motion from now on.</summary>
    public void Register(RegularNavMeshMovement mover)
    {
        if (!ServerOnly.Check(this, nameof(Register)) || mover.SteppedByScheduler) return;
        routes.Add(mover);
        mover.SteppedByScheduler = true;
        if (mover.networkNavMeshAgent is { } sync && !sync.UpdatedByScheduler)
        {
            syncs.Add(sync);
            sync.UpdatedByScheduler = true;
        }
    }

    /// <summary>Server: the mover (and its sync component) tick themselves again.</summary>
    public void Unregister(RegularNavMeshMovement mover)
    {
        if (!mover.SteppedByScheduler) return;
        routes.Remove(mover);
        mover.SteppedByScheduler = false;
        if (mover.networkNavMeshAgent is { UpdatedByScheduler: true } sync)
        {
            syncs.Remove(sync);
            sync.UpdatedByScheduler = false;
        }
    }

    protected override void LateUpdate()
    {
        if (!ServerOnly.IsActive(this) || !NetworkServer.For(World!).active) return;
        Entity.ServerTickFrame++;
        if (!NpcRouteJobs.Enabled)
        {
            StepRoutes();
            UpdateSyncs(deferred: null);
            return;
        }
        NpcRouteJobs.BeginFrame();
        try
        {
            StepRoutes();
            if (NpcRouteJobs.ScheduleOrRunSerial())
            {
                UpdateSyncs(deferred: false);
                NpcRouteJobs.CompleteAndApply();
                UpdateSyncs(deferred: true);
            }
            else UpdateSyncs(deferred: null);
        }
        finally
        {
            NpcRouteJobs.EndFrame();
        }
    }

    void StepRoutes()
    {
        foreach (var mover in routes) if (mover && mover.ServerHasPath) mover.ServerScheduledUpdate();
    }

    /// <summary>All sync components (null), or those whose NPC has (true) or has not (false) a queued step.</summary>
    void UpdateSyncs(bool? deferred)
    {
        foreach (var sync in syncs)
        {
            if (!sync || !sync.IsActiveAndEnabled) continue;
            if (deferred is { } wanted && NpcRouteJobs.IsDeferred(sync) != wanted) continue;
            sync.ServerScheduledUpdate();
        }
    }
}
