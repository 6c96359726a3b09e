/*
 * Exercises controls built by DefaultControls through simulated clicks and typing instead of
 * calling their handlers. Both tests own a UiTestHarness with an 800 by 600 screen, build a
 * control under its canvas, run a frame so that layout exists, then check state after the input.
 * Child paths are asserted as strings, so renaming or moving one of those parts in the factory
 * fails here.
 */
using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

/// <summary>The factory's drop-down and text field work as built, with the child names callers restyle.</summary>
[Collection(Tests.Core.LogCapture.Collection)]
public class DefaultControlsTests
{
    [Fact]
    public void A_factory_dropdown_opens_its_list_from_the_template_selects_an_item_by_click_and_shows_its_caption()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var dropdown = DefaultControls.CreateDropdown(canvas.RectTransform, "Lists", new DefaultControls.Resources());
        var rect = (RectTransform)dropdown.Transform;
        rect.AnchoredPosition = new Vector2(0, 100);
        rect.SetSizeWithCurrentAnchors(Axis.Horizontal, 240);
        // Paths are looked up from the drop-down's root, so this pins the nesting as well as the
        // names.
        foreach (var part in new[] { "Label", "Arrow", "Template", "Template/Viewport/Content/Item/Item Checkmark", "Template/Viewport/Content/Item/Item Label" })
            Assert.NotNull(rect.Find(part));
        dropdown.AddOptions(["Birinci", "İkinci", "Üçüncü"]);
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        ui.Frame();
        Assert.Equal("Birinci", dropdown.CaptionText!.Text);
        Assert.False(dropdown.Template!.SceneObject.ActiveSelf);

        ui.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        var items = dropdown.OpenList!.GetComponentsInChildren<Toggle>();
        Assert.Equal(["Birinci", "İkinci", "Üçüncü"], items.Select(t => t.Transform.Find("Item Label")!.SceneObject.GetComponent<TextLabel>()!.Text));
        // No option was chosen yet, so value 0 is current and the first row opens ticked; clicking
        // index 2 then reports 2 once and closes the list.
        Assert.True(items[0].IsOn);
        ui.Click(items[2]);
        Assert.Equal([2], values);
        Assert.Equal("Üçüncü", dropdown.CaptionText.Text);
        Assert.False(dropdown.IsExpanded);
    }

    [Fact]
    public void A_factory_input_field_takes_typed_text_and_hides_its_placeholder_while_it_holds_text()
    {
        using var ui = new UiTestHarness(800, 600);
        var canvas = ui.Canvas();
        var field = DefaultControls.CreateInputField(canvas.RectTransform, "Search", new DefaultControls.Resources());
        ((RectTransform)field.Transform).SetSizeWithCurrentAnchors(Axis.Horizontal, 240);
        // The text must sit directly under Text Area, not merely somewhere below the field.
        Assert.Equal(((RectTransform)field.Transform).Find("Text Area"), field.TextComponent!.Transform.Parent);
        ui.Frame();
        Assert.True(field.Placeholder!.Enabled);

        ui.Click(field);
        ui.Type("Kaptan");
        Assert.Equal("Kaptan", field.Text);
        Assert.Equal("Kaptan", field.TextComponent.Text);
        Assert.False(field.Placeholder.Enabled);
        // Assigning Text from code, not just typing, has to bring the placeholder back.
        field.Text = "";
        Assert.True(field.Placeholder.Enabled);
    }
}
