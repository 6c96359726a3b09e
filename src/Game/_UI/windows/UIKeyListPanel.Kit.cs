/*
 * Builds the window's labels, buttons, drop-downs, sliders and toggles from nested rectangles,
 * which SettingsRect places and SettingsImage paints. A value control takes a getter and a
 * handler: a user's change goes to the handler, while an action added to refreshSettings later
 * writes the getter's value back without raising a change event. A new drop-down, slider or toggle
 * therefore shows its real value only once that action has run. Bilingual labels register in
 * translateSettings in the same way. Nothing here takes entries out of these lists, so building a
 * control twice registers it twice.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The control kit the window and its pages are built with: every control placed from its parent's
// top-left corner (x right, y down), bound to sources and handlers over the draft, and registered
// so a refresh re-reads it and a language change re-translates it.
public sealed partial class UIKeyListPanel
{
    public static readonly Color DividerColor = new(0.34f, 0.28f, 0.2f, 1);
    public static readonly Color ArrowColor = new(0.9f, 0.72f, 0.37f, 1);
    public static readonly Color ItemColor = new(0.12f, 0.14f, 0.15f, 1);
    public static readonly Color ItemCheckColor = new(0.91f, 0.73f, 0.4f, 1);
    public static readonly Color TrackColor = new(0.23f, 0.25f, 0.26f, 1);
    public static readonly Color FillColor = new(0.51f, 0.4f, 0.25f, 1);
    public static readonly Color HandleGoldColor = new(0.83f, 0.61f, 0.17f, 1);
    public static readonly Color ToggleCheckColor = new(0.93f, 0.74f, 0.34f, 1);
    public const float DropdownScrollSensitivity = 32;

    /// <summary>One action per drop-down, slider and toggle, in build order: each re-reads its control from the draft.</summary>
    public readonly List<Action> refreshSettings = [];
    /// <summary>One action per bilingual label: each sets its text again in the current language.</summary>
    public readonly List<Action> translateSettings = [];
    public readonly List<Dropdown> settingsDropdowns = [];
    /// <summary>True while the controls are refreshed: their change events are dropped meanwhile.</summary>
    public bool refreshingSettings;

    /// <summary>
    /// Anchors and pivot are all set to the parent's top-left corner, and y is negated because the
    /// canvas axis points up: y = 43 becomes an anchored y of -43. The child also takes its
    /// parent's layer.
    /// </summary>
    public RectTransform SettingsRect(RectTransform parent, string name, float x, float y, float width, float height)
    {
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        // Keeping the local values rather than the world ones lets the new rectangle follow the
        // scale FitToScreen puts on the window.
        rect.SetParent(parent, worldPositionStays: false);
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));
        return rect;
    }

    /// <summary>
    /// The image goes on the rectangle's own object, so a second colour, such as a body inside a
    /// frame, needs a child rectangle of its own.
    /// </summary>
    public Image SettingsImage(RectTransform rect, Color colour)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    /// <summary>
    /// The text ignores the pointer, so a label lying over a button or drop-down does not take the
    /// click meant for it. It stays on one line, centred vertically at the left edge; callers
    /// change the alignment afterwards where they need to.
    /// </summary>
    public TextLabel SettingsLabel(RectTransform parent, string text, float x, float y, float width, float height, float fontSize)
    {
        var label = SettingsRect(parent, "Label", x, y, width, height).SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.Color = SettingsText;
        label.FontSize = fontSize;
        label.RaycastTarget = false;
        label.Alignment = TextAnchor.MiddleLeft;
        label.WordWrap = false;
        return label;
    }

    public TextLabel SettingsLabel(RectTransform parent, string tr, string en, float x, float y, float width, float height, float fontSize)
    {
        var label = SettingsLabel(parent, S(tr, en), x, y, width, height, fontSize);
        // The action keeps both texts and calls S again when it runs, so the language is chosen
        // then and not at build time; SetText passes over a destroyed label.
        translateSettings.Add(() => SetText(label, S(tr, en)));
        return label;
    }

    public Button SettingsButton(RectTransform parent, string tr, string en, float x, float y, float width, float height, Action? onClick)
    {
        var rect = SettingsRect(parent, "Button", x, y, width, height);
        SettingsImage(rect, SettingsGold);
        // The body is inset by one unit on each side, leaving the gold below it visible as a thin
        // border: a 100 by 40 button gets a 98 by 38 body.
        var body = SettingsImage(SettingsRect(rect, "Body", 1, 1, width - 2, height - 2), SettingsDark);
        var button = rect.SceneObject.AddComponent<Button>();
        // The state colours act on the body, not on the gold frame behind it.
        button.TargetGraphic = body;
        button.Colors = button.Colors with { Highlighted = new Color(1.4f, 1.4f, 1.4f, 1), Pressed = new Color(0.7f, 0.7f, 0.7f, 1) };
        SettingsLabel(rect, tr, en, 4, 0, width - 8, height, 20).Alignment = TextAnchor.MiddleCenter;
        if (onClick != null) button.OnClick.AddListener(onClick);
        ClientUiAudio.Attach(rect.SceneObject);
        return button;
    }

    /// <summary>
    /// Starting at 36 and 928 wide, the line ends at 964, so it leaves equal margins in a parent of
    /// WindowWidth (1000).
    /// </summary>
    public Image SettingsLine(RectTransform parent, float y) => SettingsImage(SettingsRect(parent, "Divider", 36, y, 928, 1), DividerColor);

    /// <summary>
    /// The options, index and availability are functions called again on each refresh, so the list
    /// may change in length or language while the window lives. Without an availability function
    /// the drop-down stays usable.
    /// </summary>
    public Dropdown SettingsDropdown(RectTransform parent, string tr, string en, float y, Func<IReadOnlyList<string>> options, Func<int> index, Action<int> onIndex, Func<bool>? available = null)
    {
        SettingsLabel(parent, tr, en, 42, y, 450, 42, 21);
        var box = SettingsRect(parent, "Dropdown", 520, y, 430, 42);
        var frame = SettingsImage(box, SettingsGold);
        SettingsImage(SettingsRect(box, "Body", 1, 1, 428, 40), SettingsDark);
        // Empty until the first refresh fills it; it ends at 389, just short of the arrow at 394.
        var caption = SettingsLabel(box, "", 14, 0, 375, 42, 20);
        var arrow = SettingsRect(box, "Arrow", 394, 7, 28, 28).SceneObject.AddComponent<SettingsSymbol>();
        (arrow.Color, arrow.RaycastTarget) = (ArrowColor, false);
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = frame;
        dropdown.CaptionText = caption;
        dropdown.Template = DropdownTemplate(box, dropdown);
        // A choice can alter what other controls offer or show, so all of them are refreshed after
        // the handler has run.
        dropdown.OnValueChanged.AddListener(i =>
        {
            if (refreshingSettings) return;
            onIndex(i);
            RefreshSettingsControls();
        });
        settingsDropdowns.Add(dropdown);
        refreshSettings.Add(() => RefillDropdown(dropdown, options(), index(), available?.Invoke() ?? true));
        ClientUiAudio.Attach(box.SceneObject);
        return dropdown;
    }

    // The hidden list the drop-down copies when it opens: a clamped vertical scroll view whose masked viewport holds one item.
    RectTransform DropdownTemplate(RectTransform box, Dropdown dropdown)
    {
        // Placed at 43, the list opens one unit below the box, which is 42 high. The viewport's
        // 208 units show five rows of 38 and part of a sixth, a hint that the list scrolls.
        var template = SettingsRect(box, "Template", 0, 43, 430, 210);
        SettingsImage(template, SettingsDark);
        var scroll = template.SceneObject.AddComponent<ScrollRect>();
        var viewport = SettingsRect(template, "Viewport", 1, 1, 428, 208);
        // The mask takes its shape from this image, which is itself kept from being drawn.
        SettingsImage(viewport, Color.White);
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        var content = SettingsRect(viewport, "Content", 0, 0, 428, 38);
        (scroll.Viewport, scroll.Content, scroll.Horizontal, scroll.Vertical) = (viewport, content, false, true);
        (scroll.MovementType, scroll.ScrollSensitivity) = (ScrollMovement.Clamped, DropdownScrollSensitivity);
        var item = SettingsRect(content, "Item", 0, 0, 428, 38);
        var itemImage = SettingsImage(item, ItemColor);
        var toggle = item.SceneObject.AddComponent<Toggle>();
        var check = SettingsRect(item, "Check", 7, 7, 24, 24).SceneObject.AddComponent<SettingsSymbol>();
        (check.checkmark, check.Color, check.RaycastTarget) = (true, ItemCheckColor, false);
        (toggle.TargetGraphic, toggle.Graphic) = (itemImage, check);
        dropdown.ItemText = SettingsLabel(item, "Option", 34, 0, 380, 38, 19);
        template.SceneObject.SetActive(false);
        return template;
    }

    static void RefillDropdown(Dropdown dropdown, IReadOnlyList<string> options, int index, bool available)
    {
        dropdown.ClearOptions();
        dropdown.AddOptions(options);
        // Fits the index to the new options: -1 gives 0, 9 among five options gives 4, and an
        // empty list gives 0.
        dropdown.SetValueWithoutNotify(index < 0 ? 0 : Math.Min(index, Math.Max(0, options.Count - 1)));
        // The same index may now stand for another text, so the caption is renewed even when the
        // value did not change.
        dropdown.RefreshShownValue();
        dropdown.Interactable = available;
    }

    /// <summary>
    /// Works in whole steps between the bounds, and the number beside it is written as a
    /// percentage. Unlike a drop-down, a change here updates only its own number and does not
    /// refresh the other controls.
    /// </summary>
    public Slider SettingsSlider(RectTransform parent, string tr, string en, float y, float minimum, float maximum, Func<float> value, Action<float> onValue)
    {
        SettingsLabel(parent, tr, en, 42, y, 365, 44, 21);
        // Eight units down centres the 28-high slider in its 44-high row.
        var rect = SettingsRect(parent, "Slider", 420, y + 8, 414, 28);
        SettingsImage(SettingsRect(rect, "Track", 0, 10, 414, 8), TrackColor);
        var fillArea = SettingsRect(rect, "Fill Area", 0, 10, 414, 8);
        var fill = SettingsRect(fillArea, "Fill", 0, 0, 0, 0);
        // Replaces the top-left placing: the fill is tied to the left edge and stretched over the
        // area's full height, and the slider then sets its width through the anchors.
        fill.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, Vector2.Zero);
        SettingsImage(fill, FillColor);
        // Inset by half the handle's width of 16 at each end (414 - 16 = 398), so the handle,
        // centred on its value, stays within the track at both bounds.
        var handleArea = SettingsRect(rect, "Handle Area", 8, 0, 398, 28);
        var handle = SettingsRect(handleArea, "Handle", 0, 0, 16, 0);
        handle.Set(Vector2.Zero, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16, 0));
        var handleImage = SettingsImage(handle, SettingsGold);
        SettingsImage(SettingsRect(handle, "Gold", 3, 3, 10, 22), HandleGoldColor);
        var slider = rect.SceneObject.AddComponent<Slider>();
        (slider.FillRect, slider.HandleRect, slider.TargetGraphic) = (fill, handle, handleImage);
        (slider.MinValue, slider.MaxValue, slider.WholeNumbers) = (minimum, maximum, true);
        var shown = SettingsLabel(parent, "", 850, y, 95, 44, 20);
        slider.OnValueChanged.AddListener(v =>
        {
            if (refreshingSettings) return;
            onValue(v);
            shown.Text = Percent(v);
        });
        refreshSettings.Add(() =>
        {
            slider.SetValueWithoutNotify(value());
            // Reads the value back from the slider, not from the getter, so the number agrees with
            // the handle after the slider has fitted the value to its steps and bounds.
            shown.Text = Percent(slider.Value);
        });
        return slider;
    }

    /// <summary>"%" and the value rounded to the nearest whole number, halves to the even one.</summary>
    public static string Percent(float value) => "%" + ((int)Math.Round(value, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The toggle sits on the whole row, while its state is shown by the check symbol inside the
    /// box. A change calls only the handler; other controls are not refreshed.
    /// </summary>
    public Toggle SettingsToggle(RectTransform parent, string tr, string en, float y, Func<bool> value, Action<bool> onValue)
    {
        var rect = SettingsRect(parent, "Toggle", 42, y, 900, 40);
        var box = SettingsRect(rect, "Box", 0, 4, 30, 30);
        var frame = SettingsImage(box, SettingsGold);
        SettingsImage(SettingsRect(box, "Body", 1, 1, 28, 28), SettingsDark);
        var check = SettingsRect(box, "Check", 0, 0, 30, 30).SceneObject.AddComponent<SettingsSymbol>();
        (check.checkmark, check.Color, check.RaycastTarget) = (true, ToggleCheckColor, false);
        SettingsLabel(rect, tr, en, 48, 0, 830, 40, 21);
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        (toggle.TargetGraphic, toggle.Graphic) = (frame, check);
        toggle.OnValueChanged.AddListener(on =>
        {
            if (!refreshingSettings) onValue(on);
        });
        refreshSettings.Add(() => toggle.SetIsOnWithoutNotify(value()));
        ClientUiAudio.Attach(rect.SceneObject);
        return toggle;
    }
}
