/*
 * Sends fleet ranking requests from a logged-in client to a real server and counts the commands
 * that arrive. Two separate limits are at work: the client reuses its last answer by its own
 * unscaled time, and the server refuses requests that follow too closely. The tests tell them
 * apart by moving only the client's clock, or by emptying the client's cache so that the request
 * must travel. xUnit builds the class anew for each test, so each starts with a fresh rig, two
 * saved fleets and no fleet answer yet.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The fleet ranking asked by a real client: the server's 2-s cooldown, the client's minute of reuse, a store that cannot answer.</summary>
public sealed class RankingFleetTests : IDisposable
{
    readonly RankingRequestRig rig = new();
    readonly Player anne;
    readonly RankingAnswers answers;

    public RankingFleetTests()
    {
        rig.Seed("Anne", experience: 10_000);
        rig.Seed("Bess", experience: 20_000);
        rig.Seed("Cora", experience: 4000);
        rig.Fleet.OnServer(() =>
        {
            // Fleets are saved after their captains are seeded and before Anne logs in; the first
            // name listed becomes the master.
            rig.Fleet.Store.SaveGuild(Fleet("Sea_Wolves", "SW", 1001, "Anne", "Bess"), useTransaction: true);
            rig.Fleet.Store.SaveGuild(Fleet("Dark_Keel", "", 1002, "Cora"), useTransaction: true);
        });
        anne = rig.Captain(0, "Anne");
        answers = rig.Listen(anne, 0);
    }

    public void Dispose() => rig.Dispose();

    static Guild Fleet(string name, string tag, int id, params string[] members) => new()
    {
        name = name, abbreviation = tag, guildId = id,
        members = members.Select((m, i) => new GuildMember { name = m, rank = i == 0 ? GuildRank.Master : GuildRank.Member }).ToArray(),
    };

    int Asked => rig.Received.Count(c => c == nameof(PlayerRankingRequest.CmdRequestGuildRanking));

    void Request() => rig.Ask(0, anne, own => own.RequestGuildRanking());

    /// <summary>
    /// Works for cached and fetched answers alike, because it waits for one more than were there
    /// before and returns the newest.
    /// </summary>
    List<GuildRankingInfo> Answered()
    {
        var before = answers.Fleets.Count;
        Request();
        Assert.True(rig.RunUntil(() => answers.Fleets.Count > before), "no fleet ranking came");
        return answers.Fleets[^1];
    }

    /// <summary>Only the client's clock moves (in quarter seconds, under the frame's cap): the cached answer's age is the client's unscaled time.</summary>
    void ClientSeconds(int seconds) => rig.Fleet.Clients[0].RunFrames(seconds * 4, 0.25);

    [Fact]
    public void An_answer_is_reused_for_a_minute_without_traffic()
    {
        // A fleet's score is the sum of its members' experience: 10,000 + 20,000 = 30,000 for two
        // captains and 4000 for one.
        Assert.Equal([(1001, "Sea_Wolves", "SW", 2, 30_000.0), (1002, "Dark_Keel", "", 1, 4000.0)],
            Answered().Select(f => (f.guildId, f.guildName, f.guildTag, f.memberCount, f.score)));
        Assert.Equal(1, Asked);

        Request();
        // No frame has run since the request, so this second answer can only come from the
        // client's cache.
        Assert.Equal(2, answers.Fleets.Count);
        // Past the server's own 2-s cooldown, then to 59 s on the client alone.
        rig.RunSeconds(PlayerRankingRequest.GuildRankingSpacing);
        ClientSeconds(57);
        Request();
        Assert.Equal(3, answers.Fleets.Count);
        rig.RunSeconds(0.3);
        Assert.Equal(1, Asked);

        // The waits of 2, 57, 0.3 and 1 s add up to more than 60 s, so the cached answer has
        // expired and a second command goes out.
        ClientSeconds(1);
        Assert.Equal(2, Answered().Count);
        Assert.Equal(2, Asked);
    }

    [Fact]
    public void A_second_request_within_2_s_is_answered_cooldown_and_the_client_shows_that_text()
    {
        var first = Answered();
        // With the cache kept, the request would be answered locally and would not meet the
        // server's cooldown.
        rig.Own(anne, 0).guildRankingCache = null;

        Request();
        Assert.True(rig.RunUntil(() => answers.FleetErrors.Count > 0));
        Assert.Equal(["Filo sıralaması az önce istendi; biraz bekleyip tekrar dene."], answers.FleetErrors);
        // A refusal is not cached, so the next request goes to the server again.
        Assert.Null(rig.Own(anne, 0).guildRankingCache);

        rig.RunSeconds(PlayerRankingRequest.GuildRankingSpacing);
        Assert.Equal(first, Answered());
    }

    [Theory]
    [InlineData("query")]
    [InlineData("store")]
    public void A_store_that_cannot_answer_makes_it_unavailable(string what)
    {
        // Two different failures: with the table dropped the query itself throws, while with the
        // store object destroyed there is nothing to query.
        rig.Fleet.OnServer(() =>
        {
            if (what == "query") rig.Db.Execute("DROP TABLE guild_info");
            else EngineObject.DestroyImmediate(Game.Database.Database.singleton!.SceneObject);
        });

        Request();

        Assert.True(rig.RunUntil(() => answers.FleetErrors.Count > 0));
        Assert.Equal(["Filo sıralaması şu an alınamıyor."], answers.FleetErrors);
        Assert.Empty(answers.Fleets);
        // The client sees the same text in both cases; only the failed query leaves this line in
        // the server's log.
        Assert.Equal(what == "query", rig.Fleet.Problems.Any(l => l.StartsWith("[GuildRanking] Server query failed: ", StringComparison.Ordinal)));
    }
}
