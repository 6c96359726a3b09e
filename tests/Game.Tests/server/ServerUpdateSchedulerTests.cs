/*
 * Covers the scheduler that ticks server objects from central registries. The first test drives a
 * single registry by hand and changes it in the middle of a run. The others build a small fleet
 * through Fleet, with the scheduler on or off, advance the rig by whole frames and compare
 * registry sizes, ship flags and telemetry call counts. World objects are touched inside the
 * server callbacks of the rig.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Tests.Npc;
using Zav.Game.Tests.ServerOps;
using LogEntry = Zav.Engine.Logging.LogEntry;
using Phase = Zav.Game.Ops.ServerPerformanceTelemetry.Phase;

namespace Zav.Game.Tests.Server;

/// <summary>
/// The server's scheduler: its registries under removals, repeats and failing ticks, and, switched
/// on, NPC ships whose entity, skills, mover and sync component it ticks once a frame in place of
/// their own updates; switched off, nothing registers.
/// </summary>
public sealed class ServerUpdateSchedulerTests
{
    /// <summary>
    /// An empty behaviour, so that visits come from the registry alone.
    /// </summary>
    sealed class Probe : Behaviour;

    [Fact]
    public void A_registry_run_survives_removals_repeats_and_a_failing_tick_and_ends_compact()
    {
        using var server = new DiagnosticsServer(listen: false);
        var log = new List<string>();
        void Collect(LogEntry e)
        {
            // Keeps only this world's errors; the lock guards the list in case entries arrive from
            // another thread.
            if (e.WorldName == server.World.Name && e.Level == LogLevel.Error) lock (log) log.Add(e.Message);
        }
        Log.AddListener(Collect);
        try
        {
            server.On(() =>
            {
                var probes = Enumerable.Range(0, 6).Select(i => new SceneObject("Probe " + i).AddComponent<Probe>()).ToArray();
                var registry = new ServerUpdateScheduler.Registry<Probe>();
                foreach (var p in probes) Assert.True(registry.Add(p));
                // Adding a registered item again returns false and must not lead to a second
                // visit.
                Assert.False(registry.Add(probes[2]));
                var late = new SceneObject("Late").AddComponent<Probe>();
                var visited = new List<string>();
                registry.Run(p =>
                {
                    visited.Add(p.Name);
                    // Probe 1 removes one item already visited, itself and one still to come, and
                    // adds a new one. Probe 3 is therefore skipped, while Late has to wait for the
                    // next run.
                    if (p == probes[1])
                    {
                        registry.Remove(probes[0]);
                        registry.Remove(probes[1]);
                        registry.Remove(probes[3]);
                        registry.Add(late);
                    }
                    // The exception must stay within this tick: Probe 5 is still visited and Probe
                    // 4 remains registered.
                    if (p == probes[4]) throw new InvalidOperationException("broken probe");
                });
                Assert.Equal(["Probe 0", "Probe 1", "Probe 2", "Probe 4", "Probe 5"], visited);
                // Six probes less three removed plus Late leaves 4. An equal slot count shows that
                // the gaps left by removals were closed after the run.
                Assert.Equal((4, 4), (registry.Count, registry.SlotCount));

                visited.Clear();
                registry.Run(p => visited.Add(p.Name));
                Assert.Equal(["Probe 2", "Probe 4", "Probe 5", "Late"], visited);
                Assert.False(registry.Remove(probes[0]));
            });
        }
        finally { Log.RemoveListener(Collect); }
        lock (log) Assert.Single(log, l => l.Contains("[ServerUpdateScheduler] tick of Probe 4") && l.Contains("broken probe"));
    }

    /// <summary>
    /// Creates the scheduler and sets its switch before any ship is spawned, because ships take up
    /// the setting as they come into the world. The ships stand 20 units apart on x: -100, -80,
    /// -60. The caller must dispose the rig.
    /// </summary>
    static (NpcRig rig, List<NPCShip> ships) Fleet(bool schedulerOn, int count = 3)
    {
        var rig = RouteRig.Create(clients: 0);
        rig.OnServer(() =>
        {
            new SceneObject("ServerUpdateScheduler").AddComponent<ServerUpdateScheduler>();
            ServerUpdateScheduler.Enabled = schedulerOn;
        });
        var ships = Enumerable.Range(0, count).Select(i => rig.SpawnShip(new Vector3(-100 + 20 * i, 0, 0))).ToList();
        return (rig, ships);
    }

    [Fact]
    public void Switched_on_it_ticks_every_ship_part_once_a_frame_in_place_of_their_own_updates()
    {
        var (rig, ships) = Fleet(schedulerOn: true);
        using var _ = rig;
        var observer = rig.OnServer(() => new SceneObject(ServerPerformanceTelemetry.ObjectName).AddComponent<ServerPerformanceTelemetry>());
        var scheduler = rig.OnServer(() => ServerUpdateScheduler.singleton!);
        Assert.True(ships.All(s => s.TickedByScheduler && s.skills!.TickedByScheduler && s.Mover().SteppedByScheduler
            && s.GetComponent<NetworkNavMeshAgent>()!.UpdatedByScheduler));
        // Other entities may be registered too, so this is a lower bound, while routes must match
        // the ships exactly.
        Assert.True(scheduler.Entities.Count >= ships.Count);
        Assert.Equal(ships.Count, scheduler.Routes.Count);

        // The observer opens its window in the first frame's updates, before the scheduler ticks.
        var tickBefore = rig.OnServer(() => Entity.ServerTickFrame);
        const int frames = 40;
        rig.Advance(frames * NpcRig.FrameSeconds);
        var snapshot = rig.OnServer(() => observer.BuildSnapshot(rig.Server.Clock.RealtimeSinceStartup, rig.Server, NetworkServer.For(rig.Server)));
        Assert.Equal(tickBefore + frames, rig.OnServer(() => Entity.ServerTickFrame));
        Assert.Equal(1, snapshot.serverUpdateSchedulerVersion);
        // One call per registered entity per frame: with three entities, 40 frames would give 120.
        // A higher count would mean that some also ticked themselves.
        Assert.Equal((long)scheduler.Entities.Count * frames, snapshot.phases[(int)Phase.EntityUpdate].calls);
        Assert.Equal((long)scheduler.SkillComponents.Count * frames, snapshot.phases[(int)Phase.SkillsUpdate].calls);
        Assert.Equal((long)scheduler.Syncs.Count * frames, snapshot.phases[(int)Phase.MovementSyncUpdate].calls);

        // Destroying a ship must take it out of the registries; a frame is stepped before the
        // result is read.
        rig.OnServer(() => NetworkServer.For(rig.Server).Destroy(ships[0].SceneObject));
        rig.Advance(NpcRig.FrameSeconds);
        Assert.False(ships[0].TickedByScheduler);
        Assert.Equal(ships.Count - 1, scheduler.Routes.Count);
    }

    [Fact]
    public void Switched_off_nothing_registers_and_every_part_ticks_itself()
    {
        var (rig, ships) = Fleet(schedulerOn: false);
        using var _ = rig;
        var scheduler = rig.OnServer(() => ServerUpdateScheduler.singleton!);
        rig.Advance(0.5);
        Assert.Equal((0, 0, 0, 0), (scheduler.Entities.Count, scheduler.SkillComponents.Count, scheduler.Routes.Count, scheduler.Syncs.Count));
        Assert.DoesNotContain(ships, s => s.TickedByScheduler || s.skills!.TickedByScheduler || s.Mover().SteppedByScheduler);
        Assert.False(rig.OnServer(() => ServerUpdateScheduler.Enabled));
        // With the scheduler off, the entity tick frame follows the engine's own frame count.
        Assert.Equal(rig.OnServer(() => (int)Zav.Engine.Time.GameTime.FrameCount), rig.OnServer(() => Entity.ServerTickFrame));
    }
}
