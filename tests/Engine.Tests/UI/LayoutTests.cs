/*
 * Checks where layout puts UI nodes on screen and when it runs again. Each test builds a small
 * tree in its own UiTestHarness, calls Frame so that pending layout is applied, then compares
 * ScreenRect values. Those rectangles measure Y from the bottom of the screen, while the
 * UiBuilders and TopLeftNode helpers take offsets from the parent's top-left corner, so expected
 * values often start from the screen height and subtract.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares each of the four components within 0.01, because anchors, flexible shares and
    /// scaling give fractions that need not match exactly. The message prints both rectangles, as a
    /// bare failed condition would show neither.
    /// </summary>
    static void AssertRect(Rect expected, Rect actual)
    {
        Assert.True(System.Math.Abs(expected.X - actual.X) < 0.01f && System.Math.Abs(expected.Y - actual.Y) < 0.01f
            && System.Math.Abs(expected.Width - actual.Width) < 0.01f && System.Math.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Anchors_and_layout_groups_place_children_for_the_canvas_size(int w, int h)
    {
        using var ui = new UiTestHarness(w, h);
        var canvas = ui.Canvas();
        var window = UiTestHarness.Node(canvas.RectTransform, "Window");
        window.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // With anchors at opposite corners the offsets are insets: 20 on each side leaves w - 40
        // by h - 40.
        window.OffsetMin = new Vector2(20, 20);
        window.OffsetMax = new Vector2(-20, -20);
        // Stretched across the window's top edge, so a width of 0 means no difference from the
        // window. The top pivot hangs the 30 high bar down from h - 20, which puts its bottom at h
        // - 50.
        var title = UiTestHarness.Node(window, "Title", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 30));
        // Pinned by its own top-right corner, 5 in from the window's corner at w - 20. Its right
        // edge is at w - 25 and, being 16 wide, it starts at w - 41.
        var badge = UiTestHarness.Node(window, "Badge", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-5, -5), new Vector2(16, 16));

        var column = UiTestHarness.Node(window, "Column", Vector2.Zero, Vector2.One);
        column.OffsetMin = Vector2.Zero;
        column.OffsetMax = new Vector2(0, -30);
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new Padding(10);
        group.Spacing = 5;
        // Without forced expansion only rows with a flexible height share the spare space, so
        // First and Second keep their preferred heights.
        group.ChildForceExpandHeight = false;
        RectTransform Row(string name, float preferred, float flexible)
        {
            var row = UiTestHarness.Node(column, name);
            var e = row.SceneObject.AddComponent<LayoutElement>();
            e.PreferredHeight = preferred;
            // An explicit 0 overrides the flexible height the row's own group reports.
            e.FlexibleHeight = flexible;
            return row;
        }
        var first = Row("First", 40, 0);
        var second = Row("Second", 60, 0);
        // Takes all the height left over. For h = 600 the column is 530 high; padding takes 20,
        // two gaps take 10 and the other rows take 100, which leaves 400, or h - 200.
        var rest = Row("Rest", 20, 1);

        var strip = first.SceneObject.AddComponent<HorizontalLayoutGroup>();
        strip.ChildForceExpandWidth = false;
        // Flexible widths of 1, 2 and 1 split the row into quarters: at w = 800 the row is 740
        // wide and the cells are 185, 370 and 185.
        var cells = new[] { 1f, 2f, 1f }.Select((f, i) =>
        {
            var cell = UiTestHarness.Node(first, $"Cell{i}");
            cell.SceneObject.AddComponent<LayoutElement>().FlexibleWidth = f;
            return cell;
        }).ToArray();

        ui.Frame();

        AssertRect(new Rect(20, 20, w - 40, h - 40), window.ScreenRect);
        AssertRect(new Rect(20, h - 50, w - 40, 30), title.ScreenRect);
        AssertRect(new Rect(w - 41, h - 41, 16, 16), badge.ScreenRect);
        // Rows stack down from the column's top at h - 50: 10 of padding and 40 of height give h -
        // 100, then a gap of 5 and 60 more give h - 165.
        AssertRect(new Rect(30, h - 100, w - 60, 40), first.ScreenRect);
        AssertRect(new Rect(30, h - 165, w - 60, 60), second.ScreenRect);
        AssertRect(new Rect(30, 30, w - 60, h - 200), rest.ScreenRect);
        var quarter = (w - 60) / 4f;
        AssertRect(new Rect(30, h - 100, quarter, 40), cells[0].ScreenRect);
        AssertRect(new Rect(30 + quarter, h - 100, quarter * 2, 40), cells[1].ScreenRect);
        AssertRect(new Rect(30 + quarter * 3, h - 100, quarter, 40), cells[2].ScreenRect);
    }

    /// <summary>
    /// Each screen size has the same 16:9 shape as the reference, so width and height agree on one
    /// scale. At 1920 wide it is 1920 / 1280 = 1.5, and the centred 100 unit box covers 150 pixels
    /// starting at 960 - 75 = 885.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(1920, 1080, 1.5f)]
    [InlineData(640, 360, 0.5f)]
    public void A_scaler_sizes_the_canvas_against_its_reference_resolution(int w, int h, float scale)
    {
        using var ui = new UiTestHarness(w, h);
        var canvas = ui.Canvas(referenceResolution: new Vector2(1280, 720));
        var box = UiTestHarness.Node(canvas.RectTransform, "Box", size: new Vector2(100, 100));
        ui.Frame();
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        AssertRect(new Rect(w / 2f - 50 * scale, h / 2f - 50 * scale, 100 * scale, 100 * scale), box.ScreenRect);

        // Halving the screen size for the reference gives a scale of 2, so the box becomes 200
        // pixels wide. The change must take effect on the next frame, without rebuilding the
        // canvas.
        canvas.GetComponent<CanvasScaler>()!.ReferenceResolution = new Vector2(w / 2f, h / 2f);
        ui.Frame();
        AssertRect(new Rect(w / 2f - 100, h / 2f - 100, 200, 200), box.ScreenRect);
    }

    [Fact]
    public void A_grid_fills_rows_and_a_fitter_sizes_the_content_to_them()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var content = UiBuilders.Node(canvas.RectTransform, "Grid", 0, 0, 230, 10);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new Padding(5);
        // The content starts only 10 high; the fitter replaces that with the height the grid asks
        // for, 140 here.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var slots = Enumerable.Range(0, 7).Select(i => UiTestHarness.Node(content, i.ToString())).ToArray();
        ui.Frame();
        // 230 wide: (230 - 10 + 10) / 60 = 3 columns, 3 rows.
        Assert.Equal(5 + 3 * 40 + 2 * 5 + 5, content.Height, 3);
        AssertRect(new Rect(5, 600 - 5 - 40, 50, 40), slots[0].ScreenRect);
        AssertRect(new Rect(5 + 2 * 60, 600 - 5 - 40, 50, 40), slots[2].ScreenRect);
        // Index 4 is row 1, column 1, with three columns to a row. X is 5 + 60, and Y drops one
        // further step of 40 + 5 below the first row.
        AssertRect(new Rect(5 + 60, 600 - 5 - 40 - 45, 50, 40), slots[4].ScreenRect);
        Assert.Equal(4, slots[4].IndexFromName);
    }

    /// <summary>
    /// Counts layout passes to prove that idle frames and irrelevant changes cost none. The counter
    /// is compared with a saved value, since building the tree adds passes of its own.
    /// </summary>
    [Fact]
    public void Layout_runs_only_after_a_change_and_a_switched_off_row_leaves_the_column()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var scroll = UiBuilders.ScrollView(canvas.RectTransform, 0, 0, 300, 200);
        var rows = Enumerable.Range(0, 3).Select(i =>
        {
            var label = UiBuilders.Label(scroll.Content!, $"Row {i}", 0, 0, 100, 30);
            label.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            return label;
        }).ToArray();
        ui.Frame();
        Assert.Equal(90, scroll.Content!.Height, 3);
        var passes = canvas.LayoutPasses;
        ui.Frame(3);
        Assert.Equal(passes, canvas.LayoutPasses);

        rows[1].SceneObject.SetActive(false);
        ui.Frame();
        Assert.Equal(passes + 1, canvas.LayoutPasses);
        Assert.Equal(60, scroll.Content.Height, 3);
        // Row 2 must move up into the place of the hidden row, with its top one row height of 30
        // below the content's top.
        Assert.Equal(scroll.Content.ScreenRect.YMax - 30, rows[2].RectTransform.ScreenRect.YMax, 3);

        rows[0].Text = "Row zero";
        ui.Frame();
        Assert.Equal(passes + 2, canvas.LayoutPasses);
        // Assigning the text a label already has must not mark the layout as changed, so the count
        // stays where it was.
        rows[0].Text = "Row zero";
        ui.Frame();
        Assert.Equal(passes + 2, canvas.LayoutPasses);

        // A label inside a row of fixed height is read by no layout: changing it lays out nothing.
        var row = UiBuilders.Node(scroll.Content, "Fixed", 0, 0, 300, 30);
        row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 30;
        var inner = UiBuilders.Label(row, "inner", 4, 4, 200, 20);
        ui.Frame();
        // Adding the fixed row changed the layout, so the baseline is read again before the label
        // inside it is touched.
        passes = canvas.LayoutPasses;
        inner.Text = "changed every frame";
        ui.Frame();
        Assert.Equal(passes, canvas.LayoutPasses);
        // Skipping layout must not skip drawing: the new text has to appear in exactly one draw
        // call.
        Assert.Equal("changed every frame", ui.Draw().Texts.Single(t => t.Text.StartsWith("changed")).Text);
    }

    [Fact]
    public void Moving_a_node_keeping_its_world_place_keeps_it_on_screen()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var window = UiBuilders.Node(canvas.RectTransform, "Window", 100, 100, 400, 300);
        var icon = UiBuilders.Node(window, "Icon", 10, 20, 32, 32);
        ui.Frame();
        var before = icon.ScreenRect;
        // The window and the canvas have different origins, so the icon's local position must be
        // recomputed for its screen rectangle to stay put. The move back below checks the opposite
        // conversion.
        icon.SetParent(canvas.RectTransform, worldPositionStays: true);
        ui.Frame();
        AssertRect(before, icon.ScreenRect);

        icon.SetParent(window, worldPositionStays: true);
        ui.Frame();
        AssertRect(before, icon.ScreenRect);

        // Keeping the local values keeps the anchored position, now measured in the new parent.
        var anchored = icon.AnchoredPosition;
        icon.SetParent(canvas.RectTransform, worldPositionStays: false);
        ui.Frame();
        Assert.Equal(anchored, icon.AnchoredPosition);
    }

    // A window built at a corner and then centred keeps its title bar at its own top edge.
    [Fact]
    public void A_new_pivot_at_the_same_size_places_the_children_again()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var window = UiTestHarness.TopLeftNode(canvas.RectTransform, "Window", 0, 0, 400, 300);
        var title = UiTestHarness.TopLeftNode(window, "Title", 0, 0, 400, 30);

        // Only the anchors, pivot and position change, not the size, so the title must be placed
        // again without a resize to trigger it. The centred window spans 150 to 450 in height,
        // which puts the 30 high title at 420.
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(400, 300));
        ui.Frame();
        AssertRect(new Rect(200, 420, 400, 30), title.ScreenRect);

        // The anchored point stays at the screen centre, (400, 300), and becomes the window's
        // top-left corner. The title therefore starts at X 400 and hangs down to 270.
        window.Pivot = new Vector2(0, 1);
        ui.Frame();
        AssertRect(new Rect(400, 270, 400, 30), title.ScreenRect);
    }
}
