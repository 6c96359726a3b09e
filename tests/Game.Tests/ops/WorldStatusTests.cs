/*
 * Tests the world status from request to picture. The first tests run a real server and clients
 * through GameMasterRig, where Ask sends a request and waits for the client's version to move. The
 * later ones skip the network: they enter a client world from ClientWorld and hand messages
 * straight to WorldStatusClient.OnMessage, or turn a snapshot into JSON and back.
 * WorldStatusClient is static, so it is used inside client.On or an entered world, which decides
 * whose state is read.
 */
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The world status end to end: a real server with its store, a game master signed in through the
/// identity stand-in and a captain by password, on loopback; and the client's reading of answers.
/// </summary>
public sealed class WorldStatusTests
{
    /// <summary>
    /// The three values are read in one call, so they belong to the same answer.
    /// </summary>
    static (int version, WorldStatusSnapshot? latest, string? error) Seen(SessionClient client) =>
        client.On(() => (WorldStatusClient.Version, WorldStatusClient.Latest, WorldStatusClient.Error));

    /// <summary>
    /// One round trip, which must raise the version by exactly one. Refusals count as answers too
    /// and come back as a null picture with the error text. It does not wait for the request
    /// spacing, so a second call soon after gets "busy".
    /// </summary>
    static (WorldStatusSnapshot? latest, string? error) Ask(GameMasterRig rig, SessionClient client)
    {
        var before = Seen(client).version;
        Assert.True(client.On(WorldStatusClient.Request), "the request was not sent");
        Assert.True(rig.Sessions.StepUntil(() => Seen(client).version != before), "no world status came back");
        var (version, latest, error) = Seen(client);
        Assert.Equal(before + 1, version);
        return (latest, error);
    }

    [Fact]
    public void A_game_master_gets_the_servers_picture_others_are_denied_and_anyone_asking_within_two_seconds_is_busy()
    {
        using var rig = new GameMasterRig();
        var (gm, _) = rig.EnterGameMaster();
        var (captain, _) = rig.EnterCaptain("Bora");
        // The client learns its rank from the server after entering, so the test waits for that
        // before it asks.
        Assert.True(rig.Sessions.StepUntil(() => gm.OwnShip!.isGameMaster), "the game master's client was not told");

        var (latest, error) = Ask(rig, gm);
        Assert.Null(error);
        Assert.NotNull(latest);
        // The server's own figures, read in one step just after the picture, so that counts and
        // maps can be compared directly.
        var server = rig.Sessions.On(() => (
            online: Player.onlinePlayers.Count,
            maps: ServerMaps(),
            atSea: Player.onlinePlayers.Values.Count(p => p.GetComponent<MapManager>()?.currentMap != null),
            unix: new DateTimeOffset(rig.Sessions.Server.Clock.UtcNow).ToUnixTimeSeconds()));
        Assert.Equal(2, latest.onlinePlayers);
        Assert.Equal(server.online, latest.onlinePlayers);
        Assert.NotEmpty(latest.maps);
        Assert.Equal(server.maps, latest.maps.Select(m => m.map).ToList());
        Assert.Equal(server.atSea, latest.maps.Sum(m => m.players));
        // The picture was made before the server clock was read, so it may be up to five seconds
        // older but never newer.
        Assert.InRange(latest.serverUnix, server.unix - 5, server.unix);
        // The two captains' ships alone make two network objects.
        Assert.True(latest.networkObjects >= 2);
        Assert.Empty(latest.events);

        // The spacing is kept per player: the game master's second request is busy, while the
        // captain's first is still judged and denied. The captain's next one is busy, so a denied
        // request starts the spacing as well.
        Assert.Equal((null, "busy"), Ask(rig, gm));
        Assert.Equal((null, "denied"), Ask(rig, captain));
        Assert.Equal((null, "busy"), Ask(rig, captain));
        Assert.Contains(rig.Sessions.Lines, l => l.StartsWith("[WorldStatus] Refused the world status"));

        rig.Sessions.StepFor(WorldStatusService.RequestSpacingSeconds);
        Assert.NotNull(Ask(rig, gm).latest);
        Assert.Equal((null, "denied"), Ask(rig, captain));
    }

