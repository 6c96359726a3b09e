/*
 * Reports kills, hits and pick-ups to the manager as the captain's and reads his progress back per
 * quest. The table-driven test compares all quests before and after one action, so a quest that
 * moves without cause fails it just like one that stays put. The other tests follow one quest
 * through its steps and check the actions that must count for nothing. Every test starts with its
 * own fixture, so progress does not carry over.
 */
using System.Numerics;
using Zav.Game.GameEvents;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Events;

/// <summary>
/// What moves a captain's event quests on a real server: kills, hits and pick-ups matched by
/// name, tag, group, map and level, one step at a time, with the notices his client shows.
/// </summary>
public sealed class GameEventQuestProgressTests : IDisposable
{
    static readonly Vector3 FarAway = new(100000, 0, 100000);
    readonly EventQuestRig events = new();
    SessionRig Rig => events.rig;

    public void Dispose() => events.Dispose();

    void Kill(Monster victim) => Rig.On(() => GameEventManager.NotifyKilled(events.ship, victim));

    void Hit(Monster victim, int damage) => Rig.On(() => GameEventManager.NotifyDamaged(events.ship, victim, damage));

    void PickUp(Zav.Engine.Core.SceneObject chest) => Rig.On(() => GameEventManager.NotifyCollected(events.ship, chest));

    /// <summary>Progress of every quest of the fixture, step and progress folded as step * 1000 + progress.</summary>
    Dictionary<string, int> All() => EventQuestRig.Fixture().quests.ToDictionary(q => q!.id, q =>
    {
        // (0, 700) becomes 700 and (1, 250) becomes 1250, so finishing a step shows up as a change
        // even though progress falls back to 0.
        var (step, progress) = events.Progress(q!.id);
        return step * 1000 + progress;
    });

