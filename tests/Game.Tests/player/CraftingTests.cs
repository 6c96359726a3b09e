/*
 * Follows a craft from the client's request through the server's checks and the timed "CRAFTING"
 * state to the answer. Start builds and stocks the rig, Craft puts the chosen places on the
 * client's component and sends the request, and Becomes waits until server and client agree on the
 * ship's state. The client's crafting state is InProgress from sending until an answer arrives or,
 * when none comes, until a grace time has passed. Refused and interrupted crafts are therefore
 * recognised by unchanged slots together with a client that is still waiting.
 */
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Players;

/// <summary>
/// Crafting on a headless server with its captain on a loopback client: the request's checks, the
/// "CRAFTING" time, the outcome by probability, crafts that cannot finish, and the client's places.
/// Slots at the start: 0 Plank x5, 3 Plank x2, 4 Rope x4; 1, 2 and 5 are empty.
/// </summary>
[Collection(ContentCollection.Name)]
public sealed class CraftingTests : IDisposable
{
    /// <summary>
    /// Six places, each naming an inventory slot or -1 for none. Slot 3 holds the two Planks and
    /// slot 4 the Rope that a Raft needs; the gaps between them do not matter.
    /// </summary>
    static readonly int[] RaftPlaces = [-1, 3, -1, 4, -1, -1];
    /// <summary>
    /// Slot 4 has four Rope, enough for the three a Wreck takes. It offers no Plank, so the same
    /// places also serve as a wrong choice for a Raft.
    /// </summary>
    static readonly int[] WreckPlaces = [4, -1, -1, -1, -1, -1];

    CaptainRig? rig;

    CaptainRig Rig => rig!;

