/*
 * Checks that a captain's log survives a restart and that loading is limited to the newest lines.
 * A restart is played by opening a second store world on the data path of the first, so only
 * stored rows link the two. The store returns rows newest first, while the ship's own list runs
 * oldest first.
 */
using System.Numerics;
using Zav.Game.Players;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Players;

/// <summary>The captain's log in a real SQLite store: after a restart the same newest lines come back in order.</summary>
public sealed class CaptainLogStoreTests
{
    [Fact]
    public void A_restart_shows_the_fifty_newest_lines_oldest_first_in_local_time()
    {
        using var first = new StoreTestWorld();
        first.ConnectedStore();
        var ship = NewShip(first);
        using (first.World.Enter())
            for (var i = 1; i <= 55; i++)
            {
                first.Clock.Advance(60);
                ship.AddLog("line " + i);
            }
        Assert.Equal("line 6", ship.logs[0].message);

        using var second = new StoreTestWorld(first.DataPath);
        second.ConnectedStore();
        var loaded = NewShip(second);
        using (second.World.Enter()) loaded.OnStartServer();
        Assert.Equal(50, loaded.logs.Count);
        Assert.Equal(Enumerable.Range(6, 50).Select(i => "line " + i), loaded.logs.Select(l => l.message));
        var lastTime = new DateTime(2026, 3, 1, 12, 55, 0, DateTimeKind.Utc);
        Assert.Equal(Player.FormatLogTime(lastTime), loaded.logs[^1].time);
    }

    [Fact]
    public void A_limit_of_fifty_on_a_hundred_and_twenty_lines_returns_the_fifty_newest_newest_first()
    {
        using var world = new StoreTestWorld();
        var store = world.ConnectedStore();
        using (world.World.Enter())
            for (var i = 1; i <= 120; i++)
            {
                world.Clock.Advance(1);
                store.SaveCharacterLog("Grace", "line " + i);
            }
        // This is the newest row of all, so it would come first if the query did not filter by
        // character.
        using (world.World.Enter()) store.SaveCharacterLog("Other", "not hers");
        var rows = store.LoadCharacterLogs("Grace", 50);
        Assert.Equal(Enumerable.Range(71, 50).Reverse().Select(i => "line " + i), rows.Select(r => r.message));
    }

    /// <summary>
    /// Both worlds give the ship the same name, which is how the second one finds the lines the
    /// first one saved.
    /// </summary>
    static Player NewShip(StoreTestWorld store)
    {
        using var scope = store.World.Enter();
        var obj = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.Name = "Grace";
        return obj.GetComponent<Player>()!;
    }
}
