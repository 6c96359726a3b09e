/*
 * Runs one captain's session through successive event lists and checks the card after each.
 * HudSession supplies the server, client and window; Receive then hands a list straight to the
 * client's message handler and steps frames. The stages depend on their order: a plain gate, then
 * boss and badge, then the event marked seen, then an empty list. Card state is read inside
 * OnClient, which enters the client's world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The event card in the client's window under Xvfb, for a captain signed in to a real server: the
/// event it picks from the client's cache, its gate, badge and pulse, kept as a screenshot.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class GameEventHudWindowTests
{
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav event card test");

    static long Now => GameEventClient.ServerNowUnix();

    // The server answers the card's first request; what the test sends the cache comes after it.
    static void Receive(HudSession session, GameEventQuestList list)
    {
        var client = session.Client;
        // A version above 0 means the server's own list has arrived; without this wait it could
        // land later and replace the test's. On later calls the condition already holds.
        Assert.True(client.StepUntil(() => session.OnClient(() => GameEventClient.Version) > 0, 20), "the server never sent the event list");
        session.OnClient(() => GameEventClient.OnMessage(new GameEventQuestsMsg { json = list.ToJson() }));
        client.StepFor(0.6);
    }

    [DisplayFact]
    public void The_card_shows_the_soonest_ending_event_its_gate_badge_and_pulse_until_seen()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        var canvas = client.Hud!.Canvas;
        // Inactive objects are searched too, because the card may be hidden before it has an event
        // to show.
        var hud = session.OnClient(() => canvas.SceneObject.GetComponentInChildren<UIGameEventHud>(includeInactive: true))!;
        Assert.NotNull(hud);
        // The canvas already carries a card, so a second Create gives null.
        Assert.Null(session.OnClient(() => UIGameEventHud.Create(canvas, null)));

        var captain = session.Ship;
        // Tide is listed second but ends first, so list order cannot explain the choice. Neither
        // quest may raise the badge: tide's is completed but outside the level, and storm's
        // qualifies but belongs to the event not shown.
        var list = session.OnClient(() => new GameEventQuestList
        {
            events =
            [
                new GameEventInfoView { eventId = "storm", name = "Storm Week", endsUnix = Now + 300 },
                new GameEventInfoView { eventId = "tide", name = "LOC:gevent_hud_active", endsUnix = Now + 120, gateTarget = 5000, gateCurrent = 1000, gateNpc = "Quenmarvessa" },
            ],
            quests =
            [
                new GameEventQuestView { eventId = "tide", questId = "high", completed = true, levelOk = false },
                new GameEventQuestView { eventId = "storm", questId = "done", completed = true, levelOk = true },
            ],
        });
        Receive(session, list);

        session.OnClient(() =>
        {
            Assert.True(hud.root!.ActiveSelf);
            Assert.Equal("tide", hud.shownEventId);
            Assert.Equal(LocalizationManager.Get("gevent_hud_active"), hud.nameText!.Text);
            // Tide starts 120 s from its end, so the text may still read 00:02:00 or have dropped
            // to 00:01:xx.
            Assert.Matches("^00:0[12]:[0-5][0-9]$", hud.timeText!.Text);
            var rect = (RectTransform)hud.Transform;
            Assert.Equal(new Vector2(-320, -14), rect.AnchoredPosition);
            Assert.Equal(UIGameEventHud.EmblemSize, rect.SizeDelta);
            Assert.Equal(0.5f, rect.LocalScale.X);
            Assert.True(hud.gatePanel!.ActiveSelf);
            // 1000 of 5000 gives a fill of 0.2.
            Assert.Equal(0.2f, hud.gateFill!.FillAmount, 3);
            Assert.Equal(UIGameEventHud.Gold, hud.gateFill.Color);
            var culture = LocalizationManager.Culture;
            // Grouped with the game's culture, since the thousands separator depends on it.
            Assert.Equal(1000.ToString("N0", culture) + " / " + 5000.ToString("N0", culture), hud.gateCountText!.Text);
            // The gateNpc value "Quenmarvessa" has to appear in the title as "Queen Marvessa".
            Assert.Equal(LocalizationManager.Get("gevent_gate_title", "Queen Marvessa"), hud.gateText!.Text);
            Assert.False(hud.badge!.SceneObject.ActiveSelf);
        });
        client.Shot("event-card-01-soonest-event.png");

        // The quest of the shown event is finished and within level: the badge rises; the boss is out.
        list.events[1].gateAlive = true;
        // Changing the list does nothing by itself; the client sees it once Receive serialises it
        // again.
        list.quests.Add(new GameEventQuestView { eventId = "tide", questId = "low", completed = true, levelOk = true });
        Receive(session, list);
        session.OnClient(() =>
        {
            Assert.True(hud.badge!.SceneObject.ActiveSelf);
            // The bar is full although gateCurrent is still 1000 of 5000: a living boss overrides
            // the progress.
            Assert.Equal(1f, hud.gateFill!.FillAmount);
            Assert.Equal(UIGameEventHud.Alert, hud.gateFill.Color);
            Assert.Equal(LocalizationManager.Get("gevent_gate_boss_active"), hud.gateCountText!.Text);
            Assert.Equal(LocalizationManager.Get("gevent_gate_sink"), hud.gateCaption!.Text);
        });
        client.Shot("event-card-02-boss-and-badge.png");

        AssertPulse(session, hud, pulsing: true);
        session.OnClient(() => UIGameEventHud.MarkSeen(captain, "tide"));
        // Lets the body return to scale 1 before sampling starts, as one leftover pulsing frame
        // would fail the check.
        client.Frame(3);
        AssertPulse(session, hud, pulsing: false);
        session.OnClient(() =>
        {
            // The key joins captain and event id, so marking tide leaves storm unseen.
            Assert.Equal(1, Prefs.GetInt("gevent_seen_" + captain.Name + "_tide"));
            Assert.False(UIGameEventHud.Seen(captain, "storm"));
        });

        // With no events the card hides its root and forgets the shown id.
        Receive(session, new GameEventQuestList());
        session.OnClient(() =>
        {
            Assert.False(hud.root!.ActiveSelf);
            Assert.Null(hud.shownEventId);
        });
    }

    // Across several frames the pulsing body leaves scale 1; the seen one stays there.
    static void AssertPulse(HudSession session, UIGameEventHud hud, bool pulsing)
    {
        var scales = new List<float>();
        // A pulse can pass through scale 1 on a single frame, so eight are sampled.
        for (var i = 0; i < 8; i++)
        {
            session.Client.Frame();
            scales.Add(session.OnClient(() => hud.body!.LocalScale.X));
        }
        Assert.All(scales, s => Assert.InRange(s, 1 - 0.0451f, 1 + 0.0451f));
        // Pulsing needs at least one sample more than 0.001 away from 1; a seen event needs all
        // eight within it.
        Assert.Equal(pulsing, scales.Any(s => MathF.Abs(s - 1) > 0.001f));
    }
}
