/*
 * Runs a server and one captain's client in a single rig and checks the autopilot from both ends:
 * key presses, preferences and maps go in on the client, while health, position and NPC ships are
 * set on the server. The constructor stores the preferences, enters the world and grants the VIP
 * bonus, and a test that needs a run then calls StartOn before it changes health. Server state is
 * touched inside rig.On and client state inside client.On, and a change on one side reaches the
 * other only after the rig has been stepped. That is why the tests wait with StepUntil for a
 * status or a copied value instead of asserting straight after a change.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The autopilot on a captain's client against the game's server: F6 and the server's grant,
/// leaving the starting map, the stored choices, and the repair with its retreat from an NPC ship
/// on the tests' sea, whose only NPCs are the tests' own.
/// </summary>
public sealed class AssistantCaptainAutopilotTests : IDisposable
{
    readonly SessionRig rig = new(SessionRig.WithoutSeaPopulation);
    readonly SessionClient client;
    readonly Player ship;
    readonly SimulatedInput input = new();

    public AssistantCaptainAutopilotTests()
    {
        client = rig.NewCaptain("Anna");
        client.On(() =>
        {
            // Done inside client.On, so the input state replaced is the client's own, and before
            // the world is entered, so the bot finds these preferences when it first reads them.
            // The keys carry the captain's name as a prefix. 7 lies outside the modes and is there
            // to be clamped.
            InputState.Current.Source = input;
            Prefs.SetInt("Anna" + BotManager.RepairThresholdKey, 60);
            Prefs.SetInt("Anna" + BotManager.ActivityModeKey, 7);
        });
        ship = rig.EnterWorld(client);
        // The bonus is stored as its end in Unix seconds, here one day (86400 s) after the
        // server's own clock, so it cannot run out during a test.
        rig.On(() => ship.premiumBonuses!.activeBonuses[Player.VipBonus] = new DateTimeOffset(rig.Server.Clock.UtcNow).ToUnixTimeSeconds() + 86400);
        // Both conditions are needed before a test may press F6: a client that does not yet know
        // of its VIP bonus would refuse the key instead of asking the server.
        Assert.True(rig.StepUntil(() => client.On(() => Own.BotHasVip()) && Bot.StateReceivedAt > 0), "the client never heard of its allowance");
    }

    public void Dispose() => rig.Dispose();

    Player Own => client.OwnShip!;
    /// <summary>
    /// The lookup enters the client's world by itself, but members used on the result run in the
    /// caller's context, so calls that change the bot are wrapped in client.On again.
    /// </summary>
    BotManager Bot => client.On(() => Own.GetComponent<BotManager>()!);

    /// <summary>A client-side sea map over the tests' 100 x 100 sea.</summary>
    Map ClientMap(string name) => client.On(() =>
    {
        // The map exists in the client's scene alone; the server is not told of it. Its name
        // matters, because the bot tells the starting map from others while it runs.
        var obj = new SceneObject(name);
        obj.AddComponent<MeshRenderer>().Mesh = SeaMapMeshes.SeaPlane(Vector3.Zero, 100, 100);
        return obj.AddComponent<Map>();
    });

    /// <summary>Presses F6 for one frame of the client and gives the status that frame left.</summary>
    string PressF6()
    {
        // The key is down for a single frame of the client, and the status is read before the
        // server gets a step. The result is therefore the client's immediate reaction, not the
        // server's answer, which can arrive only in the StepFor after the release.
        input.Press(KeyCode.F6);
        client.World.RunFrames(1, SessionRig.Frame);
        var status = Bot.status;
        input.Release(KeyCode.F6);
        rig.StepFor(SessionRig.Frame);
        return status;
    }

    void StartOn(Map? map)
    {
        // The map is set first and given two frames, so the bot already knows it when F6 comes.
        // The autopilot must be off on entry, since F6 during a run switches it off. A null map is
        // allowed and gives a run that waits for one.
        client.On(() => Own.mapManager!.currentMap = map);
        rig.StepFor(SessionRig.Frame * 2);
        Assert.Equal(BotManager.StatusAwaitingServer, PressF6());
        Assert.True(rig.StepUntil(() => Bot.IsRunning), "the server granted no run");
    }

    [Fact]
    public void F6_waits_for_the_server_then_searches_and_leaving_the_starting_map_stops_the_run_on_both_sides()
    {
        var start = ClientMap("Map 1-1");
        rig.StepFor(0.2);
        StartOn(start);
        // Granted, the autopilot is already at work: searching, hunting or patrolling.
        Assert.DoesNotContain(Bot.status, new[] { BotManager.StatusAwaitingServer, BotManager.StatusOff, BotManager.StatusReady });
        Assert.True(rig.On(() => ship.botServerActive));

        // The map changes on the client only. The bot has to notice it, end the run and tell the
        // server, so the client's state is checked after one frame and the server's flag is waited
        // for.
        client.On(() => Own.mapManager!.currentMap = ClientMap("Map 1-2"));
        // One frame: the server's answer to the stop may arrive on the next one and shows "Kapalı".
        rig.StepFor(SessionRig.Frame);
        Assert.Equal((false, BotManager.StatusHuntStopped), (Bot.IsRunning, Bot.status));
        Assert.True(rig.StepUntil(() => !rig.On(() => ship.botServerActive)), "the server never heard of the stop");
    }

    [Fact]
    public void A_run_started_before_the_map_is_known_waits_for_it_and_f6_again_switches_off()
    {
        // The server grants the run without a map, so IsRunning is already true while the status
        // still says that the map is awaited.
        StartOn(null);
        Assert.Equal(BotManager.StatusWaitingForMap, Bot.status);
        PressF6();
        Assert.Equal((false, BotManager.StatusOff), (Bot.IsRunning, Bot.status));
        Assert.True(rig.StepUntil(() => !rig.On(() => ship.botServerActive)));
    }

    [Fact]
    public void The_stored_threshold_is_used_as_read_the_mode_clamped_and_the_panel_sets_only_its_four_thresholds()
    {
        var bot = Bot;
        // The stored 60 comes back unchanged, while the stored 7 is pulled back to MonsterHunt.
        Assert.Equal((60, ActivityMode.MonsterHunt), (bot.repairThresholdPercent, bot.activityMode));
        client.On(() =>
        {
            bot.SetRepairThreshold(60);
            // 65 is refused without an error and leaves 60 in place; 70 below is accepted.
            bot.SetRepairThreshold(65);
            Assert.Equal(60, bot.repairThresholdPercent);
            bot.SetRepairThreshold(70);
            bot.SelectMode(1);
            // Both setters write to the preferences at once, under the captain's name, and
            // choosing a mode changes the status even though no run has been started.
            Assert.Equal((70, 1), (Prefs.GetInt("Anna" + BotManager.RepairThresholdKey), Prefs.GetInt("Anna" + BotManager.ActivityModeKey)));
            Assert.Equal(BotManager.StatusSearchingGlitter, bot.status);
        });
    }

    [Fact]
    public void Choosing_all_while_all_are_chosen_leaves_none()
    {
        var map = ClientMap("Map 1-1");
        client.On(() =>
        {
            Own.mapManager!.currentMap = map;
            var bot = Bot;
            // The choices are built from the current map, so the map has to be set before this
            // call.
            bot.RefreshNpcChoices();
            // A null set means that all NPCs are chosen and an empty set that none are. Making the
            // same choice twice therefore goes from null to empty and back to null.
            Assert.Null(bot.SelectedNpcNames);
            bot.SelectNpcChoice("");
            Assert.Equal((0, BotManager.StatusNoNpcSelected), (bot.SelectedNpcNames!.Count, bot.status));
            bot.SelectNpcChoice("");
            Assert.Null(bot.SelectedNpcNames);
            // A name that is not among the map's choices is ignored, so the set stays null instead
            // of shrinking to that one name.
            bot.SelectNpcChoice("Not on this map");
            Assert.Null(bot.SelectedNpcNames);
        });
    }

    void SetHealth(int current) => rig.On(() =>
    {
        // Clearing the time of the last hit together with the health lets a repair begin without
        // the wait that follows damage.
        ship.health!.current = current;
        ship.lastDamageReceivedTime = 0;
    });

    int MaxHealth => rig.On(() => ship.health!.max);

    [Fact]
    public void Health_one_above_the_threshold_does_nothing_at_it_the_repair_waits_for_the_last_hit_then_starts()
    {
        StartOn(ClientMap("Map 1-1"));
        // Hunting nothing, no fight holds the repair back.
        client.On(() => Bot.SelectNpcChoice(""));
        client.On(() => Bot.SetRepairThreshold(50));
        var half = MaxHealth / 2;
        // With an odd maximum no whole health value would be exactly 50 %. With 1000, for example,
        // 501 is above the threshold and 500 is on it.
        Assert.Equal(0, MaxHealth % 2);
        SetHealth(half + 1);
        // The client must hold the new health before the half second of watching begins, or the
        // check that nothing happens would pass on the old value.
        Assert.True(rig.StepUntil(() => client.On(() => Own.health!.current) == half + 1));
        rig.StepFor(0.5);
        Assert.False(Bot.RepairingMode);

        // Health and hit time change in one server action. Set one after the other, the client
        // could see half health with the old hit time of 0 and start the repair without waiting.
        rig.On(() =>
        {
            ship.health!.current = half;
            ship.lastDamageReceivedTime = NetworkTime.time;
        });
        Assert.True(rig.StepUntil(() => Bot.status == BotManager.StatusRepairAfterHit), "the repair did not wait for the last hit");
        Assert.True(Bot.RepairingMode);
        Assert.True(rig.StepUntil(() => Bot.status is BotManager.StatusRepairStarted or BotManager.StatusRepairing, 20), "the repair never started: " + Bot.status);
        // The status is only what the client's bot reports; isRepairing on the server shows that
        // the repair was really carried out.
        Assert.True(rig.StepUntil(() => rig.On(() => ship.isRepairing), 10), "the server never repaired");
    }

    [Fact]
    public void Without_a_repair_skill_the_run_stops()
    {
        rig.On(() =>
        {
            // Each entry is replaced by a changed copy written back into the list. Level 0 leaves
            // the skill listed but not usable, and this is done before the run starts.
            for (var i = 0; i < ship.skills!.skills.Count; i++)
                if (ship.skills.skills[i].data is Zav.Game.Skills.TargetHealSkill) ship.skills.skills[i] = ship.skills.skills[i] with { level = 0 };
        });
        StartOn(ClientMap("Map 1-1"));
        // A quarter of the health is well under the stored threshold of 60 %, so the bot has to
        // look for its repair skill.
        SetHealth(MaxHealth / 4);
        Assert.True(rig.StepUntil(() => !Bot.IsRunning, 10), "the run went on without a repair skill");
        Assert.Equal(BotManager.StatusNoRepairSkill, Bot.status);
    }

    Monster SpawnNpcShip(Vector3 at)
    {
        var template = EconomyMonsters.Admiral.Value;
        // The client needs the template before the spawn reaches it, or it could not build its
        // copy. The returned Monster is the server's object; the client's copy is found through
        // its netId.
        client.On(() => client.Client.RegisterTemplate(template));
        return rig.On(() =>
        {
            NetworkSpawnables.Prepare(template);
            var obj = template.Instantiate(at, Quaternion.Identity);
            var net = NetworkServer.For(rig.Server.World);
            net.Spawn(obj);
            net.RebuildObservers(obj.GetComponent<NetworkIdentity>()!);
            return obj.GetComponent<Monster>()!;
        });
    }

    /// <summary>
    /// The ship at the sea's centre with an NPC ship 5 to its east (clearance 5 - 22 = -17), and
    /// beside each of the 24 retreat points one more NPC ship, placed so that the point's clearance
    /// is the ship's own plus the gain.
    /// </summary>
    [Theory]
    [InlineData(2f, false)]
    [InlineData(3.5f, true)]
    public void A_retreat_point_must_gain_three_units_of_clearance(float gain, bool retreats)
    {
        var centre = new Vector3(50, 0, 50);
        rig.On(() => ship.movement!.Warp(centre));
        Assert.True(rig.StepUntil(() => client.On(() => Vector3.Distance(Own.Transform.Position, centre)) < 0.1f), "the ship never arrived");
        StartOn(ClientMap("Map 1-1"));
        // Hunting nothing, the NPC ships are only threats.
        client.On(() => Bot.SelectNpcChoice(""));
        // The run's first orders may have set the ship under way: once she lies still she goes back to
        // the centre, or her drift toward the eastern ship would add to every point's gain.
        var still = false;
        // Up to 50 looks 0.2 s apart give the ship about 10 s to stop. She counts as still only
        // when two positions in a row are exactly equal.
        for (var look = 0; look < 50 && !still; look++)
        {
            var before = rig.On(() => ship.Transform.Position);
            rig.StepFor(0.2);
            still = rig.On(() => ship.Transform.Position) == before;
        }
        Assert.True(still, "the ship never lay still");
        rig.On(() => ship.movement!.Warp(centre));
        Assert.True(rig.StepUntil(() => client.On(() => Vector3.Distance(Own.Transform.Position, centre)) < 0.01f), "the ship never came back to the centre");
        var spawned = new List<Monster> { SpawnNpcShip(centre + new Vector3(5, 0, 0)) };
        foreach (var distance in new[] { 28f, 44f, 60f })
            for (var turn = 0; turn < 8; turn++)
            {
                // Turn 0 points west, straight away from the eastern ship, and each further turn
                // adds 45 degrees. At distance 28, turn 0 gives the point (22, 0, 50).
                var point = centre + Vector3.Transform(-Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 4)) * distance;
                // Points nearer than 5 to the sea's edge get no NPC ship. At distance 60 the four
                // straight directions fall outside (50 + 60 = 110) and the diagonals stay inside
                // (50 + 42.4 = 92.4), so 20 of the 24 points are guarded.
                if (point.X < 5 || point.X > 95 || point.Z < 5 || point.Z > 95) continue;
                // The guard stands on the line from the point to the centre, 5 + gain from the
                // point. With gain 2 that is 7, a clearance of 7 - 22 = -15 against the ship's
                // -17, which is too little; with 3.5 it is 8.5 - 22 = -13.5, which is enough.
                spawned.Add(SpawnNpcShip(point + Vector3.Normalize(centre - point) * (5 + gain)));
            }
        Assert.True(rig.StepUntil(() => spawned.All(m => client.Client.FindSpawned(m.netId) != null)), "the client never saw the NPC ships");
        // A failure names the copies that stood apart from the server's ships, and the own ship's place.
        string Apart() => "; own ship at " + client.On(() => Own.Transform.Position) + "; " + string.Join(", ", rig.On(() => spawned.Select(m => (m.netId, server: m.Transform.Position)).ToList())
            .Select(p => (p.netId, p.server, copy: client.On(() => client.Client.FindSpawned(p.netId)?.Transform.Position)))
            .Where(p => p.copy is not { } at || Vector3.Distance(at, p.server) >= 0.1f)
            .Select(p => $"{p.netId}: server {p.server}, client {p.copy}"));
        // The bot measures the client's copies: every one must stand where the server placed it
        // (a copy still on its way would move a point's clearance by more than the margin tested).
        var placed = rig.On(() => spawned.Select(m => (m.netId, at: m.Transform.Position)).ToList());
        Assert.True(rig.StepUntil(() => client.On(() => placed.All(p => client.Client.FindSpawned(p.netId) is { } copy && Vector3.Distance(copy.Transform.Position, p.at) < 0.1f))),
            "the client's copies never stood where the server placed them" + Apart());
        // Health drops only after the threats are in place, so the bot's first search for a
        // retreat already sees them all.
        SetHealth(MaxHealth / 4);
        var expected = retreats ? BotManager.StatusRetreating : BotManager.StatusSeekingSafePlace;
        Assert.True(rig.StepUntil(() => Bot.status == expected, 10), "expected " + expected + ", got " + Bot.status + Apart());
        // The status must still be the same 2.5 s later, so one that is shown only in passing does
        // not satisfy the test.
        rig.StepFor(2.5);
        Assert.True(expected == Bot.status, "expected " + expected + ", got " + Bot.status + Apart());
    }

    [Fact]
    public void An_npc_ship_within_the_clearance_makes_the_ship_retreat_before_it_repairs()
    {
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        void Keep(LogEntry e)
        {
            // The listener hangs on the shared Log and hears other worlds too, such as the
            // server's, so only entries of this client's world are kept.
            if (e.WorldName == client.World.Name) lines.Enqueue(e.Message);
        }
        Log.AddListener(Keep);
        StartOn(ClientMap("Map 1-1"));
        client.On(() => Bot.SelectNpcChoice(""));
        var position = rig.On(() => ship.Transform.Position);
        var template = EconomyMonsters.Admiral.Value;
        client.On(() => client.Client.RegisterTemplate(template));
        var npc = rig.On(() =>
        {
            NetworkSpawnables.Prepare(template);
            var obj = template.Instantiate(position + new Vector3(5, 0, 0), Quaternion.Identity);
            var net = NetworkServer.For(rig.Server.World);
            net.Spawn(obj);
            net.RebuildObservers(obj.GetComponent<NetworkIdentity>()!);
            return obj.GetComponent<Monster>()!;
        });
        Assert.True(rig.StepUntil(() => client.Client.FindSpawned(npc.netId) != null), "the client never saw the NPC ship: " + string.Join(" | ", rig.Lines.Where(l => l.Contains("Net") || l.Contains("rror")).TakeLast(8)));
        SetHealth(MaxHealth / 4);
        Assert.True(rig.StepUntil(() => Bot.status == BotManager.StatusRetreating, 10), "no retreat: " + Bot.status);
        Assert.True(rig.StepUntil(() => Bot.status is BotManager.StatusRepairStarted or BotManager.StatusRepairing, 60), "the repair never followed the retreat: " + Bot.status);
        // Measured between the server's own objects once the repair has begun, so lag in the
        // client's copies does not enter into it.
        var distance = rig.On(() => Vector3.Distance(ship.Transform.Position, npc.Transform.Position));
        Assert.True(distance >= BotManager.RepairClearance + 8 - 2.5f, "repaired too close to the NPC ship: " + distance);
        Log.RemoveListener(Keep);
        Assert.Contains(lines, l => l.StartsWith("[AssistantCaptain] Repair retreat route: "));
        // This line proves that the leg ended by reaching its point; a leg ended for another
        // reason would not carry the word "arrived".
        Assert.Contains(lines, l => l.StartsWith("[AssistantCaptain] Repair retreat leg ended: arrived, position="));
    }
}
