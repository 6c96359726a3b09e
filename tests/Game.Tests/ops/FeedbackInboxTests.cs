/*
 * Sends reports from a client to a running server through FeedbackRig.Send and compares the
 * answer, the stored row and the request the WebhookStandIn received. An answer is a tuple of
 * request id, message key, report number and seconds to wait; a refusal carries number 0. Send
 * holds the server's clock while the answer travels, and only Later moves it on by a chosen
 * amount, so waits can be checked almost to the second. The tests of limits and refused addresses
 * deliver nothing, which leaves their reports pending.
 */
using System.Text;
using Zav.Engine.Core;
using Zav.Game.Database;
using Zav.Game.Ops;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.ServerOps;

/// <summary>
/// Captains' reports sent from real clients to a real server with its real "Database.sqlite":
/// answered, limited and stored by the server and delivered to the webhook's stand-in under the
/// chat service's own host name.
/// </summary>
public sealed class FeedbackInboxTests : IDisposable
{
    /// <summary>
    /// The backticks, line break and tab each take a different path: the tab becomes a space before
    /// storing, while backticks are stored as they are and replaced only in the posted message.
    /// </summary>
    const string Text = "Top `kırık` ``` mi?\nBir daha\tdene";
    static readonly string IdA = new('a', 32), IdB = new('b', 32), IdC = new('c', 32);

    readonly WebhookStandIn standIn = new();

    public void Dispose() => standIn.Dispose();

    /// <summary>
    /// Answers false while the row is missing, where Report would throw.
    /// </summary>
    bool Delivered(FeedbackRig feedback, long id) => feedback.Reports.Any(r => r.id == id && r.state == feedback_reports.Delivered);

    [Fact]
    public void A_report_is_answered_with_its_number_posted_once_as_the_embed_and_its_message_id_stored()
    {
        using var feedback = new FeedbackRig(standIn);
        var captain = feedback.Captain("Kara_Sakal");
        Assert.Contains("[Feedback] Webhook configured; reports are delivered.", feedback.Lines);

        Assert.Equal((IdA, "feedback_received", 1L, 0), feedback.Send(captain, IdA, Text));
        Assert.True(feedback.Rig.StepUntil(() => Delivered(feedback, 1)), "the report was not delivered");
        var request = Assert.Single(standIn.Requests);
        var row = feedback.Report(1);
        // Read on the server, since the row and the message are filled from its player and not
        // from the client's copy. A captain without a map is shown as a dash.
        var (playerId, map) = feedback.Rig.OnServer(() => (captain.playerId, captain.mapManager?.currentMap?.Name ?? "-"));
        // Built from the stored creation time, not from the test's own clock, so the text
        // comparison below can be exact.
        var time = DateTimeOffset.FromUnixTimeSeconds(row.createdAt).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'");
        // The empty parse list keeps the chat service from notifying anyone named in a report.
        // Look-alike characters replace the backticks, so the captain's text cannot close the code
        // block around it.
        var expected =
            "{\"allowed_mentions\":{\"parse\":[]},\"embeds\":[{\"title\":\"Geri bildirim #1\","
            + "\"description\":\"```\\nTop ˋkırıkˋ ˋˋˋ mi?\\nBir daha dene\\n```\",\"color\":13412439,\"fields\":["
            + "{\"name\":\"Oyuncu\",\"value\":\"Kara\\\\_Sakal\",\"inline\":true},"
            + "{\"name\":\"ID\",\"value\":\"" + playerId + "\",\"inline\":true},"
            + "{\"name\":\"Harita\",\"value\":" + FeedbackService.Json(FeedbackService.Escape(map)) + ",\"inline\":true},"
            + "{\"name\":\"Sürüm\",\"value\":" + FeedbackService.Json(FeedbackService.Escape(NetworkAuthenticatorMMO.WireVersion)) + ",\"inline\":true}],"
            + "\"footer\":{\"text\":\"Kayıt #1 · tek yönlü oyun içi bildirim\"},\"timestamp\":\"" + time + "\"}]}";
        Assert.Equal(expected, Encoding.UTF8.GetString(request.Body));
        // The wait parameter makes the chat service answer with the created message, from which
        // the stored message id is taken.
        Assert.Equal(("discord.com", "/api/webhooks/123456789012345678/Token_of-the-stand-in-0123456789?wait=true"), (request.Host, request.PathAndQuery));
        Assert.StartsWith("application/json", request.ContentType, StringComparison.Ordinal);
        Assert.Equal(("Kara_Sakal", "Kara_Sakal", playerId, "Top `kırık` ``` mi?\nBir daha dene", "900000000000000001", 1, ""),
            (row.account, row.captain, row.playerId, row.text, row.messageId, row.attempts, row.lastError));
        Assert.InRange(row.createdAt, feedback.UnixNow - 30, feedback.UnixNow);

        // Sent again (the answer was lost): the first answer, no second row, no second post.
        Assert.Equal((IdA, "feedback_received", 1L, 0), feedback.Send(captain, IdA, Text));
        // Gives a second post time to show up before the counts are checked.
        feedback.Later(5);
        Assert.Single(feedback.Reports);
        Assert.Single(standIn.Requests);
        Assert.DoesNotContain(feedback.Lines, l => l.Contains("Token_of-the-stand-in", StringComparison.Ordinal));
    }

