/*
 * Drives UI controls through simulated mouse, touch and keyboard input, and checks both their
 * state and the events they raise. Each test gets a fresh harness and canvas from Screen, then
 * builds controls with UiBuilders and local helpers such as MakeInput and MakeDropdown. Builder
 * coordinates count down from the top left, while pointer positions and ScreenRect count up from
 * the bottom, so many expected numbers are 600 minus an offset. Listeners often append to lists,
 * which lets a test check the number and order of events as well as their values.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Engine.Tests.UI;

// One test counts the errors logged in the process, so these run when nothing else logs.
[Collection(Tests.Core.LogCapture.Collection)]
public class EventAndControlTests
{
    /// <summary>
    /// The caller owns the returned harness and must dispose it, which the tests do with a using
    /// declaration right after the call.
    /// </summary>
    static (UiTestHarness ui, Canvas canvas) Screen()
    {
        var ui = new UiTestHarness(800, 600);
        return (ui, ui.Canvas());
    }

    /// <summary>
    /// Builds a 300 by 200 viewport whose content is as tall as its rows: 20 rows of 40 give 800,
    /// so the scroll range is 600. A click adds the row's number to the caller's list.
    /// </summary>
    static ScrollRect ListOfButtons(Canvas canvas, int rows, List<int> clicks)
    {
        var scroll = UiBuilders.ScrollView(canvas.RectTransform, 50, 50, 300, 200);
        for (var i = 0; i < rows; i++)
        {
            // The lambda needs its own copy; capturing the loop variable would make each row
            // report the final value of i.
            var index = i;
            var button = UiBuilders.Button(scroll.Content!, $"Row{i}", 0, 0, 300, 40, () => clicks.Add(index));
            button.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        }
        return scroll;
    }

    [Fact]
    public void A_button_in_a_scroll_view_clicks_once_and_not_when_the_press_becomes_a_drag()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var clicks = new List<int>();
        var scroll = ListOfButtons(canvas, 20, clicks);
        // Without inertia the content stops where the pointer stops, so the offset can be compared
        // with the drag distance.
        scroll.Inertia = false;
        ui.Frame();
        var row1 = scroll.Content!.Find("Row1")!.SceneObject.GetComponent<Button>()!;
        ui.Click(row1);
        Assert.Equal([1], clicks);

        // Dragging up 120 moves the content by exactly three rows of 40, so the point that showed
        // Row1 now shows Row4. The press began on Row1, yet no second click may be recorded.
        var start = ui.CenterOf(row1);
        ui.Drag(start, start + new Vector2(0, 120), steps: 6);
        Assert.Equal([1], clicks);
        Assert.Equal(120, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal("Row4", ui.Ui.Raycast(start)!.GetComponentInParent<Button>()!.Name);

        // A small wobble under the drag threshold still clicks.
        ui.MoveMouse(start);
        ui.Press(start);
        ui.MoveMouse(start + new Vector2(3, 2));
        ui.Release(start + new Vector2(3, 2));
        Assert.Equal([1, 4], clicks);
    }

    [Fact]
    public void Scrolling_is_clamped_and_reports_a_normalised_position()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var scroll = ListOfButtons(canvas, 20, new List<int>());
        ui.Frame();
        Assert.Equal(800, scroll.Content!.Height, 1);
        // Normalised position runs from 1 at the top to 0 at the bottom, so an unscrolled list
        // reads 1.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        var center = ui.CenterOf(scroll);

        ui.Scroll(center, 1);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 2);
        // Three steps down give 60, so one step is 20 units; 60 of the 600 range leaves 0.9.
        ui.Scroll(center, -3);
        Assert.Equal(60, scroll.Content.AnchoredPosition.Y, 2);
        Assert.Equal(1 - 60f / 600, scroll.VerticalNormalizedPosition, 3);

        // Far more than the range, so the offset has to stop at 800 - 200 = 600.
        ui.Drag(center, center + new Vector2(0, 5000));
        Assert.Equal(600, scroll.Content.AnchoredPosition.Y, 1);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300, scroll.Content.AnchoredPosition.Y, 1);
        // Sixty idle frames show that no leftover movement from the drag shifts the content after
        // the position was set from code.
        ui.Frame(60);
        Assert.Equal(300, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Rows_outside_the_viewport_are_clipped_from_drawing_and_from_hits()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var clicks = new List<int>();
        var scroll = ListOfButtons(canvas, 20, clicks);
        scroll.Inertia = false;
        ui.Frame();
        var row10 = scroll.Content!.Find("Row10")!.SceneObject.GetComponent<Button>()!;
        // Row10 lies 400 below the list's top edge: its centre is at 550 - 400 - 20 = 130, under
        // the viewport's bottom edge at 350 but still on the screen, so the click misses because
        // of clipping alone.
        var below = ui.CenterOf(row10);
        Assert.True(below.Y < 350 - 200);
        ui.Click(below);
        Assert.Empty(clicks);
        var sink = ui.Draw();
        Assert.DoesNotContain(sink.Texts, t => t.Text == "Row10");
        Assert.Contains(sink.Texts, t => t.Text == "Row0" && t.Clip is { } c && c.Height == 200);
    }

    [Fact]
    public void An_input_field_filter_upper_cases_and_drops_characters()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var field = MakeInput(canvas);
        var changes = new List<string>();
        field.OnValueChanged.AddListener(changes.Add);
        field.OnValidateInput = (_, _, c) => char.IsLetter(c) ? char.ToUpperInvariant(c) : '\0';
        ui.Click(field);
        Assert.True(field.IsFocused);
        Assert.True(ui.Ui.AnyInputFocused);
        ui.Type("ab1 c-ğ");
        Assert.Equal("ABCĞ", field.Text);
        Assert.Equal("ABCĞ", field.TextComponent!.Text);
        // The 1, the space and the hyphen are dropped without raising a change, so seven typed
        // characters give four events.
        Assert.Equal(["A", "AB", "ABC", "ABCĞ"], changes);

        ui.Key(UiKey.Backspace);
        Assert.Equal("ABC", field.Text);
        // Home puts the caret before the text, so the x passes the filter as X and is inserted at
        // the front, leaving the caret at 1.
        ui.Key(UiKey.Home);
        ui.Type("x");
        Assert.Equal("XABC", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void An_input_field_keeps_its_limits_masks_passwords_pastes_and_submits()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var field = MakeInput(canvas);
        field.CharacterLimit = 5;
        field.ContentType = InputContentType.IntegerNumber;
        var submitted = new List<string>();
        var ended = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        field.OnEndEdit.AddListener(ended.Add);
        field.ActivateInputField();
        // The limit and the integer rule apply per character: the leading minus, 1 and 2 are
        // taken, a and the second minus are refused, 3 and 4 fill the five places, and 5, 6 and 7
        // no longer fit.
        ui.Type("-12a-34567");
        Assert.Equal("-1234", field.Text);
        ui.Key(UiKey.Enter);
        Assert.Equal(["-1234"], submitted);
        Assert.Equal(["-1234"], ended);
        Assert.False(field.IsFocused);
        Assert.False(ui.Ui.AnyInputFocused);

        // The 17 character paste needs the old limit of five lifted; zero means no limit.
        field.CharacterLimit = 0;
        field.ContentType = InputContentType.Password;
        field.SetTextWithoutNotify("");
        ui.Click(field);
        ui.Input.Clipboard.SetText("gizli<b>şifre</b>");
        ui.Key(UiKey.V, control: true);
        Assert.Equal("gizli<b>şifre</b>", field.Text);
        // Only the label is masked, one star per character; Text keeps the real value, and the
        // tags count as plain characters.
        Assert.Equal(new string('*', field.Text.Length), field.TextComponent!.Text);
        ui.Key(UiKey.C, control: true);
        Assert.Equal("gizli<b>şifre</b>", ui.Input.Clipboard.GetText());

        // Clicking elsewhere ends the editing without submitting.
        ui.Click(new Vector2(700, 50));
        Assert.Single(submitted);
        Assert.Equal(2, ended.Count);
    }

    [Fact]
    public void A_multi_line_field_takes_Enter_as_a_new_line_and_keeps_typing()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var field = MakeInput(canvas);
        // In this mode Enter edits the text, so it must not raise OnSubmit or end the focus;
        // Escape is what leaves the field.
        field.LineType = InputLineType.MultiLineNewline;
        var submitted = 0;
        field.OnSubmit.AddListener(_ => submitted++);
        field.ActivateInputField();
        ui.Type("Ahoy");
        ui.Key(UiKey.Enter);
        ui.Type("kaptan");
        Assert.Equal("Ahoy\nkaptan", field.Text);
        Assert.True(field.IsFocused);
        Assert.Equal(0, submitted);
        ui.Key(UiKey.Escape);
        Assert.False(field.IsFocused);

        // The mode switch leaves the line break already in the text alone. Only the pasted one is
        // removed, so bir and iki join up and land at the end of the old text.
        field.LineType = InputLineType.SingleLine;
        field.ActivateInputField();
        ui.Input.Clipboard.SetText("bir\niki");
        ui.Key(UiKey.V, control: true);
        Assert.Equal("Ahoy\nkaptanbiriki", field.Text);
    }

    [Fact]
    public void Tab_moves_between_fields_and_select_all_replaces_the_text()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var account = MakeInput(canvas, 100, 100);
        var password = MakeInput(canvas, 100, 150);
        password.ContentType = InputContentType.Password;
        var ended = new List<string>();
        account.OnEndEdit.AddListener(ended.Add);
        ui.Click(account);
        ui.Type("kaptan@zav");
        ui.Key(UiKey.Tab);
        Assert.True(password.IsFocused);
        Assert.False(account.IsFocused);
        Assert.Equal(["kaptan@zav"], ended);
        ui.Type("gizli");
        // Shift is a held state here, unlike Key, which sends a press, so it has to be released
        // again or later keys would be read with Shift down.
        ui.Input.Shift = true;
        ui.Key(UiKey.Tab);
        ui.Input.Shift = false;
        Assert.True(account.IsFocused);

        ui.Key(UiKey.A, control: true);
        // One Image named Caret serves as both caret and selection highlight, told apart by
        // colour. It is fetched after Ctrl+A, and the same object is checked again once typing has
        // replaced the selection.
        var selection = account.TextComponent!.RectTransform().Find("Caret")!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(account.SelectionColor, selection.Color);
        ui.Type("yeni");
        Assert.Equal("yeni", account.Text);
        Assert.Equal(account.CaretColor, selection.Color);
        Assert.Equal("gizli", password.Text);
    }

    [Fact]
    public void Set_text_without_event_and_the_placeholder()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var field = MakeInput(canvas);
        var changes = 0;
        field.OnValueChanged.AddListener(_ => changes++);
        Assert.True(field.Placeholder!.Enabled);
        // Setting text silently still has to refresh what is shown: the placeholder goes away and
        // the label takes the text, only the event is held back.
        field.SetTextWithoutNotify("<color=red>kaptan</color>");
        Assert.Equal(0, changes);
        Assert.False(field.Placeholder.Enabled);
        Assert.False(field.TextComponent!.RichText);
        Assert.Equal("<color=red>kaptan</color>", field.TextComponent.ShownText);
        field.Text = "x";
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// Wires up an InputField by hand on a 240 by 32 panel. The text and placeholder labels share
    /// the same rectangle, inset by 6 and 4, so one takes the other's place without a shift.
    /// </summary>
    internal static InputField MakeInput(Canvas canvas, float x = 100, float y = 100)
    {
        var back = UiBuilders.Panel(canvas.RectTransform, "Input", x, y, 240, 32, new Color(0.1f, 0.1f, 0.1f));
        var field = back.SceneObject.AddComponent<InputField>();
        field.TextComponent = UiBuilders.Label(back.RectTransform, "", 6, 4, 228, 24);
        field.TextComponent.Name.ToString();
        var placeholder = UiBuilders.Label(back.RectTransform, "Yaz...", 6, 4, 228, 24);
        placeholder.SceneObject.Name = "Placeholder";
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// Builds the drop-down from its parts: a caption, and a hidden template panel holding one Item
    /// with a Toggle and a label. Opening the list yields one such item per option.
    /// </summary>
    static Dropdown MakeDropdown(Canvas canvas, params string[] options)
    {
        var back = UiBuilders.Panel(canvas.RectTransform, "Dropdown", 100, 100, 200, 30, new Color(0.2f, 0.2f, 0.2f));
        var dropdown = back.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = UiBuilders.Label(back.RectTransform, "", 6, 4, 188, 22);
        var template = UiBuilders.Panel(back.RectTransform, "Template", 0, 30, 200, 150, new Color(0.15f, 0.15f, 0.15f));
        var item = UiBuilders.Panel(template.RectTransform, "Item", 0, 0, 200, 25, new Color(0.3f, 0.3f, 0.3f));
        item.SceneObject.AddComponent<Toggle>();
        dropdown.ItemText = UiBuilders.Label(item.RectTransform, "", 6, 2, 188, 21);
        // The template is only a pattern and must not show, so it is hidden before the drop-down
        // gets it. Options are added last, when the caption and template are in place.
        template.SceneObject.SetActive(false);
        dropdown.Template = template.RectTransform;
        dropdown.AddOptions(options);
        return dropdown;
    }

    [Fact]
    public void A_drop_down_set_without_event_raises_nothing_and_its_list_opens_on_top()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var cover = UiBuilders.Panel(canvas.RectTransform, "Cover", 0, 0, 800, 600, new Color(0, 0, 0, 0.2f));
        var dropdown = MakeDropdown(canvas, "Düşük", "Orta", "Yüksek");
        // The drop-down is moved last so that it lies above the cover; otherwise the click on it
        // would land on the full-screen panel.
        cover.RectTransform.SetAsLastSibling();
        dropdown.RectTransform().SetAsLastSibling();
        var values = new List<int>();
        dropdown.OnValueChanged.AddListener(values.Add);
        ui.Frame();
        Assert.Equal("Düşük", dropdown.CaptionText!.Text);

        dropdown.SetValueWithoutNotify(2);
        Assert.Empty(values);
        Assert.Equal("Yüksek", dropdown.CaptionText.Text);

        ui.Click(dropdown);
        Assert.True(dropdown.IsExpanded);
        var list = dropdown.OpenList!;
        // The list is parented to the canvas as its last child, so it draws over the cover and its
        // other siblings.
        Assert.Equal(canvas.Transform, list.Transform.Parent);
        Assert.Equal(canvas.Transform.ChildCount - 1, list.Transform.GetSiblingIndex());
        var items = list.GetComponentsInChildren<Toggle>();
        Assert.Equal(["Düşük", "Orta", "Yüksek"], items.Select(t => t.GetComponentInChildren<TextLabel>()!.Text));
        Assert.True(items[2].IsOn);

        ui.Click(items[1]);
        Assert.Equal([1], values);
        Assert.Equal("Orta", dropdown.CaptionText.Text);
        Assert.False(dropdown.IsExpanded);
        ui.Frame();
        Assert.Null(ui.Find("Canvas/Dropdown List"));

        // A click beside an open list closes it and reaches nothing else.
        var coverClicks = 0;
        // Now the cover has a click handler, so a click that leaked through beside the list would
        // be counted.
        cover.SceneObject.AddComponent<Button>().OnClick.AddListener(() => coverClicks++);
        ui.Click(dropdown);
        ui.Click(new Vector2(700, 50));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(0, coverClicks);
        Assert.Equal([1], values);
    }

    [Fact]
    public void A_drop_down_near_the_bottom_of_the_screen_opens_its_list_above()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var dropdown = MakeDropdown(canvas, "A", "B", "C");
        // An anchored Y of -550 on a 600 high screen leaves about 50 from the control's top to the
        // bottom edge, too little for the control of 30 and a list of three rows of 25.
        dropdown.RectTransform().AnchoredPosition = new Vector2(100, -550);
        ui.Click(dropdown);
        var list = (RectTransform)dropdown.OpenList!.Transform;
        Assert.Equal(dropdown.RectTransform().ScreenRect.YMax, list.ScreenRect.Y, 2);
        Assert.True(list.ScreenRect.YMax <= 600);
    }

    [Fact]
    public void A_modal_blocker_swallows_clicks_on_what_lies_behind_it()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var behind = 0;
        var button = UiBuilders.Button(canvas.RectTransform, "Behind", 10, 10, 100, 30, () => behind++);
        // Sibling order decides who is hit: Behind was created before the blocker and lies under
        // it, Confirm comes after it and stays reachable.
        var blocker = ModalBlocker.Create(canvas.RectTransform, new Color(0, 0, 0, 0.55f));
        var blockerClicks = 0;
        blocker.OnClick.AddListener(() => blockerClicks++);
        var dialogClicks = 0;
        UiBuilders.Button(canvas.RectTransform, "Confirm", 300, 300, 100, 30, () => dialogClicks++);
        ui.Frame();
        ui.Click(button);
        Assert.Equal(0, behind);
        Assert.Equal(1, blockerClicks);
        Assert.True(ui.Ui.IsPointerOverUI(ui.CenterOf(button)));
        ui.Click(ui.Find("Canvas/Confirm")!.SceneObject.GetComponent<Button>()!);
        Assert.Equal(1, dialogClicks);

        blocker.SceneObject.SetActive(false);
        ui.Click(button);
        Assert.Equal(1, behind);
    }

    [Fact]
    public void Destroying_objects_inside_a_click_handler_is_safe()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var window = UiBuilders.Panel(canvas.RectTransform, "Window", 50, 50, 300, 300, Color.Gray);
        var clicks = 0;
        Button? button = null;
        button = UiBuilders.Button(window.RectTransform, "Close", 10, 10, 100, 30, () =>
        {
            clicks++;
            EngineObject.DestroyImmediate(window.SceneObject);
        });
        // A second Button on the same object would get the same click. If it still ran after the
        // first handler destroyed the window, clicks would be 11.
        var second = button.SceneObject.AddComponent<Button>();
        second.OnClick.AddListener(() => clicks += 10);
        var errors = Logging.Log.ErrorCount;
        ui.Click(button);
        Assert.Equal(1, clicks);
        Assert.True(window.IsDestroyed);
        ui.MoveMouse(new Vector2(5, 5));
        ui.Frame(2);

        var other = UiBuilders.Button(canvas.RectTransform, "Other", 10, 10, 100, 30);
        // Destroy takes effect at the end of the frame, unlike DestroyImmediate above. The next
        // click goes to the button's place either way: (60, 575) is its centre, 10 + 50 across and
        // 600 - 10 - 15 up.
        other.OnClick.AddListener(() => { clicks++; EngineObject.Destroy(other.SceneObject); });
        ui.Click(other);
        ui.Click(other.IsDestroyed ? new Vector2(60, 575) : ui.CenterOf(other));
        Assert.Equal(2, clicks);
        Assert.Equal(errors, Logging.Log.ErrorCount);
    }

    [Fact]
    public void Dragging_slot_A_onto_slot_B_delivers_the_pair_and_a_drop_outside_clears()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var bag = UiBuilders.Panel(canvas.RectTransform, "Bag", 50, 50, 300, 100, Color.Gray);
        // A slot's object name supplies its index and its tag selects the handler, so a drag from
        // a to b is reported as 3 and 7.
        DragDropSlot Slot(RectTransform parent, string tag, int index, float x)
        {
            var image = UiBuilders.Panel(parent, index.ToString(), x, 10, 40, 40, new Color(0.5f, 0.3f, 0.2f));
            image.SceneObject.Tag = tag;
            image.SceneObject.AddComponent<Button>();
            return image.SceneObject.AddComponent<DragDropSlot>();
        }
        var a = Slot(bag.RectTransform, "InventorySlot", 3, 10);
        var b = Slot(bag.RectTransform, "InventorySlot", 7, 60);
        // No handler pairs InventorySlot with TrashSlot, so letting go here must raise neither a
        // drop nor a clear.
        var trash = Slot(canvas.RectTransform, "TrashSlot", 0, 500);
        var drops = new List<(int, int)>();
        var clears = new List<int>();
        var handlers = DragDropHandlers.Of(ui.World);
        handlers.OnDrop("InventorySlot", "InventorySlot", (s, t) => drops.Add((s, t)));
        handlers.OnClear("InventorySlot", clears.Add);
        ui.Frame();

        var from = ui.CenterOf(a);
        ui.MoveMouse(from);
        ui.Press(from);
        ui.MoveMouse(from + new Vector2(20, 0));
        var icon = DragDropSlot.CurrentlyDragged(ui.World);
        Assert.NotNull(icon);
        Assert.Equal(canvas.Transform, icon!.Transform.Parent);
        Assert.Equal(from + new Vector2(20, 0), new Vector2(icon.Transform.Position.X, icon.Transform.Position.Y));
        // The source's button is switched off while its icon is out and comes back on release.
        Assert.False(a.GetComponent<Button>()!.Interactable);
        ui.MoveMouse(ui.CenterOf(b));
        ui.Release(ui.CenterOf(b));
        Assert.Equal([(3, 7)], drops);
        Assert.Empty(clears);
        Assert.True(a.GetComponent<Button>()!.Interactable);
        ui.Frame();
        Assert.True(icon.IsDestroyed);

        ui.Drag(ui.CenterOf(a), ui.CenterOf(trash));
        Assert.Single(drops);
        // Fifteen up stays within the same 40 high slot, since its centre is 20 from the edge, so
        // the slot is dropped on itself and nothing is reported.
        ui.Drag(ui.CenterOf(a), ui.CenterOf(a) + new Vector2(3, 15));
        Assert.Single(drops);
        Assert.Empty(clears);

        // The point (700, 500) lies on no slot, which clears the source, index 7.
        ui.Drag(ui.CenterOf(b), new Vector2(700, 500));
        Assert.Equal([7], clears);

        // A drag with another button than the slot's does nothing.
        ui.Drag(ui.CenterOf(a), ui.CenterOf(b), button: PointerButton.Right);
        Assert.Single(drops);
    }

    [Fact]
    public void Pointer_enter_and_exit_follow_the_mouse_and_touches_click()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var clicks = 0;
        var button = UiBuilders.Button(canvas.RectTransform, "Ok", 100, 100, 100, 40, () => clicks++);
        ui.MoveMouse(ui.CenterOf(button));
        Assert.True(button.IsHovered);
        Assert.Equal(SelectionState.Highlighted, button.State);
        // The tint fades towards the state's colour over the fade duration.
        Assert.NotEqual(button.Colors.Highlighted, button.TargetGraphic!.Tint);
        ui.Frame(10);
        Assert.Equal(button.Colors.Highlighted, button.TargetGraphic.Tint);
        ui.MoveMouse(new Vector2(700, 30));
        Assert.False(button.IsHovered);

        var at = ui.CenterOf(button);
        ui.Touch(5, at, TouchPhase.Began);
        Assert.True(button.IsPressed);
        ui.Touch(5, at, TouchPhase.Ended);
        Assert.Equal(1, clicks);

        button.Interactable = false;
        ui.Touch(6, at, TouchPhase.Began);
        ui.Touch(6, at, TouchPhase.Ended);
        Assert.Equal(1, clicks);
        ui.Frame(10);
        Assert.Equal(button.Colors.Disabled, button.TargetGraphic.Tint);
    }

    [Fact]
    public void A_canvas_group_fades_and_switches_controls_off()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var window = UiBuilders.Panel(canvas.RectTransform, "Window", 50, 50, 300, 300, Color.White);
        var clicks = 0;
        var button = UiBuilders.Button(window.RectTransform, "Go", 10, 10, 100, 30, () => clicks++);
        var group = window.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        Assert.Equal(0.5f, ui.Draw().Meshes[0].FirstColor.A, 3);
        // The two switches stop the click in different ways: Interactable disables the button,
        // while BlocksRaycasts takes the group out of hit testing, so the pointer no longer counts
        // as over UI.
        group.Interactable = false;
        ui.Click(button);
        Assert.Equal(0, clicks);
        group.Interactable = true;
        group.BlocksRaycasts = false;
        ui.Click(button);
        Assert.Equal(0, clicks);
        Assert.False(ui.Ui.IsPointerOverUI(ui.CenterOf(button)));
        group.BlocksRaycasts = true;
        ui.Click(button);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_and_a_slider_set_with_and_without_events()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var group = UiBuilders.Node(canvas.RectTransform, "Tabs", 0, 0, 300, 40).SceneObject.AddComponent<ToggleGroup>();
        var toggles = Enumerable.Range(0, 3).Select(i =>
        {
            var image = UiBuilders.Panel(group.RectTransform(), $"Tab{i}", i * 100, 0, 90, 40, Color.Gray);
            var t = image.SceneObject.AddComponent<Toggle>();
            t.Group = group;
            return t;
        }).ToArray();
        toggles[0].IsOn = true;
        var changes = new List<(int, bool)>();
        for (var i = 0; i < 3; i++) { var k = i; toggles[i].OnValueChanged.AddListener(v => changes.Add((k, v))); }
        ui.Click(toggles[2]);
        // The group switches the old toggle off before the new one reports that it is on. Clicking
        // the active toggle again must not leave the group with none on.
        Assert.Equal([(0, false), (2, true)], changes);
        ui.Click(toggles[2]);
        Assert.True(toggles[2].IsOn);

        var track = UiBuilders.Panel(canvas.RectTransform, "Volume", 100, 300, 200, 20, Color.Gray);
        var slider = track.SceneObject.AddComponent<Slider>();
        var fill = UiTestHarness.Node(track.RectTransform, "Fill", Vector2.Zero, Vector2.One);
        fill.SizeDelta = Vector2.Zero;
        slider.FillRect = fill;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        // The fill's width follows the value even without an event: 40 of 100 on a 200 wide track
        // gives 80.
        slider.SetValueWithoutNotify(40);
        Assert.Empty(values);
        ui.Frame();
        Assert.Equal(80, fill.Width, 2);
        var y = ui.CenterOf(track).Y;
        // The track spans 100 to 300, so the press at 150 gives 50 / 200, or 25, and the two steps
        // reach 200 and 250, which are 50 and 75. The press alone already sets the value.
        ui.Drag(new Vector2(150, y), new Vector2(250, y), steps: 2);
        Assert.Equal(75, slider.Value);
        Assert.Equal([25f, 50f, 75f], values);
    }

    [Fact]
    public void A_detached_template_makes_rows_and_rows_destroyed_this_frame_leave_the_list_after_it()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var root = SceneObject.CreateDetached("Row", new RectTransform());
        var rootRect = (RectTransform)root.Transform;
        rootRect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(200, 30));
        root.AddComponent<Image>().Color = Color.Gray;
        root.AddComponent<Button>();
        root.AddComponent<LayoutElement>().PreferredHeight = 30;
        var labelObject = ObjectTemplate.AddChild(root, "Name", new RectTransform());
        ((RectTransform)labelObject.Transform).Stretch();
        labelObject.AddComponent<TextLabel>().Text = "?";
        var template = new ObjectTemplate("Row", root);

        var list = UiBuilders.Node(canvas.RectTransform, "List", 0, 0, 200, 300);
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their preferred 30 instead of sharing out the 300 of the list, which the
        // expected positions depend on.
        column.ChildForceExpandHeight = false;
        column.ChildControlHeight = true;
        for (var i = 0; i < 4; i++)
        {
            var row = template.Instantiate(list);
            row.Name = i.ToString();
            row.Transform.Find("Name")!.SceneObject.GetComponent<TextLabel>()!.Text = $"Satır {i}";
        }
        ui.Frame();
        Assert.Equal(4, list.ChildCount);
        // Three rows of 30 lie above the last one, and the stretched label fills its 200 by 30
        // row.
        Assert.Equal(600 - 90, ((RectTransform)list.GetChild(3)).ScreenRect.YMax, 2);
        Assert.Equal(new Vector2(200, 30), ((RectTransform)list.GetChild(3).Find("Name")!).Size);

        // Rows destroyed now still count until the frame ends, then the column closes up.
        using (ui.World.Enter())
        {
            EngineObject.Destroy(list.GetChild(1).SceneObject);
            Assert.Equal(4, list.ChildCount);
        }
        ui.Frame(2);
        Assert.Equal(3, list.ChildCount);
        Assert.Equal(600 - 60, ((RectTransform)list.GetChild(2)).ScreenRect.YMax, 2);
        Assert.Equal("Satır 3", list.GetChild(2).Find("Name")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_template_row_clones_deep_with_its_references_and_without_listeners()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var list = UiBuilders.Node(canvas.RectTransform, "List", 0, 0, 300, 300);
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        var template = UiBuilders.Button(list, "Row", 0, 0, 300, 30, () => throw new InvalidOperationException("not copied"));
        // While inactive the template takes no room in the column: copy 0 sits at the top and copy
        // 1 starts 30 below it.
        template.SceneObject.SetActive(false);

        var copies = Enumerable.Range(0, 3).Select(i =>
        {
            var row = EngineObject.Instantiate(template.SceneObject, list);
            row.Name = i.ToString();
            row.SetActive(true);
            return row.GetComponent<Button>()!;
        }).ToArray();
        ui.Frame();
        Assert.All(copies, c => Assert.Equal(0, c.OnClick.ListenerCount));
        // The reference has to point at the copy's own Image, not the template's; otherwise one
        // button would tint another's graphic.
        Assert.All(copies, c => Assert.Same(c.GetComponent<Image>(), c.TargetGraphic));
        Assert.All(copies, c => Assert.Equal(new Vector2(300, 30), c.RectTransform().Size));
        Assert.Equal(canvas.RectTransform.Height - 30, copies[1].RectTransform().ScreenRect.YMax, 2);
        Assert.Equal(2, copies[2].RectTransform().IndexFromName);
        Assert.Equal("Row", copies[0].GetComponentInChildren<TextLabel>()!.Text);
        Assert.NotNull(ui.Find("Canvas/List/Row/Label"));
    }

    [Fact]
    public void A_scroll_view_that_hides_its_bar_shows_it_only_while_the_content_outgrows_the_viewport()
    {
        var (ui, canvas) = Screen();
        using var _ = ui;
        var scroll = ListOfButtons(canvas, 3, new List<int>());
        var track = UiTestHarness.Node((RectTransform)scroll.Transform, "Scrollbar", size: new Vector2(6, 200));
        var bar = track.SceneObject.AddComponent<Scrollbar>();
        scroll.VerticalScrollbar = bar;
        scroll.AutoHideVerticalScrollbar = true;
        ui.Frame(2);
        Assert.False(track.SceneObject.ActiveSelf, "three rows of 40 fit 200");

        for (var i = 3; i < 8; i++) UiBuilders.Button(scroll.Content!, $"Row{i}", 0, 0, 300, 40, () => { }).SceneObject.AddComponent<LayoutElement>().PreferredHeight = 40;
        ui.Frame(2);
        Assert.True(track.SceneObject.ActiveSelf, "eight rows of 40 do not fit 200");

        // Counting down keeps the indexes valid whether a destroyed row leaves at once or at the
        // end of the frame. Three rows stay, 120 high, and the bar hides again.
        for (var i = 7; i >= 3; i--) Zav.Engine.Core.EngineObject.Destroy(scroll.Content!.GetChild(i).SceneObject);
        ui.Frame(3);
        Assert.False(track.SceneObject.ActiveSelf);
    }
}

/// <summary>
/// Lets tests reach a component's rectangle by casting its Transform; the cast throws
/// InvalidCastException on an object built without a RectTransform.
/// </summary>
internal static class ComponentRectExtensions
{
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
