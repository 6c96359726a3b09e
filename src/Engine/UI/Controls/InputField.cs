/*
 * Keeps a string, a caret index and a focus flag, and mirrors them into a label, a placeholder and
 * a caret node. While the field is focused, OnUpdateSelected feeds typed characters to Type and
 * keys to HandleKey; their edits go through SetText, which applies the length limit, redraws
 * through Refresh and raises OnValueChanged. Focus arrives by selection, click or Tab, and
 * DeactivateInputField is the way it ends. The caret node is made on first need, placed by
 * UpdateCaret and blinked by LateUpdate.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>
/// A text entry. Clicking it takes the keyboard focus; typed characters (any Unicode), paste,
/// Backspace, Delete, arrows, Home and End edit at the caret. Each character passes the content
/// type, the character limit and then <see cref="OnValidateInput"/> (which may change it, or drop
/// it by returning '\0'). Enter submits a single-line field and ends the editing; clicking
/// elsewhere ends it without submitting. Passwords show as asterisks; rich text is never
/// interpreted, so typed tags show as written.
/// </summary>
public sealed class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler
{
    string text = "";
    /// <summary>
    /// Counted in UTF-16 chars; 0 means no limit.
    /// </summary>
    int characterLimit;
    InputContentType contentType = InputContentType.Standard;
    /// <summary>
    /// A position between chars, from 0 (before the first) to text.Length (after the last).
    /// </summary>
    [NotCloned] int caret;
    [NotCloned] bool focused;
    /// <summary>
    /// Selection is all or nothing; there is no partial range.
    /// </summary>
    [NotCloned] bool allSelected;
    /// <summary>
    /// Not carried into a clone, so UpdateCaret looks the copied node up by name.
    /// </summary>
    [NotCloned] RectTransform? caretNode;

    public TextLabel? TextComponent { get; set; }
    /// <summary>Shown while the field is empty.</summary>
    public Graphic? Placeholder { get; set; }
    public InputLineType LineType { get; set; } = InputLineType.SingleLine;
    /// <summary>
    /// Stops typing and the editing keys; the caret, copying and assignments to Text from code
    /// still work.
    /// </summary>
    public bool ReadOnly { get; set; }
    public char AsteriskChar { get; set; } = '*';
    public Color CaretColor { get; set; } = new(0.95f, 0.95f, 0.95f);
    /// <summary>The highlight over the text while all of it is selected (Ctrl+A).</summary>
    public Color SelectionColor { get; set; } = new(0.66f, 0.81f, 1f, 0.4f);
    public float CaretBlinkRate { get; set; } = 0.85f;

    /// <summary>Per-character filter: (text so far, insert position, character) → the character to insert, or '\0' to drop it.</summary>
    public Func<string, int, char, char>? OnValidateInput { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();
    /// <summary>When editing ends (Enter, Escape, focus lost).</summary>
    public UiEvent<string> OnEndEdit { get; } = new();
    /// <summary>When Enter submits the text.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>
    /// A negative limit is stored as 0. Lowering the limit below the current length cuts the end
    /// off through Text, so OnValueChanged is raised.
    /// </summary>
    public int CharacterLimit { get => characterLimit; set { characterLimit = System.Math.Max(0, value); if (characterLimit > 0 && text.Length > characterLimit) Text = text[..characterLimit]; } }
    /// <summary>
    /// A new type affects display and later typing; text already entered is not filtered again.
    /// </summary>
    public InputContentType ContentType { get => contentType; set { contentType = value; Refresh(); } }

    public bool IsFocused => focused;
    public bool MultiLine => LineType != InputLineType.SingleLine;

    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    /// <summary>Replaces the text without raising <see cref="OnValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    /// <summary>
    /// Text set from code gets only the null and length treatment here; the content type and
    /// OnValidateInput are applied in Type.
    /// </summary>
    void SetText(string? value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        // Equal text ends here with neither a redraw nor an event, so a listener that assigns the
        // same value back does not loop.
        if (value == text) return;
        text = value;
        // A shorter text could leave the caret past its end, so it is pulled back before Refresh
        // draws it.
        caret = System.Math.Min(caret, text.Length);
        Refresh();
        if (notify) OnValueChanged.Invoke(text);
    }

    public int CaretPosition
    {
        get => caret;
        set { caret = System.Math.Clamp(value, 0, text.Length); allSelected = false; Refresh(); }
    }

    public void MoveTextEnd() => CaretPosition = text.Length;

    /// <summary>Takes the keyboard focus (selecting the field).</summary>
    public void ActivateInputField()
    {
        if (!IsInteractable()) return;
        Select();
        // Has no effect if selecting the field has already focused it through OnSelect.
        Focus();
    }

    /// <summary>Gives the focus up and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the events below, so a nested call, such as one from OnDeselect, returns
        // at once and OnEndEdit is not raised twice.
        focused = false;
        allSelected = false;
        Refresh();
        OnEndEdit.Invoke(text);
        // The selection is dropped only if it is still this field; otherwise the control that has
        // just been selected would lose it.
        if (World != null && UiSystem.Of(World).Events.Selected == SceneObject) UiSystem.Of(World).Events.SetSelected(null);
    }

    void Focus()
    {
        if (focused) return;
        focused = true;
        // Reached only on a fresh focus, so focusing again does not throw the caret to the end.
        caret = text.Length;
        Refresh();
    }

    public override void OnSelect()
    {
        base.OnSelect();
        if (IsInteractable()) Focus();
    }

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (e.Button != PointerButton.Left || !IsInteractable()) return;
        if (!focused) ActivateInputField();
        // This follows the activation because Focus moves the caret to the end and would overwrite
        // the clicked place.
        caret = CaretFromPoint(e.Position);
        allSelected = false;
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // Disabling a focused field counts as the end of editing, so OnEndEdit is raised.
        if (focused) DeactivateInputField();
        base.OnDisable();
        if (caretNode != null) caretNode.SceneObject.SetActive(false);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    // ---- editing ----

    public void OnUpdateSelected(UiInput input)
    {
        if (!focused) return;
        // Characters come before keys, so text typed in the same update as Enter is part of what
        // gets submitted.
        foreach (var c in input.TypedCharacters) Type(c);
        foreach (var key in input.KeysPressed)
        {
            // Enter or Escape may have ended the editing, and the keys after it must then not act
            // on the field.
            if (!focused) break;
            HandleKey(key, input);
        }
        // The arrow keys, Home, End and Ctrl+A change only the caret fields, so they rely on this
        // redraw.
        Refresh();
    }

    void HandleKey(UiKey key, UiInput input)
    {
        switch (key)
        {
            case UiKey.Backspace when !ReadOnly:
                if (allSelected) { ReplaceAll(""); break; }
                if (caret > 0)
                {
                    // A character outside the basic plane, such as an emoji, is two chars; both go
                    // together so that no half of a pair is left.
                    var n = caret > 1 && char.IsLowSurrogate(text[caret - 1]) ? 2 : 1;
                    SetText(text.Remove(caret - n, n), true);
                    caret -= n;
                }
                break;
            case UiKey.Delete when !ReadOnly:
                if (allSelected) { ReplaceAll(""); break; }
                if (caret < text.Length)
                    SetText(text.Remove(caret, char.IsHighSurrogate(text[caret]) && caret + 1 < text.Length ? 2 : 1), true);
                break;
            case UiKey.Left: caret = System.Math.Max(0, caret - 1); allSelected = false; break;
            case UiKey.Right: caret = System.Math.Min(text.Length, caret + 1); allSelected = false; break;
            case UiKey.Home: caret = 0; allSelected = false; break;
            case UiKey.End: caret = text.Length; allSelected = false; break;
            case UiKey.A when input.Control: allSelected = text.Length > 0; caret = text.Length; break;
            // Copies the whole text whether or not it is selected. Password and Pin contents are
            // kept off the clipboard.
            case UiKey.C when input.Control:
                if (contentType != InputContentType.Password && contentType != InputContentType.Pin) input.Clipboard.SetText(text);
                break;
            case UiKey.X when input.Control && !ReadOnly:
                if (contentType != InputContentType.Password && contentType != InputContentType.Pin) input.Clipboard.SetText(text);
                ReplaceAll("");
                break;
            case UiKey.V when input.Control && !ReadOnly:
                Paste(input.Clipboard.GetText());
                break;
            case UiKey.Enter or UiKey.KeypadEnter:
                // A read-only field does not take the new line, so there Enter submits as in the
                // other line types.
                if (LineType == InputLineType.MultiLineNewline && !ReadOnly) { Type('\n'); break; }
                // OnSubmit comes before the OnEndEdit that DeactivateInputField raises.
                OnSubmit.Invoke(text);
                DeactivateInputField();
                break;
            case UiKey.Escape:
                // Escape keeps the text as typed; nothing is rolled back.
                DeactivateInputField();
                break;
            case UiKey.Tab:
                FocusNeighbour(input.Shift ? -1 : 1);
                break;
        }
    }

    /// <summary>Tab moves to the next field of the window (in reading order: top to bottom, then left to right).</summary>
    void FocusNeighbour(int step)
    {
        var root = ((RectTransform)Transform).RootCanvas;
        if (root == null) return;
        // This field stays in the list even when it is not interactable, so IndexOf finds it.
        // Rounding the top edge lets fields at 199.6 and 200.3 count as one row, ordered by X.
        var fields = root.GetComponentsInChildren<InputField>()
            .Where(f => f == this || f.IsInteractable())
            .OrderByDescending(f => System.MathF.Round(((RectTransform)f.Transform).ScreenRect.YMax))
            .ThenBy(f => ((RectTransform)f.Transform).ScreenRect.X)
            .ToList();
        if (fields.Count < 2) return;
        // Adding the count keeps the index from going negative: with three fields, Shift+Tab on
        // the first gives (0 - 1 + 3) % 3 = 2, the last.
        var next = fields[(fields.IndexOf(this) + step + fields.Count) % fields.Count];
        next.ActivateInputField();
    }

    void ReplaceAll(string value)
    {
        // Cleared before SetText so that its redraw shows a caret and not the selection highlight.
        allSelected = false;
        caret = 0;
        SetText(value, true);
        caret = text.Length;
    }

    /// <summary>Inserts pasted text character by character through the same checks as typing.</summary>
    public void Paste(string pasted)
    {
        if (allSelected) ReplaceAll("");
        foreach (var c in pasted)
        {
            // Dropping '\r' turns a "\r\n" pair into a single new line. Where new lines are not
            // taken, "ab\r\ncd" becomes "abcd".
            if (c == '\r') continue;
            if (c == '\n' && LineType != InputLineType.MultiLineNewline) continue;
            Type(c);
        }
    }

    /// <summary>Types one character at the caret, as the keyboard would.</summary>
    public void Type(char c)
    {
        if (ReadOnly) return;
        // Emptied ahead of the checks below, so the limit and the one allowed minus or separator
        // are judged against the empty text.
        if (allSelected) ReplaceAll("");
        // A new line is allowed only in MultiLineNewline; other control characters, such as tab,
        // are dropped in every line type.
        if (c == '\n' ? LineType != InputLineType.MultiLineNewline : char.IsControl(c)) return;
        if (characterLimit > 0 && text.Length >= characterLimit) return;
        if (!AllowedByContentType(c)) return;
        if (OnValidateInput != null)
        {
            // The filter sees the text before insertion, and what it returns goes in without
            // another content check, so it can, for example, change the case.
            c = OnValidateInput(text, caret, c);
            if (c == '\0') return;
        }
        var inserted = text.Insert(caret, c.ToString());
        // Advanced before SetText so that the redraw and OnValueChanged listeners see the caret
        // behind the new character.
        caret++;
        SetText(inserted, true);
    }

    bool AllowedByContentType(char c)
    {
        switch (contentType)
        {
            case InputContentType.IntegerNumber:
                // A minus is taken only at the very start and only once: "12" with the caret at 0
                // can become "-12".
                return char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !text.Contains('-'));
            case InputContentType.DecimalNumber:
                if (char.IsAsciiDigit(c)) return true;
                if (c == '-') return caret == 0 && !text.Contains('-');
                // Point and comma share one slot, so after "3,5" neither is accepted again.
                return (c == '.' || c == ',') && !text.Contains('.') && !text.Contains(',');
            case InputContentType.Pin:
                return char.IsAsciiDigit(c);
            case InputContentType.Alphanumeric:
                // Letters of any script pass. Surrogate halves are not letters, so characters
                // stored as pairs are refused.
                return char.IsLetterOrDigit(c);
            default:
                return true;
        }
    }

    // ---- display ----

    string DisplayText => contentType is InputContentType.Password or InputContentType.Pin
        ? new string(AsteriskChar, text.Length)
        : text;

    /// <summary>
    /// Pushes the current state to the nodes, and has to run after any change to the text, caret,
    /// focus or content type. A label or placeholder that is not set or is destroyed is skipped.
    /// </summary>
    void Refresh()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            TextComponent.RichText = false;
            TextComponent.Text = DisplayText;
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = text.Length == 0;
        UpdateCaret();
    }

    /// <summary>The caret is a thin child image beside the text, shown while focused.</summary>
    void UpdateCaret()
    {
        if (TextComponent == null || TextComponent.IsDestroyed || !HasObject || World == null) return;
        if (!focused)
        {
            if (caretNode != null && !caretNode.IsDestroyed) caretNode.SceneObject.SetActive(false);
            return;
        }
        var host = (RectTransform)TextComponent.Transform;
        if (caretNode == null || caretNode.IsDestroyed)
        {
            // A cloned field brings its caret child along but not the reference to it; reusing
            // that child avoids a second caret.
            var existing = host.Find("Caret") as RectTransform;
            if (existing == null)
            {
                using (World.Enter())
                {
                    var o = new SceneObject("Caret", new RectTransform());
                    o.Layer = host.SceneObject.Layer;
                    o.Transform.SetParent(host, worldPositionStays: false);
                    var image = o.AddComponent<Image>();
                    // Keeps the caret from catching clicks meant for the field.
                    image.RaycastTarget = false;
                    existing = (RectTransform)o.Transform;
                    // Keeps a layout group on the label's node from placing the caret as one of
                    // its items.
                    o.AddComponent<LayoutElement>().IgnoreLayout = true;
                }
            }
            caretNode = existing;
        }
        caretNode.SceneObject.SetActive(true);
        var (x, yTop, height) = CaretPlace(host);
        // One unit of width per 14 of font size, and at least 1: size 28 gives 2, size 10 gives 1.
        var width = System.Math.Max(1, TextComponent.FontSize / 14f);
        if (allSelected)
        {
            // The selection covers the whole (single-line) text.
            var measured = TextMetrics.Measurer.MeasureWidth(DisplayText, TextComponent.FontSize, TextComponent.FontStyle);
            caretNode.GetComponent<Image>()!.Color = SelectionColor;
            // Ctrl+A leaves the caret at the end of the text, so x is the right edge and x -
            // measured the left one. Anchors and pivot are at the top left, which is why downward
            // offsets are negative.
            caretNode.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x - measured, yTop), new Vector2(measured, height));
            return;
        }
        caretNode.GetComponent<Image>()!.Color = CaretColor;
        caretNode.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, yTop), new Vector2(width, height));
    }

    /// <summary>Where the caret sits in the text node (from its top-left corner) and how tall it is.</summary>
    (float x, float yTop, float height) CaretPlace(RectTransform host)
    {
        var label = TextComponent!;
        var measurer = TextMetrics.Measurer;
        var lineHeight = measurer.LineHeight(label.FontSize, label.FontStyle) * label.LineSpacing;
        var shown = DisplayText[..System.Math.Min(caret, DisplayText.Length)];
        // With the caret at the end of "ab\ncd" this is 3 and lineIndex is 1. On the first line
        // LastIndexOf gives -1, so the start is 0.
        var lineStart = shown.LastIndexOf('\n') + 1;
        var lineIndex = shown.Count(ch => ch == '\n');
        var width = measurer.MeasureWidth(shown[lineStart..], label.FontSize, label.FontStyle);
        // Alignment is read as a three-by-three grid: the remainder picks left, centre or right
        // and the quotient top, middle or bottom. Value 4 is therefore centred both ways.
        var column = (int)label.Alignment % 3;
        // Centring and right alignment depend on the width of the whole line, not just the part
        // before the caret.
        var fullLine = DisplayText.Split('\n')[lineIndex];
        var lineWidth = measurer.MeasureWidth(fullLine, label.FontSize, label.FontStyle);
        var start = column switch { 0 => 0f, 1 => (host.Width - lineWidth) * 0.5f, _ => host.Width - lineWidth };
        var lines = DisplayText.Count(ch => ch == '\n') + 1;
        var row = (int)label.Alignment / 3;
        // In a node 100 high, two lines of 20 in the middle row start at (100 - 40) / 2 = 30, so a
        // caret on the second line gets yTop -50.
        var top = row switch { 0 => 0f, 1 => (host.Height - lines * lineHeight) * 0.5f, _ => host.Height - lines * lineHeight };
        return (start + width, -(top + lineIndex * lineHeight), lineHeight);
    }

    /// <summary>
    /// Multi-line fields, a missing label and a point that cannot be converted give the end of the
    /// text. The result indexes DisplayText and fits text too, since masking keeps the length.
    /// </summary>
    int CaretFromPoint(Vector2 screen)
    {
        if (TextComponent == null || MultiLine || TextComponent.IsDestroyed) return text.Length;
        var host = (RectTransform)TextComponent.Transform;
        if (!host.ScreenPointToLocal(screen, out var local)) return text.Length;
        var x = local.X - host.Rect.X;
        var shown = DisplayText;
        var measurer = TextMetrics.Measurer;
        var best = shown.Length;
        for (var i = 0; i <= shown.Length; i++)
        {
            var w = measurer.MeasureWidth(shown[..i], TextComponent.FontSize, TextComponent.FontStyle);
            // The first prefix reaching x is compared with the one before it, and the nearer
            // boundary wins. With boundaries at 10 and 20, x = 13 picks the former and 15 or 17
            // the latter; a point past the last character keeps the text's length.
            if (w >= x)
            {
                var previous = i == 0 ? 0 : measurer.MeasureWidth(shown[..(i - 1)], TextComponent.FontSize, TextComponent.FontStyle);
                best = i > 0 && x - previous < w - x ? i - 1 : i;
                break;
            }
        }
        return best;
    }

    /// <summary>Caret blinking: shown half of each blink period while focused.</summary>
    protected internal override void LateUpdate()
    {
        base.LateUpdate();
        if (!focused || caretNode == null || caretNode.IsDestroyed) return;
        var image = caretNode.GetComponent<Image>();
        if (image == null) return;
        // The selection highlight does not blink.
        if (allSelected) { image.Enabled = true; return; }
        // The rate is in blinks per second: 0.85 gives a period of about 1.18 s, visible for the
        // first 0.59 s. Zero or less keeps the caret steadily on.
        var period = CaretBlinkRate > 0 ? 1.0 / CaretBlinkRate : 0;
        var visible = period <= 0 || (World!.Clock.RealtimeSinceStartup % period) < period * 0.5;
        image.Enabled = visible;
    }
}
