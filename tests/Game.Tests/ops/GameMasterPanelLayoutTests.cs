/*
 * Builds the game-master panel through the client HUD with no server behind it and measures the
 * result. One test compares the rectangles, tints and texts of the value page with fixed numbers,
 * another opens the panel at several screen sizes and reads its scale, and the last starts a panel
 * that lacks most of its bindings. UI objects belong to the client's world, so they are touched
 * only inside `World.Enter` or `OnWorld`, and frames are run between a change and its check.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Operations;

/// <summary>The panel as the HUD builds it, without a server: its value rows, tints, scale and its refusal to run half-bound.</summary>
public sealed class GameMasterPanelLayoutTests
{
    // Where a node lies inside the value page, y downwards from the page's top-left corner.
    static (float x, float y, float w, float h) InPage(UIGameMasterTool panel, Component node)
    {
        // Screen rectangles grow upwards, so the distance from the top is the page's upper edge
        // minus the node's upper edge. With a page top at 500 and a node top at 490, y is 10.
        var page = panel.valuePage!.ScreenRect;
        var rect = ((RectTransform)node.Transform).ScreenRect;
        return (rect.X - page.X, page.YMax - rect.YMax, rect.Width, rect.Height);
    }

    /// <summary>
    /// The panel is still closed when its labels are read, so inactive children have to be searched
    /// as well.
    /// </summary>
    static TextLabel Label(Component row) => row.GetComponentInChildren<TextLabel>(includeInactive: true)!;

    [Fact]
    public void The_value_page_gets_its_mojo_row_and_every_row_lies_where_the_panel_puts_it()
    {
        using var client = new ClientScreenRig(hud: true);
        var panel = client.Hud!.GameMaster;
        using (client.World.Enter())
        {
            // Forces a layout pass, without which the rectangles read below could be out of date.
            UiSystem.Of(World.Current).UpdateCanvases();
            Assert.Equal(UIGameMasterTool.Fields.Length, panel.valueRows.Count);
            Assert.Equal((7, 7), (panel.valueInputs.Count, panel.applyButtons.Count));
            Assert.Equal(LocalizationManager.Get("gm_mojo"), Label(panel.valueRows[6]).Text);
            Assert.Equal(LocalizationManager.Get("gm_mystic_crystals"), Label(panel.valueRows[5]).Text);
            // Seven distinct fields: a row made by copying another must not keep pointing at the
            // other row's input.
            Assert.Equal(7, panel.valueInputs.Distinct().Count());
            for (var i = 0; i < 7; i++)
            {
                // Rows are 36 high and start every 40, which leaves a gap of 4. Row 0 lies at 10
                // and row 6 at 250.
                var y = 10 + 40 * i;
                Assert.Equal((18f, y, 230f, 36f), InPage(panel, Label(panel.valueRows[i])));
                Assert.Equal((258f, y, 366f, 36f), InPage(panel, panel.valueInputs[i]));
                Assert.Equal((640f, y, 162f, 36f), InPage(panel, panel.applyButtons[i]));
                Assert.Equal(UIGameMasterTool.ActionTint, panel.applyButtons[i].TargetGraphic!.Color);
            }
            // The invincible line continues the same grid as an eighth row at 290. Its toggle is
            // 28 high, so it starts 4 lower to sit in the middle of the 36.
            Assert.Equal((258f, 294f, 28f, 28f), InPage(panel, panel.invincibleToggle!));
            Assert.Equal((640f, 290f, 162f, 36f), InPage(panel, panel.invincibleApplyButton!));
            Assert.Equal((18f, 330f, 784f, 34f), InPage(panel, panel.limitsLabel!));
            Assert.Equal((18f, 366f, 784f, 40f), InPage(panel, panel.policyLabel!));
            Assert.Equal(UIGameMasterTool.DangerTint, panel.shutdownButton!.TargetGraphic!.Color);
            Assert.Equal(UIGameMasterTool.DangerTint, panel.chatBanButton!.TargetGraphic!.Color);
            Assert.Equal(UIGameMasterTool.ActionTint, panel.inspectButton!.TargetGraphic!.Color);
            Assert.Equal((UIGameMasterTool.TabSelectedTint, UIGameMasterTool.TabTint), (panel.tabButtons[0].TargetGraphic!.Color, panel.tabButtons[1].TargetGraphic!.Color));
            Assert.Equal(UIGameMasterTool.TabSelectedText, panel.tabButtons[0].GetComponentInChildren<TextLabel>(includeInactive: true)!.Color);
            Assert.Equal(new[] { true, false, false }, panel.pages.Select(p => p.ActiveSelf));
            Assert.False(panel.IsOpen);
            Assert.False(panel.ConfirmationShown);
            Assert.Equal(LocalizationManager.Get("gm_select_hint"), panel.statusLabel!.Text);
        }
    }

    /// <summary>
    /// The scale is the smaller of (width - 24) / 1224 and (height - 24) / 628, kept between 0.1
    /// and 1. At 1280 x 720 both ratios exceed 1, so it stays 1; at 800 x 900 the width decides
    /// with about 0.634; at 1280 x 500 the height does with about 0.758; at 60 x 40 both fall below
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(800, 900, (800 - 24) / (840f + 384))] // the chat column widens the panel by 384
    [InlineData(1280, 500, (500 - 24) / 628f)]
    [InlineData(60, 40, 0.1f)]
    public void The_open_panel_scales_uniformly_into_the_canvas(int width, int height, float scale)
    {
        using var client = new ClientScreenRig(hud: true);
        var panel = client.Hud!.GameMaster;
        using (client.World.Enter())
        {
            client.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
            // With no server to grant the right, the local captain is put together by hand with
            // the flag and the tool. The frames after this block run before the panel is toggled.
            var captain = new SceneObject("Kaptan").AddComponent<Player>();
            captain.isGameMaster = true;
            captain.gameMasterTool = captain.SceneObject.AddComponent<Ops.PlayerGameMasterTool>();
            Player.localPlayer = captain;
        }
        client.Frame(2);
        client.OnWorld(() => { panel.TogglePanel(); return 0; });
        client.Frame(2);
        Assert.True(client.OnWorld(() => panel.IsOpen));
        Assert.Equal(scale, client.OnWorld(() => panel.windowRect!.LocalScale.X), 3);
    }

    [Fact]
    public void A_panel_missing_a_binding_says_so_and_switches_itself_off()
    {
        using var client = new ClientScreenRig(hud: true);
        var panel = client.OnWorld(() =>
        {
            // Only the window and the id field are set, and every other binding stays null. The
            // panel must notice this when its first frames run and disable itself, not fail later
            // on a missing control.
            var half = new SceneObject("HalfBound", new RectTransform()).AddComponent<UIGameMasterTool>();
            half.panel = new SceneObject("Window", new RectTransform());
            half.targetIdInput = half.panel.AddComponent<InputField>();
            return half;
        });
        client.Frame(2);
        Assert.Contains("[GameMaster] Incomplete UI bindings", client.Lines);
        Assert.False(client.OnWorld(() => panel.Enabled));
    }
}
