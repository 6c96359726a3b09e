using System.Collections;
using System.Globalization;
using SQLite;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Http;
using Zav.Engine.Logging;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server.Auth;

namespace Zav.Game.Ops;

/// <summary>
/// The server's feedback reports: each accepted report is cleaned again, held to the limits per
/// account and stored, then delivered to the operators' chat webhook one request at a time, each
/// outcome stored before the next request. A rate-limit reply holds the webhook, a failed attempt
/// holds the report (back-off, failed after eight attempts), a refused webhook stops delivery
/// until the next start with the reports kept pending, and a refused report is marked rejected.
/// Reports wait in the store across restarts. The webhook address carries its token, so it is
/// never logged.
/// </summary>
public sealed class FeedbackInbox : Behaviour
{
    public const string Tag = "[Feedback] ";
    public const string UnavailableKey = "feedback_unavailable";
    public const string WebhookQuery = "?wait=true";
    const long SecondsPerDay = 86400;
    const int MinDailyLimitWait = 60;
    const double PollSeconds = 1;

    static readonly WorldLocal<FeedbackInbox?> inboxes = new();

    /// <summary>How long a webhook request may take (seconds of real time).</summary>
    public double requestTimeoutSeconds = WebCall.DefaultTimeoutSeconds;

    string? webhook;
    bool disabled;
    bool delivering;
    double webhookHeldUntil;

    /// <summary>The world's inbox while its server runs, or none.</summary>
    public static FeedbackInbox? Of(World world) => inboxes.Get(world);

    /// <summary>Whether reports are being delivered (a usable webhook and not stopped).</summary>
    public bool Delivering => webhook != null && !disabled;

    /// <summary>Server start: reads the webhook, prunes the store and starts delivering.</summary>
    public void Begin()
    {
        if (!ServerOnly.Check(this, nameof(Begin))) return;
        End();
        inboxes.Set(World!, this);
        disabled = false;
        webhookHeldUntil = 0;
        webhook = ReadWebhook();
        Prune();
        StartTimer(Pump, PollSeconds, PollSeconds);
    }

    /// <summary>Server stop: no further deliveries; a request on its way ends unanswered and its report stays pending.</summary>
    public void End()
    {
        StopAllRoutines();
        delivering = false;
        if (World != null && inboxes.Get(World) == this) inboxes.Set(World, null);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        End();
    }

    /// <summary>Server: examines, limits and stores one captain's report (a valid request id); a resent request gets its first answer.</summary>
    public FeedbackAnswer Submit(Player player, string requestId, string? message)
    {
        if (!ServerOnly.Check(this, nameof(Submit))) return FeedbackAnswer.Refused(UnavailableKey);
        if (OpenStore is not { } store) return FeedbackAnswer.Refused(UnavailableKey);
        try { return Accept(store, player, requestId, message); }
        catch (SQLiteException e)
        {
            Log.Error(Tag + "A report could not be stored: " + LogText.SingleLine(e.Message));
            return FeedbackAnswer.Refused(UnavailableKey);
        }
    }

    FeedbackAnswer Accept(Database.Database store, Player player, string requestId, string? message)
    {
        if (store.FeedbackByRequest(requestId) is { } earlier)
            return earlier.account == player.account ? new FeedbackAnswer(FeedbackRules.ReceivedKey, earlier.id, 0) : FeedbackAnswer.Refused(FeedbackRules.InvalidKey);
        if (!FeedbackRules.TryNormalize(message, out var text, out var error)) return FeedbackAnswer.Refused(error!);
        // A full queue has no key of its own: the captain is asked to wait as after a report.
        if (store.FeedbackPendingCount() >= FeedbackRules.MaxPending) return FeedbackAnswer.Refused(FeedbackRules.CooldownKey, FeedbackRules.CooldownSeconds);
        var now = UnixNow;
        var dayStart = now - now % SecondsPerDay;
        var (latest, today) = store.FeedbackUsage(player.account, dayStart);
        if (latest > 0 && now - latest < FeedbackRules.CooldownSeconds)
            return FeedbackAnswer.Refused(FeedbackRules.CooldownKey, (int)Math.Max(1, FeedbackRules.CooldownSeconds - (now - latest)));
        if (today >= FeedbackRules.DailyLimit)
            return FeedbackAnswer.Refused(FeedbackRules.DailyLimitKey, (int)Math.Max(MinDailyLimitWait, dayStart + SecondsPerDay - now));
        var report = new feedback_reports
        {
            requestId = requestId,
            account = player.account,
            captain = player.Name,
            playerId = player.playerId,
            map = player.mapManager?.currentMap?.Name is { Length: > 0 } map ? map : "-",
            version = NetworkAuthenticatorMMO.WireVersion,
            createdAt = now,
            text = text!,
            state = feedback_reports.Pending,
            nextAttemptAt = now,
        };
        store.FeedbackInsert(report);
        Prune();
        Pump();
        return new FeedbackAnswer(FeedbackRules.ReceivedKey, report.id, 0);
    }

