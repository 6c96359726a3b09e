using Zav.Game.Server;
using Zav.Game.Server.Auth;
using static Zav.Game.Tests.Auth.WebAccountRecords;

namespace Zav.Game.Tests.Auth;

/// <summary>Account sync end to end: a real server and store file pulling from the TLS stand-in of the website's service.</summary>
public sealed class WebAccountSyncTests
{
    const string Tag = "[WebAccountSync] ";

    /// <summary>
    /// One override, which the rig lays over its working settings.
    /// </summary>
    static Dictionary<string, string?> Setting(string name, string? value) => new() { [name] = value };

    [Fact]
    public void The_first_pull_imports_and_activates_pending_accounts_and_a_client_signs_in_with_the_password()
    {
        // Password sign-in is open only while the identity service is not configured.
        using var sync = new WebAccountSyncRig(Setting(FirebaseConfig.WebApiKeyVariable, null), s => s.PendingAccounts.AddRange([Account("Kaptan"), Sealed("Denizci")]));
        sync.UntilPulls(1);
        Assert.Contains(Tag + "Ready (automatic; interval 60 seconds).", sync.Lines);
        Assert.Equal(Tag + "Finished. New: 2, activated: 2, rejected: 0.", sync.LastFinished);
        var acks = sync.StandIn.SyncCallsOf("ack").ToList();
        // Kaptan was added first, but the acks follow the ascending name order in which accounts
        // are handed out.
        Assert.Equal(["Denizci", "Kaptan"], acks.Select(a => a.Text("username")));
        Assert.All(sync.StandIn.SyncCalls, c => Assert.Equal("Bearer " + IdentityStandIn.AccountSyncKey, c.Authorization));
        Assert.All(sync.StandIn.SyncCalls, c => Assert.Equal(IdentityStandIn.AccountSyncServerId, c.Text("server_id")));
        var first = sync.StandIn.SyncCalls.First();
        Assert.Equal("changes", first.Action);
        // This is a changes request, yet it carries the fields of the other actions too: the body
        // has the same members in a fixed order.
        Assert.Equal(["action", "server_id", "cursor", "transfer_id", "username", "fingerprint", "reason", "since"], first.Body.Select(m => m.Key));
        Assert.DoesNotContain(sync.Lines, l => l.Contains(IdentityStandIn.AccountSyncKey));

        var client = sync.Rig.Connect("Kaptan", "sea-secret");
        // Stops on an error as well as on success, so a refused sign-in fails below with its text
        // instead of running out the wait.
        Assert.True(sync.Rig.StepUntil(() => client.Lists.Count == 1 || client.Errors.Count > 0), "no answer to the sign-in");
        Assert.Empty(client.Errors.Select(e => e.text));
        Assert.True(client.SignedIn);
    }

    [Fact]
    public void Rejected_records_are_reported_as_conflicts_counted_and_the_pull_goes_on()
    {
        using var sync = new WebAccountSyncRig(Setting(WebAccountSync.IntervalVariable, "30"));
        // The first pull finds nothing to import, which leaves time to place the clashing rows
        // before the second.
        sync.UntilPulls(1);
        sync.Execute("INSERT INTO accounts (name, password, email, banned, nameKey) VALUES ('KAPTAN', 'x', 'kaptan@liman.test', 0, 'kaptan')");
        sync.Execute("INSERT INTO accounts (name, password, email, banned, nameKey) VALUES ('Eski', 'x', ' Liman@zav.test', 0, 'eski')");
        // Aksu fails validation because its email has a capital, before any clash is considered.
        // Bora's valid email equals Eski's once that is trimmed and lowered. Kaptan shares the
        // name key of KAPTAN. Yeni has no clash and shows that the rejections do not end the pull.
        sync.StandIn.PendingAccounts.AddRange(
        [
            Account("Aksu", a => a.email = "Liman@zav.test"),
            Account("Bora", a => a.email = "liman@zav.test"),
            Account("Kaptan"),
            Account("Yeni"),
        ]);
        sync.UntilPulls(2);
        Assert.Equal(Tag + "Finished. New: 1, activated: 1, rejected: 3.", sync.LastFinished);
        var conflicts = sync.StandIn.SyncCallsOf("conflict").Select(c => (c.Text("username"), c.Text("reason"))).ToList();
        Assert.Equal([("Aksu", "invalid_record"), ("Bora", "email_conflict"), ("Kaptan", "name_conflict")], conflicts);
        Assert.Contains(Tag + "Local import rejected for Bora: email_conflict.", sync.Lines);
        Assert.NotNull(sync.Row("Yeni"));
    }

