/*
 * Runs a captain's state machine on a server while its owner watches from a client in the same
 * process. The constructor activates the content, lays a nav mesh, and spawns the ship with
 * skills, harpoons and cannons for the client's connection. Tests start things by writing state on
 * the server, or by sending requests from the client's copy, and then run frames. Becomes waits
 * until both copies show a state, so most steps also prove that the state is replicated. The clock
 * used for all timing is the server's network time.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Content;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>The captain's state machine on a headless server with its owner on a loopback client.</summary>
[Collection(ContentCollection.Name)]
public sealed class PlayerStateMachineTests : IDisposable
{
    /// <summary>
    /// Initializers run from top to bottom, so the content is active before the next field builds
    /// the captain from it.
    /// </summary>
    readonly ContentFixtureFolder content = PlayerCombatContent.Activate();
    readonly ObjectTemplate captain = PlayerCombatContent.Captain("PlayerTest Combat");
    readonly EntityNetRig rig;
    /// <summary>
    /// The server's ship, on which the state machine runs; the next field is the client's copy of
    /// it.
    /// </summary>
    readonly Player ship;
    readonly Player seen;

    public PlayerStateMachineTests()
    {
        rig = new EntityNetRig(1, EntityTemplates.All.Append(captain).ToArray());
        // A 200 x 200 sea round the origin, wide enough for the ship and the targets that tests
        // place a few units away.
        rig.OnServer(() => NavMesh.AddNavMeshData(NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(-100, -100, 100, 100), new NavMeshBuildSettings())));
        Player? owned = null;
        rig.OnServer(() =>
        {
            var server = NetworkServer.For(rig.Server);
            var obj = captain.Instantiate(Vector3.Zero, Quaternion.Identity);
            obj.Name = "Anne";
            owned = obj.GetComponent<Player>()!;
            // Done before the ship is handed to its connection, so the client's first state
            // already holds the skills and items.
            PlayerCombatContent.Fill(owned);
            // A fresh server's clock starts near 0, which would count as a fight 3 seconds old.
            owned.lastCombatTime = -10;
            Assert.True(server.ReplacePlayerForConnection(server.connections.Values.Single(), obj));
        });
        ship = owned!;
        Assert.True(rig.RunUntil(() => rig.OnClient<Player>(ship) is { isLocalPlayer: true }));
        seen = rig.OnClient<Player>(ship)!;
    }

    /// <summary>
    /// The rig and its ships go before the content that their skills and items come from.
    /// </summary>
    public void Dispose()
    {
        rig.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// The server's movement. Its movingOverride lets a test make the ship count as moving without
    /// sailing it anywhere.
    /// </summary>
    TestShipMovement Movement => (TestShipMovement)ship.movement!;
    double Now => NetworkTime.TimeOf(rig.Server);

    /// <summary>
    /// A monster with 100 health, five units away unless told otherwise and so well within the cast
    /// range of 20.
    /// </summary>
    Monster SpawnTarget(float x = 5) => rig.Spawn<Monster>(EntityTemplates.FightingMonster, x: x);

    /// <summary>
    /// Writes the wanted skill straight into the server's ship; the state machine picks it up when
    /// the next frames run. A value of -1 means that no skill is wanted.
    /// </summary>
    void Request(int slot) => rig.OnServer(() => ship.skills!.currentSkill = slot);

    /// <summary>
    /// Both copies must show the state in the same frame. The limit of 300 frames makes a
    /// transition that does not happen end as false instead of running on.
    /// </summary>
    bool Becomes(string state) => rig.RunUntil(() => ship.state == state && seen.state == state, frames: 300);

    [Fact]
    public void Sailing_from_idle_stays_idle_and_moving_is_entered_only_from_attacking()
    {
        // Counting as moving for half a second must not take the ship out of IDLE; the same
        // override does lead to MOVING once the ship is ATTACKING.
        Movement.movingOverride = true;
        rig.RunSeconds(0.5);
        Assert.Equal("IDLE", ship.state);

        Movement.movingOverride = false;
        var monster = SpawnTarget();
        rig.OnServer(() => ship.target = monster);
        Request(PlayerCombatContent.Primary);
        Assert.True(Becomes("ATTACKING"));
        Movement.movingOverride = true;
        Assert.True(Becomes("MOVING"));
        Movement.movingOverride = false;
        Assert.True(Becomes("IDLE"));
    }

    [Fact]
    public void An_instant_shot_attacks_for_three_seconds_after_the_last_combat()
    {
        var monster = SpawnTarget();
        rig.OnServer(() => ship.target = monster);
        double shot = 0;
        // Read before the request, so it is a lower bound for the time of the shot; the 0.1
        // allowed below covers the frames until the state machine fires.
        rig.OnServer(() => shot = Now);
        Request(PlayerCombatContent.Primary);
        Assert.True(Becomes("ATTACKING"));
        Assert.Equal(100 - PlayerCombatContent.HarpoonHit, monster.health!.current);
        Assert.InRange(ship.lastCombatTime - shot, 0, 0.1);
        // The primary attack is not repeated by itself: the shot clears the wanted skill.
        Assert.Equal(-1, ship.skills!.currentSkill);

        var seenStates = new HashSet<string>();
        // Collects the states of nearly the whole three seconds, so even a one-frame lapse into
        // another state would show in the set.
        Assert.True(rig.RunUntil(() => { seenStates.Add(ship.state); return Now >= ship.lastCombatTime + 2.9; }));
        Assert.Equal(["ATTACKING"], seenStates);
        Assert.True(rig.RunUntil(() => ship.state == "IDLE", frames: 60));
        // The lower bound proves that the ship does not leave early; the small margin above it
        // allows for the length of a frame.
        Assert.InRange(Now - ship.lastCombatTime, 3, 3.05);
        Assert.True(Becomes("IDLE"));
    }

    [Fact]
    public void A_cast_runs_its_time_and_a_target_chosen_meanwhile_takes_over_at_the_end()
    {
        var first = SpawnTarget(4);
        var second = SpawnTarget(6);
        // The client can only choose the second monster once it has a copy of it.
        Assert.True(rig.RunUntil(() => rig.OnClient<Monster>(second) != null));
        rig.OnServer(() => ship.target = first);
        Request(PlayerCombatContent.Broadside);
        Assert.True(Becomes("CASTING"));
        using (rig.Clients[0].Enter()) seen.RequestTargetSelection(rig.OnClient<Monster>(second)!.netIdentity);
        Assert.True(rig.RunUntil(() => ship.nextTarget == second));
        // A choice made during a cast is parked in nextTarget, so the cast keeps aiming at the
        // first monster.
        Assert.Equal(first, ship.target);
        // The broadside takes 2 seconds to cast, so after about one it must still be running.
        rig.RunSeconds(1);
        Assert.Equal("CASTING", ship.state);

        Assert.True(Becomes("ATTACKING"));
        // The shot hits the first monster although the target changes as the cast ends. Against a
        // monster even a broadside takes the harpoon's 6, not the 20 of its content, which leaves
        // 94.
        Assert.Equal(100 - PlayerCombatContent.HarpoonHit, first.health!.current);
        Assert.Equal(100, second.health!.current);
        // The parked choice has become the target and its place is empty again.
        Assert.Equal((second, (Entity?)null), (ship.target, ship.nextTarget));
    }

    [Fact]
    public void A_repair_being_cast_is_cancelled_the_first_frame_the_ship_moves_and_other_casts_go_on()
    {
        rig.OnServer(() => ship.health!.current = 50);
        rig.OnServer(() => ship.target = ship);
        // The signal stands for casts that movement does not interrupt; it takes 2 seconds, so
        // half a second of moving falls within it.
        Request(PlayerCombatContent.Signal);
        Assert.True(Becomes("CASTING"));
        Movement.movingOverride = true;
        rig.RunSeconds(0.5);
        Assert.Equal("CASTING", ship.state);
        Movement.movingOverride = false;
        Assert.True(rig.RunUntil(() => ship.state != "CASTING"));
        Assert.Equal("IDLE", ship.state);

        rig.OnServer(() =>
        {
            // Puts the ship into the cast by hand. Skill, cast start and state have to be set in
            // one server action, so that no frame sees only part of them.
            ship.skills!.currentSkill = PlayerCombatContent.Repair;
            ship.skills.StartCast(ship.skills.skills[PlayerCombatContent.Repair]);
            ship.state = "CASTING";
        });
        // A short time without moving shows that the repair goes on by itself, so that the
        // movement below is what ends it.
        rig.RunSeconds(0.2);
        Assert.Equal("CASTING", ship.state);
        Movement.movingOverride = true;
        Assert.True(Becomes("IDLE"));
        // The repair is forgotten and not merely paused; otherwise the ship would start it again
        // from IDLE.
        Assert.Equal(-1, ship.skills!.currentSkill);
    }

    [Fact]
    public void A_stun_interrupts_a_cast_and_the_skill_is_used_again_once_it_ends()
    {
        var monster = SpawnTarget();
        rig.OnServer(() => ship.target = monster);
        Request(PlayerCombatContent.Broadside);
        Assert.True(Becomes("CASTING"));
        // Longer than the check for STUNNED needs and shorter than the wait for the next cast.
        rig.OnServer(() => ship.stunTimeEnd = Now + 1);
        Assert.True(Becomes("STUNNED"));
        // Unlike a cancelled cast, a stunned one keeps its skill, and that is why the ship casts
        // again without a new request.
        Assert.Equal(PlayerCombatContent.Broadside, ship.skills!.currentSkill);
        Assert.True(Becomes("CASTING"));
        Assert.True(Becomes("ATTACKING"));
        // One hit in total, so the interrupted cast has done no damage.
        Assert.Equal(100 - PlayerCombatContent.HarpoonHit, monster.health!.current);
    }

    [Fact]
    public void Cancel_action_ends_a_cast_and_nothing_is_applied()
    {
        var monster = SpawnTarget();
        rig.OnServer(() => ship.target = monster);
        Request(PlayerCombatContent.Broadside);
        Assert.True(Becomes("CASTING"));
        using (rig.Clients[0].Enter()) seen.RequestCancelAction();
        Assert.True(Becomes("IDLE"));
        // Longer than the 2-second cast, so a shot that was still on its way would have landed by
        // now.
        rig.RunSeconds(2.5);
        Assert.Equal(100, monster.health!.current);
        Assert.Equal("IDLE", ship.state);
    }

    [Fact]
    public void Setting_a_target_while_dead_trading_or_crafting_changes_nothing()
    {
        var monster = SpawnTarget();
        // State, attempt and checks share one server action, so the state machine cannot leave the
        // state in between. Neither the target nor the parked choice may be set.
        foreach (var state in new[] { "TRADING", "CRAFTING", "DEAD" })
            rig.OnServer(() =>
            {
                ship.state = state;
                ship.ServerSetTarget(monster.netIdentity);
                Assert.Null(ship.target);
                Assert.Null(ship.nextTarget);
            });
    }

    [Fact]
    public void An_unknown_state_is_logged_and_becomes_idle()
    {
        var errors = new List<string>();
        // The log is shared by all worlds in the process, so entries are filtered by the server's
        // name. The lock allows for entries that arrive on another thread.
        Action<Zav.Engine.Logging.LogEntry> listener = e => { if (e.WorldName == rig.Server.Name) lock (errors) errors.Add(e.Message); };
        Zav.Engine.Logging.Log.AddListener(listener);
        try
        {
            rig.OnServer(() => ship.state = "SWIMMING");
            Assert.True(Becomes("IDLE"));
        }
        finally { Zav.Engine.Logging.Log.RemoveListener(listener); }
        lock (errors) Assert.Contains("invalid state:SWIMMING", errors);
    }

    [Fact]
    public void A_respawn_request_before_the_delay_is_dropped_and_after_it_the_ship_is_idle_at_half_health()
    {
        double sunk = 0;
        rig.OnServer(() => { sunk = Now; ship.health!.current = 0; });
        Assert.True(Becomes("DEAD"));
        // The delay is set when the health reaches 0 and comes to about 4.8 seconds.
        Assert.InRange(ship.respawnAllowedAt - sunk, 4.75, 4.85);

        // Leaves the request some time short of the delay; the first check in the action below
        // confirms that before it is sent.
        rig.RunSeconds(4.0);
        rig.OnServer(() =>
        {
            Assert.True(Now < ship.respawnAllowedAt);
            ship.CmdRespawn();
        });
        rig.RunSeconds(0.1);
        Assert.Equal("DEAD", ship.state);
        // The early request is dropped and not queued, so it cannot bring the ship back later when
        // the delay is over.
        Assert.Empty(ship.cmdEvents);

        Assert.True(rig.RunUntil(() => Now >= ship.respawnAllowedAt));
        // This time the request comes from the owning client, so the whole way over the network is
        // covered.
        using (rig.Clients[0].Enter()) seen.RequestRespawn();
        Assert.True(Becomes("IDLE"));
        Assert.Equal(ship.health!.max / 2, ship.health.current);
    }

    [Fact]
    public void A_running_premium_bonus_shortens_the_respawn_delay()
    {
        rig.OnServer(() =>
        {
            // The bonus must be running before the ship sinks, since the delay is worked out at
            // that moment. It is then about 2.3 seconds instead of about 4.8. All of this happens
            // in one server action in which the clock stands still, so the range can be narrow.
            ship.premiumBonuses!.AddBonus("VIP", 1, 0, 0);
            var sunk = Now;
            ship.health!.current = 0;
            Assert.InRange(ship.respawnAllowedAt - sunk, 2.29, 2.31);
        });
    }

    [Fact]
    public void An_offender_mark_runs_out_and_the_client_sees_the_captain_innocent_again()
    {
        var bonny = rig.Spawn<Player>(captain, p => p.SceneObject.Name = "Bonny", x: 5);
        // Reports the damage directly, without a shot, so the start of the mark does not depend on
        // hits or cooldowns.
        rig.OnServer(() => ship.OnDamageDealtTo(bonny));
        Assert.True(rig.RunUntil(() => seen.IsOffender()));
        // The mark lasts 6 seconds, so it must still be there after 5 and gone within the 180
        // frames that follow.
        rig.RunSeconds(5);
        Assert.True(ship.IsOffender());
        Assert.True(rig.RunUntil(() => !ship.IsOffender() && seen.IsInnocent(), frames: 180));
    }

    /// <summary>
    /// The server's trading component of the ship.
    /// </summary>
    PlayerTrading Trading => ship.GetComponent<PlayerTrading>()!;

    [Fact]
    public void Crafting_swallows_cancel_and_movement_and_ends_when_its_time_is_over()
    {
        // Exactly the two planks that the recipe uses up, so slot 1 is free again when the raft is
        // made.
        rig.OnServer(() => ship.inventory!.slots[1] = new ItemSlot(new Item(ScriptableItem.TryGetByName("Test Plank", out var plank) ? plank : throw new KeyNotFoundException()), 2));
        // The request is made from the client's copy, so the planks have to be there first.
        Assert.True(rig.RunUntil(() => seen.inventory!.slots[1].amount == 2));
        using (rig.Clients[0].Enter())
        {
            var crafting = seen.GetComponent<PlayerCrafting>()!;
            // The first ingredient place refers to inventory slot 1.
            crafting.indices[0] = 1;
            crafting.RequestCraft("Test Raft");
        }
        Assert.True(Becomes("CRAFTING"));
        using (rig.Clients[0].Enter()) seen.RequestCancelAction();
        Movement.movingOverride = true;
        // Half of the 1-second crafting time: the cancel request and the movement have had their
        // chance, and the crafting must still be going on.
        rig.RunSeconds(0.5);
        Assert.Equal("CRAFTING", ship.state);
        Assert.True(Movement.resets > 0);
        Assert.True(Becomes("IDLE"));
        Assert.Equal("Test Raft", ship.inventory!.slots[1].item.name);
        Assert.Equal(CraftingState.Success, seen.GetComponent<PlayerCrafting>()!.state);
    }

    [Fact]
    public void Trading_targets_the_partner_resets_movement_and_ends_with_the_trade()
    {
        var partner = rig.Spawn<Player>(captain, p => p.SceneObject.Name = "Bonny", x: 3);
        // A trade starts when each captain has a request from the other. Both are written
        // directly, in place of the invitation and its acceptance.
        rig.OnServer(() => { Trading.requestFrom = "Bonny"; partner.GetComponent<PlayerTrading>()!.requestFrom = ship.Name; });
        Assert.True(Becomes("TRADING"));
        Assert.Equal(partner, ship.target);
        Movement.movingOverride = true;
        rig.RunSeconds(0.2);
        Assert.Equal("TRADING", ship.state);
        // The override was set to true above, so reading false here shows that TRADING has reset
        // the movement.
        Assert.False(Movement.IsMoving());
        // Gives this side an offer and a lock to clean up, then ends the trade by emptying the
        // partner's name on this side alone.
        rig.OnServer(() => { Trading.offerGold = 5; Trading.state = TradingState.Locked; Trading.requestFrom = ""; });
        Assert.True(Becomes("IDLE"));
        (long, TradingState) after = default;
        rig.OnServer(() => after = (Trading.offerGold, Trading.state));
        // Leaving the trade must take back both the offer and the lock, or they would carry over
        // into the next one.
        Assert.Equal((0L, TradingState.Free), after);
    }

    [Fact]
    public void Stop_repair_requests_log_their_arrival_at_most_once_per_interval()
    {
        var lines = new List<string>();
        Action<Zav.Engine.Logging.LogEntry> listener = e => { if (e.WorldName == rig.Server.Name) lock (lines) lines.Add(e.Message); };
        Zav.Engine.Logging.Log.AddListener(listener);
        try
        {
            // Fifty requests without a frame between them fall into one interval.
            using (rig.Clients[0].Enter()) for (var i = 0; i < 50; i++) seen.RequestStopRepair();
            rig.RunSeconds(0.3);
        }
        finally { Zav.Engine.Logging.Log.RemoveListener(listener); }
        lock (lines)
        {
            // Each of the two lines may appear once, so the limit applies to them separately and
            // the second is not swallowed by the first.
            Assert.Single(lines, l => l == "[CmdStopRepair] Komut sunucuya ulaştı!");
            Assert.Single(lines, l => l.StartsWith("[CmdStopRepair] Skill kontrol ediliyor: RepairTest, Aktif mi?: False"));
        }
    }

    /// <summary>
    /// The skill matters only while casting: a repair lets the ship move, and moving is what
    /// cancels it, whereas a broadside holds it in place.
    /// </summary>
    [Theory]
    [InlineData("IDLE", -1, true)]
    [InlineData("MOVING", -1, true)]
    [InlineData("ATTACKING", -1, true)]
    [InlineData("CASTING", PlayerCombatContent.Repair, true)]
    [InlineData("CASTING", PlayerCombatContent.Broadside, false)]
    [InlineData("STUNNED", -1, false)]
    [InlineData("TRADING", -1, false)]
    [InlineData("DEAD", -1, false)]
    public void Movement_is_allowed_by_state_and_by_the_skill_being_cast(string state, int skill, bool allowed) =>
        rig.OnServer(() =>
        {
            // Skill and state are read back in the same server action, before a frame of the state
            // machine could change them.
            ship.skills!.currentSkill = skill;
            ship.state = state;
            Assert.Equal(allowed, ship.IsMovementAllowed());
        });

    [Fact]
    public void A_cast_that_cancels_when_its_target_sinks_ends_in_idle_without_a_shot()
    {
        var monster = SpawnTarget();
        rig.OnServer(() => ship.target = monster);
        Request(PlayerCombatContent.Broadside);
        Assert.True(Becomes("CASTING"));
        // Sinks the target in the middle of the cast. The broadside is marked to cancel in that
        // case, so the ship goes to IDLE and not on to ATTACKING.
        rig.OnServer(() => monster.health!.current = 0);
        Assert.True(Becomes("IDLE"));
        Assert.Equal(-1, ship.skills!.currentSkill);
        // No shot means no cooldown, so the broadside is ready for the next target at once.
        rig.OnServer(() => Assert.False(ship.skills!.skills[PlayerCombatContent.Broadside].IsOnCooldown()));
    }

    [Fact]
    public void A_cast_whose_shot_sinks_the_target_ends_the_attack_and_the_ship_goes_idle_after_the_fight()
    {
        var monster = SpawnTarget();
        // With 1 health left, the hit of 6 is more than enough; the health must stop at 0 and not
        // go below.
        rig.OnServer(() => { ship.target = monster; monster.health!.current = 1; });
        Request(PlayerCombatContent.Broadside);
        Assert.True(Becomes("CASTING"));
        Assert.True(Becomes("ATTACKING"));
        Assert.Equal(0, monster.health!.current);
        // The attack itself ends within a few frames of the sinking, but the state stays ATTACKING
        // until 3 seconds after the last combat.
        Assert.True(rig.RunUntil(() => !ship.isAttacking, frames: 5));
        Assert.True(rig.RunUntil(() => ship.state == "IDLE" && seen.state == "IDLE", frames: 600));
        // A little wider than in the test of the instant shot, because the wait above also needs
        // the client to show IDLE.
        Assert.InRange(Now - ship.lastCombatTime, 3, 3.1);
    }

    [Fact]
    public void A_skill_requested_while_attacking_is_used_in_the_same_frame()
    {
        var monster = SpawnTarget();
        rig.OnServer(() => ship.target = monster);
        Request(PlayerCombatContent.Primary);
        Assert.True(Becomes("ATTACKING"));
        // The ship is still in its three seconds of ATTACKING when the broadside is asked for, and
        // that must not keep the cast from starting.
        Request(PlayerCombatContent.Broadside);
        Assert.True(Becomes("CASTING"));
    }

    [Fact]
    public void Shots_at_an_innocent_captain_mark_an_offender_and_sinking_it_a_murderer()
    {
        // Put outside any recent fight, for the same reason as the ship in the constructor.
        var bonny = rig.Spawn<Player>(captain, p => { p.SceneObject.Name = "Bonny"; p.lastCombatTime = -10; }, x: 5);
        // A hit on a captain takes 5 or 6, so the first shot leaves 1 or 2 health and the second
        // is sure to sink the ship.
        rig.OnServer(() => { ship.target = bonny; bonny.health!.current = 7; });
        Request(PlayerCombatContent.Primary);
        Assert.True(rig.RunUntil(() => ship.IsOffender() && seen.IsOffender()));
        Assert.False(ship.IsMurderer());
        // The primary attack has a cooldown of 1 second, so the second shot has to wait for it.
        rig.RunSeconds(1.1);
        Request(PlayerCombatContent.Primary);
        Assert.True(rig.RunUntil(() => bonny.health!.current == 0));
        Assert.True(ship.IsMurderer());
        // Being shot at and sunk leaves no mark on the victim.
        Assert.True(bonny.IsInnocent());
    }
}