    string? ReadWebhook()
    {
        var address = Settings.Env(FeedbackService.WebhookEnv);
        if (address == null)
        {
            Log.Info(Tag + FeedbackService.WebhookEnv + " is not set; reports are stored and not delivered.");
            return null;
        }
        if (!FeedbackService.ValidWebhook(address))
        {
            Log.Warning(Tag + "The webhook address in " + FeedbackService.WebhookEnv + " is refused (not a chat-service webhook); reports are stored and not delivered.");
            return null;
        }
        Log.Info(Tag + "Webhook configured; reports are delivered.");
        return address.Trim();
    }

    void Prune()
    {
        if (OpenStore is not { } store) return;
        try
        {
            var removed = store.FeedbackPrune(UnixNow - FeedbackRules.RetentionDays * SecondsPerDay, FeedbackRules.MaxStored);
            if (removed > 0) Log.Info(Tag + removed.ToString(CultureInfo.InvariantCulture) + " old reports removed.");
        }
        catch (SQLiteException e) { Log.Error(Tag + "Old reports could not be removed: " + LogText.SingleLine(e.Message)); }
    }

    /// <summary>Starts the next delivery when the webhook is free and a report is due.</summary>
    void Pump()
    {
        if (!Delivering || delivering || Seconds < webhookHeldUntil || OpenStore is not { } store) return;
        feedback_reports? due;
        try { due = store.FeedbackNextDue(UnixNow); }
        catch (SQLiteException e)
        {
            Log.Error(Tag + "Pending reports could not be read: " + LogText.SingleLine(e.Message));
            return;
        }
        if (due != null) StartRoutine(Deliver(store, due));
    }

    IEnumerator Deliver(Database.Database store, feedback_reports report)
    {
        delivering = true;
        var payload = FeedbackService.BuildPayload(report.id, report.captain, report.playerId, report.map, report.version, report.createdAt, report.text);
        using var call = WebCall.PostJson(webhook + WebhookQuery, payload).WithTimeout(requestTimeoutSeconds);
        call.Send(World!);
        yield return call.Completion;
        delivering = false;
        var outcome = FeedbackService.Classify(call.Status, !call.HasReply,
            call.Header("Retry-After"), call.Header("X-RateLimit-Remaining"), call.Header("X-RateLimit-Reset-After"), call.HasReply ? call.Body : null);
        // The store closed meanwhile: the report stays pending and goes again after the next start.
        if (store.connection == null) yield break;
        try { Record(store, report, outcome); }
        catch (SQLiteException e) { Log.Error(Tag + "The outcome of report #" + report.id.ToString(CultureInfo.InvariantCulture) + " could not be stored: " + LogText.SingleLine(e.Message)); }
    }

    void Record(Database.Database store, feedback_reports report, FeedbackService.Outcome outcome)
    {
        var number = report.id.ToString(CultureInfo.InvariantCulture);
        report.lastError = outcome.kind == FeedbackService.OutcomeKind.Delivered ? "" : outcome.error;
        switch (outcome.kind)
        {
            case FeedbackService.OutcomeKind.Delivered:
                report.state = feedback_reports.Delivered;
                report.attempts++;
                report.messageId = outcome.messageId ?? "";
                break;
            case FeedbackService.OutcomeKind.Retry:
                report.attempts++;
                if (report.attempts >= FeedbackService.MaxAttempts)
                {
                    report.state = feedback_reports.Failed;
                    Log.Warning(Tag + "Report #" + number + " failed after " + report.attempts.ToString(CultureInfo.InvariantCulture) + " attempts (" + outcome.error + ").");
                }
                else report.nextAttemptAt = UnixNow + FeedbackService.Backoff(report.attempts);
                break;
            case FeedbackService.OutcomeKind.Reject:
                report.state = feedback_reports.Rejected;
                report.attempts++;
                Log.Warning(Tag + "Report #" + number + " was refused by the webhook (" + outcome.error + ").");
                break;
            case FeedbackService.OutcomeKind.Disable:
                disabled = true;
                Log.Error(Tag + "The webhook is gone or forbidden (" + outcome.error + "); delivery is stopped until the server restarts and the reports stay pending.");
                break;
        }
        webhookHeldUntil = Seconds + outcome.delay;
        store.FeedbackUpdate(report);
    }

    /// <summary>The store while it is open (it closes when the world quits).</summary>
    static Database.Database? OpenStore => Database.Database.singleton is { connection: not null } store ? store : null;

    long UnixNow => new DateTimeOffset(World!.Clock.UtcNow).ToUnixTimeSeconds();

    double Seconds => (World!.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
}