    [Fact]
    public void A_repeat_is_acknowledged_again_and_after_an_in_game_password_change_it_is_a_replay_conflict()
    {
        var account = Account("Kaptan");
        using var sync = new WebAccountSyncRig(
            Setting(WebAccountSync.IntervalVariable, "10"),
            s =>
            {
                s.PendingAccounts.Add(account);
                // The scripted answer reports success but leaves the status at "pending", so the
                // sync must not count the account as activated.
                s.QueueSync("ack", new { success = true, transfer_id = account.transfer_id, status = "pending" });
            });
        sync.UntilPulls(1);
        Assert.Contains(Tag + "Activation ACK failed; committed receipt retained for retry.", sync.Lines);
        Assert.Equal(Tag + "Finished. New: 1, activated: 0, rejected: 0.", sync.LastFinished);
        // The setting asked for 10 seconds; the sync raises it to its floor of 30.
        Assert.Contains(Tag + "Ready (automatic; interval 30 seconds).", sync.Lines);

        sync.UntilPulls(2);
        // The committed receipt makes the repeat count as no new account, while the second ack,
        // now answered normally, completes the activation.
        Assert.Equal(Tag + "Finished. New: 0, activated: 1, rejected: 0.", sync.LastFinished);
        Assert.Equal(2, sync.StandIn.SyncCallsOf("ack").Count());

        // The account now holds another password than the record, so the third pull must report a
        // conflict and not acknowledge it again.
        sync.Execute("UPDATE accounts SET password=? WHERE name='Kaptan'", PasswordStore.Seal(ClientHash("Kaptan", "changed"), Pepper));
        sync.UntilPulls(3);
        var conflict = sync.StandIn.SyncCallsOf("conflict").Single();
        Assert.Equal("replay_conflict", conflict.Text("reason"));
        Assert.Equal(account.fingerprint, conflict.Text("fingerprint"));
    }

    /// <summary>
    /// The built batches hold accounts with valid fingerprints, so the fault lies in the list, the
    /// cursor or the server id. The batch of 26, for instance, is in order and ends with the right
    /// cursor; its size alone is wrong.
    /// </summary>
    public static TheoryData<string, string> BadBatches => new()
    {
        { "has_more with an empty list", """{"success":true,"has_more":true,"server_id":"zav-test_1","next_cursor":"","accounts":[]}""" },
        { "names not ascending", Batch(["Bora", "Aksu"], "Aksu") },
        { "first not above the cursor", Batch([""], "") },
        { "26 accounts", Batch(Enumerable.Range(0, 26).Select(i => $"Kaptan{i:00}").ToArray(), "Kaptan25") },
        { "cursor not the last name", Batch(["Aksu"], "Bora") },
        { "another server", Batch(["Aksu"], "Aksu").Replace("zav-test_1", "zav-test_2") },
        { "not JSON", "<html>" },
    };

    static string Batch(string[] names, string cursor) => System.Text.Json.JsonSerializer.Serialize(new
    {
        success = true,
        has_more = false,
        server_id = IdentityStandIn.AccountSyncServerId,
        next_cursor = cursor,
        accounts = names.Select(n => Account(n)),
    });

    [Theory, MemberData(nameof(BadBatches))]
    public void A_bad_batch_stops_the_import_with_an_error_and_imports_nothing(string _, string body)
    {
        // The queued body answers the first request for pending accounts. The pull still ends with
        // its "Finished" line, which is what the wait below relies on.
        using var sync = new WebAccountSyncRig(before: s => s.QueueSync("pending", new IdentityStandIn.Reply(Body: body)));
        sync.UntilPulls(1);
        Assert.Contains(Tag + "Invalid batch response. Import stopped.", sync.Lines);
        Assert.Equal(Tag + "Finished. New: 0, activated: 0, rejected: 0.", sync.LastFinished);
        Assert.Empty(sync.StandIn.SyncCallsOf("ack"));
    }

