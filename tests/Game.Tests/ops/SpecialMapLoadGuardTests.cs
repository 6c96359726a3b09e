/*
 * Covers the refusals around a load test: which database file may be opened and seeded, which
 * build may run it, and when a client may report success. The store tests build a world with a
 * database path of its own, while ServerOptions names a different file under `root`, so checking
 * which of the two exists shows where the store went. The order of Activate and Connect decides
 * which file is opened. The remaining tests call the boot code and Finish directly and read the
 * log, exit code and result files.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Ops;
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.ServerOps;

/// <summary>What keeps a load test away from the real store and what a regular build or a client that never entered answers.</summary>
public sealed class SpecialMapLoadGuardTests : IDisposable
{
    /// <summary>
    /// The seeding test hashes this same value to sign in, so the options and the expected hashes
    /// have to share it.
    /// </summary>
    const string Password = "twelve-chars";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-smlt-guard-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    SpecialMapLoadTestOptions ServerOptions(int count = 3) => SpecialMapLoadTestOptions.Parse(
        ["-smlt-role", "server", "-smlt-count", count.ToString(), "-smlt-output", Path.Combine(root, "out"), "-smlt-db", Path.Combine(root, "LoadTest-guard.sqlite")], Password);

    [Fact]
    public void A_requested_but_inactive_test_keeps_the_server_from_starting_and_the_store_closed()
    {
        using var t = new StoreTestWorld();
        // The world is only marked as requested and Activate is not called, which is the state
        // that must block both the server start and the store.
        SpecialMapLoadTest.MarkRequested(t.World);
        var store = t.AddStore();

        Assert.False(GameWorlds.StartServer(t.World, port: 0));
        using (t.World.Enter())
            Assert.Equal(SpecialMapLoadTest.RefusedStoreText, Assert.Throws<InvalidOperationException>(store.Connect).Message);
        Assert.False(store.IsReady);
        // The missing file shows that Connect refused before creating anything on disk.
        Assert.False(File.Exists(t.DatabasePath));
    }

    [Fact]
    public void Seeding_a_store_that_is_not_the_tests_own_file_fails_and_writes_nothing()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        // Connecting before Activate leaves the store on the world's ordinary file, so the seeding
        // meets a connection that does not match the test's options.
        using (t.World.Enter()) Game.Database.Database.singleton!.Connect();
        var test = SpecialMapLoadTest.Activate(t.World, ServerOptions());
        using (t.World.Enter())
        {
            var store = Game.Database.Database.singleton!;
            var refusal = Assert.Throws<InvalidOperationException>(() => store.SeedSpecialMapLoadAccounts(NetworkManagerMMO.singleton!, test));
            Assert.Equal(Game.Database.Database.SeedOutsideTestText, refusal.Message);
            Assert.Equal(0, store.connection!.ExecuteScalar<int>("SELECT COUNT(*) FROM accounts"));
            Assert.Equal(0, store.connection.ExecuteScalar<int>("SELECT COUNT(*) FROM characters"));
        }
        Assert.False(File.Exists(test.options.databasePath));
    }

    [Fact]
    public void The_test_server_opens_its_own_file_and_an_existing_fixture_account_stops_the_seeding()
    {
        using var t = new StoreTestWorld();
        // Activate comes before Connect here, so the store opens the path from the options instead
        // of the world's own.
        var test = SpecialMapLoadTest.Activate(t.World, ServerOptions());
        t.LoadWorldScene();
        using (t.World.Enter())
        {
            var store = Game.Database.Database.singleton!;
            store.Connect();
            Assert.Equal(test.options.databasePath, store.ConnectedDatabasePath);
            // Taking the second of three names makes the seeding stop midway: lt_run_001 is
            // created, lt_run_002 collides and lt_run_003 is never reached.
            Assert.True(store.TryRegister("lt_run_002", Zav.Game.Model.Utils.PBKDF2Hash("another-password", "salt"), ""));

            Assert.Throws<InvalidOperationException>(() => store.SeedSpecialMapLoadAccounts(NetworkManagerMMO.singleton!, test));
            var db = store.connection!;
            Assert.Equal(new[] { "lt_run_001", "lt_run_002" }, db.QueryScalars<string>("SELECT name FROM accounts ORDER BY name"));
            // The pre-registered account has no character, and the first fixture's rows stay after
            // the exception, so a failed seeding is not rolled back.
            Assert.Equal(new[] { "lt_run_001" }, db.QueryScalars<string>("SELECT name FROM characters"));
        }
        Assert.False(File.Exists(t.DatabasePath));
    }

    [Fact]
    public void Seeded_fixtures_sign_in_with_the_run_password_and_carry_the_fragments_of_their_map()
    {
        using var t = new StoreTestWorld();
        var test = SpecialMapLoadTest.Activate(t.World, ServerOptions(count: 2));
        t.LoadWorldScene();
        using (t.World.Enter())
        {
            var store = Game.Database.Database.singleton!;
            store.Connect();
            store.SeedSpecialMapLoadAccounts(NetworkManagerMMO.singleton!, test);
            var salt = Zav.Game.Server.Auth.NetworkAuthenticatorMMO.DefaultPasswordSalt;
            // The salt ends with the account name, so the same password hashed for lt_run_001 must
            // not open lt_run_002.
            Assert.True(store.TryLogin("lt_run_002", Zav.Game.Model.Utils.PBKDF2Hash(Password, salt + "lt_run_002")));
            Assert.False(store.TryLogin("lt_run_002", Zav.Game.Model.Utils.PBKDF2Hash(Password, salt + "lt_run_001")));
            // The query gives one total per character, so two fixtures yield two rows of 30,
            // however the amount is spread over inventory slots.
            Assert.Equal(new long[] { 30, 30 }, store.connection!.QueryScalars<long>(
                "SELECT SUM(amount) FROM character_inventory WHERE name='Storm Fragment' GROUP BY character ORDER BY character"));
        }
    }

    [Fact]
    public void A_regular_build_given_a_role_logs_why_and_exits_89()
    {
        var lines = new ConcurrentQueue<string>();
        void Listen(LogEntry e) => lines.Enqueue(e.Message);
        // Listeners hang on the static log, so this one is removed in the finally block, and the
        // check below looks for its line among whatever else was logged meanwhile.
        Log.AddListener(Listen);
        try
        {
            Assert.Equal(89, SpecialMapLoadBoot.Run(["-smlt-role", "client"], developmentBuild: false, CancellationToken.None));
        }
        finally { Log.RemoveListener(Listen); }
        Assert.Contains("[SpecialMapLoadTest] Special-map load testing requires a Development Build.", lines);
        // This build is itself a development build, so the refusal above came from the
        // `developmentBuild` argument.
        Assert.True(SpecialMapLoadTest.DevelopmentBuild, "the tests run the Debug (development) build");
    }

    [Fact]
    public void A_client_whose_run_never_began_fails_although_the_server_passed()
    {
        var world = GameWorlds.CreateClient(new WorldOptions { Name = "smlt-client-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory() });
        try
        {
            var options = SpecialMapLoadTestOptions.Parse(["-smlt-role", "client", "-smlt-count", "2", "-smlt-index", "2", "-smlt-output", root], Password);
            var test = SpecialMapLoadTest.Activate(world, options);
            // Success is passed in, but this client never entered its map, so Finish must turn the
            // verdict into a failure while keeping the given reason.
            using (world.Enter()) test.Finish(true, "server_finished");

            Assert.Equal(SpecialMapLoadTest.ExitFailed, test.ExitCode);
            using var result = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "client-002", "result.json")));
            Assert.False(result.RootElement.GetProperty("success").GetBoolean());
            Assert.Equal(0, result.RootElement.GetProperty("entered").GetInt32());
            // The index from the options appears both here and, padded to three digits, in the
            // folder name client-002.
            Assert.Equal(2, result.RootElement.GetProperty("clientIndex").GetInt32());
            Assert.EndsWith("\"detail\":\"server_finished, success=False\"}", File.ReadLines(Path.Combine(root, "client-002", "events.jsonl")).Last());
        }
        finally { world.Quit(); }
    }
}
