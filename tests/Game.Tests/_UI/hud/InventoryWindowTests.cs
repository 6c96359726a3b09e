using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The inventory window on the client's screens with a stand-in captain and hold: the tab rule,
/// tab switching and scrolling, badges, wear tints, capacity, the free-slot row and cooldown circles.
/// </summary>
public class InventoryWindowTests : IDisposable
{
    /// <summary>
    /// Every slot exists from the start, so this is both the row count and the capacity the labels
    /// are checked against.
    /// </summary>
    const int Size = 40;
    readonly StandInWindows screens = new();
    readonly PlayerInventory hold;

    public InventoryWindowTests()
    {
        using (screens.Client.World.Enter())
        {
            hold = screens.Captain.SceneObject.AddComponent<PlayerInventory>();
            hold.player = screens.Captain;
            screens.Captain.inventory = hold;
            // Put assigns by index, which would throw on a list that had not been filled first.
            for (var i = 0; i < Size; i++) hold.slots.Add(default);
            Window.panel!.SetActive(true);
        }
    }

    public void Dispose() => screens.Dispose();

    UIInventory Window => screens.Client.Hud!.Inventory;

    /// <summary>
    /// Overwrites the slot without any server. With no durability given, the item keeps the one
    /// TradeRig.ItemOf gave it.
    /// </summary>
    void Put(int slot, string item, int amount, int? durability = null) => screens.Client.OnWorld(() =>
    {
        var thing = TradeRig.ItemOf(item);
        if (durability is { } worn) thing.durability = worn;
        hold.slots[slot] = new ItemSlot(thing, amount);
        return 0;
    });

    /// <summary>
    /// Row n of the content belongs to hold slot n even when the current tab hides it, so no search
    /// is needed.
    /// </summary>
    UIInventorySlot Row(int index) => screens.Client.OnWorld(() => Window.content!.GetChild(index).SceneObject.GetComponent<UIInventorySlot>()!);

    /// <summary>
    /// Each row pairs a category with the tabs that must accept it. "ShipAmmo" contains both words
    /// and lands in tab 0 alone, so the ship check wins over the ammunition check.
    /// </summary>
    public static TheoryData<string, int[]> Categories => new()
    {
        { "Ship", [0] },
        { "SHIP", [0] },
        { "Ammo", [1] },
        { "Cannonball", [1] },
        { "Harpoon", [1] },
        { "Gülle", [1] },
        { "zıpkın", [1] },
        { "ShipAmmo", [0] },
        { "Head", [2] },
        { "", [2] },
    };

