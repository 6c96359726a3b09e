/*
 * Drives each styling component through a UiTestHarness that xUnit builds anew for every test case
 * and disposes afterwards, so no scene state passes between tests. The builders Shortcut, Tab and
 * Bar assemble small node trees under the shared canvas; the tests then change state, run a frame
 * or move the mouse, and read back colours, flags or mesh data. State-following components are
 * read after a frame or a mouse move, whereas the bar and side-panel passes must have finished
 * when ApplyStyle returns. Expected values are written out or recomputed here, so a changed
 * constant in a component shows up as a failure.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The HUD's naval styling components in the UI harness: a shortcut button's colours by state, a tab
/// that follows a window's field or panel, the lantern's flicker and mesh, and the bar and
/// side-panel styling passes.
/// </summary>
public sealed class NavalStylingTests : IDisposable
{
    readonly UiTestHarness ui = new();
    readonly RectTransform canvas;

    public NavalStylingTests() => canvas = ui.Canvas("Hud").RectTransform;

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Byte channels divided by 255 give inexact floats, which is why colours built from these
    /// constants are compared through Near and not by equality.
    /// </summary>
    static readonly Color Normal = new(199 / 255f, 178 / 255f, 127 / 255f, 1);
    static readonly Color Label = new(238 / 255f, 237 / 255f, 231 / 255f, 1);
    static readonly Color Accent = new(1, 215 / 255f, 122 / 255f, 1);

    /// <summary>
    /// Compares to three decimals per channel, which is finer than one 8-bit colour step (1/255 is
    /// about 0.0039), so a channel that is off by a whole step still fails.
    /// </summary>
    static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 3);
        Assert.Equal(expected.G, actual.G, 3);
        Assert.Equal(expected.B, actual.B, 3);
        Assert.Equal(expected.A, actual.A, 3);
    }

    // A shortcut button with its icon, label and underline, and the window it opens.
    (ShortcutIconFeedback feedback, SceneObject window) Shortcut(bool preserve)
    {
        var node = UiTestHarness.Node(canvas, "ButtonInventory", position: new Vector2(0, -300), size: new Vector2(80, 60));
        node.SceneObject.AddComponent<Image>();
        var button = node.SceneObject.AddComponent<Button>();
        var icon = UiTestHarness.Node(node, "Icon", size: new Vector2(30, 30)).SceneObject.AddComponent<Image>();
        var label = UiTestHarness.Node(node, "Label", size: new Vector2(80, 20)).SceneObject.AddComponent<TextLabel>();
        var underline = UiTestHarness.Node(node, "Underline", size: new Vector2(80, 2)).SceneObject.AddComponent<Image>();
        var window = UiTestHarness.Node(canvas, "Window", size: new Vector2(200, 200)).SceneObject;
        // The window starts closed, so the frame below settles the button into its closed look
        // before a test changes anything.
        window.SetActive(false);
        var feedback = node.SceneObject.AddComponent<ShortcutIconFeedback>();
        (feedback.button, feedback.icon, feedback.label, feedback.underline, feedback.preserveSpriteColors) = (button, icon, label, underline, preserve);
        // The button counts as open through this list, so the window has to be in it before the
        // first frame.
        feedback.targetPanels.Add(window);
        ui.Frame();
        return (feedback, window);
    }

    /// <summary>
    /// DisabledOpen and HoveredOpen exist because they put two conditions in conflict and so pin
    /// down which one wins.
    /// </summary>
    public enum ShortcutState { Closed, Open, Disabled, DisabledOpen, Hovered, HoveredOpen }

    [Theory]
    [InlineData(ShortcutState.Closed, false)]
    [InlineData(ShortcutState.Open, false)]
    [InlineData(ShortcutState.Disabled, false)]
    [InlineData(ShortcutState.DisabledOpen, false)]
    [InlineData(ShortcutState.Hovered, false)]
    [InlineData(ShortcutState.HoveredOpen, false)]
    [InlineData(ShortcutState.Closed, true)]
    [InlineData(ShortcutState.Open, true)]
    [InlineData(ShortcutState.Disabled, true)]
    [InlineData(ShortcutState.Hovered, true)]
    public void A_shortcut_button_shows_open_hovered_and_unavailable_in_its_colours(ShortcutState state, bool preserve)
    {
        var (feedback, window) = Shortcut(preserve);
        var open = state is ShortcutState.Open or ShortcutState.DisabledOpen or ShortcutState.HoveredOpen;
        var usable = state is not (ShortcutState.Disabled or ShortcutState.DisabledOpen);
        var hovered = state is ShortcutState.Hovered or ShortcutState.HoveredOpen;
        window.SetActive(open);
        feedback.button!.Interactable = usable;
        // Moving to the centre comes after Interactable is set, and the frame that follows lets
        // the feedback see window, button and pointer together.
        if (hovered) ui.MoveMouse(ui.CenterOf(feedback.button));
        ui.Frame();
        Assert.Equal(hovered, feedback.hovered);

        // An open window alone is not enough: DisabledOpen yields false here and so expects the
        // faded colours and no underline.
        var selected = open && usable;
        // With preserved sprite colours the tint stays white and only alpha drops to 0.35 when
        // unusable. Otherwise selected beats hovered, which beats plain usable. A hovered closed
        // button lies 45% of the way from Normal to Accent: red 199 + 0.45 * 56 = 224.2, green 178
        // + 0.45 * 37 = 194.65, blue 127 - 0.45 * 5 = 124.75, each over 255.
        var icon = preserve ? new Color(1, 1, 1, usable ? 1 : 0.35f)
            : selected ? Accent : hovered ? Color.Lerp(Normal, Accent, 0.45f) : usable ? Normal : Normal with { A = 0.35f };
        // The label follows the same precedence but ignores the preserve flag, and hovering takes
        // it fully to white instead of blending.
        var label = selected ? Accent : hovered ? Color.White : usable ? Label : Label with { A = 0.35f };
        Near(icon, feedback.icon!.Color);
        Near(label, feedback.label!.Color);
        // The underline keeps the accent's red, green and blue even when hidden; only its alpha
        // switches between 0 and 1.
        Near(Accent with { A = selected ? 1 : 0 }, feedback.underline!.Color);
    }

    [Fact]
    public void The_pointer_leaving_the_button_takes_the_hover_back()
    {
        var (feedback, _) = Shortcut(preserve: false);
        // No explicit Frame call follows either mouse move in this test, so the hover colours must
        // already be in place when MoveMouse returns.
        ui.MoveMouse(ui.CenterOf(feedback.button!));
        Near(Color.White, feedback.label!.Color);
        // This point has to lie outside the button's rectangle, or the pointer would never leave
        // it.
        ui.MoveMouse(new Vector2(5, 5));
        Assert.False(feedback.hovered);
        Near(Normal, feedback.icon!.Color);
        Near(Label, feedback.label.Color);
    }

    /// <summary>
    /// An owner for the tab to read by field name: one field is an enumeration and can be bound,
    /// the other is an int and cannot.
    /// </summary>
    sealed class PagedWindow : Behaviour
    {
        public UIInventory.InventoryTab page = UIInventory.InventoryTab.Ship;
        /// <summary>
        /// The value 1 differs from the 0 the unbound test asks for, so a tab that wrongly compared
        /// this int would come out unselected while its panel is active, and the test would notice.
        /// </summary>
        public int notAnEnumeration = 1;
    }

    (NavalTabState tab, PagedWindow owner, SceneObject panel) Tab(string field, int value)
    {
        var ownerObject = UiTestHarness.Node(canvas, "Owner").SceneObject;
        var owner = ownerObject.AddComponent<PagedWindow>();
        var panel = UiTestHarness.Node(canvas, "Page").SceneObject;
        var tabNode = UiTestHarness.Node(canvas, "Tab");
        tabNode.SceneObject.AddComponent<Image>();
        tabNode.SceneObject.AddComponent<Button>();
        var style = tabNode.SceneObject.AddComponent<UIMenuButton>();
        // The node is switched off while the tab component is added and filled in, so the
        // component becomes active only once its style, owner, field, value and panel are set.
        tabNode.SceneObject.SetActive(false);
        // An empty field name also leaves the owner null, so that case covers a tab with nothing
        // to read from at all.
        var tab = tabNode.SceneObject.AddComponent<NavalTabState>();
        (tab.style, tab.owner, tab.enumField, tab.enumValue, tab.targetPanel) = (style, field == "" ? null : owner, field, value, panel);
        tabNode.SceneObject.SetActive(true);
        ui.Frame();
        return (tab, owner, panel);
    }

    [Fact]
    public void A_tab_bound_to_an_enumeration_field_follows_the_field_even_with_a_panel()
    {
        // The field starts at Ship while the tab waits for Ammo and the panel is active, so the
        // unselected start already shows that the panel is not consulted.
        var (tab, owner, panel) = Tab(nameof(PagedWindow.page), (int)UIInventory.InventoryTab.Ammo);
        Assert.True(tab.IsBound);
        Assert.False(tab.style!.isSelected);
        owner.page = UIInventory.InventoryTab.Ammo;
        // Field and panel are set to contradict each other, here and again in reverse below, so
        // each result can only be explained by the field.
        panel.SetActive(false);
        ui.Frame();
        Assert.True(tab.style.isSelected);
        owner.page = UIInventory.InventoryTab.Stackables;
        panel.SetActive(true);
        ui.Frame();
        Assert.False(tab.style.isSelected);
    }

    /// <summary>
    /// Three ways to end up unbound: no owner and no name, a field that exists but is not an
    /// enumeration, and a name the owner does not have. Each must fall back to the panel's active
    /// state.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(nameof(PagedWindow.notAnEnumeration))]
    [InlineData("missing")]
    public void Without_a_binding_a_tab_follows_its_panel(string field)
    {
        var (tab, _, panel) = Tab(field, 0);
        Assert.False(tab.IsBound);
        Assert.True(tab.style!.isSelected);
        panel.SetActive(false);
        ui.Frame();
        Assert.False(tab.style.isSelected);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(1.3)]
    [InlineData(7.9)]
    [InlineData(42.25)]
    public void The_lantern_flickers_by_the_noise_and_the_sine_on_real_time_within_bounds(double t)
    {
        var glow = UiTestHarness.Node(canvas, "Glow", size: new Vector2(64, 32)).SceneObject.AddComponent<NavalLanternGlow>();
        // Narrowed to float once, so that the expected value and FlickerAlpha start from the same
        // rounded time.
        var time = (float)t;
        var n = PerlinNoise.Sample(17.2f, 0.8f * time);
        // The sine moves the alpha by up to 0.36 * 0.85 = 0.306 and noise between 0 and 1 by up to
        // 0.054, giving 0.32 to 1.04 around 0.68. The top end passes 1, so the clamp matters.
        var expected = Math.Clamp(0.68f + 0.36f * (0.3f * (n - 0.5f) + 0.85f * MathF.Sin(1.8f * time + 17.2f)), 0, 1);
        Assert.Equal(expected, glow.FlickerAlpha(time), 5);
        // The glow must not take pointer hits, or it would block controls lying beneath it.
        Assert.False(glow.RaycastTarget);
    }

    [Fact]
    public void The_lantern_is_a_centre_and_twelve_rings_of_48_whose_outer_ring_is_transparent()
    {
        var glow = UiTestHarness.Node(canvas, "Glow", size: new Vector2(64, 32)).SceneObject.AddComponent<NavalLanternGlow>();
        // The colour is set before the mesh is read because its alpha is carried in the vertices,
        // scaled down ring by ring.
        glow.Color = new Color(1, 0.8f, 0.4f, 0.9f);
        var mesh = glow.Mesh;
        Assert.Equal(1 + 12 * 48, mesh.VertexCount);
        // The centre fan has 48 triangles, and each of the 11 gaps between rings has 48 quads of
        // two triangles: 48 + 1056 = 1104 triangles, or 3312 indices.
        Assert.Equal(3 * (48 + 2 * 48 * 11), mesh.Indices.Count);
        Assert.Equal(Vector2.Zero, mesh.Vertices[0].Position);
        Assert.Equal(0.9f, mesh.Vertices[0].Color.A);
        // Skipping the centre and eleven rings (529 vertices) leaves exactly the outer 48.
        Assert.All(mesh.Vertices.Skip(1 + 11 * 48), v => Assert.Equal(0, v.Color.A, 5));
        // The first vertex of the outer ring lies on the rectangle's right edge; the first ring's at a twelfth of it.
        Assert.Equal(new Vector2(32, 0), mesh.Vertices[1 + 11 * 48].Position);
        Assert.Equal(32 / 12f, mesh.Vertices[1].Position.X, 4);
        // Vertex alpha is the colour's alpha times the falloff at the ring's relative radius, here
        // one twelfth.
        Assert.Equal(0.9f * NavalLanternGlow.RingFalloff(1 / 12f), mesh.Vertices[1].Color.A, 5);
    }

    [Fact]
    public void In_a_world_without_graphics_the_lantern_is_invisible()
    {
        var glow = UiTestHarness.Node(canvas, "Glow", size: new Vector2(64, 32)).SceneObject.AddComponent<NavalLanternGlow>();
        ui.Clock.Advance(3);
        ui.Frame(3);
        // For noise between 0 and 1 the flicker formula never goes below 0.32, so a zero cannot be
        // an ordinary flicker value at this moment.
        Assert.Equal(0, glow.Alpha);
    }

    // A bar of two buttons (an icon "Image" with its size, a label) and a divider between them.
    RectTransform Bar()
    {
        var bar = UiTestHarness.Node(canvas, "Shortcuts", size: new Vector2(400, 60));
        // Starts at 4 so that the styling pass's 5 and an untouched bar can be told apart.
        bar.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 4;
        foreach (var name in new[] { "ButtonInventory", "Divider", "ButtonSkills" })
        {
            var node = UiTestHarness.Node(bar, name, size: new Vector2(80, 40));
            node.SceneObject.AddComponent<Image>().Color = Color.White;
            // The divider stays a bare image, with no button, layout group or children.
            if (name == "Divider") continue;
            node.SceneObject.AddComponent<Button>();
            node.SceneObject.AddComponent<VerticalLayoutGroup>();
            // The tests find the icon by the child name "Image", so renaming it here breaks the
            // lookup.
            var icon = UiTestHarness.Node(node, "Image", size: new Vector2(30, 30));
            icon.SceneObject.AddComponent<Image>();
            icon.SceneObject.AddComponent<LayoutElement>();
            var label = UiTestHarness.Node(node, "Label", size: new Vector2(80, 20)).SceneObject.AddComponent<TextLabel>();
            label.FontSize = 14;
        }
        return bar;
    }

    [Fact]
    public void The_bar_pass_gives_the_buttons_height_icons_labels_dark_sliced_backgrounds_outlines_and_no_dividers()
    {
        var bar = Bar();
        var style = bar.SceneObject.AddComponent<ShortcutStyleManager>();
        style.ApplyStyle();

        var gold = new Color(0.722f, 0.525f, 0.043f, 1);
        Assert.False(bar.Find("Divider")!.SceneObject.ActiveSelf);
        Assert.Equal(5, bar.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing);
        foreach (var name in new[] { "ButtonInventory", "ButtonSkills" })
        {
            var button = bar.Find(name)!.SceneObject;
            // Bar adds no LayoutElement to the buttons, so the pass itself has to create it; the
            // same goes for the Outline checked further down.
            var size = button.GetComponent<LayoutElement>()!;
            Assert.Equal((80f, 80f, 0f), (size.PreferredHeight, size.MinHeight, size.FlexibleHeight));
            Assert.Equal((new Padding(2, 2, 5, 5), 2f), (button.GetComponent<VerticalLayoutGroup>()!.Padding, button.GetComponent<VerticalLayoutGroup>()!.Spacing));
            var icon = button.Transform.Find("Image")!.SceneObject;
            Assert.Equal((45f, 45f), (icon.GetComponent<LayoutElement>()!.PreferredWidth, icon.GetComponent<LayoutElement>()!.MinHeight));
            Assert.Equal(gold, icon.GetComponent<Image>()!.Color);
            var label = button.GetComponentInChildren<TextLabel>()!;
            Assert.Equal((8f, gold), (label.FontSize, label.Color));
            var background = button.GetComponent<Image>()!;
            Assert.Equal((new Color(0.1f, 0.1f, 0.1f, 0.8f), ImageType.Sliced), (background.Color, background.Type));
            var colors = button.GetComponent<Button>()!.Colors;
            Assert.Equal(Color.White, colors.Normal);
            // Highlighted and pressed are the background's 0.1 raised and lowered by a fifth, 0.12
            // and 0.08, with alpha kept at 0.8. Near absorbs the float rounding.
            Near(new Color(0.12f, 0.12f, 0.12f, 0.8f), colors.Highlighted);
            Near(new Color(0.08f, 0.08f, 0.08f, 0.8f), colors.Pressed);
            Assert.Equal(ColorBlock.Default.Disabled, colors.Disabled);
            var outline = button.GetComponent<Outline>()!;
            Assert.Equal((gold, new Vector2(1), true), (outline.EffectColor, outline.EffectDistance, outline.Enabled));
        }
    }

    [Fact]
    public void Shown_dividers_keep_the_bars_spacing()
    {
        var bar = Bar();
        var style = bar.SceneObject.AddComponent<ShortcutStyleManager>();
        // Has to be set before ApplyStyle, which reads the choice as it runs.
        style.hideDividers = false;
        style.ApplyStyle();
        Assert.True(bar.Find("Divider")!.SceneObject.ActiveSelf);
        Assert.Equal(4, bar.SceneObject.GetComponent<HorizontalLayoutGroup>()!.Spacing);
        // A divider that stays visible also keeps its own colour instead of being tinted gold.
        Assert.Equal(Color.White, bar.Find("Divider")!.SceneObject.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void The_side_panel_pass_styles_icons_and_texts_but_leaves_a_status_dot_and_all_under_it()
    {
        var panel = UiTestHarness.Node(canvas, "SidePanel", size: new Vector2(200, 300));
        // The image on the panel's root starts black and must stay so: the pass recolours icons
        // below the root, not the panel's own background.
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = Color.Black;
        // Icon and text sit one level down in a row, so the pass must search deeper than the
        // panel's direct children.
        var row = UiTestHarness.Node(panel, "Row");
        var icon = UiTestHarness.Node(row, "Icon");
        icon.SceneObject.AddComponent<Image>().Color = Color.White;
        icon.SceneObject.AddComponent<LayoutElement>();
        var text = UiTestHarness.Node(row, "Text").SceneObject.AddComponent<TextLabel>();
        text.FontSize = 20;
        var dot = UiTestHarness.Node(panel, "StatusDot");
        var green = new Color(0, 1, 0, 1);
        dot.SceneObject.AddComponent<Image>().Color = green;
        // The dot's children hold the same component types the pass restyles elsewhere, so
        // unchanged values prove that the whole branch is skipped and not just the dot.
        var under = UiTestHarness.Node(dot, "Glow").SceneObject.AddComponent<Image>();
        under.Color = green;
        var dotText = UiTestHarness.Node(dot, "Count").SceneObject.AddComponent<TextLabel>();
        // Same starting size as the row's text, which goes to 11 while this one must remain 20.
        dotText.FontSize = 20;

        panel.SceneObject.AddComponent<SidePanelStyleManager>().ApplyStyle();

        var gold = new Color(0.722f, 0.525f, 0.043f, 1);
        Assert.Equal(Color.Black, panelImage.Color);
        Assert.Equal(gold, icon.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(18f, icon.SceneObject.GetComponent<LayoutElement>()!.PreferredWidth);
        Assert.Equal((11f, gold), (text.FontSize, text.Color));
        Assert.Equal(green, dot.SceneObject.GetComponent<Image>()!.Color);
        Assert.Equal(green, under.Color);
        Assert.Equal(20f, dotText.FontSize);
    }
}
