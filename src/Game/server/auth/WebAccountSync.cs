/*
 * Runs a periodic pull from an HTTP service into the store. Update configures once while the
 * server runs, then looks about once a second whether a pull is due and starts the Pull routine.
 * Pull first applies account changes through PullChanges, then walks the pages of pending
 * accounts, importing each one and reporting the outcome through Send. Because the routines wait
 * across frames, they test Running again after waiting, and ResetState aborts the call and clears
 * the shared state when the server stops or the component is disabled. Positions survive between
 * pulls in two places: the change id in the store and the account cursor in memory.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Store = Zav.Game.Database.Database;

namespace Zav.Game.Server.Auth;

/// <summary>
/// Pulls accounts registered on the website, and their later changes, from the account-sync
/// service into the store: each imported account is acknowledged so the website activates it, each
/// rejected one is reported back as a conflict. Lives beside the store and runs only on an active
/// server with a ready store; checks, pulls and the one frame after each record run on the world's
/// real-time clock. The key goes only to an https address and is never logged.
/// </summary>
public sealed partial class WebAccountSync : Behaviour
{
    public const string EnabledVariable = "ZAV_ACCOUNT_SYNC_ENABLED";
    public const string UrlVariable = "ZAV_ACCOUNT_SYNC_URL";
    public const string KeyVariable = "ZAV_ACCOUNT_SYNC_KEY";
    public const string ServerIdVariable = "ZAV_ACCOUNT_SYNC_SERVER_ID";
    public const string IntervalVariable = "ZAV_ACCOUNT_SYNC_INTERVAL_SECONDS";
    public const float DefaultInterval = 60;
    public const float MinimumInterval = 30;
    public const int MinimumKeyLength = 32;
    public const double TimeoutSeconds = 15;
    public const int MaxReplyBytes = 131072;
    public const int MaxBatches = 10;
    public const int MaxAccountsPerBatch = 25;
    public const int MaxChangesPerBatch = 50;
    const string Tag = "[WebAccountSync] ";

    Store? database;
    WebAccountImportStore? store;
    string url = "";
    string key = "";
    string serverId = "";
    /// <summary>
    /// The last username of the last page worked through. It outlives a pull, so one that ends
    /// after 10 pages of up to 25 accounts (250) goes on from there next time; finishing the last
    /// page empties it.
    /// </summary>
    public string continuationCursor { get; private set; } = "";
    double nextCheck;
    double nextPull;
    public float interval { get; private set; }
    /// <summary>
    /// Means that configuring was tried, not that it succeeded; allowed tells the latter. A bad
    /// setting is therefore logged once instead of on each frame.
    /// </summary>
    bool configured;
    public bool allowed { get; private set; }
    /// <summary>
    /// Set from the start of Pull until Finish or ResetState, so two pulls cannot overlap and share
    /// activeRequest.
    /// </summary>
    public bool busy { get; private set; }
    WebCall? activeRequest;

    protected override void Awake() => database = GetComponent<Store>();

    protected override void OnDisable() => ResetState();

    double Now => World!.Clock.RealtimeSinceStartup;

    bool Running => NetworkManagerMMO.IsServerActive && database is { IsReady: true, connection: not null };

    protected override void Update()
    {
        if (!Running)
        {
            // Testing configured makes the reset run once when the server stops, not on each idle
            // frame.
            if (configured) ResetState();
            return;
        }
        if (!configured) Configure();
        if (!allowed || Now < nextCheck) return;
        nextCheck = Now + 1;
        if (!busy && Now >= nextPull) StartRoutine(Pull());
    }

    void Configure()
    {
        // Set before the early returns, so a disabled or failed setup is not tried again until
        // ResetState clears it.
        configured = true;
        if (Settings.Env(EnabledVariable) != "1") return;
        var configuredKey = Settings.Env(KeyVariable);
        var configuredId = Settings.Env(ServerIdVariable);
        var configuredUrl = Settings.Env(UrlVariable);
        if (!IsHttpsAddress(configuredUrl) || !IsKey(configuredKey) || !WebAccountImportStore.Matches(configuredId, WebAccountImportStore.ServerIdPattern))
        {
            Log.Error(Tag + "Invalid HTTPS URL, server identity or secret configuration. Import disabled.");
            return;
        }
        // "10" gives 30, "90" gives 90, and "-5" or "abc" gives 60.
        interval = Interval(Settings.Env(IntervalVariable));
        try { store = new WebAccountImportStore(database!.connection!, configuredId!); }
        catch (Exception)
        {
            Log.Error(Tag + "Receipt storage unavailable. Import disabled.");
            return;
        }
        (url, key, serverId) = (configuredUrl!, configuredKey!, configuredId!);
        // Makes the first pull due at once. ResetState leaves nextPull alone, so it has to be set
        // here before allowed opens the way in Update.
        nextPull = Now;
        allowed = true;
        Log.Info(Tag + "Ready (automatic; interval " + interval.ToString(CultureInfo.InvariantCulture) + " seconds).");
    }

    /// <summary>
    /// The raw text is searched for '?' and '#' as well, so a bare mark with nothing after it is
    /// refused too. A null text fails in TryCreate, before text is touched.
    /// </summary>
    public static bool IsHttpsAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme == Uri.UriSchemeHttps && uri.UserInfo.Length == 0
        && uri.Query.Length == 0 && uri.Fragment.Length == 0 && !text!.Contains('?') && !text.Contains('#');

    /// <summary>
    /// The key becomes part of a header line, which a line break would split.
    /// </summary>
    static bool IsKey(string? text) => text != null && text.Length >= MinimumKeyLength && !text.Contains('\r') && !text.Contains('\n');

    /// <summary>A positive finite number of seconds, at least 30; anything else gives 60.</summary>
    public static float Interval(string? text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds > 0
            ? (float)Math.Max(seconds, MinimumInterval)
            : DefaultInterval;

    /// <summary>
    /// Stopping the routines means Pull does not reach Finish, so busy must be cleared here or no
    /// later pull would start. Clearing configured makes the next running Update read the
    /// environment again.
    /// </summary>
    void ResetState()
    {
        activeRequest?.Abort();
        StopAllRoutines();
        activeRequest = null;
        store = null;
        key = "";
        interval = 0;
        configured = allowed = busy = false;
        continuationCursor = "";
        nextCheck = 0;
    }

    /// <summary>The one transfer: the reply body goes to <paramref name="completed"/> only when it arrived whole and the store still runs.</summary>
    IEnumerator Send(Request request, Action<string> completed)
    {
        using var call = WebCall.PostJson(url, JsonSerializer.Serialize(request))
            .WithHeader("Authorization", "Bearer " + key)
            .WithTimeout(TimeoutSeconds)
            .WithMaxReplyBytes(MaxReplyBytes);
        activeRequest = call;
        call.Send(World!);
        yield return call.Completion;
        // Cleared once the call is over, so a later ResetState does not abort a finished one.
        activeRequest = null;
        // The server may have stopped during the wait. The callback is then not run, and the
        // caller's body stays null, just as after a failed transfer.
        if (!Running) yield break;
        if (call.Succeeded) completed(call.Body);
        else Log.Warning(Tag + "HTTP transfer failed; pending records will be retried. Status: " + call.Status);
    }

    IEnumerator Pull()
    {
        var counts = new PullCounts();
        busy = true;
        // A failure among the changes ends that part alone; the pending accounts are still
        // fetched.
        yield return PullChanges();
        var cursor = continuationCursor;
        for (var page = 0; page < MaxBatches; page++)
        {
            string? body = null;
            yield return Send(new Request { action = "pending", server_id = serverId, cursor = cursor }, text => body = text);
            // The cursor has not moved, so the next pull asks for this same page again.
            if (body == null) break;
            Batch batch;
            // A body of "null" deserializes to null, which CheckBatch refuses like any other bad
            // batch.
            try { batch = CheckBatch(JsonSerializer.Deserialize<Batch>(body), cursor); }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error(Tag + "Invalid batch response. Import stopped.");
                break;
            }
            var stopped = false;
            foreach (var account in batch.accounts!)
            {
                if (!Running) { stopped = true; break; }
                var outcome = new ImportOutcome();
                yield return ImportOne(account!, counts, outcome);
                if (outcome.Stop) { stopped = true; break; }
            }
            // Leaves before the cursor moves, so the page is requested again. Accounts already
            // imported from it are recognised by their receipts and acknowledged once more.
            if (stopped) break;
            if (!batch.has_more)
            {
                continuationCursor = "";
                break;
            }
            // CheckBatch has made sure that next_cursor is the page's last username, and that a
            // page with more to follow is not empty.
            cursor = continuationCursor = batch.next_cursor!;
        }
        Finish(counts);
    }

    /// <summary>
    /// One object is passed through the whole pull. Activated also counts repeats, so it can exceed
    /// New.
    /// </summary>
    sealed class PullCounts
    {
        public int New, Activated, Rejected;
    }

    /// <summary>
    /// Iterators cannot have ref or out parameters, so ImportOne returns its result through this
    /// object.
    /// </summary>
    sealed class ImportOutcome
    {
        public bool Stop;
    }

    IEnumerator ImportOne(WebPendingAccount account, PullCounts counts, ImportOutcome outcome)
    {
        string? reason = null;
        try
        {
            // False means a repeat: it is not counted as new but still goes on to the
            // acknowledgement below.
            if (store!.Import(account)) counts.New++;
        }
        catch (WebAccountImportConflict conflict) { reason = conflict.Reason; }
        catch (Exception) { reason = "invalid_record"; }
        // A yield is not allowed in a try block with a catch, so the reason is kept and handled
        // after it. The pause also puts successive imports in different frames.
        yield return null;
        if (reason != null)
        {
            counts.Rejected++;
            Log.Warning(Tag + "Local import rejected for " + account.username + ": " + reason + ".");
            // The reply is ignored and Stop stays false, so a rejected account does not hold up
            // the rest of the page.
            if (Running) yield return Send(Report("conflict", account, reason), _ => { });
            yield break;
        }
        if (!Running) yield break;
        string? body = null;
        yield return Send(Report("ack", account, ""), text => body = text);
        if (IsActivated(body, account)) counts.Activated++;
        else
        {
            Log.Warning(Tag + "Activation ACK failed; committed receipt retained for retry.");
            // The account is already committed. Stopping keeps the cursor before this page, so the
            // account can be delivered and acknowledged again.
            outcome.Stop = true;
        }
    }

    Request Report(string action, WebPendingAccount account, string reason) => new()
    {
        action = action,
        server_id = serverId,
        transfer_id = account.transfer_id,
        username = account.username,
        fingerprint = account.fingerprint,
        reason = reason,
    };

    /// <summary>
    /// The transfer id must be the one sent, so an answer about another account does not count. A
    /// missing or unreadable body counts as not activated.
    /// </summary>
    static bool IsActivated(string? body, WebPendingAccount account)
    {
        if (body == null) return false;
        try
        {
            var ack = JsonSerializer.Deserialize<Ack>(body);
            return ack is { success: true, status: "active" } && ack.transfer_id == account.transfer_id;
        }
        catch (JsonException) { return false; }
    }

    void Finish(PullCounts counts)
    {
        busy = false;
        // Counted from the end of the pull: with an interval of 60, a pull running from 100 to 120
        // is followed by one at 180.
        nextPull = Now + interval;
        Log.Info(Tag + "Finished. New: " + counts.New + ", activated: " + counts.Activated + ", rejected: " + counts.Rejected + ".");
    }

    IEnumerator PullChanges()
    {
        var applied = 0;
        for (var page = 0; page < MaxBatches; page++)
        {
            // Read anew for each page, because ApplyChange moves it as the changes are stored.
            var since = store!.LastChangeId;
            string? body = null;
            yield return Send(new Request { action = "changes", server_id = serverId, since = since }, text => body = text);
            if (body == null) break;
            ChangeBatch batch;
            try { batch = CheckChangeBatch(JsonSerializer.Deserialize<ChangeBatch>(body), since); }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error(Tag + "Invalid change response. Changes stopped.");
                break;
            }
            var failed = false;
            foreach (var change in batch.changes!)
            {
                if (!Running) yield break;
                bool stored;
                try
                {
                    stored = store.ApplyChange(change);
                }
                catch (Exception)
                {
                    Log.Warning(Tag + "Account change could not be stored; it will be retried.");
                    failed = true;
                    // The rest of the page must wait: storing a later id would move the last
                    // change id past the failed one, which would then be refused as out of order.
                    break;
                }
                if (stored)
                {
                    applied++;
                    // Comes after the commit, so a player who is cut off finds the ban already
                    // stored. A change that touched no row ends no session.
                    if (change!.banned == 1) EndSessionsOf(change.username);
                }
                yield return null;
            }
            if (failed || !batch.has_more) break;
        }
        if (applied > 0) Log.Info(Tag + "Account changes applied: " + applied + ".");
    }

    /// <summary>
    /// Names must rise strictly in ordinal order from the cursor, which rules out duplicates and
    /// paging in circles. After "Bob", a page of "Carl", "Dave" must give "Dave" as next_cursor; a
    /// second "Carl" is refused. Ordinal order puts "Zoe" before "adam".
    /// </summary>
    Batch CheckBatch(Batch? batch, string cursor)
    {
        if (batch is not { success: true } || batch.server_id != serverId || batch.accounts == null || batch.accounts.Count > MaxAccountsPerBatch)
            throw new InvalidOperationException("Invalid batch.");
        var previous = cursor;
        foreach (var account in batch.accounts)
        {
            if (account == null || !CaptainName.IsAcceptedExisting(account.username) || string.CompareOrdinal(account.username, previous) <= 0)
                throw new InvalidOperationException("Invalid batch order.");
            previous = account.username;
        }
        // An empty page must be the last one and carry no cursor, since there is no username to
        // continue from.
        var cursorHolds = batch.accounts.Count == 0
            ? !batch.has_more && string.IsNullOrEmpty(batch.next_cursor)
            : batch.next_cursor == batch.accounts[^1]!.username;
        if (!cursorHolds) throw new InvalidOperationException("Invalid batch cursor.");
        return batch;
    }

    /// <summary>
    /// With since 40, ids 41 and 45 need next_cursor 45. An empty page must return 40 and report no
    /// more, otherwise the loop would ask the same question again.
    /// </summary>
    ChangeBatch CheckChangeBatch(ChangeBatch? batch, long since)
    {
        if (batch is not { success: true } || batch.server_id != serverId || batch.changes == null || batch.changes.Count > MaxChangesPerBatch)
            throw new InvalidOperationException("Invalid change batch.");
        var previous = since;
        foreach (var change in batch.changes)
        {
            if (change == null || change.id <= previous) throw new InvalidOperationException("Invalid change order.");
            previous = change.id;
        }
        if (batch.next_cursor != previous || (batch.changes.Count == 0 && batch.has_more)) throw new InvalidOperationException("Invalid change cursor.");
        return batch;
    }
}
