/*
 * Starts the server program twice as a child process over one data folder, with a fake website
 * that holds back its answer to the confirmation in between. Captain Kai is seeded first; the
 * first process then delivers order 7 and is killed while its confirmation hangs. The second
 * process may only confirm the order, not deliver it again. The database is opened directly at the
 * end, once the second process has been disposed.
 */
using SQLite;
using Zav.Game.Database;
using Zav.Game.Server.Auth;
using Zav.Game.Tests.App;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// The built server program killed with SIGKILL after it delivered a web-shop order and before the
/// website answered the confirmation, then started again on the same data folder.
/// </summary>
public sealed class WebMarketProgramTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-webmarket-" + Guid.NewGuid().ToString("N"));
    readonly FakeGameWebsite site = new();

    string DataDir => Path.Combine(root, "data");

    public void Dispose()
    {
        site.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Both runs get the same data folder, key and website address, so the second starts from what
    /// the first left on disk.
    /// </summary>
    ProgramProcess StartServer() => new("--server", new Dictionary<string, string>
    {
        ["ZAV_SERVER_PORT"] = "0",
        ["ZAV_DATA_DIR"] = DataDir,
        ["ZAV_CONTROL_DIR"] = Path.Combine(root, "control"),
        [GameSyncConfig.KeyVariable] = WebMarketSyncTests.Key,
        [GameSyncConfig.UrlVariable] = site.Url,
    });

    [Fact]
    public void An_order_delivered_before_a_kill_is_only_confirmed_after_the_restart()
    {
        using (var seed = new StoreTestWorld(DataDir))
        {
            var store = seed.ConnectedStore();
            using (seed.World.Enter())
                store.connection!.Insert(new characters { name = "Kai", account = "Kai", playerId = 424242, coins = 10 });
        }
        site.Add(7, "Kai", 250, "pearl");
        // The held answer gives the kill its moment: the delivery is logged, yet order 7 is still
        // pending at the site.
        site.Hang("complete_order");

        using (var first = StartServer())
        {
            Assert.True(first.WaitForOutput("[WebMarketSync] Offline Hesaba (Kai) Veritabanından Eklendi: 250 pearl", TimeSpan.FromSeconds(60)), first.Output);
            Assert.True(site.WaitFor("complete_order", 1, TestPatience.Of(TimeSpan.FromSeconds(10))), "the confirmation did not reach the website");
            Assert.Single(site.Of("complete_order"));
            first.SendSignal("KILL");
            Assert.NotNull(first.WaitForExit(TimeSpan.FromSeconds(10)));
        }
        Assert.Equal([7], site.PendingIds);
        site.StopHanging("complete_order");

        using (var second = StartServer())
        {
            // A delivery to an offline account prints "Offline Hesaba", so its absence shows that
            // this run went straight to the confirmation.
            Assert.True(second.WaitForOutput("[WebMarketSync] Sipariş #7 web sitesinde onaylandı ve doğrulama kayıtlarına işlendi.", TimeSpan.FromSeconds(60)), second.Output);
            Assert.DoesNotContain("Offline Hesaba", second.Output);
        }
        Assert.Empty(site.PendingIds);
        // Index 0 is the request that hung in the first run, index 1 the repeat.
        var confirmation = site.Of("complete_order")[1];
        Assert.Equal(("7", "Kai", "424242", "pearl", "250"),
            (confirmation.Field("order_id"), confirmation.Field("account"), confirmation.Field("player_id"), confirmation.Field("item_type"), confirmation.Field("amount")));

        using var db = new SQLiteConnection(Path.Combine(DataDir, "Database.sqlite"));
        // The seeded 10 coins plus one delivery of 250 make 260; a second delivery would leave
        // 510.
        Assert.Equal(260, db.Find<characters>("Kai").coins);
        Assert.Equal([7], db.Query<web_market_history>("SELECT * FROM web_market_history").Select(h => h.orderId));
        Assert.Equal(1, db.ExecuteScalar<int>("SELECT COUNT(*) FROM character_logs WHERE character='Kai'"));
    }
}
