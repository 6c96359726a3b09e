/*
 * Takes one ship through a craft and then an equip, checking on the client what the player sees
 * and on the server what is really held. Items are added on the server, and the client is stepped
 * until its own copy shows them before anything is dragged. Client reads go through OnWorld or
 * OnClient and server reads through OnServer. The steps build on one another: the placed stacks
 * feed the craft, and the equipment part uses the inventory window opened for it. The craft may
 * succeed or fail, so later expectations are worked out from the outcome seen.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Crafting;

/// <summary>
/// The crafting and equipment windows under Xvfb against the game's server on a memory hub: stacks
/// dragged from the inventory window into the ingredient places make the potion's recipe, one press
/// crafts it on the server while the bar runs, and a ship dragged onto the ship slot is fitted
/// there by the server, the preview showing the ship. Kept as "crafting-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CraftingSessionWindowTests
{
    [DisplayFact]
    public void Stacks_dragged_into_the_places_craft_on_the_server_and_a_ship_dragged_onto_its_slot_is_fitted()
    {
        using var session = new HudSession(SeaViewWindowTests.OpenWindow);
        var client = session.Client;
        // The assignment's own value is cast and kept, so keys is the very object the client now
        // reads its input from.
        var keys = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        // A frame runs while the key is down so that the press is seen, and another after the
        // release so that the next Tap counts as a new press.
        void Tap(KeyCode key)
        {
            keys.Press(key);
            client.Frame();
            keys.Release(key);
            client.Frame();
        }
        var inventory = client.Hud!.Inventory;
        var crafting = client.OnWorld(() => client.Hud.Canvas.SceneObject.GetComponent<UICrafting>()!);
        var equipment = client.OnWorld(() => client.Hud.Canvas.SceneObject.GetComponent<UIEquipment>()!);
        session.OnServer(() =>
        {
            var hold = session.ServerShip!.inventory!;
            Assert.True(hold.Add(TradeRig.ItemOf("Driftwood"), 3));
            Assert.True(hold.Add(TradeRig.ItemOf("Tarred Rope"), 2));
            Assert.True(hold.Add(TradeRig.ItemOf("Ship2"), 1));
        });
        // Reads the client's copy of the hold and gives a negative number when the item is not
        // there, which the waits below use both for arrival and for disappearance.
        int IndexOf(string name) => session.OnClient(() => session.Ship.inventory!.GetItemIndexByName(name));
        int Count(Player ship, string name) => ship.inventory!.Count(TradeRig.ItemOf(name));
        Assert.True(client.StepUntil(() => IndexOf("Tarred Rope") >= 0 && IndexOf("Ship2") >= 0), "the stacks never reached the client");

        Tap(KeyCode.C);
        Assert.True(client.OnWorld(() => crafting.panel!.ActiveSelf), "C did not open the crafting window");
        Tap(KeyCode.I);
        client.Click(inventory.materialsTabButton!);
        // Rows are addressed by inventory slot index, whichever tab is open, so an index from
        // IndexOf can be passed straight in.
        UIInventorySlot Row(int index) => client.OnWorld(() => inventory.content!.GetChild(index).SceneObject.GetComponent<UIInventorySlot>()!);
        Component Place(int place) => client.OnWorld(() => crafting.ingredientContent!.GetChild(place));
        // Place 1 is left empty on purpose: the recipe has to be found from places 0 and 2. The
        // six entries of indices hold inventory slot numbers, with -1 for an empty place.
        client.Drag(Row(IndexOf("Driftwood")), client.CenterOf(Place(0)));
        client.Drag(Row(IndexOf("Tarred Rope")), client.CenterOf(Place(2)));
        var places = session.OnClient(() => session.Ship.GetComponent<PlayerCrafting>()!.indices.ToArray());
        Assert.Equal([IndexOf("Driftwood"), -1, IndexOf("Tarred Rope"), -1, -1, -1], places);
        client.Frame();
        Assert.Equal(UICrafting.TryCraftCaption, client.OnWorld(() => crafting.craftButton!.GetComponentInChildren<Engine.UI.TextLabel>()!.Text));
        Assert.True(client.OnWorld(() => crafting.craftButton!.Interactable));
        Assert.Equal(ItemIcons.Of(TradeRig.ItemOf("Health Potion").data), client.OnWorld(() => crafting.resultSlotImage!.Sprite));
        client.Shot("crafting-01-recipe.png");

        // Taken before the press, because the expected count is relative: one more on success, the
        // same on failure.
        var potions = session.OnServer(() => Count(session.ServerShip!, "Health Potion"));
        var before = session.Received(typeof(PlayerCrafting), nameof(PlayerCrafting.CmdCraft));
        client.Click(crafting.craftButton!);
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.state) == Player.StateCrafting), "the ship never began crafting");
        Assert.True(client.StepUntil(() => client.OnWorld(() => crafting.progressSlider!.SceneObject.ActiveSelf && crafting.progressSlider.Value > 0.3f)));
        client.Shot("crafting-02-in-progress.png");
        var outcome = CraftingState.None;
        // The assignment inside the condition keeps the state that ended the wait. Both results
        // are accepted, since this recipe is a matter of chance.
        Assert.True(client.StepUntil(() => (outcome = session.OnClient(() => session.Ship.GetComponent<PlayerCrafting>()!.state)) is CraftingState.Success or CraftingState.Failed), "no answer came");
        session.AwaitCommands();
        Assert.Equal(before + 1, session.Received(typeof(PlayerCrafting), nameof(PlayerCrafting.CmdCraft)));
        client.Frame();
        var text = client.OnWorld(() => crafting.resultText!.Text);
        // Success gives (0, 1, 0, 1), green, and failure gives (1, 0, 0, 1), red.
        Assert.Equal(new Engine.Rendering.Color(outcome == CraftingState.Success ? 0 : 1, outcome == CraftingState.Success ? 1 : 0, 0, 1),
            client.OnWorld(() => crafting.resultText!.Color));
        Assert.Equal(Game.Model.Localization.LocalizationManager.TranslateVisibleText(outcome == CraftingState.Success ? UICrafting.SuccessText : UICrafting.FailedText), text);
        Assert.Equal(potions + (outcome == CraftingState.Success ? 1 : 0), session.OnServer(() => Count(session.ServerShip!, "Health Potion")));
        // The ingredients are gone whatever the outcome; a failed craft costs the 3 Driftwood and
        // 2 Tarred Rope as well.
        Assert.Equal(0, session.OnServer(() => Count(session.ServerShip!, "Driftwood") + Count(session.ServerShip!, "Tarred Rope")));
        // The client must first learn that the stacks are gone. The frame after that lets the
        // window put -1 back into the places, so checking the indices earlier could still find the
        // old slots.
        Assert.True(client.StepUntil(() => IndexOf("Driftwood") < 0 && IndexOf("Tarred Rope") < 0));
        client.Frame();
        Assert.All(session.OnClient(() => session.Ship.GetComponent<PlayerCrafting>()!.indices.ToArray()), index => Assert.Equal(-1, index));
        client.Shot("crafting-03-outcome.png");
        // What the server's next save writes to the SQLite file is what a restarted server loads.
        var stored = session.OnServer(() =>
        {
            Zav.Game.Server.NetworkManagerMMO.singleton!.SavePlayers();
            var loaded = Zav.Game.Database.Database.singleton!.CharacterLoad(HudSession.Account, Zav.Game.Server.NetworkManagerMMO.singleton.playerClasses, isPreview: false)!;
            var counts = (potions: Count(loaded, "Health Potion"), wood: Count(loaded, "Driftwood"), rope: Count(loaded, "Tarred Rope"));
            // CharacterLoad builds a second ship object, so it is destroyed once the counts are
            // taken and just the numbers leave the server.
            EngineObject.Destroy(loaded.SceneObject);
            return counts;
        });
        Assert.Equal((potions + (outcome == CraftingState.Success ? 1 : 0), 0, 0), stored);

        Tap(KeyCode.C);
        Tap(KeyCode.U);
        Assert.True(client.OnWorld(() => equipment.panel!.ActiveSelf), "U did not open the equipment window");
        client.Click(inventory.shipsTabButton!);
        // The slot is found by its category, not by a fixed number. The same index then serves
        // slotInfo, the equipment slots and the window's rows.
        var shipSlot = session.OnClient(() => Array.FindIndex(session.Ship.playerEquipment!.slotInfo, info => info.requiredCategory == EquipmentItem.ShipCategory));
        Component EquipmentRow(int index) => client.OnWorld(() => equipment.content!.GetChild(index));
        client.Frame();
        client.Drag(Row(IndexOf("Ship2")), client.CenterOf(EquipmentRow(shipSlot)));
        // The server is checked before the client, as the fitting is decided there and the
        // client's copy follows.
        Assert.True(client.StepUntil(() => session.OnServer(() => session.ServerShip!.equipment!.slots[shipSlot].item.data.name) == "Ship2"), "the server did not fit the ship");
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.equipment!.slots[shipSlot].item.data.name) == "Ship2"));
        Assert.True(session.OnClient(() => session.Ship.playerEquipment!.avatarCamera!.Enabled), "the preview does not draw while the window is open");
        client.Frame(3);
        Assert.Equal("Ship", client.OnWorld(() => EquipmentRow(shipSlot).SceneObject.GetComponent<UIEquipmentSlot>()!.categoryText!.Text));
        client.Shot("crafting-04-equipment.png");
        Tap(KeyCode.U);
        Assert.False(session.OnClient(() => session.Ship.playerEquipment!.avatarCamera!.Enabled), "the preview still draws with the window closed");
    }
}
