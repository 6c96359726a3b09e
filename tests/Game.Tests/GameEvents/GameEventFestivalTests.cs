/*
 * Drives one event file through its life on a server with a captain aboard: load, forced start,
 * paced placing. The file goes into an EventFolder first, then the folder variable is set, then
 * the manager is initialised, and each step needs the one before it. Results are read from three
 * sides: the server's log lines, the client's notices and the manager's own count.
 */
using Zav.Game.GameEvents;
using Zav.Game.Tests.Worlds;

namespace Zav.Game.Tests.Events;

/// <summary>The operators' festival example on the starter world: it loads, starts under its translated title and places every object.</summary>
public sealed class GameEventFestivalTests
{
    [Fact]
    public void The_festival_starts_with_its_translated_title_and_places_all_of_its_rows()
    {
        using var folder = new EventFolder();
        folder.Write("event_festival.json", File.ReadAllText(EventContent.FestivalPath));
        using var chests = new ChestRig();
        chests.Captain(keys: 0);
        chests.On(chests.Server, () =>
        {
            // Initialize loads from the folder this override names, so it has to be set first; the
            // load line is expected right after the block.
            chests.Server.EnvironmentOverrides[GameEventManager.FolderVariable] = folder.Path;
            GameEventManager.Initialize(Game.Database.Database.singleton);
        });
        Assert.Contains("[GameEvents] 1 event tanımı yüklendi.", chests.rig.ServerLines());
        Assert.False(chests.On(chests.Server, () => GameEventManager.IsRunning("festival")));

        chests.On(chests.Server, () => GameEventManager.Instance!.ForceStart("festival"));
        var notices = chests.notices[chests.Client()];
        Assert.True(chests.rig.RunUntil(() => notices.Shown.Any(n => n.message == "LOC:gevent_started|LOC:festival_title")), "no start notice");
        // The summary line comes only when placing has ended, so the count of 78 is not read
        // halfway through.
        Assert.True(chests.rig.RunUntil(() => chests.rig.ServerLines().Any(l => l.StartsWith("[GameEvents] Deniz Festivali: "))), "placing did not end");
        Assert.Contains("[GameEvents] Başladı: Deniz Festivali (festival)", chests.rig.ServerLines());
        Assert.Contains("[GameEvents] Deniz Festivali: 78 nesne spawn edildi.", chests.rig.ServerLines());
        Assert.Equal(78, chests.On(chests.Server, () => GameEventManager.SpawnedCount("festival")));
    }
}