    [Fact]
    public void Request_sends_nothing_before_the_client_is_connected_and_ready()
    {
        using var rig = new GameMasterRig();
        var received = 0;
        rig.Sessions.On(() =>
        {
            // The registered handler is wrapped rather than replaced, so requests are counted on
            // arrival and still answered.
            var answer = rig.Sessions.Net.GetHandler<WorldStatusRequestMsg>()!;
            rig.Sessions.Net.RegisterHandler<WorldStatusRequestMsg>((c, m) => { received++; answer(c, m); });
        });
        // A client world with no connection at all; entering it makes it the world that Request
        // looks at.
        var offline = new World(new WorldOptions { Name = "status-offline", Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        offline.IsClient = true;
        using (offline.Enter()) Assert.False(WorldStatusClient.Request());

        // This client is connected but has not entered the world, which is the second state in
        // which nothing may be sent.
        var inLobby = rig.Sessions.NewCaptain("Bora");
        Assert.True(inLobby.Connected);
        Assert.False(inLobby.On(WorldStatusClient.Request));
        // Half a second gives a wrongly sent message time to arrive, so the zero below means
        // something.
        rig.Sessions.StepFor(0.5);
        Assert.Equal(0, received);

        rig.Sessions.EnterWorld(inLobby);
        Assert.True(inLobby.On(WorldStatusClient.Request));
        Assert.True(rig.Sessions.StepUntil(() => received == 1));
    }

    /// <summary>
    /// Each row holds ok, error, json and the expected error. A failed answer without a text, null
    /// or empty, reads "error", and a picture sent along with a refusal is ignored. With ok set,
    /// broken JSON, a missing text, a JSON null, an array and a wrongly typed value all count as
    /// parse failures.
    /// </summary>
    public static TheoryData<bool, string?, string?, string> Answers => new()
    {
        { false, null, null, "error" },
        { false, "", null, "error" },
        { false, "denied", "{\"onlinePlayers\":3}", "denied" },
        { true, null, "{\"onlinePlayers\":", "parse: " },
        { true, null, null, "parse: " },
        { true, null, "null", "parse: " },
        { true, null, "[1,2]", "parse: " },
        { true, null, "{\"onlinePlayers\":\"many\"}", "parse: " },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void An_answer_without_a_picture_leaves_none_and_says_why(bool ok, string? error, string? json, string expected)
    {
        using var scope = ClientWorld().Enter();
        // A good answer comes first, so the null asserted later shows that the old picture was
        // cleared and not that there never was one.
        WorldStatusClient.OnMessage(new WorldStatusMsg { ok = true, json = "{\"onlinePlayers\":1}" });
        Assert.NotNull(WorldStatusClient.Latest);

        WorldStatusClient.OnMessage(new WorldStatusMsg { ok = ok, error = error, json = json });

        Assert.Null(WorldStatusClient.Latest);
        Assert.StartsWith(expected, WorldStatusClient.Error);
        // Parse errors carry further detail after the prefix, so just their beginning is fixed;
        // the other texts must match in full.
        if (expected != "parse: ") Assert.Equal(expected, WorldStatusClient.Error);
    }

    [Fact]
    public void Missing_keys_keep_their_defaults_and_every_answer_or_reset_raises_the_version()
    {
        var clock = new ManualClock();
        var world = ClientWorld(clock);
        using var scope = world.Enter();
        var start = WorldStatusClient.Version;
        // Moves the clock off zero, so ReceivedAt has to come from the time of the answer.
        clock.Advance(7.5);

        // Covers four cases at once: given values are read, missing keys keep 0 or an empty list,
        // a null list becomes an empty one, and an unknown key is skipped.
        WorldStatusClient.OnMessage(new WorldStatusMsg { ok = true, json = "{\"frameMs\":16.5,\"maps\":[{\"map\":\"Map 1-1\",\"players\":2}],\"islands\":null,\"unknown\":1}" });
        var latest = WorldStatusClient.Latest!;
        Assert.Null(WorldStatusClient.Error);
        Assert.Equal((0L, 0f, 16.5f, 0), (latest.serverUnix, latest.uptimeMinutes, latest.frameMs, latest.onlinePlayers));
        var map = Assert.Single(latest.maps);
        Assert.Equal(("Map 1-1", 2, 0, 0), (map.map, map.players, map.npcAlive, map.npcTotal));
        Assert.Empty(map.npcs);
        Assert.Empty(latest.islands);
        Assert.Empty(latest.events);
        Assert.Equal(7.5, WorldStatusClient.ReceivedAt, 3);

        WorldStatusClient.OnMessage(new WorldStatusMsg { ok = false });
        // Counted from start: the good answer and the failed one make two, and the reset makes
        // three. The reset clears picture, error and time but never turns the version back, so a
        // waiting reader still notices a change.
        Assert.Equal(start + 2, WorldStatusClient.Version);
        WorldStatusClient.Reset();
        Assert.Equal((start + 3, null, null, 0.0), (WorldStatusClient.Version, WorldStatusClient.Latest, WorldStatusClient.Error, WorldStatusClient.ReceivedAt));
    }

    [Fact]
    public void A_picture_written_by_the_server_reads_back_whole()
    {
        var written = new WorldStatusSnapshot { serverUnix = 1767225600, uptimeMinutes = 12.5f, onlinePlayers = 4 };
        written.maps.Add(new WorldStatusMap { map = "Map Start", players = 3, npcAlive = 5, npcTotal = 6, npcs = { new WorldStatusCount { name = "Shark", alive = 5, total = 6 } } });
        written.admirals.Add(new WorldStatusAdmiral { map = "Map 1-1", boss = "Admiral", kills = 7, required = 100, bossAlive = true });
        written.islands.Add(new WorldStatusIsland { map = "Map 1-1", ownerGuild = "Deniz", ownerGuildId = 9, towersAlive = 11, towersTotal = 12 });
        written.events.Add(new WorldStatusEvent { id = "storm", name = "Storm", endsUnix = 1767229200, spawned = 20, participants = 3 });
        var json = written.ToJson();
        // Members at their default, such as frameMs, are written too, and the key order is part of
        // the expectation.
        Assert.StartsWith("{\"serverUnix\":1767225600,\"uptimeMinutes\":12.5,\"frameMs\":0,\"onlinePlayers\":4,\"networkObjects\":0,\"maps\":[", json);

        var read = WorldStatusSnapshot.Parse(json);

        // Comparing the two JSON texts covers the nested lists without needing equality on the
        // snapshot types.
        Assert.Equal(json, read.ToJson());
    }

    /// <summary>
    /// A world marked as client with its own clock and in-memory preferences. Callers must enter it
    /// before they use WorldStatusClient.
    /// </summary>
    static World ClientWorld(ManualClock? clock = null)
    {
        var world = new World(new WorldOptions { Name = "status-reader", Clock = clock ?? new ManualClock(), Preferences = Preferences.InMemory() });
        world.IsClient = true;
        return world;
    }

    /// <summary>
    /// Reads World.Current, so it must run inside the server's context. The ordinal order is also
    /// the order expected of the picture's maps.
    /// </summary>
    static List<string> ServerMaps() =>
        World.Current.Scene.FindObjectsOfType<Map>().Select(m => m.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
}
