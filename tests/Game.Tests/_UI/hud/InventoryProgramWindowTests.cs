using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The inventory window under Xvfb against the game's server on a memory hub: a newcomer's hold
/// opened with I, sorted into its tabs, a potion used with its cooldown circle running down, and
/// stacks split, merged and moved through the free-slot row. The slots the client shows are the
/// server's, synchronised; kept as "inventory-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class InventoryProgramWindowTests
{
    [DisplayFact]
    public void The_hold_opens_with_I_sorts_into_tabs_uses_a_potion_and_splits_merges_and_moves_stacks()
    {
        // The session sends away the sea's hunters that noticed the newcomer: the server refuses the hold's use in a fight.
        using var session = new HudSession(SeaViewWindowTests.OpenWindow);
        var client = session.Client;
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var view = new View(client);

        view.Tap(keys, KeyCode.I);
        Assert.True(view.Open);
        client.Click(client.Hud!.Chat.messageInput!);
        view.Tap(keys, KeyCode.I);
        Assert.True(view.Open, "the hotkey reached the window while typing");
        client.OnWorld(() => { client.Ui.Events.SetSelected(null); return 0; });

        // The starter bundle opens into cannonballs and more potions. The default ship never leaves its
        // slot (its slot would refill with a copy), so the ships tab of a newcomer's hold is empty.
        client.Click(view.Window.materialsTabButton!);
        var bundle = view.IndexOf("Starter Bundle");
        Assert.True(client.StepUntil(() => view.Usable), "the newcomer never left his fight: " + view.State);
        client.Click(view.Row(bundle).button!);
        Assert.True(client.StepUntil(() => view.IndexOf("cannonball_pumpkin") >= 0), "the bundle was not opened: " + view.State);

        client.Click(view.Window.shipsTabButton!);
        Assert.Empty(view.VisibleRows());
        client.Shot("inventory-01-ships.png");
        client.Click(view.Window.ammoTabButton!);
        Assert.Equal(new[] { view.IndexOf("harpoon_002"), view.IndexOf("cannonball_pumpkin") }.Order(), view.VisibleRows());
        client.Shot("inventory-02-ammunition.png");
        client.Click(view.Window.materialsTabButton!);
        var potion = view.IndexOf("Health Potion");
        Assert.Contains(potion, view.VisibleRows());
        client.Shot("inventory-03-the-rest.png");

        var potions = view.Slot(potion).amount;
        // The circle counts the server's cooldown end down on the client's estimate of the server clock:
        // that estimate is brought right first, and the client's clock then stands still until the use
        // comes back, so however long a busy machine takes to deliver it the circle is seen as it begins.
        Assert.True(client.CatchUpWithServerClock(), "the server did not answer a clock ping");
        client.Click(view.Row(potion).button!);
        Assert.True(client.StepUntil(() => view.Slot(potion).amount == potions - 1, frameSeconds: 0), "the potion was not used");
        Assert.True(client.StepUntil(() => view.Fill(potion) > 0, frameSeconds: 0), "the cooldown circle did not start");
        Assert.InRange(view.Fill(potion), 0f, 1f);
        client.Shot("inventory-04-potion-cooling-down.png");
        Assert.True(client.StepInRealTimeUntil(() => view.Fill(potion) == 0, 10), "the cooldown circle did not empty");

        var free = view.FirstEmpty();
        keys.Press(KeyCode.LeftShift);
        client.Drag(view.Row(potion), client.CenterOf(view.Window.freeSlot!));
        keys.Release(KeyCode.LeftShift);
        var stack = potions - 1;
        Assert.True(client.StepUntil(() => view.Slot(free).amount == stack / 2 && view.Slot(potion).amount == stack - stack / 2), "the split key did not split");

        client.Drag(view.Row(free), client.CenterOf(view.Row(potion)));
        Assert.True(client.StepUntil(() => view.Slot(potion).amount == stack && view.Slot(free).amount == 0), "the equal stacks did not merge");

        var powder = view.IndexOf("Powder");
        var moved = view.Slot(powder);
        free = view.FirstEmpty();
        client.Drag(view.Row(powder), client.CenterOf(view.Window.freeSlot!));
        Assert.True(client.StepUntil(() => view.Slot(free) == moved && view.Slot(powder).amount == 0), "the stack did not move to the first free slot");

        view.Tap(keys, KeyCode.I);
        Assert.False(view.Open);
    }

    /// <summary>The client's inventory window and its captain's synchronised hold.</summary>
    sealed class View(ClientScreenRig client)
    {
        public UIInventory Window => client.Hud!.Inventory;

        public bool Open => client.OnWorld(() => Window.panel!.ActiveSelf);

        /// <summary>The hold may be used in the captain's state (the server's rule, on the synchronised state).</summary>
        public bool Usable => client.OnWorld(() => Player.localPlayer!.inventory!.InventoryOperationsAllowed());

        public string State => client.OnWorld(() => Player.localPlayer!.state + ", target " + (Player.localPlayer.target?.Name ?? "none"));

        ItemSlot[] Hold => client.OnWorld(() => Player.localPlayer!.inventory!.slots.ToArray());

        public ItemSlot Slot(int index) => Hold[index];

        public int IndexOf(string item) => Array.FindIndex(Hold, s => s.amount > 0 && s.item.name == item);

        public int FirstEmpty() => Array.FindIndex(Hold, s => s.amount <= 0);

        public UIInventorySlot Row(int index) => client.OnWorld(() => Window.content!.GetChild(index).SceneObject.GetComponent<UIInventorySlot>()!);

        public float Fill(int index) => client.OnWorld(() => Row(index).cooldownCircle!.FillAmount);

        public int[] VisibleRows() => client.OnWorld(() => Enumerable.Range(0, Window.content!.ChildCount)
            .Where(i => Window.content.GetChild(i).SceneObject.ActiveSelf).ToArray());

        public void Tap(SimulatedInput keys, KeyCode key)
        {
            keys.Press(key);
            client.Frame();
            keys.Release(key);
            client.Frame();
        }
    }
}
