/*
 * Drives one castle upgrade at a time through the whole loop: the card sends a request, the server
 * answers over the delayed wire, and the window holds the answer until it may be revealed. Each
 * test owns a fresh CastleWindowSession, and those that upgrade call Prepare first so that level
 * and tokens are known on both sides. Hub.DelayFrames decides what can happen before the answer
 * lands, so it is set after Prepare and before the press.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.CastleWindow;

/// <summary>
/// The castle window against the game's server on a memory wire with the HUD's manual clock: R opens
/// it on the first card, the forge's action sends one request, and the answer is revealed after the
/// charge and the synchronised level; foreign, repeated and late answers change nothing.
/// </summary>
public sealed class CastleWindowTests : IDisposable
{
    const string Speed = "Speed";
    readonly CastleWindowSession castle = new();

    public void Dispose() => castle.Dispose();

    /// <summary>
    /// The clock is read inside the client's world, so differences between two readings are the
    /// time the window itself has seen.
    /// </summary>
    double Now => castle.Session.OnClient(() => GameTime.UnscaledTime);
    bool Pending => castle.Session.OnClient(() => castle.Window.UpgradePending);

    /// <summary>Speed at level 0, where the roll always succeeds, with tokens enough for many levels.</summary>
    void Prepare()
    {
        // The server is changed first and the client's copy is awaited before the window opens, so
        // the card is built from level 0 and 60 tokens.
        castle.ServerLevel(Speed, 0);
        castle.GiveTokens(60);
        Assert.True(castle.Session.Client.StepUntil(() => castle.ClientTokens == 60 && castle.ClientLevel(Speed) == 0));
        castle.OpenWithR();
    }

    /// <summary>
    /// Goes straight to the card's upgrade; the success test clicks the forge's action button
    /// instead.
    /// </summary>
    void Press() => castle.Session.OnClient(() => castle.Card(Speed).Upgrade());

    [Fact]
    public void R_opens_the_window_on_the_first_card_and_a_success_is_revealed_after_the_charge_and_the_new_level()
    {
        Prepare();
        var card = castle.Card(Speed);
        Assert.True(castle.Session.OnClient(() => castle.Details.IsSelected(card) && card.Ready && card.readyGlow!.SceneObject.ActiveSelf && card.selectionGlow!.SceneObject.ActiveSelf));
        // Taken at level 0, before the click, because the tokens left are checked against this
        // price at the end.
        var cost = castle.Session.OnClient(() => card.UpgradeCost);
        // The answer must land before the charge ends: the reveal is accepted only up to 0.05 s
        // after ChargeSeconds, and a longer delay would push it past that.
        castle.Session.Hub.DelayFrames = 12;
        var started = Now;
        castle.Session.OnClient(() => castle.Details.action!.OnClick.Invoke());
        Assert.True(Pending);
        castle.Session.AwaitCommands();
        Assert.Equal(1, castle.CastleCommands);
        Assert.True(castle.Session.Client.StepUntil(() => !Pending, 5));
        var revealed = Now - started;
        Assert.InRange(revealed, UICastleSystem.ChargeSeconds - 1e-3, UICastleSystem.ChargeSeconds + 0.05);
        Assert.Equal(1, castle.ClientLevel(Speed));
        Assert.Equal(castle.Session.OnClient(() => LocalizationManager.Get("ui_castle_level_transition", 0, 1)), castle.Session.OnClient(() => castle.Details.levelText!.Text));
        Assert.True(castle.Session.OnClient(() => card.successFeedback!.running), "no level pop");
        Assert.Equal(60 - cost, castle.ClientTokens);
    }

    [Fact]
    public void R_stays_silent_while_the_chat_field_has_the_focus()
    {
        // The click gives the chat field the focus, so the R that follows belongs to the text.
        castle.Session.Client.Click(castle.Session.Client.Hud!.Chat.messageInput!);
        castle.Tap(KeyCode.R);
        Assert.False(castle.Open);
    }

    [Fact]
    public void A_refusal_is_revealed_at_once_and_a_second_press_within_the_spacing_sends_nothing()
    {
        Prepare();
        castle.Session.Hub.DelayFrames = 3;
        Press();
        // The server's level moves before the request lands: the expected level no longer holds.
        castle.ServerLevel(Speed, 1);
        castle.Session.AwaitCommands();
        Assert.True(castle.Session.Client.StepUntil(() => !Pending, 1));
        Assert.Equal(CastleUpgradeOutcome.Rejected, castle.Session.OnClient(() => castle.Details.result!.Value.outcome));
        // The client must have level 1 before the next press, so that the command count staying at
        // 1 is owed to the spacing and not to a stale level.
        Assert.True(castle.Session.Client.StepUntil(() => castle.ClientLevel(Speed) == 1));
        Press();
        castle.Session.AwaitCommands();
        Assert.Equal(1, castle.CastleCommands);
        // Once the spacing has passed, the same press goes out and the count rises to 2.
        castle.Session.Client.StepFor(UICastleSystem.RequestSpacingSeconds);
        Press();
        castle.Session.AwaitCommands();
        Assert.Equal(2, castle.CastleCommands);
    }

    [Fact]
    public void Only_the_first_answer_with_the_request_id_skill_index_and_hash_is_kept()
    {
        Prepare();
        // Keeps the real answer on the wire while the test hands in its own.
        castle.Session.Hub.DelayFrames = 60;
        Press();
        var (id, index, hash) = castle.Session.OnClient(() => (castle.Window.pendingRequest, castle.Window.pendingIndex, Speed.GetStableHashCode()));
        CastleUpgradeResult Answer(uint requestId, int skillIndex, int skillHash, int toLevel) =>
            new(requestId, skillIndex, skillHash, 0, toLevel, 100, 1, CastleUpgradeOutcome.Success);
        // Each of these answers is wrong in just one field, by one, so a check missing for id,
        // index or hash would let its answer through and fail the null test below.
        castle.Session.OnClient(() =>
        {
            castle.Window.ReceiveUpgrade(Answer(id + 1, index, hash, 1));
            castle.Window.ReceiveUpgrade(Answer(id, index + 1, hash, 1));
            castle.Window.ReceiveUpgrade(Answer(id, index, hash + 1, 1));
        });
        Assert.Null(castle.Session.OnClient(() => castle.Window.pendingResult));
        // A success whose level never comes is given up at the time-out, the real answer after it dropped.
        castle.Session.OnClient(() => castle.Window.ReceiveUpgrade(Answer(id, index, hash, 5)));
        Assert.True(castle.Session.Client.StepUntil(() => castle.ClientLevel(Speed) == 1, 5));
        // The server has raised the level to 1, yet the kept answer still says 5, so the real one
        // did not replace it.
        Assert.Equal(5, castle.Session.OnClient(() => castle.Window.pendingResult!.Value.toLevel));
        // The time-out runs from the window's own start stamp; part of it has already passed while
        // the level was awaited.
        var started = castle.Session.OnClient(() => castle.Window.pendingStarted);
        Assert.True(castle.Session.Client.StepUntil(() => !Pending, 15));
        Assert.InRange(Now - started, UICastleSystem.RequestTimeoutSeconds - 1e-3, UICastleSystem.RequestTimeoutSeconds + 0.05);
        Assert.True(castle.Session.OnClient(() => castle.Details.unknownResult));
    }

    [Fact]
    public void Disabling_the_window_hides_the_panel_and_clears_the_request()
    {
        Prepare();
        // Leaves the request unanswered when the window is disabled, so it is the disabling that
        // clears it.
        castle.Session.Hub.DelayFrames = 30;
        Press();
        Assert.True(Pending);
        castle.Session.OnClient(() => castle.Window.Enabled = false);
        Assert.False(Pending);
        Assert.False(castle.Session.OnClient(() => castle.Details.SceneObject.ActiveSelf));
    }
}
