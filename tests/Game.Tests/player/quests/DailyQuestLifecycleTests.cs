/*
 * Follows daily quests from acceptance to removal, on a server whose clock the rig moves forward.
 * Requests go out from the client, while progress and levels are mostly set straight on the server
 * to reach a state quickly. Two waits matter: PassMinutes carries the quest past its time limits,
 * and the short RunSeconds calls give the server's periodic check time to act. Assertions read the
 * server's record first and, where replication matters, then wait for the client's copy.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Tests.Quests;

/// <summary>
/// Dailies over the UTC clock on a real server: abandoning, the time limit, the cooldown after
/// which they leave the journal, outgrown exact-level quests, and the tracked indices across removals.
/// </summary>
public sealed class DailyQuestLifecycleTests : IDisposable
{
    const string SharkDaily = "NAV26-L01-SharkDaily";
    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    /// <summary>
    /// Accepts through the client's request, then overwrites the progress on the server. The quest
    /// sits at index 0 because the new captain holds nothing else. A with expression yields a
    /// changed copy, so it has to be assigned back into the list to take effect.
    /// </summary>
    Player TakeSharkDaily(int kills)
    {
        var ship = rig.Captain(Client);
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(SharkDaily));
        rig.On(rig.Server, () => ship.quests!.quests[0] = ship.quests.quests[0] with { progress = kills });
        return ship;
    }

    /// <summary>
    /// Asks the client's own copy of the journal, so the answer depends on what has been replicated
    /// so far; wait for the copy before calling it.
    /// </summary>
    string ClientReason(Player ship) => rig.On(Client, () => rig.Copy(ship, Client)!.quests!.GetCannotAcceptReason(QuestRig.Definition(SharkDaily)));

    /// <summary>
    /// The damage is far above what a shark needs to die, so one hit counts as one kill.
    /// </summary>
    void KillShark(Player ship) => rig.Hit(ship, rig.Spawn("Shark", new Vector3(0, 0, -4)), 1_000_000);

    [Fact]
    public void An_abandoned_daily_restarts_blocked_for_an_hour_then_leaves_and_can_be_taken_again()
    {
        var ship = TakeSharkDaily(kills: 2);
        var now = rig.On(rig.Server, QuestAccessRules.UnixNow);

        rig.Ask(Client, ship, journal => journal.RequestAbandonDailyQuest(0));

        var record = rig.Record(ship, SharkDaily);
        // Abandoning resets the progress from 2 to 0 and blocks the quest for 3600 seconds from
        // now, but keeps the record in the journal.
        Assert.Equal((0, now + 3600.0), (record.progress, record.cancelledUntil));
        Assert.Equal((-1, 0), rig.On(rig.Server, () => (ship.quests!.currentActiveQuestIndex, ship.quests.activeQuestIndices.Count)));
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests is [{ IsCancelled: true }]));
        // The cancelled record still counts as held, so the client gives the same reason as for a
        // quest already accepted.
        Assert.Equal(rig.On(Client, () => LocalizationManager.Get(PlayerQuests.AlreadyAcceptedKey)), ClientReason(ship));
        KillShark(ship);
        Assert.Equal(0, rig.Record(ship, SharkDaily).progress);

        // At 59 of the 60 minutes the block still holds: a new request must neither add a second
        // record nor clear the cancellation.
        rig.PassMinutes(59);
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(SharkDaily));
        Assert.Equal([SharkDaily], rig.Records(ship));
        Assert.True(rig.Record(ship, SharkDaily).IsCancelled);

        rig.PassMinutes(1);
        Assert.Empty(rig.Records(ship));
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests.Count == 0));
        // An empty reason means that the quest may be accepted.
        Assert.Equal("", ClientReason(ship));
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(SharkDaily));
        Assert.Equal((0, 0.0), (rig.Record(ship, SharkDaily).progress, rig.Record(ship, SharkDaily).cancelledUntil));
    }

    [Fact]
    public void A_daily_past_its_time_limit_stays_listed_untracked_and_frozen_until_its_cooldown_passes()
    {
        var ship = TakeSharkDaily(kills: 2);
        KillShark(ship);
        Assert.Equal(3, rig.Record(ship, SharkDaily).progress);
        // 9.9 minutes is 594 seconds, still inside the limit of 600. The extra 0.6 seconds lets
        // the half-second check run and leave the quest tracked.
        rig.PassMinutes(9.9);
        rig.RunSeconds(0.6);
        Assert.Equal(0, rig.On(rig.Server, () => ship.quests!.currentActiveQuestIndex));

        // The total is now 10.1 minutes, or 606 seconds, so the next check finds the daily expired
        // and stops tracking it: no current index and an empty list.
        rig.PassMinutes(0.2);
        rig.RunSeconds(0.6);
        Assert.Equal((-1, 0), rig.On(rig.Server, () => (ship.quests!.currentActiveQuestIndex, ship.quests.activeQuestIndices.Count)));
        KillShark(ship);
        Assert.Equal(3, rig.Record(ship, SharkDaily).progress);
        rig.Ask(Client, ship, journal => journal.RequestAbandonDailyQuest(0));
        Assert.False(rig.Record(ship, SharkDaily).IsCancelled);
        // Kills no longer count, so the progress is raised by hand. Neither the client's request
        // nor the automatic check during the wait may complete an expired daily.
        rig.On(rig.Server, () => ship.quests!.quests[0] = ship.quests.quests[0] with { progress = 5 });
        rig.Ask(Client, ship, journal => journal.RequestCompleteQuest(0));
        rig.RunSeconds(0.6);
        Assert.False(rig.Record(ship, SharkDaily).completed);
        Assert.Equal(0, rig.On(rig.Server, () => ship.quests!.CountIncomplete()));

        // Brings the total to about 1439.5 minutes, half a minute short of a day since acceptance,
        // so the record is still listed. One more minute passes the day and removes it.
        rig.PassMinutes(1440 - 10.1 - 0.5);
        Assert.Equal([SharkDaily], rig.Records(ship));
        rig.PassMinutes(1);
        Assert.Empty(rig.Records(ship));
    }

    [Fact]
    public void A_daily_ready_to_hand_in_and_a_starter_daily_cannot_be_abandoned()
    {
        var ship = rig.Captain(Client);
        rig.Hold(ship, rig.Accepted("NAV28-Starter-05-SharkWatch"));
        rig.Ask(Client, ship, journal => journal.RequestAbandonDailyQuest(0));
        Assert.False(rig.Record(ship, "NAV28-Starter-05-SharkWatch").IsCancelled);

        // Progress of a route daily is a packed value and not a count: the encoded route with the
        // visited bits set on top.
        var sailed = DailyQuest.EncodeRoute(DailyQuest.StartRouteMapId, 5) | DailyQuest.VisitedMask;
        // Everything happens in one server call, so the automatic check cannot complete the quest
        // between its becoming ready and the attempt to abandon it.
        var (ready, cancelled) = rig.On(rig.Server, () =>
        {
            ship.quests!.quests[0] = new Quest(QuestRig.Definition("NAV26-L01-RouteDaily"), QuestAccessRules.UnixNow()) { progress = sailed };
            var fulfilled = ship.quests.CanComplete("NAV26-L01-RouteDaily");
            ship.quests.CmdAbandonDailyQuest(0);
            return (fulfilled, ship.quests.quests[0].IsCancelled);
        });
        Assert.Equal((true, false), (ready, cancelled));
        Assert.True(rig.RunUntilWithin(1, () => rig.Record(ship, "NAV26-L01-RouteDaily").completed));
    }

    [Fact]
    public void An_outgrown_exact_level_quest_leaves_and_the_tracked_indices_follow_their_records()
    {
        var ship = rig.Captain(Client);
        // Records 0 and 2 are completed, so only 1 and 3 are tracked, with 1 as the current one.
        rig.Hold(ship,
            rig.Accepted("NAV28-Starter-01-FirstHunt", completed: true),
            rig.Accepted("NAV26-L01-RouteDaily"),
            rig.Accepted("NAV28-Starter-02-Salvage", completed: true),
            rig.Accepted("NAV26-L02-SerpentDamage"));
        rig.RunSeconds(0.6);
        Assert.Equal([1, 3], rig.On(rig.Server, () => ship.quests!.activeQuestIndices.ToList()));
        Assert.Equal(1, rig.On(rig.Server, () => ship.quests!.currentActiveQuestIndex));

        // Level 2 outgrows the route daily at index 1. Its removal shifts the serpent quest from 3
        // to 2, and both the tracked list and the current index must follow.
        rig.On(rig.Server, () => ship.level!.current = 2);
        rig.RunSeconds(0.1);

        Assert.Equal(["NAV28-Starter-01-FirstHunt", "NAV28-Starter-02-Salvage", "NAV26-L02-SerpentDamage"], rig.Records(ship));
        Assert.Equal([2], rig.On(rig.Server, () => ship.quests!.activeQuestIndices.ToList()));
        Assert.Equal(2, rig.On(rig.Server, () => ship.quests!.currentActiveQuestIndex));
        Assert.True(rig.RunUntil(() => rig.On(Client, () => rig.Copy(ship, Client)!.quests! is { currentActiveQuestIndex: 2 } copy && copy.GetActiveQuestIndices().SequenceEqual([2]))),
            "the client did not follow the tracked record");
    }
}
