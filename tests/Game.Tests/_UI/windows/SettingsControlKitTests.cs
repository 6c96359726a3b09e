/*
 * Adds test controls to the settings window's first page, after the constructor has pressed the
 * button that opens the window. Each value control gets a getter and a setter over the test's
 * local variables: a refresh pulls from the getter, and a change to the control pushes through the
 * setter. The tests check the two directions separately, by changing the source and refreshing, or
 * by changing the control and looking at what was written.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The settings window's control kit on its first page: drop-downs refilled from their sources,
/// sliders in whole percent, refreshes that write nothing back, bare buttons and the drawn marks.
/// </summary>
public sealed class SettingsControlKitTests : IDisposable
{
    readonly SettingsWindowRig rig = new();
    /// <summary>
    /// Also read inside other rig.On lambdas, so On has to accept nested calls.
    /// </summary>
    RectTransform Page => rig.On(() => rig.Window.pages[0]);

    public SettingsControlKitTests() => rig.PressSettingsButton();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_dropdown_refilled_after_its_options_shrank_keeps_no_stale_option_and_clamps_its_index()
    {
        var options = new List<string> { "A", "B", "C", "D" };
        var index = 3;
        // The lambdas capture the list and index variables themselves, so later changes to them
        // reach the drop-down at the next refresh without rebuilding it.
        var dropdown = rig.On(() => rig.Window.SettingsDropdown(Page, "Seçim", "Choice", 20, () => options, () => index, i => index = i));
        rig.On(() => rig.Window.RefreshSettingsControls());
        Assert.Equal("D", rig.On(() => dropdown.CaptionText!.Text));

        // Leaves two options while the index is still 3; the drop-down must then show the last
        // valid one, index 1, "B".
        options.RemoveRange(2, 2);
        rig.On(() => rig.Window.RefreshSettingsControls());
        Assert.Equal(["A", "B"], rig.On(() => dropdown.Options.Select(o => o.Text).ToArray()));
        Assert.Equal(("B", 1), rig.On(() => (dropdown.CaptionText!.Text, dropdown.Value)));
        index = -4;
        rig.On(() => rig.Window.RefreshSettingsControls());
        Assert.Equal("A", rig.On(() => dropdown.CaptionText!.Text));
        // Clamping affects only what is shown: -4 displays as the first option, but the source
        // keeps its value because a refresh does not call the setter.
        Assert.Equal(-4, index);
    }

    [Fact]
    public void A_dropdown_whose_availability_is_false_shows_its_value_and_does_not_open()
    {
        var available = false;
        var dropdown = rig.On(() => rig.Window.SettingsDropdown(Page, "Seçim", "Choice", 20, () => ["Bir", "İki"], () => 1, _ => { }, () => available));
        rig.On(() => rig.Window.RefreshSettingsControls());
        rig.Client.Click(dropdown);
        Assert.Equal(("İki", false), rig.On(() => (dropdown.CaptionText!.Text, dropdown.IsExpanded)));

        available = true;
        rig.On(() => rig.Window.RefreshSettingsControls());
        rig.Client.Click(dropdown);
        Assert.True(rig.On(() => dropdown.IsExpanded));
        // Changing tabs must close the open list along with its page.
        rig.Press("Tab Audio");
        Assert.False(rig.On(() => dropdown.IsExpanded));
    }

    [Fact]
    public void A_chosen_option_runs_its_handler_and_refreshes_every_control_so_dependent_lists_follow()
    {
        var first = 0;
        var second = new List<string> { "x" };
        // The handler replaces the second list as a whole, and the dependent getter reads the
        // variable, so it sees three options as soon as it is refreshed.
        var parent = rig.On(() => rig.Window.SettingsDropdown(Page, "Bir", "One", 20, () => ["a", "b"], () => first, i => { first = i; second = ["x", "y", "z"]; }));
        var dependent = rig.On(() => rig.Window.SettingsDropdown(Page, "İki", "Two", 80, () => second, () => 0, _ => { }));
        rig.On(() => rig.Window.RefreshSettingsControls());
        // No refresh is called after this, so the dependent's new count proves that choosing an
        // option triggers one.
        rig.On(() => parent.Value = 1);
        Assert.Equal(1, first);
        Assert.Equal(3, rig.On(() => dependent.Options.Count));
    }

    /// <summary>
    /// 62.5 goes to 62 and 63.5 to 64, each to its even neighbour. Rounding halves upward would
    /// give 63 for the first, so that case tells the two rules apart.
    /// </summary>
    [Theory]
    [InlineData(62.5f, "%62")]
    [InlineData(63.5f, "%64")]
    [InlineData(75f, "%75")]
    public void A_slider_reads_its_source_in_whole_percent_rounded_half_to_even(float source, string shown)
    {
        Assert.Equal(shown, UIKeyListPanel.Percent(source));
        var written = new List<float>();
        var slider = rig.On(() => rig.Window.SettingsSlider(Page, "Ses", "Volume", 20, 0, 100, () => source, written.Add));
        rig.On(() => rig.Window.RefreshSettingsControls());
        // Relies on the slider being the newest control on the page, with its value text as the
        // last label in hierarchy order.
        var label = rig.On(() => Page.GetComponentsInChildren<TextLabel>().Last());
        Assert.Equal(shown, rig.On(() => label.Text));
        Assert.Empty(written);
        Assert.True(rig.On(() => slider.WholeNumbers));

        rig.On(() => slider.Value = 30);
        Assert.Equal([30f], written);
        Assert.Equal("%30", rig.On(() => label.Text));
    }

    [Fact]
    public void A_change_event_raised_during_a_refresh_writes_nothing_into_the_draft()
    {
        var writes = 0;
        var toggle = rig.On(() => rig.Window.SettingsToggle(Page, "Adlar", "Names", 20, () => true, _ => writes++));
        var slider = rig.On(() => rig.Window.SettingsSlider(Page, "Ses", "Volume", 80, 0, 100, () => 50, _ => writes++));
        var dropdown = rig.On(() => rig.Window.SettingsDropdown(Page, "Seçim", "Choice", 140, () => ["a", "b"], () => 0, _ => writes++));
        rig.On(() =>
        {
            // This extra refresh step changes all three controls while the refresh is still
            // running, which would normally fire each setter.
            rig.Window.refreshSettings.Add(() => { toggle.IsOn = false; slider.Value = 10; dropdown.Value = 1; });
            rig.Window.RefreshSettingsControls();
        });
        Assert.Equal(0, writes);

        // A real click afterwards must write exactly once, showing that writes are held back only
        // during the refresh.
        rig.Client.Click(rig.On(() => toggle.TargetGraphic!));
        Assert.Equal(1, writes);
    }

    [Fact]
    public void A_button_without_a_handler_only_tints_and_clicks()
    {
        var button = rig.On(() => rig.Window.SettingsButton(Page, "Boş", "Empty", 100, 20, 200, 42, null));
        // Channels above 1 brighten the graphic they multiply, and the pressed 0.7 darkens it.
        Assert.Equal(new Color(1.4f, 1.4f, 1.4f, 1), rig.On(() => button.Colors.Highlighted));
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f, 1), rig.On(() => button.Colors.Pressed));
        Assert.NotNull(rig.On(() => button.GetComponent<ClientUiClick>()));
        var body = rig.On(() => button.TargetGraphic!);
        Assert.Equal("Body", rig.On(() => body.SceneObject.Name));
        rig.Client.Click(button);
        Assert.True(rig.IsOpen);
        Assert.Equal("", rig.Status);
    }

    [Fact]
    public void The_chevron_points_3_below_the_centre_in_2_wide_strokes_and_the_check_is_drawn_3_wide()
    {
        var (chevron, check) = rig.On(() =>
        {
            var symbol = rig.Window.SettingsRect(Page, "Mark", 0, 0, 28, 28).SceneObject.AddComponent<SettingsSymbol>();
            symbol.Color = new Color(0.9f, 0.72f, 0.37f, 1);
            // Copied to an array before checkmark is switched, since the same symbol then supplies
            // the other shape.
            var v = symbol.Mesh.Vertices.Select(x => x.Position).ToArray();
            symbol.checkmark = true;
            var c = symbol.Mesh.Vertices.Select(x => x.Position).ToArray();
            return (v, c);
        });
        // Positions are measured from the rectangle's top-left corner with y growing upward, so
        // the centre of a 28 by 28 mark is (14, -14) and the chevron's point falls at (14, -17).
        var centre = new Vector2(0, 0) + new Vector2(14, -14);
        Assert.Equal(8, chevron.Length);
        // The first stroke ends at the point, the second starts there: (b ± n) and (a ± n) about it.
        var point = (chevron[2] + chevron[3]) / 2;
        Assert.Equal(centre + new Vector2(0, -3), point);
        Assert.Equal(2, Vector2.Distance(chevron[2], chevron[3]), 4);
        Assert.Equal(3, Vector2.Distance(check[0], check[1]), 4);
        Assert.Equal(3, Vector2.Distance(check[4], check[5]), 4);
        // The check runs from (6, -14) at its left end to (23, -7) at its right end.
        Assert.Equal(centre + new Vector2(-8, 0), (check[0] + check[1]) / 2);
        Assert.Equal(centre + new Vector2(9, 7), (check[6] + check[7]) / 2);
    }
}
