/*
 * Puts two bare drag-and-drop slots on the client's HUD canvas, drags one onto the other and waits
 * until the server's inventory shows the swap. The session runs client and server together, so
 * slots are made inside the client's world while the hold is read through OnServer.
 */
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.Tests.Hud;

/// <summary>Inventory slots dragged onto each other at sea reach the local player's inventory by name, and the server swaps the items.</summary>
public class InventoryDropTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    DragDropSlot Slot(int index, float x)
    {
        using (session.Client.World.Enter())
        {
            // The object's name carries the inventory index, which is how the drop knows its slot.
            var image = NavalUiWidgets.Solid(session.Client.Hud!.Canvas, index.ToString(), x, -100, 60, 60, NavalUiWidgets.GoldColor);
            image.RaycastTarget = true;
            image.SceneObject.Tag = "InventorySlot";
            return image.SceneObject.AddComponent<DragDropSlot>();
        }
    }

    [Fact]
    public void An_inventory_slot_onto_another_swaps_the_items_on_the_server()
    {
        // ToList copies the hold before the drag, so the final check compares against the old
        // contents.
        var slots = session.OnServer(() => session.ServerShip!.inventory!.slots.ToList());
        var full = slots.FindIndex(s => s.amount > 0);
        var empty = slots.FindIndex(s => s.amount <= 0);
        Assert.True(full >= 0 && empty >= 0, "the new captain's hold has no item and no room");
        var from = Slot(full, 100);
        var to = Slot(empty, 300);
        session.Client.Drag(from, session.Client.CenterOf(to));
        Assert.True(session.Client.StepUntil(() => session.OnServer(() => session.ServerShip!.inventory!.slots[empty].amount) > 0));
        var after = session.OnServer(() => session.ServerShip!.inventory!.slots.ToList());
        Assert.Equal(slots[full], after[empty]);
        Assert.Equal(0, after[full].amount);
    }
}