    [Fact]
    public void The_cooldown_the_daily_limit_and_a_full_queue_refuse_a_report_with_the_wait_and_a_skipped_window_gets_the_same_keys()
    {
        // With no webhook nothing leaves the queue, so reports 1, 2 and 21 are still pending when
        // the queue is filled at the end.
        using var feedback = new FeedbackRig(standIn, webhook: null);
        var captain = feedback.Captain("Anne");
        Assert.Contains("[Feedback] ZAV_FEEDBACK_WEBHOOK_URL is not set; reports are stored and not delivered.", feedback.Lines);

        // A client that skips the window's cleaning: the server cleans again.
        Assert.Equal((IdA, "feedback_too_short", 0L, 0), feedback.Send(captain, IdA, "  \u200Bkısa\r\n\r\n  "));
        Assert.Equal((IdA, "feedback_too_long", 0L, 0), feedback.Send(captain, IdA, new string('x', 1501)));
        // An id of the wrong form is not echoed: the answer carries an empty one.
        Assert.Equal(("", "feedback_invalid", 0L, 0), feedback.Send(captain, "NOT-AN-ID", Text));
        // Refused reports leave no row and start no cooldown, so the same id is accepted straight
        // afterwards.
        Assert.Empty(feedback.Reports);

        Assert.Equal((IdA, "feedback_received", 1L, 0), feedback.Send(captain, IdA, Text));
        var (_, key, report, wait) = feedback.Send(captain, IdB, Text + " 2");
        Assert.Equal(("feedback_cooldown", 0L), (key, report));
        Assert.InRange(wait, 110, 120);
        // When the wait equals the whole cooldown, the first two terms cancel and the clock moves
        // 117.5 seconds, plus the 1.5 that Later runs. That makes 119 and leaves one second to
        // wait.
        feedback.Later(FeedbackRules.CooldownSeconds - wait + 119 - 1.5);
        Assert.Equal((IdB, "feedback_cooldown", 0L, 1), feedback.Send(captain, IdB, Text + " 2"));
        feedback.Later(2);
        Assert.Equal((IdB, "feedback_received", 2L, 0), feedback.Send(captain, IdB, Text + " 2"));

        // Eighteen more today make twenty: the next waits for the UTC midnight.
        var now = feedback.UnixNow;
        feedback.Rig.OnServer(() =>
        {
            // Dated 200 to 217 seconds back, so they do not prolong Anne's cooldown. They count
            // only on the same UTC day, so the server's clock must be at least 217 seconds past
            // midnight here. As delivered rows they take no place in the queue.
            for (var i = 0; i < 18; i++)
                feedback.Rig.Db.Insert(new feedback_reports { requestId = $"{i:x32}", account = "Anne", captain = "Anne", createdAt = now - 200 - i, text = Text, state = feedback_reports.Delivered });
        });
        // Lets the cooldown run out, so that only the daily limit can refuse the next report.
        feedback.Later(FeedbackRules.CooldownSeconds);
        (_, key, report, wait) = feedback.Send(captain, IdC, Text + " 3");
        // Whole division drops the time of day: second 100000 lies in day 1, and the next midnight
        // is 2 * 86400 = 172800.
        var midnight = (feedback.UnixNow / 86400 + 1) * 86400;
        Assert.Equal(("feedback_daily_limit", 0L), (key, report));
        Assert.InRange(wait, midnight - feedback.UnixNow - 2, midnight - feedback.UnixNow + 2);
        // Past midnight the day counts again.
        feedback.Later(midnight - feedback.UnixNow + 1);
        // Two reports sent and eighteen inserted came before it, hence number 21.
        Assert.Equal((IdC, "feedback_received", 21L, 0), feedback.Send(captain, IdC, Text + " 3"));

        // With the three above, 2,000 reports wait for delivery: the queue takes no more.
        feedback.Rig.OnServer(() => feedback.Rig.Db.Execute(
            "INSERT INTO feedback_reports (requestId, account, captain, playerId, map, version, createdAt, text, state, attempts, nextAttemptAt, messageId, lastError) "
            + "WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i+1 FROM n WHERE i<1997) "
            + "SELECT printf('%032x', 1000+i), 'Other', 'Other', 1, '-', 'v', ?, 'text', 'pending', 0, 0, '', '' FROM n", feedback.UnixNow));
        feedback.Later(FeedbackRules.CooldownSeconds);
        // A full queue answers with the cooldown's key and its full length, although Anne's own
        // cooldown has just run out.
        Assert.Equal(("dddddddddddddddddddddddddddddddd", "feedback_cooldown", 0L, FeedbackRules.CooldownSeconds),
            feedback.Send(captain, new string('d', 32), Text + " 4"));
        // The count is unchanged, so the refused report was not stored.
        Assert.Equal(FeedbackRules.MaxPending, feedback.Reports.Count(r => r.state == feedback_reports.Pending));
    }

