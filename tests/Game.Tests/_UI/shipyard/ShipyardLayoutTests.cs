using System.Globalization;
using System.Numerics;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Shipyard;

/// <summary>
/// The shipyard's code-built regions on a stand-in captain: the class strip with the ship-point
/// figures and the bar's fill over elite lists of other requirements, the highest class reached
/// and left again, the grid host raised for the strip, the info column without a grid scroll view,
/// and the details and stack texts.
/// </summary>
public sealed class ShipyardLayoutTests : IDisposable
{
    readonly ShipyardStandIn yard = new();

    public void Dispose() => yard.Dispose();

    UINewShipSelectionPanel Window => yard.Window;

    /// <summary>
    /// Names follow the position and not the requirement: Classes(0, 1000) gives Class1 at 0 and
    /// Class2 at 1000 points.
    /// </summary>
    static EquipmentItem[] Classes(params int[] requirements) =>
        requirements.Select((points, i) => ShipyardStandIn.TestShip("Class" + (i + 1), points)).ToArray();

    void ShowWith(EquipmentItem[] elite, int points)
    {
        // Points and list go in before the window opens, because the strip is worked out from
        // both.
        yard.On(() =>
        {
            yard.Captain.shipPoint = points;
            Window.eliteShips = elite;
        });
        yard.Open();
    }

    (string text, float fill, bool next, bool max) Strip() => yard.On(() =>
        (Window.shipPointText!.Text, Window.shipPointBar!.FillAmount, Window.stripNextGroup!.ActiveSelf, Window.stripMaxGroup!.ActiveSelf));

    [Fact]
    public void Points_between_two_classes_read_with_the_group_separator_and_fill_the_way_from_the_current_class()
    {
        ShowWith(Classes(0, 1000, 2500, 5000), 1500);
        var culture = yard.On(() => LocalizationManager.Culture);
        Assert.Equal(string.Format(culture, "{0:N0} / {1:N0}", 1500, 2500), Strip().text);
        // The line above follows whatever culture is active; this one pins the dot as the group
        // separator.
        Assert.Equal("1.500 / 2.500", Strip().text);
        // The bar measures the way between two classes: (1500 - 1000) / (2500 - 1000) = 1/3.
        Assert.Equal(1 / 3f, Strip().fill, 4);
        Assert.Equal((true, false), (Strip().next, Strip().max));
        // The next class comes from the list given here, but the current class reads Ship2, a name
        // that is not in that list.
        Assert.Equal(("Ship2", "Class3"), yard.On(() => (Window.currentClassText!.Text, Window.nextClassText!.Text)));
        Assert.Equal(yard.Text("ui_shipyard_current_class"), yard.On(() => Window.stripCurrentHeader!.Text));
    }

    [Fact]
    public void Every_class_reached_shows_the_points_alone_a_full_bar_and_the_highest_class_note_until_a_higher_class_is_added()
    {
        ShowWith(Classes(0, 1000, 2500, 5000), 6000);
        // 6000 points pass the last requirement of 5000, so there is no next class: the text drops
        // its second figure and the highest-class group replaces the next-class group.
        Assert.Equal(("6.000", 1f, false, true), Strip());
        Assert.Equal(yard.Text("ui_shipyard_max_class"), yard.On(() => Window.stripMaxText!.Text));
        Assert.True(yard.On(() => Window.stripMaxGroup!.Transform.Children.Any(c => c.SceneObject.GetComponent<CaptainGlyph>() is { symbol: CaptainGlyph.Symbol.Check })));

        yard.On(() => Window.AddShip(ShipyardStandIn.TestShip("Class5", 10000)));
        // The strip is redrawn in a frame, not by AddShip itself as far as this test relies on it;
        // Class5 at 10000 then becomes the next class.
        yard.Client.Frame();
        Assert.Equal(("6.000 / 10.000", true, false), (Strip().text, Strip().next, Strip().max));
        Assert.Equal("Class5", yard.On(() => Window.nextClassText!.Text));

        yard.On(() =>
        {
            // An index out of range, a null list, an empty list and a null ship must each leave
            // the list as it was, without throwing.
            Window.RemoveShip(99);
            Window.AddShips(null);
            Window.AddShips([]);
            Window.AddShip(null);
        });
        Assert.Equal(["Class1", "Class2", "Class3", "Class4", "Class5"], yard.Listed);
        // The index starts at zero, so 4 takes out Class5 and the captain is at the highest class
        // again.
        yard.On(() => Window.RemoveShip(4));
        yard.Client.Frame();
        Assert.Equal((false, true), (Strip().next, Strip().max));
        Assert.Equal(4, yard.Listed.Length);
    }

    /// <summary>
    /// With no current class the fill is points over the first requirement, held at 1: 500 / 1000 =
    /// 0.5, while 1200 / 1000 = 1.2 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(500, 1000, 0.5f)]
    [InlineData(0, 1000, 0f)]
    [InlineData(1200, 1000, 1f)]
    public void Without_a_current_class_the_bar_starts_at_nothing(int points, int firstRequirement, float fill) =>
        Assert.Equal(fill, UINewShipSelectionPanel.BarFill(points, null, ShipyardStandIn.TestShip("First", firstRequirement)), 4);

    [Fact]
    public void A_list_without_the_free_ship_fills_from_nothing_and_no_current_class_reads_a_dash()
    {
        // No entry has a requirement of 0, so 500 points reach no class and the bar fills 500 /
        // 1000 on the way to Class1.
        ShowWith(Classes(1000, 2500, 5000), 500);
        Assert.Equal(0.5f, Strip().fill, 4);
        yard.On(() => Window.UpdateEliteStripLabels(null, Window.eliteShips[0]));
        Assert.Equal("-", yard.On(() => Window.currentClassText!.Text));
    }