    /// <summary>
    /// Probabilities of 1 and 0 settle each outcome without pinned rolls. Plank Pair lists one kind
    /// twice, to tempt a slot that is named twice, and Tool is the item that can be worn.
    /// </summary>
    static ContentFixtureFolder Content() => new ContentFixtureFolder()
        .Write("Items/Plank", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Rope", """{ "$type": "ScriptableItem", "maxStack": 99 }""")
        .Write("Items/Raft", """{ "$type": "ScriptableItem", "maxStack": 1 }""")
        .Write("Items/Junk", """{ "$type": "ScriptableItem", "maxStack": 1 }""")
        .Write("Items/Tool", """{ "$type": "ScriptableItem", "maxStack": 1, "maxDurability": 10 }""")
        .Write("Recipes/Raft", """{ "$type": "ScriptableRecipe", "ingredients": [ { "item": "Plank", "amount": 2 }, { "item": "Rope", "amount": 1 } ], "result": "Raft", "craftingTime": 1, "probability": 1 }""")
        .Write("Recipes/Wreck", """{ "$type": "ScriptableRecipe", "ingredients": [ { "item": "Rope", "amount": 3 } ], "result": "Raft", "craftingTime": 1, "probability": 0 }""")
        .Write("Recipes/Plank Pair", """{ "$type": "ScriptableRecipe", "ingredients": [ { "item": "Plank", "amount": 2 }, { "item": "Plank", "amount": 2 } ], "result": "Raft", "craftingTime": 1, "probability": 1 }""")
        .Write("Recipes/Mended Tool", """{ "$type": "ScriptableRecipe", "ingredients": [ { "item": "Tool", "amount": 1 } ], "result": "Raft", "craftingTime": 1, "probability": 1 }""");

    /// <summary>
    /// As host, the server's captain and the client's are one and the same object; otherwise each
    /// side has its own copy.
    /// </summary>
    void Start(bool host = false)
    {
        rig = new CaptainRig(Content(), inventorySize: 6, host);
        Rig.Put(0, "Plank", 5);
        Rig.Put(3, "Plank", 2);
        Rig.Put(4, "Rope", 4);
    }

    public void Dispose() => rig?.Dispose();

    PlayerCrafting ServerCrafting => Rig.OnServer<PlayerCrafting>();
    PlayerCrafting ClientCrafting => Rig.OnClient<PlayerCrafting>();

    /// <summary>
    /// Waits for both sides, so a test may read either of them straight afterwards.
    /// </summary>
    bool Becomes(string state) => Rig.RunUntil(() => Rig.Ship.state == state && Rig.Seen.state == state, frames: 300);

    void Craft(string recipe, int[] places) => Rig.Request(() =>
    {
        // Hands over a fresh list, so edits made by the component cannot reach the shared
        // RaftPlaces and WreckPlaces.
        ClientCrafting.indices = [.. places];
        ClientCrafting.RequestCraft(recipe);
    });

    /// <summary>
    /// From 7 Plank and 4 Rope, a Raft leaves 7 - 2 = 5 and 4 - 1 = 3. A Wreck leaves 7 and 4 - 3 =
    /// 1: a craft that fails by chance still costs its ingredients.
    /// </summary>
    [Theory]
    [InlineData("Raft", CraftingState.Success, 5, 3, 1)]
    [InlineData("Wreck", CraftingState.Failed, 7, 1, 0)]
    public void An_accepted_craft_holds_the_ship_crafting_for_its_time_then_answers_its_outcome_and_the_ingredients_are_gone(
        string recipe, CraftingState outcome, int planks, int rope, int rafts)
    {
        Start();
        Craft(recipe, recipe == "Raft" ? RaftPlaces : WreckPlaces);
        Assert.True(Becomes("CRAFTING"));
        var entered = Rig.ServerNow;
        Assert.True(Rig.RunUntil(() => ClientCrafting.endTime == ServerCrafting.endTime));
        // The craft takes one second, but the clock is read only after both sides show the state,
        // so slightly less than a second may remain.
        Assert.InRange(ServerCrafting.endTime - entered, 0.9, 1.0);
        Assert.Equal(CraftingState.InProgress, ClientCrafting.state);

        Assert.True(Becomes("IDLE"));
        Assert.True(Rig.RunUntil(() => ClientCrafting.state == outcome));
        Assert.Equal((planks, rope, rafts), (Rig.Count("Plank"), Rig.Count("Rope"), Rig.Count("Raft")));
        // The server's copy of the places is cleared; the client keeps what it chose.
        Assert.All(ServerCrafting.indices, i => Assert.Equal(-1, i));
        Assert.NotEqual(-1, ClientCrafting.indices.Max());
    }

    [Fact]
    public void The_ingredients_are_taken_by_kind_in_slot_order_not_from_the_chosen_places_and_places_on_empty_or_missing_slots_do_not_count()
    {
        Start();
        // Slots 99 and -7 do not exist and slot 5 is empty, which leaves slots 3 and 4 to satisfy
        // the recipe.
        Craft("Raft", [99, 3, 5, 4, -1, -7]);
        Assert.True(Becomes("CRAFTING"));
        Assert.True(Becomes("IDLE"));
        var slots = Rig.Slots();
        // The two Planks come out of slot 0, the first that holds any, taking it from 5 to 3. Slot
        // 3 was the one chosen and keeps its 2.
        Assert.Equal(("Plank", 3), (slots[0].item.name, slots[0].amount));
        Assert.Equal(("Plank", 2), (slots[3].item.name, slots[3].amount));
        Assert.Equal(3, slots[4].amount);
        Assert.Equal(1, Rig.Count("Raft"));
    }

    /// <summary>
    /// Each name selects a case in the test's switch. A name without a case would send the ordinary
    /// Raft request, which is accepted, and so fail the test.
    /// </summary>
    public static TheoryData<string> RefusedRequests => new()
    {
        "five places", "seven places", "one slot twice", "only an empty slot", "only slots outside the inventory",
        "places without the ingredients", "an unknown recipe", "the result does not fit", "the ship is fighting",
    };

    [Theory]
    [MemberData(nameof(RefusedRequests))]
    public void A_refused_request_is_ignored_without_an_answer_and_changes_nothing(string refusal)
    {
        Start();
        var recipe = "Raft";
        int[] places = [.. RaftPlaces];
        switch (refusal)
        {
            // Here and in the next case the slots named are the right ones; only the number of
            // places differs from six.
            case "five places": places = [3, 4, -1, -1, -1]; break;
            case "seven places": places = [3, 4, -1, -1, -1, -1, -1]; break;
            // Slot 3 holds two Planks. Counted twice it would seem to cover the 2 + 2 asked for,
            // although the hold has enough Planks elsewhere.
            case "one slot twice": recipe = "Plank Pair"; places = [3, 3, -1, -1, -1, -1]; break;
            case "only an empty slot": places = [5, -1, -1, -1, -1, -1]; break;
            // Slot 6 is the first index beyond an inventory of six.
            case "only slots outside the inventory": places = [6, 99, -2, -1, -1, -1]; break;
            case "places without the ingredients": places = WreckPlaces; break;
            case "an unknown recipe": recipe = "Galleon"; break;
            case "the result does not fit":
                // Fills the empty slots. Taking 2 of 5 Planks and 1 of 4 Rope empties no slot
                // either, so the Raft has nowhere to go.
                foreach (var slot in new[] { 1, 2, 5 }) Rig.Put(slot, "Junk", 1);
                break;
            case "the ship is fighting":
                Rig.OnServer(() => Rig.Ship.lastCombatTime = Rig.ServerNow);
                // The request must meet a ship already in this state, so the test waits for the
                // change before sending.
                Assert.True(Becomes("ATTACKING"));
                break;
        }
        var before = Rig.Slots();
        Craft(recipe, places);
        Rig.RunSeconds(0.2);
        Assert.NotEqual("CRAFTING", Rig.Ship.state);
        Assert.Null(ServerCrafting.currentRecipe);
        Assert.Equal(0, ServerCrafting.endTime);
        Assert.Equal(before, Rig.Slots());
        // Sending set this state and no answer has changed it; 0.2 seconds are too few for the
        // grace time to end it.
        Assert.Equal(CraftingState.InProgress, ClientCrafting.state);
    }

    public static TheoryData<string> Interruptions => new() { "the hold filled up", "the ship was stunned", "the ship sank", "the rope was sold", "only a worn tool" };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_craft_that_cannot_finish_removes_and_grants_nothing_and_answers_nothing(string interruption)
    {
        Start();
        if (interruption == "only a worn tool")
        {
            // A worn item matches the recipe's kind in its place, but only unworn ones are taken.
            Rig.Put(2, "Tool", 1, durability: 4);
            Craft("Mended Tool", [2, -1, -1, -1, -1, -1]);
        }
        else Craft("Raft", RaftPlaces);
        Assert.True(Becomes("CRAFTING"));
        // Taken once the craft is running. The cases that alter the hold themselves take it again,
        // so the comparison shows only what the end of the craft did.
        var before = Rig.Slots();
        switch (interruption)
        {
            case "the hold filled up":
                foreach (var slot in new[] { 1, 2, 5 }) Rig.Put(slot, "Junk", 1);
                before = Rig.Slots();
                break;
            // The stun is over before the craft's second is up, which shows that an interrupted
            // craft does not resume.
            case "the ship was stunned": Rig.OnServer(() => Rig.Ship.stunTimeEnd = Rig.ServerNow + 0.5); break;
            case "the ship sank": Rig.OnServer(() => Rig.Ship.health!.current = 0); break;
            case "the rope was sold":
                // Slot 4 held the only Rope, so the ingredients are missing when the time is up.
                Rig.OnServer(() => Rig.Ship.inventory!.slots[4] = new ItemSlot());
                before = Rig.Slots();
                break;
        }
        // A stunned or sunk ship leaves "CRAFTING" early. Waiting past the end time as well
        // catches a grant that would come late.
        Assert.True(Rig.RunUntil(() => Rig.Ship.state != "CRAFTING" && Rig.ServerNow > ServerCrafting.endTime + 0.2));
        Assert.Equal(before, Rig.Slots());
        Assert.Equal(0, Rig.Count("Raft"));
        Assert.Equal(CraftingState.InProgress, ClientCrafting.state);
        // Nothing will answer: the places unlock once the ship has been out of "CRAFTING" for the grace time.
        Assert.True(Rig.RunUntil(() => ClientCrafting.state == CraftingState.None, frames: 4 * 60));
    }

    [Fact]
    public void A_second_request_during_a_craft_is_dropped()
    {
        Start();
        Craft("Raft", RaftPlaces);
        Assert.True(Becomes("CRAFTING"));
        var endTime = ServerCrafting.endTime;
        // The Wreck request would be valid on its own, so only the running craft stands in its
        // way.
        Craft("Wreck", WreckPlaces);
        Assert.Equal(endTime, ServerCrafting.endTime);
        Assert.True(Becomes("IDLE"));
        // Longer than the one second a Wreck takes, so a request that had been queued instead of
        // dropped would have used up Rope by now.
        Rig.RunSeconds(1.5);
        Assert.Equal("IDLE", Rig.Ship.state);
        Assert.Equal((5, 3, 1), (Rig.Count("Plank"), Rig.Count("Rope"), Rig.Count("Raft")));
    }

    [Fact]
    public void The_hosts_own_captain_keeps_its_places_after_a_craft()
    {
        Start(host: true);
        Assert.Same(Rig.Ship, Rig.Seen);
        Craft("Raft", RaftPlaces);
        Assert.True(Becomes("CRAFTING"));
        Assert.True(Becomes("IDLE"));
        Assert.True(Rig.RunUntil(() => ClientCrafting.state == CraftingState.Success));
        // On the server the places are cleared after a craft. The host shares that component with
        // its player, whose choice must survive.
        Assert.Equal(RaftPlaces, ClientCrafting.indices);
        Assert.Equal(1, Rig.Count("Raft"));
    }

    [Fact]
    public void The_places_are_edited_by_the_clients_drop_handlers_and_lock_while_a_request_is_in_progress()
    {
        Start();
        Rig.OnClient(() =>
        {
            var handlers = DragDropHandlers.Of(Rig.Client);
            Assert.True(handlers.HasDropHandler(PlayerCrafting.InventorySlotTag, PlayerCrafting.IngredientSlotTag));
            Assert.True(handlers.HasDropHandler(PlayerCrafting.IngredientSlotTag, PlayerCrafting.IngredientSlotTag));
        });
        // The server's side has no handlers, because placing ingredients is the client's business.
        Assert.False(DragDropHandlers.Of(Rig.Server).HasDropHandler(PlayerCrafting.InventorySlotTag, PlayerCrafting.IngredientSlotTag));

        var crafting = ClientCrafting;
        // A drop after a finished craft also wipes the old outcome, returning the state to None.
        crafting.state = CraftingState.Failed;
        crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([3, 0]);
        Assert.Equal(CraftingState.None, crafting.state);
        // Slot 3 already lies in place 0, so this drop is ignored: a slot may fill only one place.
        crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([3, 1]);
        crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([4, 2]);
        Assert.Equal([3, -1, 4, -1, -1, -1], crafting.indices);
        // Moves slot 3 from place 0 to place 5; the next call empties place 2.
        crafting.OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot([0, 5]);
        crafting.OnDragAndClear_CraftingIngredientSlot(2);
        Assert.Equal([-1, -1, -1, -1, -1, 3], crafting.indices);

        // A refused request is never answered: the places stay locked for the grace time, then unlock.
        var sent = Rig.Client.Clock.UnscaledTime;
        Rig.Request(() => crafting.RequestCraft("Galleon"));
        // All three kinds of edit are tried while the request is pending, and none may change the
        // places.
        crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([4, 0]);
        crafting.OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot([5, 1]);
        crafting.OnDragAndClear_CraftingIngredientSlot(5);
        Assert.Equal([-1, -1, -1, -1, -1, 3], crafting.indices);
        Assert.True(Rig.RunUntil(() => crafting.state != CraftingState.InProgress, frames: 4 * 60));
        Assert.Equal(CraftingState.None, crafting.state);
        Assert.InRange(Rig.Client.Clock.UnscaledTime - sent, PlayerCrafting.UnansweredSeconds, PlayerCrafting.UnansweredSeconds + 0.05);
        crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([4, 0]);
        Assert.Equal(4, crafting.indices[0]);
    }
}
