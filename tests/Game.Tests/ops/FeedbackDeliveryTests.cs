/*
 * Runs a whole server through FeedbackRig against a WebhookStandIn and checks, after each scripted
 * reply, the report's row, the server's log and the number of requests made. Replies are queued
 * before the report is sent, because the first delivery can follow at once. The tests alternate
 * StepUntil, which runs frames until a delivery is made and recorded, with Later, which moves the
 * server's clock to just before or just after a due time. Later also runs 1.5 seconds of frames,
 * so a margin before a due time has to be wider than that.
 */
using Zav.Game.Database;
using Zav.Game.Ops;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// How a real server's delivery meets the webhook's replies: back-off per report, a rate limit
/// holding the webhook, a refused report, a forbidden webhook, and reports that wait in the
/// "Database.sqlite" across a restart while old ones are pruned.
/// </summary>
public sealed class FeedbackDeliveryTests : IDisposable
{
    const string Text = "Harita kenarında takıldım, gemi ilerlemiyor.";
    static readonly string IdA = new('a', 32), IdB = new('b', 32);

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the recorded requests and queued
    /// replies start empty every time.
    /// </summary>
    readonly WebhookStandIn standIn = new();

    public void Dispose() => standIn.Dispose();

    /// <summary>
    /// Counts with at least, so a surplus request does not stall a wait; the exact counts are
    /// asserted separately.
    /// </summary>
    static bool Sent(WebhookStandIn standIn, int count) => standIn.Requests.Count >= count;

    // What the store and the stand-in saw instead: a request that never reached the stand-in shows as an attempt with a transport error.
    string Unmade(FeedbackRig feedback, int attempt)
    {
        var row = feedback.Report(1);
        return $"attempt {attempt} was not made: the stand-in got {standIn.Requests.Count} requests, the report is {row.state} after {row.attempts} attempts " +
            $"({row.lastError}), next at {row.nextAttemptAt - feedback.UnixNow} s\n" + string.Join("\n", feedback.Lines.Where(l => l.StartsWith("[Feedback]", StringComparison.Ordinal)));
    }

    [Fact]
    public void Failed_attempts_wait_thirty_seconds_doubling_and_the_eighth_marks_the_report_failed()
    {
        // Replies alternate from 503, so odd attempts end in 503 and even ones, the eighth
        // included, in 408. Both codes must lead to a retry.
        using var feedback = new FeedbackRig(standIn);
        var captain = feedback.Captain("Anne");
        for (var i = 0; i < FeedbackService.MaxAttempts; i++) standIn.Queue(new WebhookStandIn.Reply(i % 2 == 0 ? 503 : 408));
        Assert.Equal((IdA, "feedback_received", 1L, 0), feedback.Send(captain, IdA, Text));
        for (var attempt = 1; attempt <= FeedbackService.MaxAttempts; attempt++)
        {
            Assert.True(feedback.Rig.StepUntil(() => Sent(standIn, attempt) && feedback.Report(1).attempts == attempt), Unmade(feedback, attempt));
            if (attempt == FeedbackService.MaxAttempts) break;
            var row = feedback.Report(1);
            Assert.Equal((feedback_reports.Pending, attempt % 2 == 1 ? "http 503" : "http 408"), (row.state, row.lastError));
            // The frames run since the reply was stored may have used up a little of the delay:
            // after attempt 3 the rest must lie between 117 and 120 seconds.
            Assert.InRange(row.nextAttemptAt - feedback.UnixNow, FeedbackService.Backoff(attempt) - 3, FeedbackService.Backoff(attempt));
            // Stops short of the due time: for attempt 1 the clock moves 25 seconds plus the 1.5
            // that Later runs, below the 30 needed. The second step then passes it.
            feedback.Later(FeedbackService.Backoff(attempt) - 5);
            Assert.Equal(attempt, standIn.Requests.Count);
            feedback.Later(5);
        }
        // Even the longest possible delay brings no ninth request, so the failed state is final.
        feedback.Later(FeedbackService.MaxDelaySeconds + 5);
        Assert.Equal(FeedbackService.MaxAttempts, standIn.Requests.Count);
        Assert.Equal((feedback_reports.Failed, FeedbackService.MaxAttempts, "http 408"), (feedback.Report(1).state, feedback.Report(1).attempts, feedback.Report(1).lastError));
        Assert.Contains("[Feedback] Report #1 failed after 8 attempts (http 408).", feedback.Lines);
    }