    /// <summary>
    /// The bottom offset becomes the larger of its own value and 62: 40 is raised, 80 stays. The
    /// strip's offsets end at 56, which leaves 6 between them.
    /// </summary>
    [Theory]
    [InlineData(40, 62)]
    [InlineData(80, 80)]
    public void The_grid_host_is_raised_to_leave_room_for_the_strip(float bottom, float raised)
    {
        // The host is looked up from the bar and given its offset before the window opens, since
        // opening is what raises it.
        var host = yard.On(() => Window.shipPointBar!.RectTransform.ParentRect!.ParentRect!);
        yard.On(() => host.OffsetMin = new Vector2(host.OffsetMin.X, bottom));
        yard.Open();
        Assert.Equal(raised, yard.On(() => host.OffsetMin.Y));
        var strip = yard.On(() => Window.eliteStrip!);
        // The strip copies the host's left and right offsets, so both keep the same width; only
        // its height, from 14 to 56, is fixed.
        Assert.Equal((new Vector2(host.OffsetMin.X, 14), new Vector2(host.OffsetMax.X, 56)), yard.On(() => (strip.OffsetMin, strip.OffsetMax)));
    }

    [Fact]
    public void Without_a_grid_scroll_view_the_stack_box_spans_126_to_304_and_the_details_reach_down_to_62_above_the_bottom()
    {
        yard.On(() => Window.scrollView = null);
        yard.Open();
        var (window, stack, details) = yard.On(() => ((RectTransform)Window.panel!.Transform, Window.playerShipStackInfo!.RectTransform.ParentRect!,
            (RectTransform)Window.shipSpecificationsPanel!.Transform));
        yard.Client.CenterOf(stack);
        var top = yard.On(() => window.ScreenRect.YMax);
        // Screen pixels per window unit; dividing by it makes the distances below independent of
        // the screen size. Screen Y grows upwards, so a distance from the top is top minus Y.
        var scale = yard.On(() => window.ScreenRect.Height / window.Height);
        Assert.Equal(126, (top - yard.On(() => stack.ScreenRect.YMax)) / scale, 1);
        Assert.Equal(304, (top - yard.On(() => stack.ScreenRect.Y)) / scale, 1);
        // The details begin at 304, exactly where the stack box ends, so the two neither overlap
        // nor leave a gap.
        Assert.Equal(304, (top - yard.On(() => details.ScreenRect.YMax)) / scale, 1);
        Assert.Equal(62, (yard.On(() => details.ScreenRect.Y - window.ScreenRect.Y)) / scale, 1);
        Assert.Equal(322, yard.On(() => stack.Width));
    }

    [Fact]
    public void Elite_details_read_their_stat_rows_with_gold_values_and_the_cannon_rules_success_rate()
    {
        yard.Open();
        var ship = ShipyardStandIn.Ship("Ship2");
        yard.On(() => Window.UpdateShipSpecifications(ship));
        string Row(string key, string value) => yard.Text(key) + " <color=#E1BE57>" + value + "</color>";
        var rate = CannonRules.Current.pvpBaseSuccessRate.ToString(CultureInfo.CurrentCulture);
        // Pins the rule's value as well, so a changed rate fails here and not in the long text
        // comparison.
        Assert.Equal("85", rate);
        // The health row is built differently: its localized text takes the coloured value as an
        // argument, whereas the other rows append it to their label.
        var expected = string.Join("\n", Row("ui_shipyard_spec_cannon", "40"), Row("ui_shipyard_spec_harpoon", "3%"), Row("ui_shipyard_spec_success", rate + "%"),
            Row("ui_shipyard_spec_req_sp", "1.000"), yard.Text("item_stat_health", "<color=#E1BE57>180</color>"));
        Assert.Equal(expected, yard.On(() => Window.shipSpecificationsInfo!.Text));
        // Each stat keeps to its own line, so wrapping is off; the special ships' longer
        // disclaimer needs it on.
        Assert.False(yard.On(() => Window.shipSpecificationsInfo!.WordWrap));
    }

    [Fact]
    public void Special_details_read_the_extra_cannons_and_harpoon_the_required_points_and_the_disclaimer()
    {
        yard.Open();
        var ship = ShipyardStandIn.Ship("Kraken Hunter");
        yard.On(() => Window.UpdateShipSpecifications(ship));
        // These rows carry no gold colour, and a blank line parts them from the disclaimer. The
        // required points are written even when they are 0.
        var expected = yard.Text("ui_shipyard_spec_special") + "\n" + yard.Text("ui_shipyard_spec_extracannon") + " +10\n"
            + yard.Text("ui_shipyard_spec_extraharpoon") + " +5%\n" + yard.Text("ui_shipyard_spec_req_sp") + " 0\n\n" + yard.Text("ui_shipyard_spec_disclaimer");
        Assert.Equal(expected, yard.On(() => Window.shipSpecificationsInfo!.Text));
        Assert.True(yard.On(() => Window.shipSpecificationsInfo!.WordWrap));
    }

    [Fact]
    public void The_stack_reads_the_elite_class_cannons_harpoon_and_success_rate_of_the_captain()
    {
        yard.Open();
        var equipment = yard.Captain.playerEquipment!;
        string Row(string key, string value) => yard.Text(key) + " <color=#E1BE57>" + value + "</color>";
        var expected = string.Join("\n", Row("ui_shipyard_stack_rank", "Ship2"), Row("ui_shipyard_stack_cannons", yard.On(() => equipment.GetActualCannonCount()).ToString(CultureInfo.InvariantCulture)),
            Row("ui_shipyard_stack_harpoon", "3%"), Row("ui_shipyard_spec_success", "85%"));
        Assert.Equal(expected, yard.On(() => Window.playerShipStackInfo!.Text));
    }
}
