using Zav.Engine.Networking;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>The periodic save of everyone online and the final save of a plain stop, with a real store and captains at sea.</summary>
public sealed class SaveTests : IDisposable
{
    const float Interval = 2;
    readonly SessionRig rig = new(m => m.saveInterval = Interval);

    public void Dispose() => rig.Dispose();

    int LinesStartingWith(string text) => rig.Lines.Count(l => l.StartsWith(text, StringComparison.Ordinal));

    /// <summary>Anna lingers after her client dropped, Bora is connected; both carry gold the store has not seen.</summary>
    void OneLingeringOneConnected()
    {
        var anna = rig.NewCaptain("Anna");
        var bora = rig.NewCaptain("Bora", family: 2);
        var annaShip = rig.EnterWorld(anna);
        var boraShip = rig.EnterWorld(bora);
        rig.Kill(anna);
        rig.On(() =>
        {
            annaShip.gold = 111;
            boraShip.gold = 222;
        });
    }

    [Fact]
    public void Every_interval_every_ship_in_the_world_is_saved_online_lingering_ones_included()
    {
        OneLingeringOneConnected();
        var before = LinesStartingWith("saved 2 player(s)");

        Assert.True(rig.StepUntil(() => LinesStartingWith("saved 2 player(s)") > before));
        var savedAt = rig.On(() => NetworkTime.time);

        Assert.Equal((111L, true), (rig.Row("Anna").gold, rig.Row("Anna").online));
        Assert.Equal((222L, true), (rig.Row("Bora").gold, rig.Row("Bora").online));
        Assert.True(rig.StepUntil(() => LinesStartingWith("saved 2 player(s)") > before + 1));
        Assert.Equal(Interval, rig.On(() => NetworkTime.time) - savedAt, 0.05);
    }

    [Fact]
    public void Nothing_is_saved_while_no_captain_is_in_the_world_and_a_failed_save_is_tried_again_at_the_next_interval()
    {
        var anna = rig.NewCaptain("Anna");
        rig.StepFor(2 * Interval + 0.1);
        Assert.Equal(0, LinesStartingWith("saved "));

        var ship = rig.EnterWorld(anna);
        rig.Db.Execute("CREATE TRIGGER refuse_characters BEFORE INSERT ON characters BEGIN SELECT RAISE(ABORT, 'store refuses'); END");
        // On a busy machine a save tick can fall while she is still entering: only saves from here on count.
        var savedBefore = LinesStartingWith("saved 1 player(s)");
        rig.On(() => ship.gold = 333);
        rig.StepFor(Interval + 0.1);
        Assert.Contains(rig.Server.Errors, e => e.Contains("store refuses", StringComparison.Ordinal));
        Assert.Equal(savedBefore, LinesStartingWith("saved "));

        // A window of one interval and a bit can hold two ticks, so the test waits for the first save
        // after the store is back and checks it came within one interval.
        rig.Db.Execute("DROP TRIGGER refuse_characters");
        var droppedAt = rig.On(() => NetworkTime.time);
        Assert.True(rig.StepUntil(() => LinesStartingWith("saved 1 player(s)") > savedBefore));
        Assert.InRange(rig.On(() => NetworkTime.time) - droppedAt, 0, Interval + 0.05);
        Assert.Equal(savedBefore + 1, LinesStartingWith("saved 1 player(s)"));
        Assert.Equal(333, rig.Row("Anna").gold);
    }

    [Fact]
    public void A_stop_saves_everyone_offline_in_one_transaction_lingering_ships_included()
    {
        OneLingeringOneConnected();

        GameWorlds.StopServer(rig.Server.World);

        Assert.Contains("[Shutdown] Final save on server-stop: 2 player(s) incl. 1 lingering.", rig.Lines);
        Assert.Equal((111L, false), (rig.Row("Anna").gold, rig.Row("Anna").online));
        Assert.Equal((222L, false), (rig.Row("Bora").gold, rig.Row("Bora").online));
        Assert.Equal(0, LinesStartingWith("saved:"));
        Assert.Empty(rig.On(() => rig.Manager.lingeringSessions));
    }

    [Fact]
    public void When_the_stops_save_fails_lingering_ships_are_saved_one_by_one_and_connected_ones_by_their_disconnects()
    {
        OneLingeringOneConnected();
        rig.Db.Execute("CREATE TRIGGER refuse_bora BEFORE INSERT ON characters WHEN NEW.name = 'Bora' BEGIN SELECT RAISE(ABORT, 'Bora is refused'); END");

        GameWorlds.StopServer(rig.Server.World);

        Assert.Contains(rig.Server.Errors, e => e.StartsWith("[Shutdown] Final save on server-stop failed; saving players one by one.", StringComparison.Ordinal));
        Assert.Contains("saved:Anna", rig.Lines);
        Assert.Equal((111L, false), (rig.Row("Anna").gold, rig.Row("Anna").online));
        Assert.Contains("[SessionDisconnect] Save failed for Bora: Bora is refused", rig.Server.Errors);
        // The store keeps Bora's last successful save.
        Assert.Equal((0L, true), (rig.Row("Bora").gold, rig.Row("Bora").online));
        Assert.False(rig.Db.IsInTransaction);
    }
}
