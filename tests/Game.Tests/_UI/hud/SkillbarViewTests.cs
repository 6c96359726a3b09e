/*
 * Exercises the HUD's skill bar against a server on loopback. Each test first waits until the view
 * has built its default number of slots, then changes the captain's skill bar or inventory and
 * compares the slot's widgets with it. Shortcut references are set on the client, while inventory
 * items are set on the server and must arrive by sync before the slot can show them.
 */
using Zav.Engine.Core;
using Zav.Game.Players;
using Zav.Game.Model;
using Zav.Game.Skills;
using Zav.Game.Tests.Economy;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The HUD's skill bar for a captain at sea on the game's server over loopback: badges, amounts, fixed slots and references it cannot show.</summary>
public class SkillbarViewTests
{
    [Fact]
    public void The_bar_shows_badges_that_turn_green_on_click_infinite_cannonballs_and_keeps_a_reference_it_cannot_show()
    {
        using var session = new HudSession();
        var client = session.Client;
        var view = client.Hud!.Skillbar;
        // The slot views are built some frames after the session starts; indexing them earlier
        // would be out of range.
        Assert.True(client.StepUntil(() => session.OnClient(() => view.slotViews.Count) == PlayerSkillbar.DefaultSlotCount));
        var attack = session.OnClient(() => view.slotViews[0]);
        Assert.True(session.OnClient(() => attack.autoBadge!.SceneObject.ActiveSelf));
        Assert.Equal(UISkillbarSlot.AutoOff, session.OnClient(() => attack.autoBadgeImage!.Color));
        client.Click(attack.autoBadge!);
        client.Frame();
        Assert.Equal(UISkillbarSlot.AutoOn, session.OnClient(() => attack.autoBadgeImage!.Color));
        // The colour alone would only prove the picture changed; this shows that the click reached
        // the captain's skill bar too.
        Assert.True(session.OnClient(() => session.Ship.skillbar!.IsAutoEnabled(0)));

        var cannonball = session.OnClient(() => view.slotViews[PlayerSkillbar.CannonballSlotIndex]);
        // A disabled text could still hold the infinity sign, so the hidden case is turned into a
        // different string that fails the comparison.
        Assert.Equal("∞", session.OnClient(() => cannonball.amountText!.Enabled ? cannonball.amountText.Text : "(hidden)"));
        Assert.False(session.OnClient(() => view.slotViews[1].autoBadge!.SceneObject.ActiveSelf));

        // The attack slot can be neither dragged nor dropped on, the utility slot takes no drop,
        // and the speed slot may be dragged.
        Assert.False(session.OnClient(() => attack.dragAndDropable!.Dragable || attack.dragAndDropable.Dropable));
        Assert.False(session.OnClient(() => view.slotViews[PlayerSkillbar.UtilitySlotIndex].dragAndDropable!.Dropable));
        Assert.True(session.OnClient(() => view.slotViews[PlayerSkillbar.SpeedSlotIndex].dragAndDropable!.Dragable));

        // A potion used up, or an inventory not yet synced: the slot shows empty and keeps its reference.
        session.OnClient(() => session.Ship.skillbar!.slots[11].reference = "Storm Tonic");
        client.Frame(3);
        Assert.Equal("Storm Tonic", session.OnClient(() => session.Ship.skillbar!.slots[11].reference));
        Assert.False(session.OnClient(() => view.slotViews[11].image!.Enabled));
    }

    /// <summary>
    /// The second value only picks the expected tint in the switch below: durability 0 is broken,
    /// 39 is low, and 400 leaves the picture white, that is, untinted.
    /// </summary>
    [Theory]
    [InlineData(0, "broken")]
    [InlineData(39, "low")]
    [InlineData(400, "whole")]
    public void An_item_slot_shows_the_items_picture_tinted_by_its_wear(int durability, string wear)
    {
        using var session = new HudSession();
        var client = session.Client;
        var view = client.Hud!.Skillbar;
        Assert.True(client.StepUntil(() => session.OnClient(() => view.slotViews.Count) == PlayerSkillbar.DefaultSlotCount));
        // Takes the first empty slot, so no starting item is overwritten. The index is found on
        // the server and used again on the client, whose inventory mirrors it.
        var slot = session.OnServer(() => Array.FindIndex(session.ServerShip!.inventory!.slots.ToArray(), s => s.amount <= 0));
        session.OnServer(() => session.ServerShip!.inventory!.slots[slot] = new ItemSlot(TradeRig.ItemOf("Iron Figurehead") with { durability = durability }, 1));
        // The reference is set only after the item has arrived, as a slot whose item is not in the
        // inventory shows empty.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.slots[slot].amount) == 1));
        session.OnClient(() => session.Ship.skillbar!.slots[12].reference = "Iron Figurehead");
        client.Frame(2);
        var picture = session.OnClient(() => view.slotViews[12].image!);
        Assert.Same(session.OnClient(() => ItemIcons.Of(TradeRig.ItemOf("Iron Figurehead").data)), session.OnClient(() => picture.Sprite));
        var expected = wear switch { "broken" => UISkillbar.BrokenDurabilityColor, "low" => UISkillbar.LowDurabilityColor, _ => Zav.Engine.Rendering.Color.White };
        Assert.Equal(expected, session.OnClient(() => picture.Color));
    }
}
