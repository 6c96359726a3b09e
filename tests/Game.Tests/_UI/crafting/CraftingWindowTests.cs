/*
 * Checks what the crafting window makes of its data, one frame at a time. Tests write the hold,
 * the crafting places or the crafting state directly, run a frame, and then read the rows,
 * caption, button, bar and outcome line; without that frame the window would still show the
 * earlier state. Put fills a hold slot, and Place goes through the handler for a drop. The test
 * framework builds a new instance for each case, so a case starts with an empty hold and an open
 * window.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Crafting;

/// <summary>
/// The crafting window on the client's screens with a stand-in captain, hold and crafting places:
/// the places it shows and clears, the recipe's result and caption, when the button may be pressed,
/// the progress bar and the outcome line.
/// </summary>
public class CraftingWindowTests : IDisposable
{
    /// <summary>
    /// Ten hold slots, numbered 0 to 9. The full-hold test fills up to this number, and the range
    /// test uses Size + 4 = 14 as a slot that does not exist.
    /// </summary>
    const int Size = 10;
    readonly StandInWindows screens = new();
    readonly PlayerInventory hold;
    readonly PlayerCrafting crafting;

    /// <summary>
    /// Captain, hold and crafting are linked by hand, and that comes before OnStartLocalPlayer,
    /// which is also called by hand here. The panel is opened last, so the first press of C in a
    /// test closes it.
    /// </summary>
    public CraftingWindowTests()
    {
        using (screens.Client.World.Enter())
        {
            hold = screens.Captain.SceneObject.AddComponent<PlayerInventory>();
            hold.player = screens.Captain;
            screens.Captain.inventory = hold;
            // The empty slots have to exist beforehand, because Put assigns by index and does not
            // add.
            for (var i = 0; i < Size; i++) hold.slots.Add(default);
            crafting = screens.Captain.SceneObject.AddComponent<PlayerCrafting>();
            crafting.player = screens.Captain;
            crafting.inventory = hold;
            crafting.OnStartLocalPlayer();
            Window.panel!.SetActive(true);
        }
    }

    public void Dispose() => screens.Dispose();

    /// <summary>
    /// Looked up afresh on each use, and often from inside another OnWorld call, so OnWorld has to
    /// allow nesting.
    /// </summary>
    UICrafting Window => screens.Client.OnWorld(() => screens.Client.Hud!.Canvas.SceneObject.GetComponent<UICrafting>()!);

    /// <summary>
    /// Writes the slot directly, without the stacking rules of Add. A null durability keeps what
    /// ItemOf gave, while 0 is a real value and is applied.
    /// </summary>
    void Put(int slot, string item, int amount, int? durability = null) => screens.Client.OnWorld(() =>
    {
        var thing = TradeRig.ItemOf(item);
        if (durability is { } worn) thing.durability = worn;
        hold.slots[slot] = new ItemSlot(thing, amount);
        return 0;
    });

    /// <summary>
    /// Uses the drop handler instead of writing indices, so a drop the crafting component refuses
    /// leaves the places as they were.
    /// </summary>
    void Place(int slot, int place) => screens.Client.OnWorld(() => { crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([slot, place]); return 0; });

    UICraftingIngredientSlot PlaceRow(int place) =>
        screens.Client.OnWorld(() => Window.ingredientContent!.GetChild(place).SceneObject.GetComponent<UICraftingIngredientSlot>()!);

    string Caption => screens.Client.OnWorld(() => Window.craftButton!.GetComponentInChildren<TextLabel>()!.Text);
    bool CanPress => screens.Client.OnWorld(() => Window.craftButton!.Interactable);

    /// <summary>
    /// The potion's recipe: 3 Driftwood from slot 0 in place 0 and 2 Tarred Rope from slot 1 in
    /// place 1, so indices begin with 0, 1.
    /// </summary>
    void HoldPotionIngredients()
    {
        Put(0, "Driftwood", 3);
        Put(1, "Tarred Rope", 2);
        Place(0, 0);
        Place(1, 1);
    }

    [Fact]
    public void Placed_stacks_show_their_recipe_and_a_chance_recipe_reads_try_craft_a_sure_one_craft()
    {
        HoldPotionIngredients();
        screens.Client.Frame();
        Assert.Equal(ScriptableRecipe.recipeSize, screens.Client.OnWorld(() => Window.ingredientContent!.ChildCount));
        Assert.Equal(["0", "1", "2"], Enumerable.Range(0, 3).Select(i => PlaceRow(i).SceneObject.Name));
        Assert.True(PlaceRow(0).amountOverlay!.ActiveSelf);
        Assert.Equal("3", PlaceRow(0).amountText!.Text);
        Assert.True(PlaceRow(0).dragAndDropable!.Dragable);
        Assert.False(PlaceRow(2).dragAndDropable!.Dragable);
        Assert.Equal(Color.Clear, PlaceRow(2).image!.Color);
        Assert.NotNull(Window.resultSlotImage!.Sprite);
        Assert.True(Window.resultSlotToolTip!.Enabled);
        Assert.Equal(UICrafting.TryCraftCaption, Caption);
        Assert.True(CanPress);

        // The places are emptied first, so that the potion's stacks do not count towards the next
        // recipe.
        screens.Client.OnWorld(() => { for (var i = 0; i < 6; i++) crafting.indices[i] = -1; return 0; });
        for (var i = 0; i < 3; i++)
        {
            Put(i, "Map Fragment " + (i + 1), 1);
            Place(i, i);
        }
        screens.Client.Frame();
        // The fragments are single items, and an amount of 1 shows no number, unlike the stack of
        // 3 above.
        Assert.False(PlaceRow(0).amountOverlay!.ActiveSelf);
        Assert.Equal(UICrafting.CraftCaption, Caption);
        Assert.True(CanPress);
    }

    [Fact]
    public void A_stack_used_up_or_a_slot_out_of_range_clears_its_place_on_the_next_frame()
    {
        HoldPotionIngredients();
        // Written straight into indices, since slot 14 of a hold of 10 could not come from a real
        // row.
        screens.Client.OnWorld(() => crafting.indices[2] = Size + 4);
        screens.Client.Frame();
        Assert.Equal(-1, crafting.indices[2]);
        // The slot still names the item but holds 0 of it, which counts as empty. Place 1 goes
        // back to -1 and place 0 keeps its stack, and Driftwood alone matches no recipe, so the
        // result disappears too.
        Put(1, "Tarred Rope", 0);
        screens.Client.Frame();
        Assert.Equal([0, -1, -1, -1, -1, -1], crafting.indices);
        Assert.False(PlaceRow(1).amountOverlay!.ActiveSelf);
        Assert.Null(PlaceRow(1).image!.Sprite);
        Assert.Null(Window.resultSlotImage!.Sprite);
        Assert.Equal(Color.Clear, Window.resultSlotImage.Color);
        Assert.False(Window.resultSlotToolTip!.Enabled);
        Assert.False(CanPress);
    }

    [Fact]
    public void A_full_hold_keeps_the_button_disabled_although_the_recipe_matches()
    {
        HoldPotionIngredients();
        // Slots 2 to 9 are filled, which together with the two ingredients leaves no room for a
        // result. The caption still follows the recipe; the button alone is held back.
        for (var i = 2; i < Size; i++) Put(i, "Powder", 1);
        screens.Client.Frame();
        Assert.Equal(UICrafting.TryCraftCaption, Caption);
        Assert.False(CanPress);
        screens.Client.OnWorld(() => hold.slots[Size - 1] = default);
        screens.Client.Frame();
        Assert.True(CanPress);
    }

    [Fact]
    public void While_a_craft_runs_the_button_is_disabled_and_drops_change_nothing()
    {
        HoldPotionIngredients();
        // Gives the refused drop below a real stack to move, so that an empty slot cannot be the
        // reason nothing changes.
        Put(2, "Powder", 1);
        screens.Client.OnWorld(() => crafting.state = CraftingState.InProgress);
        screens.Client.Frame();
        Assert.False(CanPress);
        Place(2, 3);
        // A swap of places 0 and 1 and a clearing of place 0 are tried as well; had either gone
        // through, indices would no longer begin with 0, 1.
        screens.Client.OnWorld(() =>
        {
            crafting.OnDragAndDrop_CraftingIngredientSlot_CraftingIngredientSlot([0, 1]);
            crafting.OnDragAndClear_CraftingIngredientSlot(0);
            return 0;
        });
        Assert.Equal([0, 1, -1, -1, -1, -1], crafting.indices);

        // Now the crafting state is back to None and the captain's state alone says that he is
        // crafting. That must be enough to disable the button and show the bar.
        screens.Client.OnWorld(() => { crafting.state = CraftingState.None; screens.Captain.state = Player.StateCrafting; return 0; });
        screens.Client.Frame();
        Assert.False(CanPress);
        Assert.True(screens.Client.OnWorld(() => Window.progressSlider!.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_bar_runs_while_crafting_from_the_crafts_start_to_its_end()
    {
        HoldPotionIngredients();
        screens.Client.OnWorld(() =>
        {
            screens.Captain.state = Player.StateCrafting;
            // With 0.5 seconds left of a crafting time of 2, the share gone is 1 - 0.5 / 2 = 0.75.
            // The range 0.7 to 0.8 leaves room for the time the frame itself takes.
            crafting.endTime = NetworkTime.TimeOf(screens.Client.World) + 0.5;
            return 0;
        });
        screens.Client.Frame();
        var bar = screens.Client.OnWorld(() => Window.progressSlider!);
        Assert.True(bar.SceneObject.ActiveSelf);
        // Worked out from the client's network time after the frame; it must agree with the bar to
        // three decimals, so no further frame may run in between.
        var expected = UICrafting.Progress(screens.Client.OnWorld(() => NetworkTime.TimeOf(screens.Client.World)), crafting.endTime, 2);
        Assert.InRange(bar.Value, 0.7f, 0.8f);
        Assert.Equal(expected, bar.Value, 3);
        screens.Client.OnWorld(() => screens.Captain.state = Entity.StateIdle);
        screens.Client.Frame();
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The share is 1 minus the time left over the crafting time: at 10 with the end at 12 and a
    /// time of 4, 2 of 4 are left, giving 0.5. At 8 all 4 are left, giving 0, and at 12 none,
    /// giving 1. A time of 0 or below gives 1, so there is no division by it.
    /// </summary>
    [Theory]
    [InlineData(10, 12, 4, 0.5f)]
    [InlineData(8, 12, 4, 0)]
    [InlineData(12, 12, 4, 1)]
    [InlineData(10, 12, 0, 1)]
    [InlineData(10, 12, -1, 1)]
    public void Progress_is_the_share_of_the_crafting_time_gone_and_1_without_a_crafting_time(double now, double end, float time, float share) =>
        Assert.Equal(share, UICrafting.Progress(now, end, time), 4);

    [Theory]
    [InlineData(CraftingState.Success, "EN", "Success!", 0, 1, 0)]
    [InlineData(CraftingState.Failed, "EN", "Failed :(", 1, 0, 0)]
    [InlineData(CraftingState.Success, "TR", "Başarılı!", 0, 1, 0)]
    [InlineData(CraftingState.Failed, "TR", "Başarısız :(", 1, 0, 0)]
    public void The_outcome_reads_in_the_current_language_in_its_colour(CraftingState state, string language, string text, float r, float g, float b)
    {
        // The current language is shared by the whole process, so it is put back in the finally
        // block even when an assertion fails; otherwise later tests would read their texts in the
        // wrong language.
        var before = LocalizationManager.CurrentLanguage;
        try
        {
            screens.Client.OnWorld(() => { LocalizationManager.LoadLanguage(language); crafting.state = state; return 0; });
            screens.Client.Frame();
            Assert.Equal(text, Window.resultText!.Text);
            Assert.Equal(new Color(r, g, b, 1), Window.resultText.Color);
            // The first drop comes from slot 0 while it is empty, the second once Powder lies
            // there. The outcome line is read after both and a frame, and has to be blank.
            Place(0, 0);
            screens.Client.OnWorld(() => { Put(0, "Powder", 1); crafting.OnDragAndDrop_InventorySlot_CraftingIngredientSlot([0, 0]); return 0; });
            screens.Client.Frame();
            Assert.Equal("", Window.resultText.Text);
        }
        finally { screens.Client.OnWorld(() => { LocalizationManager.LoadLanguage(before); return 0; }); }
    }

    /// <summary>
    /// Durability, then the red, green and blue expected: 0 gives pure red, 20 gives magenta (1, 0,
    /// 1), and 400 gives white, which means no tint.
    /// </summary>
    public static TheoryData<int, float, float, float> Wear => new()
    {
        { 0, 1, 0, 0 },
        { 20, 1, 0, 1 },
        { 400, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Wear))]
    public void A_placed_worn_item_is_tinted_by_its_durability(int durability, float r, float g, float b)
    {
        Put(0, "Iron Figurehead", 1, durability);
        Put(1, "Driftwood", 1);
        Place(0, 0);
        Place(1, 1);
        screens.Client.Frame();
        Assert.Equal(new Color(r, g, b, 1), PlaceRow(0).image!.Color);
        Assert.Equal(Color.White, PlaceRow(1).image!.Color);
        Assert.False(PlaceRow(1).amountOverlay!.ActiveSelf);
    }

    [Fact]
    public void The_c_key_toggles_the_window_and_it_hides_without_a_captain()
    {
        var keys = screens.Client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        void Tap()
        {
            keys.Press(KeyCode.C);
            screens.Client.Frame();
            keys.Release(KeyCode.C);
            screens.Client.Frame();
        }
        Tap();
        Assert.False(Window.panel!.ActiveSelf);
        Tap();
        Assert.True(Window.panel!.ActiveSelf);
        // With no local player the next frame closes the panel, with no key pressed.
        screens.Client.OnWorld(() => { Player.localPlayer = null; return 0; });
        screens.Client.Frame();
        Assert.False(Window.panel!.ActiveSelf);
    }
}
