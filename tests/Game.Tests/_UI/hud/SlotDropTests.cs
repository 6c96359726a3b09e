using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// Slots dragged between windows and onto the skill bar, on the client's screens: the skill bar's
/// own moves and assignments, the drop messages by name, the clear outside the skill bar, and the
/// drags that must send nothing.
/// </summary>
public class SlotDropTests : IDisposable
{
    readonly StandInWindows hud = new();
    /// <summary>
    /// Sits on the captain's own object and records the calls a drop makes on the skill bar.
    /// </summary>
    readonly RecordingSkillbar skillbar;
    /// <summary>
    /// Received messages in order of arrival, each written as the message name followed by its
    /// index or index pair.
    /// </summary>
    readonly List<string> messages = new();
    readonly RectTransform bar;
    readonly RectTransform bag;

    /// <summary>
    /// Runs anew for each test case, as xUnit creates a fresh instance, so records never carry
    /// over. Components and receivers belong to the client's world and are therefore made while it
    /// is entered.
    /// </summary>
    public SlotDropTests()
    {
        using (hud.Client.World.Enter())
        {
            skillbar = hud.Captain.SceneObject.AddComponent<RecordingSkillbar>();
            bar = NavalUiWidgets.Panel(hud.Client.Hud!.Canvas, "Skillbar", 300, -500, 500, 80).RectTransform;
            bag = NavalUiWidgets.Panel(hud.Client.Hud.Canvas, "Bag", 300, -100, 500, 200).RectTransform;
            // The two names ending in SkillbarSlot are registered so that tests can prove they
            // stay silent when the skill bar is called directly.
            foreach (var name in new[] { "OnDragAndDrop_SkillbarSlot_SkillbarSlot", "OnDragAndDrop_InventorySlot_InventorySlot", "OnDragAndDrop_AmmoSlot_SkillbarSlot" })
                DragDropMessages.Receive(hud.Client.World, name, (int[] pair) => messages.Add($"{name} {pair[0]},{pair[1]}"));
            DragDropMessages.Receive(hud.Client.World, "OnDragAndClear_SkillbarSlot", (int index) => messages.Add($"OnDragAndClear_SkillbarSlot {index}"));
            DragDropMessages.Receive(hud.Client.World, "OnDragAndClear_InventorySlot", (int index) => messages.Add($"OnDragAndClear_InventorySlot {index}"));
        }
        hud.Client.Frame();
    }

    public void Dispose() => hud.Dispose();

    /// <summary>
    /// Builds a slot the pointer can hit: the image must be a raycast target. The tag becomes part
    /// of the message name, as in OnDragAndDrop_InventorySlot_InventorySlot, and the name must be a
    /// number, since it is read as the slot's index.
    /// </summary>
    DragDropSlot Slot(RectTransform parent, string tag, string name, float x)
    {
        using (hud.Client.World.Enter())
        {
            var image = NavalUiWidgets.Solid(parent, name, x, -10, 60, 60, NavalUiWidgets.GoldColor);
            image.RaycastTarget = true;
            image.SceneObject.Tag = tag;
            image.SceneObject.AddComponent<Button>();
            return image.SceneObject.AddComponent<DragDropSlot>();
        }
    }

    /// <summary>
    /// A drop point away from the slots and both panels.
    /// </summary>
    Vector2 Empty => new(1200, 700);

    [Fact]
    public void A_skill_bar_slot_onto_another_moves_the_shortcut_without_a_message()
    {
        var first = Slot(bar, SkillbarDropRule.SkillbarSlotTag, "2", 10);
        var second = Slot(bar, SkillbarDropRule.SkillbarSlotTag, "4", 90);
        hud.Client.Drag(first, hud.Client.CenterOf(second));
        Assert.Equal(["MoveShortcut 2,4"], skillbar.calls);
        Assert.Empty(messages);
    }

