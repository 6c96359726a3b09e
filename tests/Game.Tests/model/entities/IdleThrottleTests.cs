/*
 * Counts in which frames an entity's mover ticks, to show when the server may skip idle entities.
 * CountingMovement records the frame numbers; each test first runs 16 frames so the idle flag
 * settles, clears the record and then measures 64 frames. The dedicated-server cases share
 * TicksOnDedicatedServer, while the host, observed and hidden cases build their own rigs. The
 * throttle switch is static, so it outlives a test and has to be put back.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Game.Tests.Entities;

[Collection(EntitySwitchesCollection.Name)]
public sealed class IdleThrottleTests : IDisposable
{
    /// <summary>
    /// Divisible by 2, 4 and 8, so each tested mask gives an exact tick count wherever the measured
    /// window begins.
    /// </summary>
    const int Frames = 64;

    /// <summary>
    /// The switch is shared by the whole process; left off, it would disable throttling for later
    /// tests.
    /// </summary>
    public void Dispose() => Entity.IdleThrottleEnabled = true;

    /// <summary>Spawns the entities on a server without clients and records the frames each one ticks in.</summary>
    static Dictionary<string, (uint netId, List<long> frames)> TicksOnDedicatedServer(uint? optionMask = null)
    {
        using var rig = new EntityNetRig(0, EntityTemplates.All);
        // Where the server's tick option puts its mask.
        if (optionMask is { } mask) ServerTickSettings.Of(rig.Server).IdleTickMask = mask;
        var spawned = new Dictionary<string, Entity>
        {
            ["Monster"] = rig.Spawn<Monster>(EntityTemplates.Monster),
            ["NPCShip"] = rig.Spawn<NPCShip>(EntityTemplates.NpcShip),
            ["Flagship"] = rig.Spawn<Flagship>(EntityTemplates.Flagship),
            ["Player"] = rig.Spawn<Player>(EntityTemplates.Captain),
        };
        // Warm up past the first refresh frame of each, where an unobserved NPC is flagged idle.
        rig.RunSeconds(16 / 60.0);
        // Warm-up ticks include frames before the entity was flagged idle and would spoil the
        // exact count.
        foreach (var e in spawned.Values) ((CountingMovement)e.movement!).tickFrames.Clear();
        rig.RunSeconds(Frames / 60.0);
        // Results are copied out because the rig is disposed on return.
        return spawned.ToDictionary(p => p.Key, p => (p.Value.netId, ((CountingMovement)p.Value.movement!).tickFrames.ToList()));
    }

    /// <summary>
    /// Adding the netId staggers entities over the frames: with mask 7, netId 5 refreshes in frames
    /// 3, 11 and 19. Casting the frame to uint drops only high bits, which the mask ignores. The
    /// mask must be a power of two minus one for an even period.
    /// </summary>
    static bool IsRefreshFrame(uint netId, long frame, uint mask) => ((netId + (uint)frame) & mask) == 0;

    /// <summary>
    /// A null option keeps the default mask of 7, one tick in 8 frames and so 8 in 64; mask 3 gives
    /// 16 and mask 1 gives 32.
    /// </summary>
    [Theory]
    [InlineData(null, 7u)]
    [InlineData(3u, 3u)]
    [InlineData(1u, 1u)]
    public void Unobserved_monsters_and_npc_ships_tick_only_on_their_refresh_frames(uint? optionMask, uint expectedMask)
    {
        var ticks = TicksOnDedicatedServer(optionMask);
        foreach (var kind in new[] { "Monster", "NPCShip" })
        {
            var (netId, frames) = ticks[kind];
            Assert.Equal(Frames / (int)(expectedMask + 1), frames.Count);
            Assert.All(frames, f => Assert.True(IsRefreshFrame(netId, f, expectedMask), $"{kind} {netId} ticked in frame {f}"));
        }
        // The flagship and the player are unobserved too, yet are exempt from skipping.
        Assert.Equal(Frames, ticks["Flagship"].frames.Count);
        Assert.Equal(Frames, ticks["Player"].frames.Count);
    }

    [Fact]
    public void Without_the_throttle_every_entity_ticks_every_frame()
    {
        Entity.IdleThrottleEnabled = false;
        var ticks = TicksOnDedicatedServer();
        Assert.All(ticks.Values, t => Assert.Equal(Frames, t.frames.Count));
    }

    /// <summary>
    /// No remote client is connected here, but host mode alone is enough to keep every tick.
    /// </summary>
    [Fact]
    public void In_host_mode_no_tick_is_skipped()
    {
        using var rig = new EntityHostRig("entity-host");
        var world = rig.Host;
        CountingMovement movement;
        using (world.Enter())
        {
            var monster = EntityTemplates.Monster.Instantiate();
            Assert.True(NetworkServer.For(world).Spawn(monster));
            movement = monster.GetComponent<CountingMovement>()!;
        }
        rig.RunFrames(16);
        movement.tickFrames.Clear();
        rig.RunFrames(Frames);
        Assert.Equal(Frames, movement.tickFrames.Count);
    }

    /// <summary>
    /// Observation is noticed on a refresh frame only, so the 16 frames after the client sees the
    /// monster cover at least one under the default mask.
    /// </summary>
    [Fact]
    public void An_observed_monster_ticks_every_frame_from_its_next_refresh_frame()
    {
        using var rig = new EntityNetRig(1, EntityTemplates.All);
        var monster = rig.Spawn<Monster>(EntityTemplates.Monster);
        var movement = (CountingMovement)monster.movement!;
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(monster) != null));
        rig.RunSeconds(16 / 60.0);
        movement.tickFrames.Clear();
        rig.RunSeconds(Frames / 60.0);
        Assert.Equal(Frames, movement.tickFrames.Count);
    }

    /// <summary>
    /// Two exemptions without observers: lacking a mover rules out skipping, and being hidden makes
    /// the monster worth updating.
    /// </summary>
    [Fact]
    public void A_monster_without_a_mover_is_never_throttled_and_a_hidden_one_keeps_ticking()
    {
        using var rig = new EntityNetRig(0, EntityTemplates.All);
        var still = rig.Spawn<Monster>(EntityTemplates.StillMonster);
        var hidden = rig.Spawn<Monster>(EntityTemplates.Monster);
        rig.OnServer(hidden.Hide);
        rig.RunSeconds(16 / 60.0);
        rig.OnServer(() =>
        {
            Assert.False(still.SkipIdleServerTick());
            Assert.True(hidden.IsWorthUpdating());
        });
        var movement = (CountingMovement)hidden.movement!;
        movement.tickFrames.Clear();
        rig.RunSeconds(Frames / 60.0);
        Assert.Equal(Frames, movement.tickFrames.Count);
    }
}
