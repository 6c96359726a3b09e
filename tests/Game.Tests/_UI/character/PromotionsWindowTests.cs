/*
 * Exercises the promotions window through a HudSession, which holds a client and a server in one
 * test process. Tests act either by typing and clicking like a player or by calling the window's
 * own methods, then read its state back through OnClient. Replies that the server doesn't produce
 * are injected with Answer, which has to carry the window's pending id to be accepted. Time is
 * moved by stepping the client, so time-outs and notice durations are checked on both sides of
 * their limit.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The promotions window against the game's server on a memory wire (which answers every code with
/// "promo_busy" for now): the code field, one request in flight under rising ids, the 12-s time-out,
/// replies raised by the test for the rewards, the window's size and scale, and the language.
/// </summary>
public sealed class PromotionsWindowTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose()
    {
        // The language is static state that would leak into later tests, so it is put back here.
        // This has to come before the session is disposed, because OnClient runs through it.
        session.OnClient(() => LocalizationManager.SetLanguage("TR"));
        session.Dispose();
    }

    /// <summary>
    /// Looked up anew on each use, inside OnClient because the search starts from World.Current.
    /// Inactive objects are included so that a closed window is found too.
    /// </summary>
    UIPromoCodes Window => session.OnClient(() => World.Current.Scene.FindObjectOfType<UIPromoCodes>(includeInactive: true)!);
    /// <summary>
    /// Counts the redeem commands that reached the server, not clicks or calls on the client.
    /// </summary>
    int Redeems => session.Received(nameof(Player.CmdPromoRedeem));
    string Status => session.OnClient(() => Window.status!.Text);

    void OpenWindow()
    {
        session.OnClient(() => Window.Open(false));
        session.Client.Frame();
    }

    /// <summary>
    /// Calls the reply handler on the client's ship directly, bypassing the server; the caller
    /// picks the request id, so stale and foreign replies can be played as well.
    /// </summary>
    void Answer(int request, string key, string json = "") => session.OnClient(() => session.Ship.TargetPromoResponse(request, false, key, json));

    [Fact]
    public void The_code_field_keeps_capitals_digits_and_hyphens_and_a_short_code_is_refused_without_a_request()
    {
        OpenWindow();
        var field = session.OnClient(() => Window.redeemCode!);
        session.Client.Type(field, "ab-12!");
        Assert.Equal("AB-12", session.OnClient(() => field.Text));

        // Without the spaces three characters remain, which is refused, while the four of WXYZ
        // further down are sent.
        session.Client.Type(field, "  ab3 ");
        session.Client.Click(session.OnClient(() => Window.redeemButton!));
        Assert.Equal(LocalizationManager.Get("promo_invalid"), Status);
        // Outstanding commands are awaited before counting; otherwise a count of zero could just
        // mean that a command was still on its way.
        session.AwaitCommands();
        Assert.Equal(0, Redeems);

        session.Client.Type(field, "WXYZ");
        session.Client.Click(session.OnClient(() => Window.redeemButton!));
        Assert.True(session.Client.StepUntil(() => Status == LocalizationManager.Get("promo_busy")));
        Assert.Equal(1, Redeems);
    }

    [Fact]
    public void One_request_is_in_flight_ids_rise_across_bindings_other_ids_are_ignored_and_twelve_seconds_end_the_wait()
    {
        OpenWindow();
        session.OnClient(() => Window.redeemCode!.SetTextWithoutNotify("WXYZ"));
        // Both calls run in one delegate with no frame between them, so the second meets request 1
        // still pending and sends nothing. The server's count of 1 below confirms it.
        session.OnClient(() => { Window.Redeem(); Window.Redeem(); });
        Assert.Equal(1, session.OnClient(() => Window.pending));
        Assert.True(session.Client.StepUntil(() => Status == LocalizationManager.Get("promo_busy")));
        session.AwaitCommands();
        Assert.Equal(1, Redeems);

        // A new binding forgets the request in flight but not the ids given out.
        session.OnClient(() => { Window.Bind(null); Window.Bind(session.Ship); });
        // BeginRequest puts the window into its waiting state without sending a command. A sent
        // one would be answered with promo_busy and end the wait long before the time-out tested
        // here.
        session.OnClient(() => Assert.True(Window.BeginRequest()));
        Assert.Equal(2, session.OnClient(() => Window.pending));
        // Id 7 was not given out, so the pending id stays 2 and the waiting text stays in place.
        Answer(7, "promo_received", "{\"rewards\":[{\"item\":\"@gold\",\"amount\":5}]}");
        Assert.Equal((2, LocalizationManager.Get("promo_wait")), session.OnClient(() => (Window.pending, Window.status!.Text)));
        session.Client.Frame();
        Assert.False(session.OnClient(() => Window.redeemButton!.Interactable));

        // The two steps bracket the limit: at 11.9 s the request is still pending, and at 12.1 s
        // it has ended, with pending back at 0 and the button usable.
        session.Client.StepFor(11.9);
        Assert.Equal(2, session.OnClient(() => Window.pending));
        session.Client.StepFor(0.2);
        Assert.Equal((0, LocalizationManager.Get("promo_timeout"), true), session.OnClient(() => (Window.pending, Window.status!.Text, Window.redeemButton!.Interactable)));
        // This reply has the right id but comes after the time-out, when nothing is pending, so
        // neither the text nor the reward view may change.
        Answer(2, "promo_received", "{\"rewards\":[{\"item\":\"@gold\",\"amount\":5}]}");
        Assert.Equal((LocalizationManager.Get("promo_timeout"), false), session.OnClient(() => (Window.status!.Text, Window.rewardViewport!.SceneObject.ActiveSelf)));
    }

    /// <summary>
    /// Pairs a number of rewards with the seconds their notice stays up: a longer list is shown for
    /// longer.
    /// </summary>
    public static TheoryData<int, float> RewardCounts() => new() { { 3, 7 }, { 20, 15 } };

    [Theory]
    [MemberData(nameof(RewardCounts))]
    public void Granted_rewards_lay_two_columns_of_tiles_grow_the_window_and_stay_in_the_notice_for_their_time(int count, float seconds)
    {
        OpenWindow();
        // The first reward is gold; the others have item names that don't exist and their index as
        // amount, so reward 1 must read "1 × no_such_item_1".
        var rewards = string.Join(",", Enumerable.Range(0, count).Select(i => i == 0 ? "{\"item\":\"@gold\",\"amount\":250}" : $"{{\"item\":\"no_such_item_{i}\",\"amount\":{i}}}"));
        var request = session.OnClient(() => { Window.BeginRequest(); return Window.pending; });
        Answer(request, "promo_received", "{\"rewards\":[" + rewards + "]}");
        session.Client.Frame();

        var tiles = session.OnClient(() => Enumerable.Range(0, Window.rewardResult!.ChildCount).Select(i => (RectTransform)Window.rewardResult.GetChild(i)).ToList());
        Assert.Equal(count, tiles.Count);
        // Tiles fill a row before going down. The steps are tile size plus a gap of 8: 296 + 8 =
        // 304 across and 70 + 8 = 78 down.
        Assert.Equal([new Vector2(0, 0), new Vector2(304, 0), new Vector2(0, -78)], session.OnClient(() => tiles.Take(3).Select(t => t.AnchoredPosition).ToList()));
        Assert.All(session.OnClient(() => tiles.Select(t => t.Size).ToList()), size => Assert.Equal(new Vector2(296, 70), size));
        // The height is 500 for 3 rewards as well as for 20, against 250 for the window without
        // rewards.
        Assert.Equal(new Vector2(640, 500), session.OnClient(() => Window.root!.Size));
        // Gold takes its translated name, and an unknown item falls back to its raw name; neither
        // gets an icon.
        var names = session.OnClient(() => tiles.Take(2).Select(t => (t.Find("RewardName")!.SceneObject.GetComponent<TextLabel>()!.Text, t.Find("Icon") != null)).ToList());
        Assert.Equal([("250 × " + LocalizationManager.Get("promo_gold"), false), ("1 × no_such_item_1", false)], names);

        var notice = session.OnClient(() => UIPromoCodes.RewardNotification(Window.receivedRewards));
        bool Shown() => session.OnClient(() => UINotificationText.singleton!.activeMessages.Any(m => m.text == notice));
        Assert.True(Shown());
        // Steps to 0.2 s before the end and then to 0.2 s past it; the margin absorbs the frame
        // already run since the reply.
        session.Client.StepFor(seconds - 0.2);
        Assert.True(Shown());
        session.Client.StepFor(0.4);
        Assert.False(Shown());
    }

    [Fact]
    public void Rewards_all_of_amount_zero_show_the_received_text_and_a_shipped_item_its_name_and_icon()
    {
        var item = session.OnClient(() => Zav.Game.Model.ScriptableItem.All.Values.First(i => !string.IsNullOrEmpty(i.image)));
        // A reward of amount 0 is left out of the notice, and with nothing left to list the plain
        // received text is used.
        var rewards = new[] { new Zav.Game.Economy.PromoReward { item = "@pearls", amount = 0 } };
        Assert.Equal(LocalizationManager.Get("promo_received"), session.OnClient(() => UIPromoCodes.RewardNotification(rewards)));
        Assert.Equal(item.DisplayName, session.OnClient(() => UIPromoCodes.Name(item.name)));
        OpenWindow();
        var request = session.OnClient(() => { Window.BeginRequest(); return Window.pending; });
        Answer(request, "promo_received", $"{{\"rewards\":[{{\"item\":\"{item.name}\",\"amount\":2}}]}}");
        Assert.True(session.OnClient(() => Window.rewardResult!.GetChild(0).Find("Icon") != null));
        // Malformed JSON gives null instead of an exception.
        Assert.Null(UIPromoCodes.ReadRewards("{not json"));
    }

    [Theory]
    [InlineData(500, 400, 0.74375f)]
    [InlineData(2000, 1000, 1f)]
    public void The_redeem_window_is_scaled_to_its_canvas_and_escape_closes_it(int width, int height, float scale)
    {
        session.OnClient(() => session.Client.Ui.ScreenSize = new Vector2(width, height));
        OpenWindow();
        session.Client.Frame(2);
        Assert.Equal(new Vector2(640, 250), session.OnClient(() => Window.root!.Size));
        // The narrow case is limited by width: 640 × 0.74375 = 476, which is 24 less than the
        // screen's 500. On the large screen the scale stops at 1, so the window isn't enlarged.
        Assert.Equal(scale, session.OnClient(() => Window.root!.LocalScale.X), 4);
        // Reuses a simulated input that is already installed and creates one only if there is
        // none; the cast fails if another kind of source is in place.
        var keys = session.OnClient(() => (Engine.Input.SimulatedInput)(Engine.Input.InputState.Current.Source ??= new Engine.Input.SimulatedInput()));
        keys.Press(Engine.Input.KeyCode.Escape);
        session.Client.Frame();
        keys.Release(Engine.Input.KeyCode.Escape);
        Assert.False(session.OnClient(() => Window.panel!.ActiveSelf));
    }

    [Fact]
    public void A_language_switch_retexts_the_labels_and_the_placeholder_and_keeps_the_status_key()
    {
        OpenWindow();
        // The status is set while the old language is active. English text afterwards shows that
        // the window keeps the key and translates it again, rather than keeping the finished
        // string.
        session.OnClient(() => Window.SetStatus("promo_timeout"));
        session.OnClient(() => LocalizationManager.SetLanguage("EN"));
        var english = session.OnClient(() => (Window.status!.Text, Window.redeemButton!.GetComponentInChildren<TextLabel>()!.Text,
            ((TextLabel)Window.redeemCode!.Placeholder!).Text));
        Assert.Equal(("The server did not answer; please try again.", "Use", "PROMOTION CODE"), english);
    }
}
