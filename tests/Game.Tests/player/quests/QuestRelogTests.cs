/*
 * Fills a journal with one completed and two open records, lets the server choose the tracked
 * ones, and compares everything after rig.Relog has saved, removed and reloaded the captain. The
 * snapshot must be taken after the wait and before the relog.
 */
using Zav.Game.Model;

namespace Zav.Game.Tests.Quests;

/// <summary>The journal across a save and a new load of the captain from the real store.</summary>
public sealed class QuestRelogTests : IDisposable
{
    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void Records_their_progress_and_the_tracked_quests_come_back_after_a_relog()
    {
        var client = rig.Clients[0];
        var ship = rig.Captain(client);
        // The low bit marks the first waypoint as reached, so a partly sailed route has to survive
        // together with its map and seed.
        var route = rig.Accepted("NAV26-L01-RouteDaily", progress: DailyQuest.EncodeRoute(DailyQuest.StartRouteMapId, 77) | 1);
        rig.Hold(ship, rig.Accepted("NAV28-Starter-01-FirstHunt", progress: 3, completed: true), rig.Accepted("NAV28-Starter-02-Salvage"), route);
        rig.RunSeconds(0.6);
        var records = rig.On(rig.Server, () => ship.quests!.quests.ToList());
        // Hold tracks nothing itself; the server picked indices 1 and 2 during the wait, passing
        // over the completed record at 0.
        Assert.Equal([1, 2], rig.On(rig.Server, () => ship.quests!.activeQuestIndices.ToList()));

        var loaded = rig.Relog(client, ship);

        Assert.NotSame(ship, loaded);
        Assert.Equal(records, rig.On(rig.Server, () => loaded.quests!.quests.ToList()));
        Assert.Equal([1, 2], rig.On(rig.Server, () => loaded.quests!.activeQuestIndices.ToList()));
        Assert.Equal(1, rig.On(rig.Server, () => loaded.quests!.currentActiveQuestIndex));
        Assert.True(rig.RunUntil(() => rig.Copy(loaded, client)!.quests! is { currentActiveQuestIndex: 1 } copy && copy.quests.SequenceEqual(records)),
            "the client did not get the journal back");
    }
}
