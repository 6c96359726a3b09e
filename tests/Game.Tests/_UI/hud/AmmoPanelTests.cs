/*
 * Drives the ammunition panel with real clicks and drags on a client and checks the outcome on
 * both client and server. Each test builds its own HudSession, waits for the skill bar to fill,
 * then opens the panel through a bar slot. State is read through OnClient or OnServer, and
 * anything that has to cross the network is awaited with StepUntil. Counts of received commands
 * show whether a click reached the server.
 */
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The ammunition and utility panel of the HUD for a captain at sea on the game's server over
/// loopback: opened and closed from the skill bar, a row selecting on the server, a row dragged
/// onto the bar as a shortcut, the utility rows in their order and a rocket held back while a
/// healing cannonball is chosen.
/// </summary>
public class AmmoPanelTests
{
    const string Healing = "cannonball_healing";

    [Fact]
    public void The_cannonball_slot_opens_and_closes_the_list_and_a_row_selects_on_the_server()
    {
        using var session = new HudSession();
        var client = session.Client;
        var bar = client.Hud!.Skillbar;
        var panel = bar.ammoSelectionPanel!;
        // The slot views appear only after some frames, so indexing them before the count is
        // complete could fail.
        Assert.True(client.StepUntil(() => session.OnClient(() => bar.slotViews.Count) == PlayerSkillbar.DefaultSlotCount));
        var cannonballSlot = session.OnClient(() => bar.slotViews[PlayerSkillbar.CannonballSlotIndex].button!);
        var harpoonSlot = session.OnClient(() => bar.slotViews[PlayerSkillbar.HarpoonSlotIndex].button!);

        client.Click(cannonballSlot);
        client.Frame();
        // ActiveSelf covers the visible object, while isActive and isHarpoon cover the panel's own
        // state; they are checked together so that they cannot drift apart.
        Assert.True(session.OnClient(() => panel.SceneObject.ActiveSelf && panel.isActive && !panel.isHarpoon));
        var rows = session.OnClient(() => panel.slots.Select(r => r.ammo!.name).ToList());
        Assert.Equal(AmmoItem.BasicCannonballName, rows[0]);
        Assert.Contains(Healing, rows);
        // Comparing the list with its distinct form fails as soon as one kind has two rows.
        Assert.Equal(rows.Distinct(), rows);
        var basic = session.OnClient(() => panel.slots[0]);
        // The basic ball shows no count, can be clicked and carries the selection marker before
        // anything has been chosen.
        Assert.Equal(("∞", true, true), session.OnClient(() => (basic.amount!.Text, basic.button!.Interactable, basic.selectionMarker!.SceneObject.ActiveSelf)));
        Assert.False(session.OnClient(() => panel.slots.Single(r => r.ammo!.name == Healing).button!.Interactable), "a kind not carried is not clickable");

        client.Click(cannonballSlot);
        client.Frame();
        Assert.False(session.OnClient(() => panel.SceneObject.ActiveSelf), "the same slot again closes the list");
        client.Click(harpoonSlot);
        client.Frame();
        Assert.True(session.OnClient(() => panel.isActive && panel.isHarpoon));
        client.Click(cannonballSlot);
        client.Frame();
        Assert.True(session.OnClient(() => panel.isActive && !panel.isHarpoon), "the other slot switches the list");

        // The cannonballs are added on the server while the panel is open, so the row has to pick
        // up the new amount of 30 by itself, without being reopened.
        session.OnServer(() => session.ServerShip!.inventory!.Add(new Item(ScriptableItem.All.Values.Single(i => i.name == Healing)), 30));
        var healingRow = session.OnClient(() => panel.slots.Single(r => r.ammo!.name == Healing));
        Assert.True(client.StepUntil(() => session.OnClient(() => healingRow.button!.Interactable && healingRow.amount!.Text == "30")));
        // Counted before the click, so that the later comparison with sent + 1 proves one click
        // sends one command.
        var sent = session.Received(typeof(PlayerEquipment), nameof(PlayerEquipment.CmdChangeSelectedCannonball));
        client.Click(healingRow.button!);
        client.Frame();
        Assert.False(session.OnClient(() => panel.SceneObject.ActiveSelf), "a row click closes the list");
        // The name is read from the server's ship, because the client's copy alone would not prove
        // that the command was accepted.
        Assert.True(client.StepUntil(() => session.OnServer(() => session.ServerShip!.playerEquipment!.selectedCannonballName) == Healing));
        Assert.Equal(sent + 1, session.Received(typeof(PlayerEquipment), nameof(PlayerEquipment.CmdChangeSelectedCannonball)));
    }

