/*
 * Checks the exchange that fills a client's quest list: a request from the client, an answer from
 * the server and later pushes of progress. Both ends limit the traffic, the client by when it
 * sends and the server by when it answers. Message counts from the two network statistics show
 * which end held something back. Unlike the fixture's default, the captain enters after the events
 * are set up, so his first request is still to come.
 */
using Zav.Engine.Networking;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Events;

/// <summary>A captain entering during the fixture's events asks for his list once; the answer fills his client's event cache.</summary>
public sealed class GameEventQuestListTests : IDisposable
{
    readonly EventQuestRig events = new(enterFirst: false);
    readonly SessionClient anna;

    /// <summary>
    /// The same client goes into the fixture and into the local field, so the fixture's helpers and
    /// these tests act on one captain.
    /// </summary>
    public GameEventQuestListTests() => (events.anna, events.ship) = (anna, _) = events.Enter(EventQuestRig.Captain, newCaptain: true);

    public void Dispose() => events.Dispose();

    SessionRig Rig => events.rig;

    /// <summary>
    /// A message type that was never sent has no entry, and the default then gives a count of 0.
    /// </summary>
    long Count(NetworkStatistics statistics, bool sent, string message) =>
        (sent ? statistics.Sent : statistics.Received).GetValueOrDefault(message).Messages;

    long ServerGot => Rig.On(() => Count(Rig.Net.statistics, sent: false, nameof(GameEventRequestMsg)));
    long ServerSent => Rig.On(() => Count(Rig.Net.statistics, sent: true, nameof(GameEventQuestsMsg)));
    long ClientSent => anna.On(() => Count(anna.Client.statistics, sent: true, nameof(GameEventRequestMsg)));

    [Fact]
    public void The_first_request_brings_every_quest_the_events_and_their_npcs_and_a_second_within_a_second_is_not_answered()
    {
        anna.On(() =>
        {
            // Asking twice in a row must cost one message: the server is expected to have received
            // exactly 1.
            GameEventClient.EnsureRequested();
            GameEventClient.EnsureRequested();
        });
        Assert.True(Rig.StepUntil(() => events.Received == 1), "no answer");
        Assert.Equal(1, ServerGot);

        var quests = anna.On(() => GameEventClient.Quests.ToList());
        // Compared in order, so the list keeps the order of the definition and also shows the
        // quest whose level the captain lacks.
        Assert.Equal(EventQuestRig.Fixture().quests.Select(q => q!.id), quests.Select(q => q.questId));
        Assert.All(quests, q => Assert.Equal((false, false, q.questId != "high"), (q.completed, q.claimed, q.levelOk)));
        Assert.All(quests.SelectMany(q => q.steps), s => Assert.Equal((0, false), (s.progress, s.done)));
        // The positions 4 and 2 rely on the order checked above; a quest inserted in the fixture
        // would shift them.
        Assert.Equal(("T-dmg", 3, "*"), (quests[4].title, quests[4].steps.Count, quests[4].steps[0].target));
        Assert.Equal(("Gifts", "Map Start"), (quests.Single(q => q.questId == "gift").steps[0].target, quests[2].steps[0].map));

        var infos = anna.On(() => GameEventClient.Events.ToList());
        Assert.Equal(["fest", "other"], infos.Select(e => e.eventId).Order());
        var fest = infos.Single(e => e.eventId == "fest");
        Assert.Equal((3, 0, false, "Quenmarvessa"), (fest.gateTarget, fest.gateCurrent, fest.gateAlive, fest.gateNpc));
        var npcs = Rig.On(() => Rig.Server.World.Scene.FindObjectsOfType<Monster>()
            .Where(m => m.GetComponent<GameEventTag>() != null).Select(m => m.netId).Order().ToList());
        // The gated Quenmarvessa is not among them, as no pick-up has happened yet.
        Assert.Equal(2, npcs.Count);
        Assert.Equal(npcs, anna.On(() => GameEventClient.EventNpcs.Order().ToList()));

        // Sent directly, past the client's own limit, so that the server's limit is what gets
        // tested.
        anna.Send(new GameEventRequestMsg());
        // With a server delta of 0 its clock stands still while the message travels, which keeps
        // the request inside the second.
        Assert.True(Rig.StepUntil(() => ServerGot == 2, serverDelta: 0), "the second request did not arrive");
        Assert.Equal(1, ServerSent);
    }

    [Fact]
    public void The_client_asks_again_at_most_every_three_seconds_and_progress_is_pushed_unasked()
    {
        anna.On(GameEventClient.Request);
        Rig.StepFor(1);
        // Only one second after the first request, so the client sends nothing.
        anna.On(GameEventClient.Request);
        Assert.Equal(1, ClientSent);
        // 1 + 2.1 = 3.1 seconds since the first request, just past the client's limit of three. It
        // is also past the server's limit of one second, so this request gets its answer.
        Rig.StepFor(2.1);
        anna.On(GameEventClient.Request);
        Assert.Equal(2, ClientSent);
        Assert.True(Rig.StepUntil(() => events.Received == 2), "the requests were not answered");

        Rig.On(() => GameEventManager.NotifyDamaged(events.ship, events.Placed("fest", "Shark"), 400));
        // The new value arrives although no request was sent for it; 400 is below the step's 1000,
        // so it is still shown in the first step.
        Assert.True(Rig.StepUntil(() => anna.On(() => GameEventClient.Quests.Single(q => q.questId == "dmg").steps[0].progress) == 400), "no push");
    }
}
