/*
 * Runs real client worlds against a real server through RankingRequestRig and watches what the
 * client half sends, caches and shows. A test seeds captains, logs one in, then asks through
 * rig.Ask; rig.Received records the commands that reached the server, so its count tells a cached
 * answer from a fetched one. Logging in starts a preload that fills the cache, and tests of later
 * requests wait for it to finish. The clocks are manual, so ages, timeouts and cooldowns pass only
 * as frames are run.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.Tests.Social;

/// <summary>The client half on manual clocks against a real server: the login's preload, the 30-s cache with its filters, the 2-s cooldown.</summary>
public class RankingClientCacheTests
{
    const string Sync = "Veriler eşitleniyor: ";
    const string ListRequest = nameof(PlayerRankingRequest.CmdRequestRankingData);

    /// <summary>
    /// Anne's family decides how many lists her preload fetches; Bess stays in family 2 so that a
    /// family list has a second entry when Anne shares it.
    /// </summary>
    static RankingRequestRig RigWith(int family)
    {
        var rig = new RankingRequestRig();
        rig.Seed("Anne", experience: 12_000, family: family, shipPoint: 300);
        rig.Seed("Bess", experience: 8000, family: 2);
        return rig;
    }

    /// <summary>Every frame's status line until the preload ends, repeats of one line left out.</summary>
    static List<string> StatusesUntilDone(RankingRequestRig rig, PlayerRankingRequest own, List<int>? completed = null)
    {
        // The first status is taken before any frame runs, since the preload is already under way
        // and that line could be replaced during the first frame.
        var lines = new List<string> { own.PreloadStatusText! };
        Assert.True(own.isPreloading);
        // The condition is evaluated as the frames run, so it doubles as the recorder: it notes a
        // changed status and the completed count before it decides whether to stop.
        Assert.True(rig.RunUntil(() =>
        {
            if (own.PreloadStatusText != lines[^1]) lines.Add(own.PreloadStatusText!);
            completed?.Add(own.PreloadCompletedCategories);
            return !own.isPreloading;
        }, frames: 60 * 60), "the preload did not end");
        return lines;
    }

    /// <summary>
    /// A captain with a family fetches five lists, three with filter -1 and two with his family
    /// number; family 0 leaves the two family lists out. The family lists reuse the status texts of
    /// their global counterparts, hence the repeated lines.
    /// </summary>
    public static TheoryData<int, string[], int[]> Families => new()
    {
        { 2, [Sync + "Sıralama", Sync + "Tecrübe", Sync + "Gemi Puanı", Sync + "Tecrübe", Sync + "Gemi Puanı", "Veriler hazır!"], [-1, -1, -1, 2, 2] },
        { 0, [Sync + "Sıralama", Sync + "Tecrübe", Sync + "Gemi Puanı", "Veriler hazır!"], [-1, -1, -1] },
    };

    [Theory]
    [MemberData(nameof(Families))]
    public void After_login_the_preload_names_each_list_it_fetches_and_ends_ready(int family, string[] statuses, int[] filters)
    {
        using var rig = RigWith(family);
        // Without this flag the rig would return only after the preload, and the early status
        // lines would be lost.
        var anne = rig.Captain(0, "Anne", waitForPreload: false);
        var own = rig.Own(anne, 0);
        var completed = new List<int>();

        Assert.Equal(statuses, StatusesUntilDone(rig, own, completed));

        Assert.Equal((filters.Length, filters.Length), (own.PreloadTotalCategories, own.PreloadCompletedCategories));
        // Equality with its own sorted copy means the completed count never went down between
        // frames.
        Assert.Equal(completed.Order(), completed);
        Assert.Equal(Enumerable.Repeat(ListRequest, filters.Length), rig.Received);
        // Dictionary order is not relied on: sorting by category puts the filters in a fixed order
        // that the expected array can follow.
        Assert.Equal(filters, own.cachedFamilyFilters.OrderBy(f => f.Key).Select(f => f.Value));
        Assert.True(own.hasPreloadedOnce);
    }

    [Fact]
    public void Against_a_server_that_never_answers_the_preload_gives_up_after_5_5_s_a_list_and_says_so()
    {
        using var rig = RigWith(family: 0);
        // The server still receives the commands but sends no answer, so the client has to run
        // into its timeout for each list.
        rig.Silent = true;
        var anne = rig.Captain(0, "Anne", waitForPreload: false);
        var own = rig.Own(anne, 0);
        var clock = rig.Fleet.Clients[0].Clock;
        var started = clock.UnscaledTime;

        var statuses = StatusesUntilDone(rig, own);

        // Three lists at 5.5 s make 16.5 s, and a further 0.8 s brings the whole to 17.3 s; the
        // range from 17.25 to 17.4 leaves room for frame steps.
        Assert.InRange(clock.UnscaledTime - started, 3 * 5.5 + 0.8 - 0.05, 3 * 5.5 + 0.8 + 0.1);
        Assert.Equal("Bazı veriler yüklenemedi.", statuses[^1]);
        // A list that was given up does not count as completed, so the total stays 3 and the
        // completed count 0.
        Assert.Equal((3, 0), (own.PreloadTotalCategories, own.PreloadCompletedCategories));
        Assert.Equal(Enumerable.Repeat(ListRequest, 3), rig.Received);
    }

    /// <summary>
    /// Anne is in family 2, so her family list was stored under filter 2: asking for it with -1
    /// misses although it is only 10 s old. At 31 s the age alone makes a matching request miss.
    /// </summary>
    public static TheoryData<double, RankingCategory, int, bool> Requests => new()
    {
        // age of the preloaded lists in seconds, category and filter asked -> served from the cache
        { 10, RankingCategory.RankPoint, -1, true },
        { 10, RankingCategory.FamilyExp, 2, true },
        { 10, RankingCategory.FamilyExp, -1, false },
        { 31, RankingCategory.RankPoint, -1, false },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_fresh_list_for_the_same_filter_is_served_without_traffic_any_other_is_asked_anew(double age, RankingCategory category, int filter, bool cached)
    {
        using var rig = RigWith(family: 2);
        var anne = rig.Captain(0, "Anne");
        var own = rig.Own(anne, 0);
        var answers = rig.Listen(anne, 0);
        var client = rig.Fleet.Clients[0];
        var stored = own.cacheTimeStamps[category];
        // Quarter-second frames on the client alone age the cache: 10 s are 40 frames and 31 s are
        // 124.
        client.RunFrames((int)(age * 4), 0.25);
        var asked = rig.Received.Count;

        // This check looks at the age only. For the family list asked with filter -1 it is still
        // true, and the request goes out all the same because the filter differs.
        Assert.Equal(age < 30, own.IsCategoryCached(category));
        rig.Ask(0, anne, r => r.RequestRankingData(category, filter));

        if (cached)
        {
            // A cached answer is raised inside the call itself, with no frame run in between, and
            // hands out the cached list object.
            Assert.Same(own.cachedRankingData[category], Assert.Single(answers.Lists));
            // Gives a wrongly sent command time to reach the server before the count is compared.
            rig.RunSeconds(0.3);
            Assert.Equal(asked, rig.Received.Count);
            return;
        }
        Assert.Empty(answers.Lists);
        Assert.True(rig.RunUntil(() => answers.Lists.Count == 1), "no list came");
        Assert.Equal(asked + 1, rig.Received.Count);
        // The fresh answer replaces both the filter and the time stamp, so the next request is
        // judged by the new values.
        Assert.Equal((filter, true), (own.cachedFamilyFilters[category], own.cacheTimeStamps[category] > stored + age));
        Assert.Same(own.cachedRankingData[category], answers.Lists[0]);
    }

    [Fact]
    public void Two_lists_asked_within_2_s_outside_the_preload_send_one_request_filed_under_the_first()
    {
        using var rig = RigWith(family: 2);
        var anne = rig.Captain(0, "Anne");
        var own = rig.Own(anne, 0);
        var answers = rig.Listen(anne, 0);
        // The preload has just filled these lists, so without clearing them both requests would be
        // served from the cache and the cooldown would not be reached.
        rig.Ask(0, anne, r => r.ClearCache());
        var asked = rig.Received.Count;

        // Both calls happen in the same frame. The first starts the cooldown and the second is
        // dropped, neither queued nor sent later, and the answer must not be filed under the
        // second category.
        rig.Ask(0, anne, r =>
        {
            r.RequestRankingData(RankingCategory.GlobalShipPoint, -1);
            r.RequestRankingData(RankingCategory.GlobalExp, -1);
        });
        Assert.True(rig.RunUntil(() => answers.Lists.Count == 1));
        rig.RunSeconds(0.3);

        Assert.Equal(asked + 1, rig.Received.Count);
        Assert.Equal([RankingCategory.GlobalShipPoint], own.cachedRankingData.Keys);
        Assert.Equal(["Anne", "Bess"], own.cachedRankingData[RankingCategory.GlobalShipPoint].Select(e => e.playerName));
        // Clearing the cache drops the lists but not the mark that a preload has taken place.
        Assert.True(own.hasPreloadedOnce);

        // Once the cooldown has run out, the category that was dropped can be asked again and gets
        // its own answer.
        rig.RunSeconds(own.requestCooldown);
        rig.Ask(0, anne, r => r.RequestRankingData(RankingCategory.GlobalExp, -1));
        Assert.True(rig.RunUntil(() => answers.Lists.Count == 2));
        Assert.Equal(asked + 2, rig.Received.Count);
    }

    /// <summary>A ship sailing onto a map at login asks for a refresh while the preload waits for its first list.</summary>
    [Fact]
    public void A_refresh_asked_while_the_preload_runs_sends_nothing_and_every_list_lands_in_its_own_place()
    {
        using var rig = new RankingRequestRig();
        rig.Seed("Anne", experience: 12_000, family: 2, shipPoint: 300);
        rig.Seed("Bess", experience: 8000, family: 2, shipPoint: 5000);
        var anne = rig.Captain(0, "Anne", waitForPreload: false);
        var own = rig.Own(anne, 0);

        // Clearing and refreshing in the middle of the preload must neither restart it nor add
        // requests; the five commands counted below are the preload's own.
        rig.Ask(0, anne, r =>
        {
            r.ClearCache();
            r.RequestAllRankingData();
        });
        Assert.True(rig.RunUntil(() => !own.isPreloading, frames: 30 * 60));

        Assert.Equal(Enumerable.Repeat(ListRequest, 5), rig.Received);
        // Anne leads by experience and Bess by ship points, 5000 to 300. The opposite orders would
        // reveal a list stored under the wrong category.
        string[] byPoints = ["Anne", "Bess"], byShipPoints = ["Bess", "Anne"];
        Assert.Equal(byPoints, own.cachedRankingData[RankingCategory.GlobalExp].Select(e => e.playerName));
        Assert.Equal(byShipPoints, own.cachedRankingData[RankingCategory.GlobalShipPoint].Select(e => e.playerName));
        Assert.Equal(byShipPoints, own.cachedRankingData[RankingCategory.FamilyShipPoint].Select(e => e.playerName));
        Assert.Equal((5, 5), (own.PreloadTotalCategories, own.PreloadCompletedCategories));
    }

    [Fact]
    public void Each_client_world_keeps_its_own_cache()
    {
        using var rig = new RankingRequestRig(clients: 2);
        rig.Seed("Anne", experience: 12_000, family: 2);
        rig.Seed("Bess", experience: 8000, family: 0);
        var anne = rig.Captain(0, "Anne");
        var bess = rig.Captain(1, "Bess");

        rig.Ask(0, anne, r => r.ClearCache());

        Assert.Empty(rig.Own(anne, 0).cachedRankingData);
        // Bess has no family, so three lists are her full preload; the clearing in Anne's world
        // has not touched them.
        Assert.Equal(3, rig.Own(bess, 1).cachedRankingData.Count);
    }

    /// <summary>
    /// The name in each row is the one the warning must carry, so it has to match the method called
    /// beside it.
    /// </summary>
    public static TheoryData<string, Action<PlayerRankingRequest>> ServerSideCalls => new()
    {
        { "RequestRankingData", r => r.RequestRankingData(RankingCategory.RankPoint, -1) },
        { "RequestAllRankingData", r => r.RequestAllRankingData() },
        { "ClearCache", r => r.ClearCache() },
        { "RequestCompetitorInfo", r => r.RequestCompetitorInfo(3, 1) },
        { "RequestRankingPage", r => r.RequestRankingPage(RankingCategory.RankPoint, 0, "", false) },
    };

    [Theory]
    [MemberData(nameof(ServerSideCalls))]
    public void The_client_half_refuses_to_run_on_the_server_with_a_warning(string operation, Action<PlayerRankingRequest> call)
    {
        using var rig = RigWith(family: 2);
        var anne = rig.Captain(0, "Anne");
        // This is the server's instance of Anne's component, not the one her client owns.
        var onServer = rig.Fleet.OnServer(() => anne.GetComponent<PlayerRankingRequest>()!);

        rig.Fleet.OnServer(() => call(onServer));

        Assert.Contains($"[PlayerRankingRequest] {operation} called without an active client; ignored.", rig.Fleet.Problems);
        // The refused calls leave no state behind: no preload is running and nothing counts as
        // cached.
        Assert.False(onServer.isPreloading);
        Assert.False(rig.Fleet.OnServer(() => onServer.IsCategoryCached(RankingCategory.RankPoint)));
    }
}
