/*
 * Checks the equipment window against slots the tests write themselves. The constructor gives the
 * captain four slots with chosen categories and leaves the window closed; Put fills a slot, and
 * Open shows the panel and runs the frame that brings the rows up to date. Row reads a row by the
 * index of its equipment slot. Further frames are run wherever a key, the cooldown clock or the
 * preview camera has to take effect.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Crafting;

/// <summary>
/// The equipment window on the client's screens with a stand-in captain and his equipment: the
/// category badges, empty and filled slots, wear tints, cooldown circles, amounts, the U key and the
/// preview camera that draws only while the window is open.
/// </summary>
public class EquipmentWindowTests : IDisposable
{
    readonly StandInWindows screens = new();
    readonly PlayerEquipment equipment;

    public EquipmentWindowTests()
    {
        using (screens.Client.World.Enter())
        {
            equipment = screens.Captain.SceneObject.AddComponent<PlayerEquipment>();
            equipment.player = screens.Captain;
            screens.Captain.equipment = equipment;
            // Two categories with a capitalised last word, one empty and one all in lower case, so
            // that the badge's cases appear side by side in one window.
            equipment.slotInfo = new[] { "EquipmentWeapon", "Ship", "", "head" }
                .Select(category => new EquipmentInfo { requiredCategory = category }).ToArray();
            // One empty slot for each slotInfo entry, as both are read by the same index and Put
            // assigns to a slot that must already exist.
            for (var i = 0; i < equipment.slotInfo.Length; i++) equipment.slots.Add(default);
            equipment.CreateAvatarCamera();
        }
    }

    public void Dispose() => screens.Dispose();

    UIEquipment Window => screens.Client.OnWorld(() => screens.Client.Hud!.Canvas.SceneObject.GetComponent<UIEquipment>()!);

    UIEquipmentSlot Row(int index) => screens.Client.OnWorld(() => Window.content!.GetChild(index).SceneObject.GetComponent<UIEquipmentSlot>()!);

    /// <summary>
    /// The durability is set before the item goes into its slot. Null keeps the one from ItemOf,
    /// and 0 is applied as a value.
    /// </summary>
    void Put(int slot, string item, int amount, int? durability = null) => screens.Client.OnWorld(() =>
    {
        var thing = TradeRig.ItemOf(item);
        if (durability is { } worn) thing.durability = worn;
        equipment.slots[slot] = new ItemSlot(thing, amount);
        return 0;
    });

    void Open()
    {
        screens.Client.OnWorld(() => { Window.panel!.SetActive(true); return 0; });
        screens.Client.Frame();
    }

    /// <summary>
    /// The label starts at the last capital letter: "LeftHandShield" gives "Shield" and "Ship"
    /// stays whole. With no capital, an empty text or null there is nothing to cut, and the result
    /// is "?".
    /// </summary>
    [Theory]
    [InlineData("EquipmentWeapon", "Weapon")]
    [InlineData("LeftHandShield", "Shield")]
    [InlineData("Ship", "Ship")]
    [InlineData("head", "?")]
    [InlineData("", "?")]
    [InlineData(null, "?")]
    public void The_category_badge_reads_the_last_capitalised_word_or_a_question_mark(string? category, string label) =>
        Assert.Equal(label, UIEquipment.CategoryLabel(category));

    [Fact]
    public void Slots_are_named_by_index_with_their_badge_and_an_empty_one_shows_nothing()
    {
        Open();
        Assert.Equal(4, screens.Client.OnWorld(() => Window.content!.ChildCount));
        Assert.Equal(["0", "1", "2", "3"], Enumerable.Range(0, 4).Select(i => Row(i).SceneObject.Name));
        Assert.Equal(["Weapon", "Ship", "?", "?"], Enumerable.Range(0, 4).Select(i => Row(i).categoryText!.Text));
        // The badge is hidden for slot 2, whose category is empty, although its text is "?" too.
        // Slot 3, with "head", shows its question mark.
        Assert.Equal([true, true, false, true], Enumerable.Range(0, 4).Select(i => Row(i).categoryOverlay!.ActiveSelf));
        Assert.All(Enumerable.Range(0, 4), i =>
        {
            Assert.False(Row(i).dragAndDropable!.Dragable);
            Assert.False(Row(i).tooltip!.Enabled);
            Assert.Equal(Color.Clear, Row(i).image!.Color);
            Assert.False(Row(i).amountOverlay!.ActiveSelf);
        });
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(UIEquipmentSlot.SlotTag, Row(i).SceneObject.Tag));
    }

    /// <summary>
    /// Durability and the expected red, green and blue: red at 0, magenta at 20, and white, so
    /// untinted, at 400.
    /// </summary>
    public static TheoryData<int, float, float, float> Wear => new()
    {
        { 0, 1, 0, 0 },
        { 20, 1, 0, 1 },
        { 400, 1, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Wear))]
    public void A_filled_slot_is_draggable_tinted_by_wear_and_shows_its_amount_above_one(int durability, float r, float g, float b)
    {
        Put(0, "Iron Figurehead", 1, durability);
        Put(1, "Health Potion", 4);
        Open();
        Assert.Equal(new Color(r, g, b, 1), Row(0).image!.Color);
        Assert.Equal(Color.White, Row(1).image!.Color);
        Assert.NotNull(Row(0).image!.Sprite);
        Assert.True(Row(0).dragAndDropable!.Dragable);
        Assert.True(Row(0).tooltip!.Enabled);
        Assert.False(Row(0).amountOverlay!.ActiveSelf);
        Assert.True(Row(1).amountOverlay!.ActiveSelf);
        Assert.Equal("4", Row(1).amountText!.Text);
    }

    [Fact]
    public void A_running_item_cooldown_fills_the_circle_by_its_share_and_an_elapsed_one_leaves_it_empty()
    {
        Put(1, "Health Potion", 2);
        Put(2, "Iron Figurehead", 1);
        screens.Client.OnWorld(() =>
        {
            // The entry holds the moment the cooldown ends, not its length. With just under 1
            // second left the circle stands slightly below a half, so it shows the share still to
            // run and shrinks to 0.
            screens.Captain.itemCooldowns["Potion"] = NetworkTime.TimeOf(screens.Client.World) + 1;
            return 0;
        });
        Open();
        Assert.InRange(Row(1).cooldownCircle!.FillAmount, 0.4f, 0.5f);
        Assert.Equal(0f, Row(2).cooldownCircle!.FillAmount);
        // Enough frames to carry the client's clock past the end of that second.
        screens.Client.Frame(40);
        Assert.Equal(0f, Row(1).cooldownCircle!.FillAmount);
    }

    [Fact]
    public void The_u_key_toggles_the_window_and_the_preview_camera_draws_exactly_while_it_is_open()
    {
        var keys = screens.Client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        void Tap()
        {
            keys.Press(KeyCode.U);
            screens.Client.Frame();
            keys.Release(KeyCode.U);
            screens.Client.Frame();
        }
        var camera = equipment.avatarCamera!;
        // A frame runs before the first check, so that it covers what the closed window does to
        // the camera.
        screens.Client.Frame();
        Assert.False(camera.Enabled);
        Tap();
        Assert.True(Window.panel!.ActiveSelf);
        Assert.True(camera.Enabled);
        Assert.Same(camera.TargetTexture, Window.previewImage!.RenderTexture);
        Tap();
        Assert.False(Window.panel!.ActiveSelf);
        Assert.False(camera.Enabled);
        // Opened and closed here through the panel itself, without the key: the camera has to
        // follow whether the panel is shown, not the key press.
        Open();
        Assert.True(camera.Enabled);
        screens.Client.OnWorld(() => { Window.panel!.SetActive(false); return 0; });
        screens.Client.Frame();
        Assert.False(camera.Enabled);
    }

    [Fact]
    public void The_bars_equipment_button_opens_the_window()
    {
        screens.Client.Click(screens.Bar.equipmentButton!);
        Assert.True(Window.panel!.ActiveSelf);
        // The bar must hold the window's own panel object; a different panel would open without
        // this window being filled.
        Assert.Same(Window.panel, screens.Bar.equipmentPanel);
    }
}
