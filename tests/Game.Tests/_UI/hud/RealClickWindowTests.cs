using System.Numerics;
using Zav.Engine.UI;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The X server's pointer on the client's window under Xvfb, against the game's server on loopback:
/// a click on a loot row, held over frames or pressed and let go between two of them, takes the
/// item and never sails the ship.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class RealClickWindowTests : IDisposable
{
    readonly CombatHudSession combat = new(SeaViewWindowTests.OpenWindow);

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_click_on_a_loot_row_takes_the_item_and_stays_off_the_sea(bool betweenFrames)
    {
        // The program's own interface input: the window's devices, not the test's.
        Session.OnClient(() => combat.Client.Ui.InputSource = new InputStateSource(combat.Client.World));
        var (server, row) = combat.OpenStrayLoot();
        var at = combat.Client.CenterOf(row.button!);
        var corner = Session.OnClient(() => Raylib_cs.Raylib.GetWindowPosition());
        XTestPointer.MoveTo((int)(corner.X + at.X), (int)(corner.Y + combat.Client.Window!.Height - at.Y));
        combat.Client.Frame(3);
        XTestPointer.LeftButton(true);
        if (betweenFrames) Session.OnClient(() => combat.Client.Window.PollInputBetweenFrames());
        // On a loaded machine the display hands the press to the window a few frames late: the
        // release waits until the window holds the button down, so the two never meet in one poll.
        else Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Raylib_cs.Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left)), 5), "the window never saw the press");
        XTestPointer.LeftButton(false);
        combat.Client.Frame(3);
        Assert.True(combat.Client.StepUntil(() => Session.OnServer(() => server.inventory!.slots.All(s => s.amount == 0))), "the row was not taken");
        Session.AwaitCommands();
        Assert.Equal(1, Session.Received(typeof(PlayerLooting), nameof(PlayerLooting.CmdTakeItem)));
        Assert.False(Session.OnClient(() => ((NavMeshMovement)Session.Ship.movement!).agent is { } agent && (agent.HasPath || agent.PathPending)), "the click sailed the ship");
        combat.Client.Shot(betweenFrames ? "click-between-frames-loot.png" : "click-held-loot.png");
    }
}