    [Fact]
    public void One_pull_takes_at_most_ten_batches_and_the_next_continues_after_the_cursor()
    {
        var names = Enumerable.Range(0, 12).Select(i => $"Kaptan{i:00}").ToList();
        using var sync = new WebAccountSyncRig(Setting(WebAccountSync.IntervalVariable, "30"), s =>
        {
            // With one account a page, 12 accounts need 12 batches, two more than a single pull
            // takes.
            s.PendingPageSize = 1;
            s.PendingAccounts.AddRange(names.Select(n => Account(n)));
        });
        sync.UntilPulls(1);
        Assert.Equal(Tag + "Finished. New: 10, activated: 10, rejected: 0.", sync.LastFinished);
        Assert.Equal(10, sync.StandIn.SyncCallsOf("pending").Count());
        Assert.Equal("Kaptan09", sync.Sync.continuationCursor);
        sync.UntilPulls(2);
        Assert.Equal(Tag + "Finished. New: 2, activated: 2, rejected: 0.", sync.LastFinished);
        // Index 10 is the eleventh request, the first of the second pull. It resumes after
        // Kaptan09, the last name of the first pull.
        Assert.Equal("Kaptan09", sync.StandIn.SyncCallsOf("pending").ElementAt(10).Text("cursor"));
        // The list was read to its end, so the cursor is cleared and the next pull starts from the
        // beginning.
        Assert.Equal("", sync.Sync.continuationCursor);
    }

    [Fact]
    public void A_body_over_the_cap_is_a_failed_transfer()
    {
        // The opening text has 15 characters and the closing brace 1, so 131073 - 16 spaces bring
        // the body to 131073 bytes, one more than 128 KiB. It remains valid JSON, which leaves its
        // size as the reason for refusal.
        var body = "{\"success\":true" + new string(' ', 131073 - 16) + "}";
        Assert.Equal(131073, System.Text.Encoding.UTF8.GetByteCount(body));
        using var sync = new WebAccountSyncRig(before: s =>
        {
            s.PendingAccounts.Add(Account("Kaptan"));
            s.QueueSync("pending", new IdentityStandIn.Reply(Body: body));
        });
        sync.UntilPulls(1);
        // The status is 200 because the service did answer; the transfer fails on the size of the
        // body.
        Assert.Contains(Tag + "HTTP transfer failed; pending records will be retried. Status: 200", sync.Lines);
        Assert.Null(sync.Row("Kaptan"));
    }