    [Fact]
    public void A_rate_limit_holds_the_webhook_a_refused_report_is_rejected_and_a_forbidden_webhook_stops_delivery_with_one_error()
    {
        using var feedback = new FeedbackRig(standIn);
        var anne = feedback.Captain("Anne");
        var bob = feedback.Captain("Bob");
        // The header and the body disagree on purpose: if the body's 1 second were followed, a
        // second request would arrive during the 35 seconds below.
        standIn.Queue(new WebhookStandIn.Reply(429, "{\"retry_after\":1}", new Dictionary<string, string> { ["Retry-After"] = "40" }));
        standIn.Queue(new WebhookStandIn.Reply(400, "{\"message\":\"Invalid Form Body\"}"));
        standIn.Queue(new WebhookStandIn.Reply(404, "{\"message\":\"Unknown Webhook\"}"));
        Assert.Equal((IdA, "feedback_received", 1L, 0), feedback.Send(anne, IdA, Text));
        Assert.True(feedback.Rig.StepUntil(() => Sent(standIn, 1) && feedback.Report(1).lastError == "http 429"), "the rate limit was not met");
        // A rate limit says nothing about the report itself, so it uses up none of its attempts.
        Assert.Equal((feedback_reports.Pending, 0), (feedback.Report(1).state, feedback.Report(1).attempts));
        feedback.Later(35);
        Assert.Single(standIn.Requests);

        // 35 and 6 seconds plus two runs of 1.5 make 44, past the 40 of the header.
        feedback.Later(6);
        Assert.True(feedback.Rig.StepUntil(() => feedback.Report(1).state == feedback_reports.Rejected), "the report was not rejected");
        Assert.Equal((2, "http 400", 1), (standIn.Requests.Count, feedback.Report(1).lastError, feedback.Report(1).attempts));
        Assert.Contains("[Feedback] Report #1 was refused by the webhook (http 400).", feedback.Lines);

        // Bob sends this one because Anne's cooldown is still running.
        Assert.Equal((IdB, "feedback_received", 2L, 0), feedback.Send(bob, IdB, Text));
        Assert.True(feedback.Rig.StepUntil(() => feedback.Report(2).lastError == "http 404"), "the webhook was not found gone");
        feedback.Later(FeedbackService.MaxDelaySeconds);
        Assert.Equal(3, standIn.Requests.Count);
        // The 404 concerns the webhook, not the report, which therefore stays pending with no
        // attempt counted.
        Assert.Equal((feedback_reports.Pending, 0), (feedback.Report(2).state, feedback.Report(2).attempts));
        Assert.False(feedback.Rig.OnServer(() => feedback.Inbox.Delivering));
        var error = Assert.Single(feedback.Lines, l => l.StartsWith("[Feedback] The webhook is gone or forbidden", StringComparison.Ordinal));
        Assert.Equal("[Feedback] The webhook is gone or forbidden (http 404); delivery is stopped until the server restarts and the reports stay pending.", error);
    }

    [Fact]
    public void Reports_waiting_at_a_restart_are_delivered_afterwards_and_the_oldest_beyond_the_age_and_count_are_removed()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zav-tests", "feedback-" + Guid.NewGuid().ToString("N"));
        var dataPath = Path.Combine(folder, "data");
        try
        {
            // Declared outside the first rig's block, because the second server looks up the same
            // report.
            long number;
            // Without a webhook this server only stores reports, so Anne's is still pending when
            // it shuts down.
            using (var first = new FeedbackRig(standIn, webhook: null, dataPath: dataPath))
            {
                var captain = first.Captain("Anne");
                var now = first.UnixNow;
                first.Rig.OnServer(() =>
                {
                    // The rows below go in before any report has been sent, so the table is
                    // ensured first.
                    first.Rig.Lobby.Store.EnsureFeedbackTable();
                    first.Rig.Db.Execute(
                        "INSERT INTO feedback_reports (requestId, account, captain, playerId, map, version, createdAt, text, state, attempts, nextAttemptAt, messageId, lastError) "
                        + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i+1 FROM n WHERE i<50000) "
                        + "SELECT printf('%032x', i), 'Other', 'Other', 1, '-', 'v', ?, 'text', 'delivered', 1, 0, 'm', '' FROM n", now - 86400);
                    // Gets id 50001. It is pending, which must not save it from removal by age.
                    first.Rig.Db.Insert(new feedback_reports { requestId = new string('f', 32), account = "Old", captain = "Old", createdAt = now - 91 * 86400, text = "old", state = feedback_reports.Pending });
                });
                (_, _, number, _) = first.Send(captain, IdA, Text);
                Assert.Equal(50002, number);
                // The one past 90 days goes by its age and the first of the rest by the count.
                var kept = first.Rig.OnServer(() => (first.Rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM feedback_reports"),
                    first.Rig.Db.ExecuteScalar<long>("SELECT MIN(id) FROM feedback_reports"), first.Rig.Db.ExecuteScalar<int>("SELECT COUNT(*) FROM feedback_reports WHERE account='Old'")));
                // Of 50002 rows the 91-day-old one goes first, and one more must go to get down to
                // 50000. That is id 1, so the smallest id left is 2.
                Assert.Equal((FeedbackRules.MaxStored, 2L, 0), kept);
                Assert.Empty(standIn.Requests);
            }

            using var again = new FeedbackRig(standIn, dataPath: dataPath);
            Assert.True(again.Rig.StepUntil(() => again.Rig.OnServer(() => again.Rig.Db.Find<feedback_reports>(number).state) == feedback_reports.Delivered), "the waiting report was not delivered");
            var request = Assert.Single(standIn.Requests);
            Assert.Contains("\"title\":\"Geri bildirim #50002\"", System.Text.Encoding.UTF8.GetString(request.Body), StringComparison.Ordinal);
        }
        finally
        {
            // The second rig is disposed at the end of the try block, before this runs, so the
            // server no longer uses the folder.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