    /// <summary>
    /// One reason for refusal per address: plain http, an id of only four digits, a further path
    /// segment and a foreign host.
    /// </summary>
    [Theory]
    [InlineData("http://discord.com/api/webhooks/123456789012345678/Token_of-the-stand-in-0123456789")]
    [InlineData("https://discord.com/api/webhooks/1234/Token_of-the-stand-in-0123456789")]
    [InlineData("https://discord.com/api/webhooks/123456789012345678/Token_of-the-stand-in-0123456789/messages")]
    [InlineData("https://discord.example/api/webhooks/123456789012345678/Token_of-the-stand-in-0123456789")]
    public void A_refused_webhook_address_is_warned_about_without_showing_it_and_nothing_is_sent(string address)
    {
        using var feedback = new FeedbackRig(standIn, address);
        var captain = feedback.Captain("Anne");
        Assert.Contains("[Feedback] The webhook address in ZAV_FEEDBACK_WEBHOOK_URL is refused (not a chat-service webhook); reports are stored and not delivered.", feedback.Lines);
        Assert.Equal((IdA, "feedback_received", 1L, 0), feedback.Send(captain, IdA, Text));
        feedback.Later(5);
        Assert.Empty(standIn.Requests);
        // The captain still gets the normal answer, and the report is kept as pending.
        Assert.Equal(feedback_reports.Pending, feedback.Report(1).state);
        Assert.DoesNotContain(feedback.Lines, l => l.Contains("Token_of", StringComparison.Ordinal) || l.Contains("/api/webhooks", StringComparison.Ordinal));
    }
}