    [Fact]
    public void Changes_apply_in_order_and_one_the_store_cannot_write_comes_again_on_the_next_pull()
    {
        var fresh = ClientHash("Kaptan", "new-secret");
        using var sync = new WebAccountSyncRig(Setting(WebAccountSync.IntervalVariable, "30"), s => s.PendingAccounts.AddRange([Account("Kaptan"), Account("Denizci"), Account("Yeni")]));
        sync.UntilPulls(1);
        // Kept to show below that a ban without a new hash leaves the password as it was.
        var denizci = sync.Row("Denizci")!.password;
        sync.StandIn.AccountChanges.AddRange(
        [
            new WebAccountChange { id = 3, username = "Kaptan", password_hash = fresh, banned = 0 },
            new WebAccountChange { id = 5, username = "Denizci", password_hash = "firebase", banned = 1 },
            new WebAccountChange { id = 6, username = "Yeni", password_hash = fresh, banned = 2 },
            new WebAccountChange { id = 8, username = "Yeni", password_hash = "firebase", banned = 1 },
        ]);
        // Blocks updates of Yeni's row alone. Changes 3 and 5 are stored, 6 is skipped for its
        // banned value of 2 and is not counted, and 8 hits the trigger. That gives two applied and
        // one to be retried.
        sync.Execute("CREATE TRIGGER refuse_yeni BEFORE UPDATE ON accounts WHEN OLD.name = 'Yeni' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        sync.UntilPulls(2);
        Assert.Contains(Tag + "Account change could not be stored; it will be retried.", sync.Lines);
        Assert.Contains(Tag + "Account changes applied: 2.", sync.Lines);
        Assert.Equal(PasswordStore.Seal(fresh, Pepper), sync.Row("Kaptan")!.password);
        Assert.True(sync.Row("Denizci")!.banned);
        Assert.Equal(denizci, sync.Row("Denizci")!.password);
        Assert.False(sync.Row("Yeni")!.banned);

        sync.Execute("DROP TRIGGER refuse_yeni");
        // Change 8 was not recorded as seen, so the service sends it again, and this time the last
        // id reaches 8.
        sync.UntilPulls(3);
        Assert.True(sync.Row("Yeni")!.banned);
        Assert.Contains(Tag + "Account changes applied: 1.", sync.Lines);
        using (sync.Rig.Server.World.Enter())
            Assert.Equal(8, sync.Rig.Store.connection!.ExecuteScalar<long>("SELECT last_change_id FROM web_account_sync_state WHERE server_id=?", IdentityStandIn.AccountSyncServerId));
    }

    [Fact]
    public void A_change_batch_out_of_order_stops_the_changes_but_not_the_import()
    {
        using var sync = new WebAccountSyncRig(before: s =>
        {
            s.PendingAccounts.Add(Account("Kaptan"));
            // Both changes have id 2, which breaks the rising order. The pending accounts are a
            // separate step of the pull and are still imported.
            s.QueueSync("changes", new { success = true, has_more = false, server_id = IdentityStandIn.AccountSyncServerId, next_cursor = 2, changes = new[] { new { id = 2, username = "Kaptan", password_hash = "firebase", banned = 1 }, new { id = 2, username = "Kaptan", password_hash = "firebase", banned = 1 } } });
        });
        sync.UntilPulls(1);
        Assert.Contains(Tag + "Invalid change response. Changes stopped.", sync.Lines);
        Assert.Equal(Tag + "Finished. New: 1, activated: 1, rejected: 0.", sync.LastFinished);
    }

    /// <summary>
    /// The addresses fail for plain HTTP, a query string and embedded credentials, and the server
    /// id for its space. The first key has 31 characters; the second is longer but contains a line
    /// break.
    /// </summary>
    [Theory]
    [InlineData(WebAccountSync.UrlVariable, "http://accounts.zav.test/api/account_sync.php")]
    [InlineData(WebAccountSync.UrlVariable, "https://accounts.zav.test/api/account_sync.php?x=1")]
    [InlineData(WebAccountSync.UrlVariable, "https://user:pw@accounts.zav.test/api/account_sync.php")]
    [InlineData(WebAccountSync.ServerIdVariable, "zav test")]
    [InlineData(WebAccountSync.KeyVariable, "account-sync-key-of-the-stand-i")]
    [InlineData(WebAccountSync.KeyVariable, "account-sync-key-of-the-stand-in\n0123456")]
    public void A_bad_configuration_disables_the_import_without_a_request_or_a_value_in_the_log(string variable, string value)
    {
        using var sync = new WebAccountSyncRig(Setting(variable, value));
        // Three seconds give a wrongly enabled sync time to send a request, which the empty call
        // list would reveal.
        sync.Rig.StepFor(3);
        Assert.Contains(Tag + "Invalid HTTPS URL, server identity or secret configuration. Import disabled.", sync.Lines);
        Assert.Empty(sync.StandIn.SyncCalls);
        Assert.False(sync.Sync.allowed);
        Assert.DoesNotContain(sync.Lines, l => l.Contains(value) || l.Contains(IdentityStandIn.AccountSyncKey));
    }

    /// <summary>
    /// 10 is raised to 30 and 45.5 is kept. Text that is not a number, zero, negatives, NaN and a
    /// missing value fall back to 60.
    /// </summary>
    [Theory]
    [InlineData("10", 30)]
    [InlineData("45.5", 45.5)]
    [InlineData("abc", 60)]
    [InlineData("0", 60)]
    [InlineData("-5", 60)]
    [InlineData("NaN", 60)]
    [InlineData(null, 60)]
    public void The_interval_is_at_least_thirty_seconds_and_sixty_unless_a_positive_number_is_given(string? text, float expected) =>
        Assert.Equal(expected, WebAccountSync.Interval(text));

    [Fact]
    public void Stopping_the_server_during_a_pull_aborts_the_request_and_a_restart_pulls_again()
    {
        var hold = new TaskCompletionSource();
        var sync = new WebAccountSyncRig(before: s =>
        {
            s.PendingAccounts.Add(Account("Kaptan"));
            s.QueueSync("pending", new IdentityStandIn.Reply(Hold: hold));
        });
        try
        {
            Assert.True(sync.Rig.StepUntil(() => sync.StandIn.SyncCallsOf("pending").Any() && sync.Sync.busy), "the pull did not start");
            GameWorlds.StopServer(sync.Rig.Server.World);
            Assert.True(sync.Rig.StepUntil(() => !sync.Sync.busy), "the pull kept running");
            Assert.True(sync.Rig.StepUntil(() => Zav.Engine.Http.WebAccess.For(sync.Rig.Server.World).RunningCount == 0), "the request was not aborted");
            // An aborted pull writes no "Finished" line, so the wait after the restart can still
            // ask for pull 1.
            Assert.Equal(0, sync.Finished);
        }
        finally
        {
            hold.SetResult();
        }
        Assert.True(GameWorlds.StartServer(sync.Rig.Server.World, port: 0));
        sync.UntilPulls(1);
        // The held reply was used up by the aborted request, so the new pull gets the normal list
        // and imports Kaptan.
        Assert.NotNull(sync.Row("Kaptan"));
        // "Ready" is logged once for each start of the server, hence two lines after one restart.
        Assert.Equal(2, sync.Lines.Count(l => l.StartsWith(Tag + "Ready", StringComparison.Ordinal)));
        sync.Dispose();
    }
}
