/*
 * Runs the pet status window through a real client and server pair, taking every step on whichever
 * side owns the state. A test puts items into free slots of the server ship's inventory, waits for
 * the client's copy to show them, and then asks from the client to use them. What follows is read
 * back from both sides: the window's labels and panel on the client, the pet's flags and the
 * received commands on the server. Because the two sides agree after some frames at the earliest,
 * checks of a change wait with StepUntil before comparing values.
 */
using Zav.Engine.Networking;
using Zav.Engine.Text;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Hud.SeaViewWindowTests;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The pet status window in the client's window under Xvfb against the game's server on loopback:
/// hidden without a pet, then the summoned "Parrot" with its level, health and switches, each click
/// counted on the server; kept as screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class PetStatusWindowTests
{
    // Items are used only while idle or sailing; just after the start the ship still counts as fighting.
    static void WaitUntilIdle(HudSession session) =>
        Assert.True(session.Client.StepUntil(() => session.OnServer(() => session.ServerShip!.state) == Entity.StateIdle), "the captain never became idle");

    /// <summary>
    /// Reads a switch's state as the player sees it: the label is bold while the flag is on and
    /// plain once it is off. The component is looked up inside the client call, so it is read in
    /// the client's world.
    /// </summary>
    static bool Bold(HudSession session, Button? button) =>
        session.OnClient(() => button!.GetComponentInChildren<TextLabel>()!.FontStyle == FontStyle.Bold);

    /// <summary>
    /// Follows one pet from summoning to unsummoning. The steps build on each other: the slot index
    /// found first is used again at the end, and the health set on the server is what the item must
    /// carry back.
    /// </summary>
    [DisplayFact]
    public void The_window_shows_the_summoned_pet_and_its_switches_send_the_negated_flags_and_unsummon_only_when_allowed()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        var window = session.OnClient(() => client.Hud!.Canvas.SceneObject.GetComponent<UIPetStatus>()!);
        client.Frame(3);
        Assert.False(session.OnClient(() => window.panel!.ActiveSelf));

        // The first empty slot is picked on the server, and its index is returned because the
        // client addresses the same slot by number. A missing "Parrot" throws here rather than
        // failing later as a timeout.
        var index = session.OnServer(() =>
        {
            var slots = session.ServerShip!.inventory!.slots;
            var free = Enumerable.Range(0, slots.Count).First(i => slots[i].amount == 0);
            slots[free] = new ItemSlot(new Item(ScriptableItem.TryGetByName("Parrot", out var parrot) ? parrot! : throw new InvalidOperationException()));
            return free;
        });
        // The client asks for the item by slot, so its own copy of that slot has to be filled
        // before the request.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.slots[index].amount) == 1), "the client never got the item");
        WaitUntilIdle(session);
        session.OnClient(() => session.Ship.inventory!.RequestUseItem(index));
        Assert.True(client.StepUntil(() => session.OnServer(() => session.ServerShip!.petControl!.activePet) != null), "no pet came out");
        var pet = session.OnServer(() => session.ServerShip!.petControl!.activePet!);
        // Health is set to 50 and its component disabled, so the number stays put for the tooltip
        // text "Health: 50 / 80" and for the summonedHealth check at the end.
        session.OnServer(() =>
        {
            pet.health!.current = 50;
            pet.health.Enabled = false;
        });
        Assert.True(client.StepUntil(() => session.OnClient(() => window.panel!.ActiveSelf && window.healthSlider!.GetComponent<UIShowToolTip>()!.text == "Health: 50 / 80")),
            "the window never showed the pet's health");
        Assert.Equal(("Parrot", "Lv.1"), session.OnClient(() => (window.nameText!.Text, window.levelText!.Text)));
        Assert.True(Bold(session, window.autoAttackButton) && Bold(session, window.defendOwnerButton));
        client.Shot("pet-status-01-parrot.png");

        // The count is taken before the click and compared as a difference, so commands received
        // earlier do not matter.
        var sent = session.Received(typeof(Pet), nameof(Pet.CmdSetAutoAttack));
        client.Click(window.autoAttackButton!);
        Assert.True(client.StepUntil(() => !Bold(session, window.autoAttackButton)), "the auto-attack label stayed bold");
        // One click must give exactly one command, and the flag on the server must now be false:
        // the switch sent the negation of the true it was showing.
        Assert.Equal((sent + 1, false), (session.Received(typeof(Pet), nameof(Pet.CmdSetAutoAttack)), session.OnServer(() => pet.autoAttack)));
        client.Click(window.defendOwnerButton!);
        Assert.True(client.StepUntil(() => !Bold(session, window.defendOwnerButton)), "the defend label stayed bold");
        Assert.False(session.OnServer(() => pet.defendOwner));
        // The second click starts from false, so the negated value is true and the label turns
        // bold again.
        client.Click(window.autoAttackButton!);
        Assert.True(client.StepUntil(() => Bold(session, window.autoAttackButton)), "auto-attack did not come back on");
        client.Shot("pet-status-02-defend-off.png");

        var unsummons = session.Received(typeof(PlayerPetControl), nameof(PlayerPetControl.CmdUnsummon));
        var seen = session.OnClient(() => session.Ship.petControl!.activePet!);
        // The client's copy of a casting pet: unsummoning is not allowed, so nothing is sent.
        session.OnClient(() => seen.state = Pet.StateCasting);
        client.Click(window.unsummonButton!);
        // An absent command cannot be waited for, so five frames give a wrongly sent one time to
        // arrive before the count is compared.
        client.Frame(5);
        Assert.Equal(unsummons, session.Received(typeof(PlayerPetControl), nameof(PlayerPetControl.CmdUnsummon)));
        // The casting state was set on the client's copy alone, so restoring it there is enough
        // for the same button to work.
        session.OnClient(() => seen.state = Entity.StateIdle);
        client.Click(window.unsummonButton!);
        Assert.True(client.StepUntil(() => !session.OnClient(() => window.panel!.ActiveSelf)), "the window stayed after unsummoning");
        Assert.Equal(unsummons + 1, session.Received(typeof(PlayerPetControl), nameof(PlayerPetControl.CmdUnsummon)));
        // The pet's health has gone back into the item in its old slot: 50, as set above, and not
        // the full 80.
        Assert.Equal(50, session.OnServer(() => session.ServerShip!.inventory!.slots[index].item.summonedHealth));
    }

    /// <summary>
    /// Uses the mount first and the pet second, then checks where the captain's mesh sits on the
    /// mount.
    /// </summary>
    [DisplayFact]
    public void A_mounted_captain_sits_on_the_sea_turtle_beside_the_parrot()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        var (parrot, turtle) = session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            ship.level!.current = 3;
            var slots = ship.inventory!.slots;
            // ToArray fixes both indices before either slot is written. A lazy query would run
            // again after the first write and skip the slot just filled.
            var free = Enumerable.Range(0, slots.Count).Where(i => slots[i].amount == 0).Take(2).ToArray();
            slots[free[0]] = new ItemSlot(new Item(ScriptableItem.TryGetByName("Parrot", out var pet) ? pet! : throw new InvalidOperationException()));
            slots[free[1]] = new ItemSlot(new Item(ScriptableItem.TryGetByName("Sea Turtle", out var mount) ? mount! : throw new InvalidOperationException()));
            return (free[0], free[1]);
        });
        // Waiting on the turtle's slot is enough to start, as it is written after the parrot's in
        // the same server call.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.slots[turtle].amount) == 1), "the client never got the items");
        WaitUntilIdle(session);
        session.OnClient(() => session.Ship.inventory!.RequestUseItem(turtle));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.IsMounted)), "the captain never mounted");
        client.StepFor(1.2);
        // The idle check is repeated because mounting was itself an item use, and the parrot needs
        // an idle or sailing captain too.
        WaitUntilIdle(session);
        session.OnClient(() => session.Ship.inventory!.RequestUseItem(parrot));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.petControl!.activePet != null)), "no pet came out");
        client.StepFor(0.5);
        // Both heights come from one client call, so they belong to the same moment. The mesh must
        // be one unit below the seat: a seat at 1.5 puts it at 0.5, compared to three decimals.
        var (mesh, seat) = session.OnClient(() => (session.Ship.Transform.Find(PlayerMountControl.MeshName)!.Position, session.Ship.mountControl!.activeMount!.seat!.Position));
        Assert.Equal(seat.Y - 1, mesh.Y, 3);
        client.Shot("pet-status-03-mounted.png");
    }
}
