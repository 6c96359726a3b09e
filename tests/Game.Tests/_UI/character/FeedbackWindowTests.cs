/*
 * Exercises the feedback window from typing to reply. Send gives a request an id in pendingId, and
 * the reply is matched against that id. The first test lets the real server answer and looks into
 * its database; the tests for pauses and the time-out set the pending state by hand and call the
 * ship's reply method directly. Timing is checked by stepping the client just short of a limit and
 * then just past it.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Database;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The feedback window against the game's server on a memory wire: the text cleaned before it
/// leaves, ids kept for the same text, replies raised by the test for the cooldown and the daily
/// limit, the time-out, and the counter's colours.
/// </summary>
public sealed class FeedbackWindowTests : IDisposable
{
    /// <summary>
    /// Holds a run of four line breaks and a tab. Cleaning must shorten the run to two breaks and
    /// turn the tab into a space, as the stored text below shows.
    /// </summary>
    const string Message = "Line one\n\n\n\nline\ttwo is here";
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    UIFeedback Window => session.OnClient(() => World.Current.Scene.FindObjectOfType<UIFeedback>(includeInactive: true)!);
    string Status => session.OnClient(() => Window.status!.Text);
    Color StatusColor => session.OnClient(() => Window.status!.Color);

    /// <summary>
    /// The frame after the text is set lets the window refresh its counter before a test reads it.
    /// </summary>
    void OpenWith(string text)
    {
        session.OnClient(() => Window.Open());
        session.OnClient(() => Window.input!.Text = text);
        session.Client.Frame();
    }

    /// <summary>
    /// Replies with the window's current id, so pendingId has to be set before this is called for
    /// the reply to match.
    /// </summary>
    void Answer(string key, long report = 0, int wait = 0) => session.OnClient(() => session.Ship.TargetFeedbackResponse(Window.pendingId ?? "", key, report, wait));

    [Fact]
    public void A_message_arrives_cleaned_under_an_id_kept_for_the_same_text_and_the_report_number_pauses_the_window()
    {
        OpenWith(Message);
        session.OnClient(() => Window.Send());
        var firstId = session.OnClient(() => Window.pendingId);
        Assert.Equal(LocalizationManager.Get("feedback_wait"), Status);
        // The same text again after a time-out keeps its id; one changed character takes a new one.
        session.OnClient(() => { Window.pendingId = null; Window.Send(); });
        Assert.Equal(firstId, session.OnClient(() => Window.pendingId));
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => Window.statusKey) == "feedback_received"));
        // Single throws if the two sends under one id left more than one report, so this line also
        // checks that the repeat was not stored twice.
        var stored = session.OnServer(() => Zav.Game.Database.Database.singleton!.connection!.Query<feedback_reports>("SELECT * FROM feedback_reports").Single());
        Assert.Equal(("Line one\n\nline two is here", firstId), (stored.text, stored.requestId));
        Assert.Equal(LocalizationManager.Get("feedback_received", stored.id), Status);
        Assert.Equal("", session.OnClient(() => Window.input!.Text));
        Assert.False(session.OnClient(() => Window.sendButton!.Interactable));

        // The two steps add up to 120.5 seconds: at 119 the button is still blocked, and past 120
        // it is free again.
        session.Client.StepFor(119);
        Assert.False(session.OnClient(() => Window.sendButton!.Interactable));
        session.Client.StepFor(1.5);
        Assert.True(session.OnClient(() => Window.sendButton!.Interactable));
        session.OnClient(() => { Window.Close(); Window.Open(); });
        Assert.Equal("feedback_received", session.OnClient(() => Window.statusKey));

        OpenWith(Message + "!");
        session.OnClient(() => Window.Send());
        Assert.NotEqual(firstId, session.OnClient(() => Window.pendingId));
        Assert.Equal(FeedbackRules.RequestIdLength, session.OnClient(() => Window.pendingId!.Length));
    }

    [Fact]
    public void A_short_text_is_refused_before_it_leaves_and_the_counter_warns()
    {
        // The spaces around the text are not counted, which leaves nine characters, one below the
        // minimum of ten.
        OpenWith("   123456789 ");
        Assert.Equal(("9 / 1500", UIFeedback.Warn), session.OnClient(() => (Window.counter!.Text, Window.counter.Color)));
        session.OnClient(() => Window.Send());
        Assert.Equal((LocalizationManager.Get("feedback_too_short", 10), UIFeedback.Warn), (Status, StatusColor));
        // No id was taken, so the refused text never became a request.
        Assert.Null(session.OnClient(() => Window.pendingId));
        OpenWith("");
        Assert.Equal(("0 / 1500", UIPromoCodes.Ink), session.OnClient(() => (Window.counter!.Text, Window.counter.Color)));
    }

    /// <summary>
    /// A wait of 0 still blocks for one second, and the daily limit blocks for at least 60. The
    /// daily limit is shown in minutes rounded up, so 3601 seconds read as 61; the cooldown is
    /// shown in seconds. An empty last value skips the check of the text.
    /// </summary>
    [Theory]
    [InlineData("feedback_cooldown", 0, 1.0, "")]
    [InlineData("feedback_cooldown", 45, 45.0, "45")]
    [InlineData("feedback_daily_limit", 30, 60.0, "1")]
    [InlineData("feedback_daily_limit", 3601, 3601.0, "61")]
    public void The_server_s_pause_blocks_sending_for_its_time(string key, int wait, double blockedSeconds, string shown)
    {
        OpenWith(Message);
        // The deadline is pushed out of reach so that the time-out cannot end the request before
        // the reply comes.
        session.OnClient(() => { Window.deadline = double.MaxValue; Window.pendingId = "0123456789abcdef0123456789abcdef"; });
        Answer(key, wait: wait);
        session.Client.Frame();
        if (shown.Length > 0) Assert.Equal(LocalizationManager.Get(key, int.Parse(shown)), Status);
        Assert.Equal(UIFeedback.Warn, StatusColor);
        Assert.False(session.OnClient(() => Window.sendButton!.Interactable));
        Assert.Equal(blockedSeconds, session.OnClient(() => Window.cooldownUntil - Zav.Engine.Time.GameTime.UnscaledTime), 1);
        if (blockedSeconds > 60) return;
        // After a little over one second about 43.9 remain, which rounds up to 44.
        if (wait == 45)
        {
            session.Client.StepFor(1.05);
            Assert.Equal(LocalizationManager.Get(key, 44), Status);
        }
        // Stops a fraction of a second before the pause ends, counting the 1.05 seconds already
        // stepped in the row of 45. The half second that follows then crosses the end.
        session.Client.StepFor(blockedSeconds - (wait == 45 ? 1.3 : 0.2), frameSeconds: 0.1);
        Assert.False(session.OnClient(() => Window.sendButton!.Interactable));
        session.Client.StepFor(0.5);
        Assert.True(session.OnClient(() => Window.sendButton!.Interactable));
        // After a cooldown the window returns to its privacy note, while the daily limit's message
        // stays.
        Assert.Equal(key == "feedback_cooldown" ? "feedback_privacy" : key, session.OnClient(() => Window.statusKey));
    }

    [Fact]
    public void A_reply_without_an_id_is_ignored_and_the_request_times_out_after_twelve_seconds()
    {
        OpenWith(Message);
        session.OnClient(() => { Window.pendingId = "0123456789abcdef0123456789abcdef"; Window.deadline = Zav.Engine.Time.GameTime.UnscaledTime + 12; });
        // An empty id does not match the pending one, so the request has to stay open.
        session.OnClient(() => session.Ship.TargetFeedbackResponse("", "feedback_invalid", 0, 0));
        Assert.Equal("0123456789abcdef0123456789abcdef", session.OnClient(() => Window.pendingId));
        // 11.8 seconds lie inside the twelve set above; the next 0.4 bring the total to 12.2 and
        // past the deadline.
        session.Client.StepFor(11.8);
        Assert.NotNull(session.OnClient(() => Window.pendingId));
        session.Client.StepFor(0.4);
        Assert.Equal((null, "feedback_timeout"), session.OnClient(() => (Window.pendingId, Window.statusKey)));
    }
}