    [Fact]
    public void A_row_dragged_onto_slot_two_becomes_its_shortcut_and_a_rocket_waits_while_a_healing_ball_is_chosen()
    {
        using var session = new HudSession();
        var client = session.Client;
        var bar = client.Hud!.Skillbar;
        var panel = bar.ammoSelectionPanel!;
        Assert.True(client.StepUntil(() => session.OnClient(() => bar.slotViews.Count) == PlayerSkillbar.DefaultSlotCount));
        client.Click(session.OnClient(() => bar.slotViews[PlayerSkillbar.CannonballSlotIndex].button!));
        client.Frame();
        // Takes the first row after the basic ball, whatever kind that is, and the expected
        // reference below is built from its name.
        var fire = session.OnClient(() => panel.slots.First(r => r.ammo!.name != AmmoItem.BasicCannonballName));
        var name = session.OnClient(() => fire.ammo!.name);
        client.Drag(fire, client.CenterOf(session.OnClient(() => bar.slotViews[2])));
        client.Frame();
        // The shortcut is stored as text: a fixed prefix followed by the item's name. A change to
        // that format breaks this check.
        Assert.Equal("@ZAV:Ammo:" + name, session.OnClient(() => session.Ship.skillbar!.slots[2].reference));

        client.Click(session.OnClient(() => bar.slotViews[PlayerSkillbar.UtilitySlotIndex].button!));
        client.Frame();
        Assert.True(session.OnClient(() => panel.utilityMode && panel.isActive));
        // The panel's utilitySkills holds indices into the ship's skill list, so each one is
        // resolved there to compare the skill types in row order.
        var kinds = session.OnClient(() => panel.utilitySkills.Select(i => session.Ship.skills!.skills[i].data.GetType()).ToList());
        Assert.Equal([typeof(PowderBuffSkill), typeof(ShieldBuffSkill), typeof(SpeedBuffSkill), typeof(RocketAttakSkill), typeof(BallisticMissileSkill)], kinds);

        session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            ship.inventory!.Add(new Item(ScriptableItem.All.Values.Single(i => i.name == Healing)), 5);
            ship.playerEquipment!.selectedCannonballName = Healing;
            var rocket = (RocketAttakSkill)ship.skills!.skills.First(s => s.data is RocketAttakSkill).data;
            // The rocket's own required item is supplied where it has one, so that a lack of it
            // cannot be what holds the rocket back.
            if (rocket.requiredItem != null) ship.inventory.Add(new Item(rocket.requiredItem), 5);
        });
        // The click has to wait until the client knows of the healing ball; an earlier click would
        // test the old selection.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.playerEquipment!.HasHealingCannonballSelected)));
        var immediate = session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUseImmediate));
        // Row 3 is the rocket, the fourth type in the order checked above.
        client.Click(session.OnClient(() => panel.slots[3].button!));
        client.Frame(5);
        // Proving that nothing was sent needs a wait first: a command still on its way would
        // otherwise be missed and the count would match by luck.
        session.AwaitCommands();
        Assert.Equal(immediate, session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUseImmediate)));

        // An empty name clears the healing choice, and the same click is repeated to show that
        // only this choice held the rocket back.
        session.OnServer(() => session.ServerShip!.playerEquipment!.selectedCannonballName = "");
        Assert.True(client.StepUntil(() => !session.OnClient(() => session.Ship.playerEquipment!.HasHealingCannonballSelected)));
        client.Click(session.OnClient(() => panel.slots[3].button!));
        Assert.True(client.StepUntil(() => session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUseImmediate)) > immediate), "without the healing ball the rocket goes");
    }
}
