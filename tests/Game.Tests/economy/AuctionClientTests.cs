using Zav.Engine.Mathematics;
using Zav.Engine.Networking;
using Zav.Game.Economy;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The local captain's auction link on its manual clock against a real server: when it asks, when
/// its cache answers instead, its copy of the server clock, and the server's one answer per half second.
/// </summary>
public sealed class AuctionClientTests
{
    static readonly uint RequestCall = Fnv1a.Hash32(typeof(PlayerAuctionRequest).FullName + "." + nameof(PlayerAuctionRequest.CmdRequestAuctionData));

    /// <summary>A 60-minute round, one captain at sea, and the server counting the captain's entry requests.</summary>
    sealed class Fixture : IDisposable
    {
        public readonly AuctionRig house = new([("Parrot", 1)], minutes: null);
        public readonly SessionClient client;
        public readonly PlayerAuctionRequest bridge;
        public int requests;
        /// <summary>Answers that refilled the cache (not the cache's own hits).</summary>
        public int answers;
        readonly double spawnedAt;

        public Fixture()
        {
            house.Rig.On(() =>
            {
                var net = house.Rig.Net;
                net.RegisterHandler<CommandMessage>((connection, message) =>
                {
                    if (message.functionId == RequestCall) requests++;
                    net.CommandDispatcher(connection, message);
                });
            });
            (client, _) = house.Captain("Ann", 0);
            bridge = AuctionRig.Bridge(client);
            bridge.OnAuctionDataReceived += _ =>
            {
                if (bridge.cacheTimestamp == ClientNow) answers++;
            };
            spawnedAt = ClientNow;
        }

        public double ClientNow => client.On(() => client.World.Clock.Time);

        /// <summary>Steps until the client's clock is this long after the spawn.</summary>
        public void StepTo(double sinceSpawn)
        {
            while (ClientNow - spawnedAt < sinceSpawn) house.Rig.StepFor(SessionRig.Frame);
        }

        public void Dispose() => house.Dispose();
    }

    [Fact]
    public void The_first_request_goes_two_seconds_after_the_spawn_and_the_clock_copy_ticks_only_after_the_answer()
    {
        using var f = new Fixture();
        f.StepTo(1.9);
        Assert.Equal((0, 0L), (f.requests, f.bridge.cachedServerTime));
        f.StepTo(2.4);
        Assert.Equal(1, f.requests);
        var first = f.bridge.cachedServerTime;
        Assert.True(first > 0);
        f.StepTo(4.5);
        Assert.InRange(f.bridge.cachedServerTime - first, 1, 3);
    }

    [Fact]
    public void The_thirty_second_timer_and_the_round_watch_answer_from_a_young_cache_and_ask_once_it_is_old()
    {
        using var f = new Fixture();
        f.StepTo(2.4);
        Assert.Equal(1, f.requests);
        // The timer at 10 s and the watch at 5 s and 15 s: the answer is younger than 15 s.
        f.StepTo(39.5);
        Assert.Equal(1, f.requests);
        f.StepTo(40.5);
        Assert.Equal(2, f.requests);
    }

    [Fact]
    public void An_empty_cache_asks_at_most_every_five_seconds()
    {
        using var f = new Fixture();
        f.StepTo(2.4);
        var before = f.requests;
        for (var second = 3; second <= 14; second++)
        {
            f.StepTo(second);
            f.client.On(() =>
            {
                f.bridge.ClearCache();
                f.bridge.RequestAuctionData();
            });
        }
        f.StepTo(14.5);
        // Asked at 2 s, then at 7 s and 12 s.
        Assert.Equal(before + 2, f.requests);
    }

    [Fact]
    public void The_round_end_and_the_new_round_arriving_together_send_one_request_answered_with_the_new_entries()
    {
        using var f = new Fixture();
        f.StepTo(9);
        var old = f.house.Entries.Select(e => e.auctionId).ToArray();
        var before = f.requests;
        f.house.EndRound();
        var fresh = f.house.Entries.Select(e => e.auctionId).ToArray();
        Assert.True(f.house.Rig.StepUntil(() => f.bridge.cachedAuctions.Count > 0 && f.bridge.cachedAuctions[0].auctionId == fresh[0]));
        f.house.Rig.StepFor(2);
        Assert.Equal(before + 1, f.requests);
        Assert.Equal(fresh, f.bridge.cachedAuctions.Select(e => e.auctionId));
        Assert.DoesNotContain(old[0], f.bridge.cachedAuctions.Select(e => e.auctionId));
    }

    [Fact]
    public void Requests_within_half_a_second_get_one_answer_now_and_one_when_the_half_second_ends()
    {
        using var f = new Fixture();
        f.StepTo(3);
        var answers = f.answers;
        f.client.On(() =>
        {
            for (var i = 0; i < 5; i++) f.bridge.RequestAuctionDataForce();
        });
        // The answers travel over real sockets, so the test waits for them rather than for fixed frames.
        Assert.True(f.house.Rig.StepUntil(() => f.answers >= answers + 1));
        Assert.True(f.house.Rig.StepUntil(() => f.answers >= answers + 2));
        f.house.Rig.StepFor(2);
        Assert.Equal(answers + 2, f.answers);
    }
}
