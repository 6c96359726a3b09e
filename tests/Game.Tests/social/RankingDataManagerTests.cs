/*
 * Asks the server's RankingDataManager for its lists and checks how ranking rows become display
 * entries: the tier gives the picture, and the scene's family assets give family name and picture.
 * The rig runs a server without clients, and calls go through rig.Fleet.OnServer because Instance
 * depends on the world it is read in. The last test covers the manager's lifetime, with a second
 * copy on a server and one in a world without a server.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Social;
using LogEntry = Zav.Engine.Logging.LogEntry;

namespace Zav.Game.Tests.Social;

/// <summary>The server's ranking lists as entries with pictures and family names, and the manager's one instance per server.</summary>
public class RankingDataManagerTests
{
    /// <summary>
    /// Family 2 has an asset and family 7 has none, so one list shows both the normal names and the
    /// fallback. Each captain is alone in his family and so holds tier 20.
    /// </summary>
    static RankingRequestRig Rig()
    {
        var rig = new RankingRequestRig(clients: 0);
        rig.Seed("Anne", experience: 9000, family: 2);
        rig.Seed("Bess", experience: 7000, family: 7);
        return rig;
    }

    static List<RankingDataManager.PlayerRankingInfo> RankPoint(RankingRequestRig rig) =>
        rig.Fleet.OnServer(() => RankingDataManager.Instance!.GetRankPointRanking(-1, 50));

    [Fact]
    public void Entries_carry_the_tier_picture_and_their_familys_name_and_picture_or_Family_N_without_an_asset()
    {
        using var rig = Rig();

        var entries = RankPoint(rig);

        Assert.Equal(["Anne", "Bess"], entries.Select(e => e.playerName));
        var tierIcon = RankingSnapshot.RankDataList.Single(t => t.rankNumber == 20).icon;
        Assert.All(entries, e => Assert.Equal((20, tierIcon), (e.rankNumber, e.rankIcon)));
        Assert.Equal(("Armada", "NavalUI/Families/Armada"), (entries[0].familyName, entries[0].familyIcon));
        Assert.Equal(("Family 7", null), (entries[1].familyName, entries[1].familyIcon));
        // The score is 9000 / 200 = 45, that is, level 1 without ship points.
        Assert.Equal((45.0, 9000L), (entries[0].score, entries[0].experience));
    }

    [Fact]
    public void Without_the_scene_assets_entries_carry_no_pictures_and_no_family_name()
    {
        using var rig = Rig();
        // The scene's Ranked component is the source of pictures and family names; without it the
        // entries remain, with their numbers but with null in those fields.
        rig.Fleet.OnServer(() => RankingDataManager.Instance!.rankedSystem = null);

        var entries = RankPoint(rig);

        Assert.Equal(2, entries.Count);
        Assert.All(entries, e => Assert.Equal((null, null, null), (e.rankIcon, e.familyName, e.familyIcon)));
        Assert.Equal([2, 7], entries.Select(e => e.familyNumber));
    }

    /// <summary>
    /// Zero and negative counts give an empty list, and a count above the number of captains gives
    /// just those there are.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(50, 2)]
    [InlineData(-3, 0)]
    public void A_list_holds_at_most_the_count_asked(int maxCount, int entries)
    {
        using var rig = Rig();

        Assert.Equal(entries, rig.Fleet.OnServer(() => RankingDataManager.Instance!.GetGlobalExpRanking(-1, maxCount)).Count);
    }

    [Fact]
    public void A_second_manager_on_the_server_removes_itself_and_none_runs_where_no_server_runs()
    {
        using var rig = Rig();
        var first = rig.Fleet.OnServer(() => RankingDataManager.Instance);
        rig.Fleet.OnServer(() => new SceneObject("RankingDataManager").AddComponent<RankingDataManager>());
        // The surplus manager is gone only after some frames have run, so the scene is searched
        // after this.
        rig.RunSeconds(0.05);
        Assert.Same(first, rig.Fleet.OnServer(() => RankingDataManager.Instance));
        Assert.Single(rig.Fleet.OnServer(() => rig.Fleet.Server.Scene.FindObjectsOfType<RankingDataManager>()));

        var client = new World(new WorldOptions { Name = "ranking-client-" + Guid.NewGuid().ToString("N"), Headless = true, Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        var lines = new List<string>();
        void OnLine(LogEntry e)
        {
            // The listener hears log lines from other worlds too, so it filters by this world's
            // unique name. The lock covers lines that arrive from another thread.
            if (e.WorldName == client.Name && e.Level == LogLevel.Error) lock (lines) lines.Add(e.Message);
        }
        Log.AddListener(OnLine);
        try
        {
            GameModelStartup.Initialize(client);
            using (client.Enter())
            {
                var refused = new SceneObject("RankingDataManager").AddComponent<RankingDataManager>();
                // Without a server the component stays in the scene but switched off, and it does
                // not register itself as the instance.
                Assert.False(refused.Enabled);
                Assert.Null(RankingDataManager.Instance);
            }
            Assert.Equal(["[RankingDataManager] Bu component sadece server'da çalışmalıdır! Client'ta kullanmayın."], lines);
        }
        finally
        {
            // The listener is registered on the static Log, so it would outlive the test if it
            // were not removed here.
            Log.RemoveListener(OnLine);
            client.Quit();
        }
    }
}
