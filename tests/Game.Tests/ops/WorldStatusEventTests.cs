/*
 * Checks the event rows that a game master's client receives against what the server's event
 * manager is doing. Folder writes three event definitions, the rig's server loads them, and Rows
 * asks for a new status and returns its events. The test then changes the world in steps, with a
 * hit, a lost ship, a forced stop and a forced start, and compares the rows after each stage.
 * Server state is touched through rig.Sessions.On and client state through gm.On.
 */
using System.Numerics;
using Zav.Game.GameEvents;
using Zav.Game.MovementSystems;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Tests.Events;
using Zav.Game.Tests.Server;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Operations;

/// <summary>
/// The running world events in the game master's world status: a real server with its store
/// reading an events folder, a game master and a captain on loopback clients.
/// </summary>
public sealed class WorldStatusEventTests
{
    static readonly Vector3 StormArea = TestSea.Family1 + new Vector3(20, 0, 40);
    /// <summary>
    /// The same moment as the storm's endUtc in Folder; the two must be changed together.
    /// </summary>
    const long EndOfStorm = 4102444800; // 2100-01-01 00:00 UTC

    /// <summary>
    /// Three kinds of event: storm runs on a schedule that is open now, festival has no end time,
    /// and calm is switched off until something forces it. The caller disposes the folder, after
    /// the rig that reads it.
    /// </summary>
    static EventFolder Folder()
    {
        var folder = new EventFolder();
        var storm = Definition("storm", GameEventMode.Scheduled);
        (storm.displayName, storm.startUtc, storm.endUtc) = ("Fırtına Haftası", "2000-01-01 00:00", "2100-01-01 00:00");
        storm.npcs = [NpcsAround("Map Start", StormArea, 3, radius: 5)];
        // The step needs 1000 damage, so the hit of 5 in the test opens the captain's progress
        // without completing the quest.
        storm.quests = [EventQuestRig.Quest("hits", EventQuestRig.Step(GameEventStepType.DealDamage, 1000, onlyEvent: false))];
        folder.Write(storm);
        var festival = Definition(GameEventManager.FestivalId);
        festival.displayName = "Şenlik";
        festival.npcs = [NpcsAround("Map Start", StormArea, 1, radius: 5)];
        folder.Write(festival);
        var calm = Definition("calm", GameEventMode.Off);
        calm.npcs = [NpcsAround("Map Start", StormArea, 1, radius: 5)];
        folder.Write(calm);
        return folder;
    }

    /// <summary>Past the request spacing, the event rows of a fresh picture.</summary>
    static List<WorldStatusEvent> Rows(GameMasterRig rig, SessionClient gm)
    {
        // A request made sooner after the last one is answered without a picture, so the spacing
        // is stepped through before asking.
        rig.Sessions.StepFor(WorldStatusService.RequestSpacingSeconds);
        // The version goes up with each answer, so a change marks the arrival even when the new
        // picture equals the old one.
        var before = gm.On(() => WorldStatusClient.Version);
        Assert.True(gm.On(WorldStatusClient.Request), "the request was not sent");
        Assert.True(rig.Sessions.StepUntil(() => gm.On(() => WorldStatusClient.Version) != before), "no world status came back");
        var latest = gm.On(() => WorldStatusClient.Latest);
        Assert.True(latest != null, gm.On(() => WorldStatusClient.Error));
        return latest.events;
    }

    /// <summary>
    /// Tuples compare by value and print their fields when an assertion fails.
    /// </summary>
    static (string id, string name, long endsUnix, int spawned, int participants) Row(WorldStatusEvent row) =>
        (row.id, row.name, row.endsUnix, row.spawned, row.participants);

    [Fact]
    public void Each_running_event_is_a_row_with_its_name_end_objects_still_placed_and_captains_taking_part()
    {
        using var folder = Folder();
        using var rig = new GameMasterRig(settings: folder.Settings);
        var (gm, _) = rig.EnterGameMaster();
        var (_, captain) = rig.EnterCaptain("Bora");
        // Ships are placed while the server steps, so the counts have to be reached before the
        // first picture is taken.
        Assert.True(rig.Sessions.StepUntil(() => rig.Sessions.On(() => GameEventManager.SpawnedCount("storm") == 3 && GameEventManager.SpawnedCount("festival") == 1)),
            "the events did not place their ships");

        // An event without an end reports 0. Nobody has done anything yet, so both events have no
        // participants.
        Assert.Equal(
            [("festival", "Şenlik", 0L, 1, 0), ("storm", "Fırtına Haftası", EndOfStorm, 3, 0)],
            Rows(rig, gm).Select(Row).ToList());

        // A hit makes the captain's rows of the event; one of its ships sinks for good.
        var sharks = rig.Sessions.On(() => rig.Sessions.Server.World.Scene.FindObjectsOfType<Monster>()
            .Where(m => m.GetComponent<GameEventTag>()?.eventId == "storm").ToList());
        // The hit and the loss concern different ships: the captain's hit on the first raises
        // participants from 0 to 1, and destroying the second lowers the placed ships from 3 to 2.
        rig.Sessions.On(() =>
        {
            GameEventManager.NotifyDamaged(captain, sharks[0], 5);
            rig.Sessions.Net.Destroy(sharks[1].SceneObject);
        });
        Assert.Equal(
            [("festival", "Şenlik", 0L, 1, 0), ("storm", "Fırtına Haftası", EndOfStorm, 2, 1)],
            Rows(rig, gm).Select(Row).ToList());

        // Forcing overrides the definitions: storm stops inside its scheduled time and calm starts
        // although its mode is Off.
        rig.Sessions.On(() => GameEventManager.Instance!.ForceStop("storm"));
        rig.Sessions.On(() => GameEventManager.Instance!.ForceStart("calm"));
        Assert.True(rig.Sessions.StepUntil(() => rig.Sessions.On(() => !GameEventManager.IsRunning("storm") && GameEventManager.SpawnedCount("calm") == 1)),
            "the overrides did not take");
        // The stopped event leaves the list instead of staying with zero ships.
        Assert.Equal(
            [("calm", "CALM", 0L, 1, 0), ("festival", "Şenlik", 0L, 1, 0)],
            Rows(rig, gm).Select(Row).ToList());
    }
}