    [Fact]
    public void An_ammunition_reference_onto_skill_bar_slot_3_is_assigned_there()
    {
        var ammo = Slot(bag, "AmmoSlot", "0", 10);
        // The drop takes the text to assign from this component, not from the slot's name "0",
        // which is why the expected call carries the full prefixed reference.
        using (hud.Client.World.Enter()) ammo.SceneObject.AddComponent<UISkillbarReference>().skillbarReference = UISkillbarReference.AmmoPrefix + "Zincirli Gülle";
        var target = Slot(bar, SkillbarDropRule.SkillbarSlotTag, "3", 10);
        hud.Client.Drag(ammo, hud.Client.CenterOf(target));
        Assert.Equal(["AssignShortcut 3,@ZAV:Ammo:Zincirli Gülle"], skillbar.calls);
        Assert.Empty(messages);
    }

    [Fact]
    public void Inventory_slots_deliver_their_message_and_a_skill_bar_slot_dropped_outside_its_area_clears()
    {
        var a = Slot(bag, "InventorySlot", "5", 10);
        var b = Slot(bag, "InventorySlot", "11", 90);
        hud.Client.Drag(a, hud.Client.CenterOf(b));
        var slot = Slot(bar, SkillbarDropRule.SkillbarSlotTag, "12", 10);
        // Without an area set here, the drop over the bag would have no boundary to be outside of.
        using (hud.Client.World.Enter()) slot.ClearOutsideArea = bar;
        // Over the bag (an interface element) is still outside the skill bar's clear area.
        hud.Client.Drag(slot, hud.Client.CenterOf(bag));
        // One list holds both results, so this also checks their order: slot 5 onto 11 first, then
        // the clear of slot 12.
        Assert.Equal(["OnDragAndDrop_InventorySlot_InventorySlot 5,11", "OnDragAndClear_SkillbarSlot 12"], messages);
        Assert.Empty(skillbar.calls);
    }

    public static TheoryData<string> SilentDrags => ["onto itself", "right button", "named x"];

    [Theory]
    [MemberData(nameof(SilentDrags))]
    public void Drags_that_send_nothing(string drag)
    {
        var a = Slot(bag, "InventorySlot", drag == "named x" ? "x" : "5", 10);
        var b = Slot(bag, "InventorySlot", "11", 90);
        switch (drag)
        {
            case "onto itself":
                // Five units off the centre of a 60 by 60 slot is still inside it, so source and
                // target are the same slot.
                hud.Client.Drag(a, hud.Client.CenterOf(a) + new Vector2(5, 5));
                break;
            case "right button":
                hud.Client.Drag(a, hud.Client.CenterOf(b), PointerButton.Right);
                hud.Client.Drag(a, Empty, PointerButton.Right);
                break;
            // The slot without a number is tried as source, as target and as a slot dropped on
            // nothing.
            case "named x":
                hud.Client.Drag(a, hud.Client.CenterOf(b));
                hud.Client.Drag(b, hud.Client.CenterOf(a));
                hud.Client.Drag(a, Empty);
                break;
        }
        Assert.Empty(messages);
        // Three drags involve the badly named slot, yet exactly one line may report it.
        if (drag == "named x")
            Assert.Single(hud.Client.Lines, l => l.Contains("slot \"x\" (InventorySlot) is not named by its index", StringComparison.Ordinal));
    }

    [Fact]
    public void A_receiver_forgotten_when_the_player_stops_being_local_gets_nothing()
    {
        // Removes just this receiver; the same drag with it in place delivers "5,11" in the
        // inventory test above.
        using (hud.Client.World.Enter()) DragDropMessages.Forget(hud.Client.World, "OnDragAndDrop_InventorySlot_InventorySlot");
        var a = Slot(bag, "InventorySlot", "5", 10);
        var b = Slot(bag, "InventorySlot", "11", 90);
        hud.Client.Drag(a, hud.Client.CenterOf(b));
        Assert.Empty(messages);
    }

    /// <summary>Stands in for the local player's skill bar until the HUD's own arrives; every slot takes what it is given.</summary>
    public sealed class RecordingSkillbar : Behaviour, ISkillbarShortcuts
    {
        public readonly List<string> calls = new();

        /// <summary>
        /// Returning true reports the move as accepted; the slots are not checked.
        /// </summary>
        public bool MoveShortcut(int from, int to)
        {
            calls.Add($"MoveShortcut {from},{to}");
            return true;
        }

        public bool AssignShortcut(int destination, string reference)
        {
            calls.Add($"AssignShortcut {destination},{reference}");
            return true;
        }
    }
}
