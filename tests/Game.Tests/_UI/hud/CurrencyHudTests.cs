/*
 * Drives the HUD's currency block on a client joined to a running server. Balances are set on the
 * server's ship through `session.OnServer`, the client is stepped until the block's own poll
 * brings them over, and the `GoldCoinUI` and its labels are then read through `session.OnClient`.
 * Two of the tests look only at layout and artwork, one of them on a canvas built by hand. The
 * last one switches the poll off to call the setters directly, then switches it on again to
 * measure its timer.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Server.Client;
using Zav.Game.UI;
using ZAV.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The HUD's currency block at sea against the game's server and its SQLite store: its cells laid
/// out and framed like the inventory button, the balances the server sets arriving (64-bit gold in
/// full), keys counted by exact name, and texts written only when a value changed.
/// </summary>
public sealed class CurrencyHudTests : IDisposable
{
    readonly HudSession session = new();

    public void Dispose() => session.Dispose();

    /// <summary>
    /// Searches the HUD canvas again on each read, so the tests take it once into a local and make
    /// their later assertions on that one instance.
    /// </summary>
    GoldCoinUI Currency => session.OnClient(() => session.Client.Hud!.Canvas.SceneObject.GetComponentInChildren<GoldCoinUI>()!);

    /// <summary>
    /// Packs the three values into one tuple, so a single equality check covers position, size and
    /// pivot and a failure prints them together.
    /// </summary>
    static (Vector2 position, Vector2 size, Vector2 pivot) Placement(RectTransform rect) => (rect.AnchoredPosition, rect.SizeDelta, rect.Pivot);

    [Fact]
    public void The_four_cells_are_laid_out_framed_like_the_inventory_button_in_their_colours()
    {
        var ui = Currency;
        var frame = session.OnClient(() => (Image)session.Bar.inventoryButton!.TargetGraphic!);
        Assert.Equal(GoldCoinUI.InventoryButtonName, session.OnClient(() => session.Bar.inventoryButton!.SceneObject.Name));
        // The label, cell and colour arrays run in parallel: index i in one belongs to index i in
        // the others, so a reordering has to be made in all three.
        TextLabel[] texts = [ui.goldText!, ui.coinsText!, ui.mojoText!, ui.keyText!];
        // Cells are 114 by 30 with a gap of 4: the second column starts at 9 + 114 + 4 = 127 and
        // the second row at -6 - 30 - 4 = -40. With the pivot at (0, 1) a position is the cell's
        // top left corner, and y falls going down.
        Vector2[] cells = [new(9, -6), new(127, -6), new(9, -40), new(127, -40)];
        Color[] colours = [new(1, 0.83f, 0.39f, 1), new(0.82f, 0.94f, 1, 1), new(0.57f, 0.94f, 0.66f, 1), new(0.93f, 0.78f, 0.48f, 1)];
        session.OnClient(() =>
        {
            for (var i = 0; i < texts.Length; i++)
            {
                var text = texts[i];
                var cell = (RectTransform)text.Transform.Parent!;
                Assert.Equal((cells[i], new Vector2(114, 30), new Vector2(0, 1)), Placement(cell));
                var background = cell.SceneObject.GetComponent<Image>()!;
                Assert.Same(frame.Sprite, background.Sprite);
                Assert.Equal(frame.Type, background.Type);
                Assert.False(background.RaycastTarget);
                var icon = cell.Find("Icon")!.SceneObject.GetComponent<Image>()!;
                Assert.Equal((new Vector2(2, -2), new Vector2(26, 26), new Vector2(0, 1)), Placement(icon.RectTransform));
                Assert.NotNull(icon.Sprite);
                Assert.True(icon.PreserveAspect);
                // Inside the 114 wide cell the icon covers x 2 to 28 and the text 31 to 109, so
                // the right-aligned amount ends 5 short of the edge.
                Assert.Equal((new Vector2(31, 0), new Vector2(78, 30), new Vector2(0, 1)), Placement(text.RectTransform));
                Assert.Equal((15f, 10f, 15f, true), (text.FontSize, text.MinFontSize, text.MaxFontSize, text.AutoSize));
                Assert.Equal(Zav.Engine.Text.FontStyle.Bold, text.FontStyle);
                Assert.Equal(TextAnchor.MiddleRight, text.Alignment);
                Assert.False(text.WordWrap);
                Assert.Equal(colours[i], text.Color);
            }
            // The cell's object name is also the last part of its icon's path, such as
            // "UI/Currency/Pearls", so renaming a cell means renaming its artwork too.
            Assert.Equal(["Gold", "Pearls", "Mojo", "Key"], texts.Select(t => t.Transform.Parent!.SceneObject.Name));
            Assert.All(texts, t => Assert.Same(UiArt.Find("UI/Currency/" + t.Transform.Parent!.SceneObject.Name), t.Transform.Parent!.Find("Icon")!.SceneObject.GetComponent<Image>()!.Sprite));
        });
    }

    [Fact]
    public void Without_an_inventory_button_the_cells_are_dark()
    {
        session.OnClient(() =>
        {
            var canvas = new SceneObject("BareCanvas", new RectTransform());
            canvas.AddComponent<Canvas>();
            var block = NavalUiWidgets.Rect((RectTransform)canvas.Transform, "Currency", 0, 0, 250, 76);
            var cell = NavalUiWidgets.Rect(block, "Gold", 0, 0, 114, 30);
            var ui = block.SceneObject.AddComponent<GoldCoinUI>();
            // Only the gold label is set; the other three stay null, so the presentation has to
            // cope with a block that is partly filled in.
            ui.goldText = NavalUiWidgets.Label(cell, "Amount", "", 0, 0, 78, 30, 15);
            ui.ApplyCurrencyPresentation(null);
            Assert.Equal(GoldCoinUI.UnframedCellColor, cell.SceneObject.GetComponent<Image>()!.Color);
            Assert.Null(cell.SceneObject.GetComponent<Image>()!.Sprite);
        });
    }

    [Fact]
    public void The_balances_arrive_from_the_server_and_only_a_changed_value_is_written()
    {
        var ui = Currency;
        var keyDefinition = session.OnServer(() => ScriptableItem.All.Values.Single(d => d.name == "ChestKey"));
        // Picks the indexes of two empty slots, so the keys don't overwrite cargo. The hold needs
        // at least two of them, or `slots[1]` below is out of range.
        var slots = session.OnServer(() => session.ServerShip!.inventory!.slots.Select((s, i) => (s, i)).Where(p => p.s.amount <= 0).Select(p => p.i).Take(2).ToArray());
        session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            // Three thousand million is above the 32-bit limit of 2,147,483,647, so a narrowing
            // anywhere between server and label would change the number.
            ship.gold = 3_000_000_000;
            ship.itemMall!.coins = 1234;
            // The keys are split into stacks of 3 and 4, so a result of 7 shows that stacks are
            // summed, not just the first one found.
            ship.inventory!.slots[slots[0]] = new ItemSlot(new Item(keyDefinition), 3);
            ship.inventory.slots[slots[1]] = new ItemSlot(new Item(keyDefinition), 4);
        });
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => ui.Key) == 7 && session.OnClient(() => ui.Gold) == 3_000_000_000), "the keys and gold never showed");
        Assert.Equal("3.000.000.000", session.OnClient(() => ui.goldText!.Text));
        // Coins get a wait of their own because the condition above covers only keys and gold, and
        // the coins may show in a later frame.
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => ui.coinsText!.Text) == "1.234"));
        Assert.Equal("7", session.OnClient(() => ui.keyText!.Text));
        Assert.Equal(0, session.OnClient(() => ui.Mojo));

        // Letter case counts: "chestkey" is not the key's name.
        session.OnClient(() => ui.keyItemName = "chestkey");
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => ui.Key) == 0));
        // The hold doesn't change here, so the count can return to 7 only if it is taken again
        // with the new name.
        session.OnClient(() => ui.keyItemName = "ChestKey");
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => ui.Key) == 7));

        // Polls of unchanged balances leave the texts alone.
        session.OnClient(() => ui.goldText!.Text = "untouched");
        session.Client.StepFor(2);
        Assert.Equal("untouched", session.OnClient(() => ui.goldText!.Text));
        // A real change must still get through, which shows that the label stayed untouched
        // because the value was equal and not because polling had stopped.
        session.OnServer(() => session.ServerShip!.gold = 42);
        Assert.True(session.Client.StepUntil(() => session.OnClient(() => ui.goldText!.Text) == "42"));
    }

    [Fact]
    public void A_balance_never_shows_below_zero_and_the_poll_runs_on_real_time()
    {
        var ui = Currency;
        session.OnClient(() =>
        {
            // With the poll on, the server's balances could replace the values set by hand below.
            ui.autoUpdateFromPlayer = false;
            ui.SetGold(100);
            // 100 - 250 would be -150; the balance stops at 0, and the label must agree with it.
            ui.AddGold(-250);
            Assert.Equal(0, ui.Gold);
            Assert.Equal("0", ui.goldText!.Text);
            ui.AddCoins(-1);
            Assert.Equal("0", ui.coinsText!.Text);
            ui.SetGold(long.MaxValue);
            Assert.Equal(long.MaxValue.ToString("N0", System.Globalization.CultureInfo.GetCultureInfo("tr-TR")), ui.goldText.Text);
            ui.autoUpdateFromPlayer = true;
            // One frame of 0.1 at half time scale tells the two clocks apart: on real time the
            // timer falls from 0.25 to 0.15, on scaled time it would only reach 0.20.
            ui.refreshTimer = 0.25f;
            Zav.Engine.Time.GameTime.TimeScale = 0.5;
        });
        session.Client.Frame(1, 0.1);
        Assert.Equal(0.15f, session.OnClient(() => ui.refreshTimer), 3);
        session.OnClient(() => Zav.Engine.Time.GameTime.TimeScale = 1);
    }
}