    /// <summary>
    /// Each row names an action and the full set of quests it may move. The gift rows mark the edge
    /// of group matching: gift and gift-red belong to the group gift, while giftred without the
    /// dash does not.
    /// </summary>
    public static TheoryData<string, string[]> Actions => new()
    {
        { "kill the event's Shark", ["kill", "anykill", "mapped", "gone"] },
        { "kill a world Shark", ["anykill", "mapped", "gone"] },
        { "kill the other event's Shark", ["anykill", "mapped", "gone"] },
        { "kill a world Shark(Clone)", ["anykill", "mapped", "gone"] },
        { "kill a world Shark outside the map", ["anykill"] },
        { "kill after the step's map went away", ["kill", "anykill", "mapped"] },
        { "pick up gift-red", ["gift", "any"] },
        { "pick up gift", ["gift", "any"] },
        { "pick up giftred", ["any"] },
        { "pick up an untagged group", ["any"] },
        { "pick up the other event's gift", [] },
        { "hit the event's Shark for 7", ["dmg", "last"] },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void One_action_moves_exactly_the_quests_whose_current_step_matches(string action, string[] moved)
    {
        var before = All();
        Act(action);
        var after = All();
        // Both sides are sorted, so the rows can list their quests in any order.
        var changed = after.Where(p => p.Value != before[p.Key]).Select(p => p.Key).Order().ToArray();
        Assert.Equal(moved.Order().ToArray(), changed);
        // The quest above the captain's level stays at zero whatever he does.
        Assert.Equal(0, after["high"]);
    }

    void Act(string action)
    {
        var inMap = EventQuestRig.SharkArea;
        switch (action)
        {
            case "kill the event's Shark": Kill(events.Placed("fest", "Shark")); break;
            case "kill a world Shark": Kill(events.WorldShark("Shark", inMap)); break;
            case "kill the other event's Shark": Kill(events.Placed("other", "Shark")); break;
            // The (Clone) ending and the trailing space are ignored in matching: this kill moves
            // the same quests as a plain Shark.
            case "kill a world Shark(Clone)": Kill(events.WorldShark("Shark(Clone) ", inMap)); break;
            case "kill a world Shark outside the map": Kill(events.WorldShark("Shark", FarAway)); break;
            case "kill after the step's map went away":
                // Points the step at a map that does not exist. The same kill then leaves this
                // quest alone, while the first row of the table shows it moving.
                Rig.On(() => GameEventManager.Definitions.Single(d => d.id == "fest").FindQuest("gone")!.steps[0]!.mapName = "Nowhere");
                Kill(events.Placed("fest", "Shark"));
                break;
            case "pick up gift-red": PickUp(events.Tagged("fest", "gift-red", inMap)); break;
            case "pick up gift": PickUp(events.Tagged("fest", "gift", inMap)); break;
            case "pick up giftred": PickUp(events.Tagged("fest", "giftred", inMap)); break;
            case "pick up an untagged group": PickUp(events.Tagged("fest", "", inMap)); break;
            case "pick up the other event's gift": PickUp(events.Tagged("other", "gift", inMap)); break;
            case "hit the event's Shark for 7": Hit(events.Placed("fest", "Shark"), 7); break;
            // Without this a mistyped action would do nothing and pass wherever no movement is
            // expected.
            default: throw new ArgumentException(action);
        }
    }

    [Fact]
    public void A_step_ends_at_its_target_and_the_next_starts_at_zero_with_a_notice_per_finished_step()
    {
        var shark = events.Placed("fest", "Shark");
        Hit(shark, 700);
        Assert.Equal((0, 700), events.Progress("dmg"));
        // 700 + 700 = 1400 passes the target of 1000; the step ends and the other 400 do not count
        // towards the next.
        Hit(shark, 700);
        Assert.Equal((1, 0), events.Progress("dmg"));
        // The notice carries the title, the number of the finished step counted from one, and the
        // number of steps.
        Assert.True(Rig.StepUntil(() => events.anna.Notifications.Shown.Contains(("LOC:gevent_step_done|T-dmg|1|3", 4f))), "no step notice");
        // A quest with a single step goes straight to the ready notice; the check below makes sure
        // no step notice comes with it.
        Assert.True(Rig.StepUntil(() => events.anna.Notifications.Shown.Contains(("LOC:gevent_quest_ready|T-last", 4f))), "no ready notice of the one-step quest");
        Assert.DoesNotContain(events.anna.Notifications.Shown, n => n.message.StartsWith("LOC:gevent_step_done|T-last"));

        Hit(shark, 5000);
        // One hit ends at most one step, however large it is, so the two remaining steps take two
        // hits.
        Hit(shark, 5000);
        Assert.Equal((3, 0), events.Progress("dmg"));
        Assert.True(Rig.StepUntil(() => events.anna.Notifications.Shown.Any(n => n.message == "LOC:gevent_quest_ready|T-dmg")));
        Assert.Contains(("LOC:gevent_step_done|T-dmg|2|3", 4f), events.anna.Notifications.Shown);
        // Step 3 of 3 means that no step is left, so further hits find nothing to move.
        Hit(shark, 5000);
        Assert.Equal((3, 0), events.Progress("dmg"));
    }

    [Fact]
    public void Hits_of_nothing_and_kills_while_no_event_runs_move_nothing()
    {
        var shark = events.Placed("fest", "Shark");
        // Zero and negative damage must be ignored; a negative amount would otherwise take
        // progress away.
        Hit(shark, 0);
        Hit(shark, -5);
        Assert.Equal((0, 0), events.Progress("dmg"));
        Rig.On(() =>
        {
            GameEventManager.Instance!.ForceStop("fest");
            GameEventManager.Instance!.ForceStop("other");
        });
        // Both events have to be down before the next actions, or a quest could still move
        // rightly.
        Assert.True(Rig.StepUntil(() => !Rig.On(() => GameEventManager.IsRunning("fest") || GameEventManager.IsRunning("other"))));
        // Stands where a kill would move three quests if the event were running, so its place or
        // name cannot be the reason that nothing moves.
        var world = events.WorldShark("Shark", EventQuestRig.SharkArea);
        Kill(world);
        Hit(world, 50);
        Assert.All(All().Values, v => Assert.Equal(0, v));
    }
}