    // Under the Turkish culture an ordinary lower-casing makes "SHIP" into "shıp".
    [Theory]
    [MemberData(nameof(Categories))]
    public void The_tab_rule_sorts_by_the_category_lowered_in_the_invariant_culture(string category, int[] tabs)
    {
        // The culture belongs to the running thread, so it is put back in the finally block;
        // otherwise later tests on that thread would run in Turkish.
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
        try
        {
            var definition = new EquipmentItem { category = category };
            // The range runs from -1 to 3, so the tabs just outside 0 to 2 are asked as well and
            // must accept nothing.
            Assert.Equal(tabs, Enumerable.Range(-1, 5).Where(tab => UIInventory.IsInTab(definition, tab)).ToArray());
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void An_item_without_definition_and_plain_items_are_in_the_third_tab()
    {
        // The hash matches no item definition, and such an item must still show up somewhere: it
        // falls to tab 2.
        Assert.True(UIInventory.IsItemInTab(new Item { hash = 12345 }, 2));
        Assert.False(UIInventory.IsItemInTab(new Item { hash = 12345 }, 0));
        Assert.True(UIInventory.IsItemInTab(TradeRig.ItemOf("Health Potion"), 2));
        Assert.True(UIInventory.IsItemInTab(TradeRig.ItemOf("Ship2"), 0));
        Assert.True(UIInventory.IsItemInTab(TradeRig.ItemOf("harpoon_002"), 1));
        Assert.True(UIInventory.IsItemInTab(TradeRig.ItemOf("cannonball_fire"), 1));
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(-1, 0)]
    [InlineData(1, 1)]
    public void SetTab_clamps_and_the_next_refresh_scrolls_the_list_to_its_top(int asked, int selected)
    {
        // The whole hold is filled with one item of the expected tab, which makes the list long
        // enough to scroll.
        string[] ofTab = ["Ship2", "harpoon_002", "Health Potion"];
        for (var i = 0; i < Size; i++) Put(i, ofTab[selected], 1);
        // The field is set directly so that SetTab is first called after the list has been
        // scrolled down.
        screens.Client.OnWorld(() => Window.currentTab = selected);
        screens.Client.Frame(2);
        var scroll = screens.Client.OnWorld(() => Window.content!.SceneObject.GetComponentInParent<ScrollRect>()!);
        screens.Client.OnWorld(() => scroll.VerticalNormalizedPosition = 0);
        screens.Client.OnWorld(() => { Window.SetTab(asked); return 0; });
        Assert.Equal(selected, Window.currentTab);
        // SetTab only raises the flag; the next frame moves the list to its top, position 1, and
        // clears it. Asking for 5 selects 2, and asking for -1 selects 0.
        Assert.True(Window.resetScroll);
        screens.Client.Frame();
        Assert.False(Window.resetScroll);
        Assert.Equal(1f, screens.Client.OnWorld(() => scroll.VerticalNormalizedPosition), 3);
    }

    [Fact]
    public void Rows_show_their_tab_with_badges_above_one_and_are_named_by_their_index()
    {
        // Slot 2 stays empty between filled ones, so it is the first free slot and gives the free
        // row its name. Three of 40 slots are used, leaving 37.
        Put(0, "Health Potion", 1);
        Put(1, "Health Potion", 2);
        Put(3, "harpoon_002", 300);
        screens.Client.OnWorld(() => { Window.SetTab(2); return 0; });
        screens.Client.Frame(2);
        Assert.Equal(Size, screens.Client.OnWorld(() => Window.content!.ChildCount));
        Assert.Equal(["0", "1", "2", "3"], Enumerable.Range(0, 4).Select(i => Row(i).SceneObject.Name));
        Assert.Equal([true, true, false, false], Enumerable.Range(0, 4).Select(i => Row(i).SceneObject.ActiveSelf));
        Assert.False(Row(0).amountOverlay!.ActiveSelf);
        Assert.True(Row(1).amountOverlay!.ActiveSelf);
        Assert.Equal("2", Row(1).amountText!.Text);
        Assert.NotNull(Row(0).image!.Sprite);
        // The tab counts stacks and not units: slots 0 and 1 hold three potions together but count
        // as 2.
        Assert.Equal(LocalizationManager.Get("ui_inventory_category_count", LocalizationManager.Get("ui_inventory_tab_materials"), 2), Window.categoryText!.Text);
        Assert.Equal(LocalizationManager.Get("ui_inventory_capacity", 3, Size, Size - 3), Window.capacityText!.Text);
        Assert.Equal("2", Window.freeSlot!.SceneObject.Name);

        // No ship was put in the hold, so tab 0 has no rows and the window must say so.
        screens.Client.OnWorld(() => { Window.SetTab(0); return 0; });
        screens.Client.Frame();
        Assert.True(Window.emptyCategoryText!.SceneObject.ActiveSelf);
        Assert.Equal(LocalizationManager.Get("ui_inventory_empty_category"), Window.emptyCategoryText.Text);
    }

    /// <summary>
    /// Durability left, then the red, green and blue expected: 0 is red, 20 magenta, and from 40
    /// the icon keeps its plain white. The 400 row shows that more durability changes nothing
    /// further.
    /// </summary>
    public static TheoryData<int, float, float, float> Wear => new()
    {
        { 0, 1, 0, 0 },
        { 20, 1, 0, 1 },
        { 40, 1, 1, 1 },
        { 400, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Wear))]
    public void The_icon_is_tinted_by_the_share_of_durability_left(int durability, float r, float g, float b)
    {
        Put(0, "Iron Figurehead", 1, durability);
        // The potion is the control: its icon must stay white beside the worn one.
        Put(1, "Health Potion", 1);
        screens.Client.OnWorld(() => { Window.SetTab(2); return 0; });
        screens.Client.Frame(2);
        Assert.Equal(new Color(r, g, b, 1), Row(0).image!.Color);
        Assert.Equal(Color.White, Row(1).image!.Color);
    }

    [Fact]
    public void A_full_hold_hides_the_free_row_refuses_drops_there_and_counts_nothing_free()
    {
        for (var i = 0; i < Size; i++) Put(i, "Powder", 1);
        screens.Client.Frame(2);
        Assert.False(Window.freeSlot!.SceneObject.ActiveSelf);
        Assert.False(Window.freeSlot.dragAndDropable!.Dropable);
        // With no empty slot the index search ends at -1, and the row takes that as its name
        // although it is hidden.
        Assert.Equal("-1", Window.freeSlot.SceneObject.Name);
        Assert.Equal(LocalizationManager.Get("ui_inventory_capacity", Size, Size, 0), Window.capacityText!.Text);
        Assert.Equal(LocalizationManager.Get("ui_inventory_free_drop", 0), Window.freeSlotText!.Text);
    }

    [Fact]
    public void A_running_cooldown_fills_the_circle_by_its_share_and_an_item_without_cooldown_never_fills()
    {
        Put(0, "Health Potion", 3);
        Put(1, "Starter Bundle", 1);
        screens.Client.OnWorld(() =>
        {
            var now = NetworkTime.TimeOf(screens.Client.World);
            // One second is left. The circle reads at most 0.5, and the lower bound leaves room
            // for the time the frame takes.
            screens.Captain.itemCooldowns["Potion"] = now + 1;
            // An end time far ahead must not fill the circle when the item itself has no cooldown
            // to take a share of.
            screens.Captain.itemCooldowns["Starter Bundle"] = now + 100;
            Window.SetTab(2);
            return 0;
        });
        screens.Client.Frame();
        Assert.InRange(Row(0).cooldownCircle!.FillAmount, 0.4f, 0.5f);
        Assert.Equal(0f, Row(1).cooldownCircle!.FillAmount);
    }

    [Fact]
    public void The_window_hides_without_a_captain()
    {
        // The panel was switched on in the constructor, so the window itself has to hide it on the
        // next frame.
        screens.Client.OnWorld(() => { Player.localPlayer = null; return 0; });
        screens.Client.Frame();
        Assert.False(Window.panel!.ActiveSelf);
    }
}
