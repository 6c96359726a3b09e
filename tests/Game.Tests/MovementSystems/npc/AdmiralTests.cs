/*
 * Sinks NPC ships on a server rig and checks the kill count that summons a boss. Most tests
 * register one AdmiralConfig through Configure, sink sloops through KillSloop, then read the
 * counters on that config object and the bosses that Admirals finds in the scene. Configure has to
 * come before the kills, since the server counts them on the registered config. The rig is built
 * anew for each test case, so no count or boss carries over. The last test needs no kills and
 * checks only the box test that decides whether a position lies on a map.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Worlds;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The admiral count on a real server: kills of the configured ship on "Map 1-1" summon the boss
/// where the last one sank, announced to every captain; the kills that never count; the threshold
/// of 0; counting while the admiral lives; a boss template no manager can spawn.
/// </summary>
public sealed class AdmiralTests : IDisposable
{
    /// <summary>
    /// Both points differ only in the sign of x. The box of "Map 1-1" ends at x = 0, edge included,
    /// so -60 lies inside it and 60 outside.
    /// </summary>
    static readonly Vector3 OnMap11 = new(-60, 0, 20);
    static readonly Vector3 OnMap44 = new(60, 0, 20);

    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    AdmiralConfig Configure(int kills, bool countWhileBossAlive = false, string boss = "NpcTest Admiral")
    {
        var config = new AdmiralConfig
        {
            mapName = "Map 1-1",
            requiredMonsterPrefab = new ObjectTemplateReference("NpcTest Sloop"),
            requiredKillCount = kills,
            bossPrefab = new ObjectTemplateReference(boss),
            countWhileBossAlive = countWhileBossAlive,
        };
        // The server works on this very object, so the tests can read currentKills and
        // currentActiveBoss from it and swap bossPrefab later.
        rig.OnServer(() => rig.Admirals.admiralConfigs.Add(config));
        return config;
    }

    NPCShip KillSloop(Vector3? at = null, Action<NPCShip>? adjust = null)
    {
        var sloop = rig.Spawn<NPCShip>(NpcTest("Sloop"), at ?? OnMap11, adjust);
        rig.Sink(rig.Ship, sloop);
        return sloop;
    }

    static string NpcTest(string name) => "NpcTest " + name;

    /// <summary>
    /// Finds sunk admirals too while they are still in the scene, so the counts in the tests below
    /// are of admirals summoned, not of those afloat.
    /// </summary>
    List<NPCShip> Admirals() => rig.OnServer(() => rig.Server.Scene.FindObjectsOfType<NPCShip>().Where(s => s.Name == "NpcTest Admiral").ToList());

    [Fact]
    public void The_threshold_summons_the_boss_where_the_last_ship_sank_and_every_captain_hears_of_it()
    {
        var chatOnly = rig.AddClient();
        rig.GiveCaptain(chatOnly, "Cem", new Vector3(0, 0, 200), NpcRig.ChatOnlyCaptain.Value);
        // Subscribed before the first kill, because an event does not repeat earlier lines to a
        // late listener.
        var chatLines = RecordChat(chatOnly);
        var config = Configure(kills: 3);

        KillSloop();
        KillSloop();
        Assert.Equal(2, config.currentKills);
        Assert.Empty(Admirals());
        // The third kill happens away from the first two, so the position check below can tell the
        // last wreck's place from the usual one.
        var last = KillSloop(new Vector3(-80, 0, 40));

        var boss = Assert.Single(Admirals());
        Assert.Same(boss, config.currentActiveBoss);
        // Reaching the threshold starts the count over: 1, 2, then 0 with the boss out.
        Assert.Equal(0, config.currentKills);
        Assert.False(boss.respawn);
        Assert.True(boss.distributeRewardsByDamage);
        Assert.Equal(rig.OnServer(() => last.Transform.Position), rig.OnServer(() => boss.Transform.Position));

        // The two captains get different forms of one announcement: the notice arrives translated,
        // so the expected text is made inside that client's world, while the chat line carries the
        // raw markup.
        var markup = "LOC:admiral_spawned|NpcTest Admiral|1-1 Kuzey Denizi";
        string expected;
        using (rig.Clients[0].Enter()) expected = LocalizationManager.ParseAndTranslate(markup);
        Assert.True(rig.RunUntil(() => rig.Notices[rig.Clients[0]].Shown.Contains((expected, 5f))), "the captain with the notice link saw no notice");
        Assert.True(rig.RunUntil(() => { lock (chatLines) return chatLines.Contains(markup); }), "the captain without it got no chat line");
        // A captain gets the news by one way only: whoever is served by chat must not have a
        // notice as well.
        Assert.DoesNotContain(rig.Notices[chatOnly].Shown, n => n.message.Contains("NpcTest Admiral"));
    }

    /// <summary>The information lines the client's own captain receives in its chat.</summary>
    static List<string> RecordChat(World client)
    {
        var lines = new List<string>();
        // The handler and the waiting test may run on different threads, so both take the lock on
        // the list.
        using (client.Enter()) Player.localPlayer!.GetComponent<PlayerChat>()!.InfoLineReceived += line => { lock (lines) lines.Add(line); };
        return lines;
    }

    /// <summary>
    /// OnMap44 changes only the place of the sinking. The other kinds sink on "Map 1-1" with a
    /// single mark set, so each exclusion is tested alone.
    /// </summary>
    public enum Uncounted { OnMap44, Admiral, EventShip, WaveTarget, WaveSpawn }

    [Theory]
    [InlineData(Uncounted.OnMap44)]
    [InlineData(Uncounted.Admiral)]
    [InlineData(Uncounted.EventShip)]
    [InlineData(Uncounted.WaveTarget)]
    [InlineData(Uncounted.WaveSpawn)]
    public void Kills_on_map_4_4_of_admirals_and_of_event_or_wave_ships_never_count(Uncounted kind)
    {
        // With a threshold of 1, one wrongly counted kill would be enough to summon.
        var config = Configure(kills: 1);
        KillSloop(kind == Uncounted.OnMap44 ? OnMap44 : OnMap11, sloop =>
        {
            switch (kind)
            {
                case Uncounted.Admiral: sloop.distributeRewardsByDamage = true; break;
                case Uncounted.EventShip: sloop.SceneObject.AddComponent<EventTag>(); break;
                case Uncounted.WaveTarget: sloop.specialMapTarget = rig.Ship; break;
                case Uncounted.WaveSpawn: sloop.spawnedBySpecialMap = true; break;
            }
        });
        Assert.Equal(0, config.currentKills);
        // The count alone would prove nothing: a counted kill would reach the threshold of 1,
        // summon the boss and set the count back to 0.
        Assert.Empty(Admirals());
    }

    [Fact]
    public void A_threshold_of_0_summons_an_admiral_at_every_counted_kill()
    {
        var config = Configure(kills: 0);
        KillSloop();
        var first = Assert.Single(Admirals());
        // Sinking the admiral itself must not summon another, so the total is 2 after this and one
        // more sloop, not 3.
        rig.Sink(rig.Ship, first);
        KillSloop();
        Assert.Equal(2, Admirals().Count);
        Assert.NotSame(first, config.currentActiveBoss);
    }

    /// <summary>
    /// The threshold is 2 and three sloops sink while the admiral lives. Without the option they
    /// leave 0, so two more are needed after its death. With it the count stops at 2 instead of 3,
    /// and the next kill summons.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 2)]
    [InlineData(true, 2, 1)]
    public void Kills_while_the_admiral_lives_count_only_when_the_config_says_so(bool countWhileBossAlive, int countedDuringLife, int killsToTheNext)
    {
        var config = Configure(kills: 2, countWhileBossAlive);
        KillSloop();
        KillSloop();
        var admiral = Assert.Single(Admirals());
        for (var i = 0; i < 3; i++) KillSloop();
        Assert.Equal(countedDuringLife, config.currentKills);
        Assert.Single(Admirals());

        // The admiral's death does not summon by itself even when the count already stands at the
        // threshold; that takes another counted kill.
        rig.Sink(rig.Ship, admiral);
        for (var i = 0; i < killsToTheNext - 1; i++) KillSloop();
        Assert.Single(Admirals());
        KillSloop();
        Assert.Equal(2, Admirals().Count);
    }

    [Fact]
    public void A_boss_template_no_manager_can_spawn_fails_and_keeps_the_count_for_the_next_kill()
    {
        Assert.NotNull(TestMonsters.StrayAdmiral.Value);
        var config = Configure(kills: 1, boss: "NpcTest Stray Admiral");
        KillSloop();
        // The failed summoning leaves the count at 1 instead of clearing it, so the next kill
        // tries again.
        Assert.Equal(1, config.currentKills);
        Assert.Null(config.currentActiveBoss);
        Assert.Contains(rig.Lines(LogLevel.Error), l => l.StartsWith("[AdmiralManager]", StringComparison.Ordinal) && l.EndsWith("NpcTest Stray Admiral", StringComparison.Ordinal));

        config.bossPrefab = new ObjectTemplateReference("NpcTest Admiral");
        KillSloop();
        Assert.Single(Admirals());
        Assert.Equal(0, config.currentKills);
    }

    /// <summary>
    /// The rows give the box from x = -150 to 0 and z = 0 to 300. The height of 1000 is ignored,
    /// and a null map contains nothing.
    /// </summary>
    [Theory]
    [InlineData(-150, 0, true)]
    [InlineData(0, 300, true)]
    [InlineData(0.01f, 0, false)]
    [InlineData(-100, 300.01f, false)]
    public void A_map_contains_the_positions_of_its_box_edges_included_whatever_their_height(float x, float z, bool inside)
    {
        Assert.Equal(inside, AdmiralManager.Contains(rig.Map11, new Vector3(x, 1000, z)));
        Assert.False(AdmiralManager.Contains(null, Vector3.Zero));
    }
}
