/*
 * Creates, places and removes the UI nodes of the promotions and feedback windows. Label, Button
 * and Input all go through Node, which parents a new object and positions it, and Surface gives a
 * node its coloured, outlined image. Whatever depends on the language appends a closure to the
 * translations list passed in; the helpers only add to that list, so running and emptying it falls
 * to its owner. Clear and Dispose take nodes down again.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;

namespace Zav.Game.UI;

/// <summary>
/// The building blocks the promotions and feedback windows are made of: every node is placed from
/// its parent's top-left corner with y growing downwards, in canvas units; texts that follow the
/// language add their refresh to the window's list.
/// </summary>
public sealed partial class UIPromoCodes
{
    public static readonly Color Gold = Color.FromBytes(204, 168, 87);
    public static readonly Color Ink = Color.FromBytes(232, 229, 214);
    public static readonly Color WindowColor = Color.FromBytes(17, 22, 24, 253);
    public static readonly Color InputColor = Color.FromBytes(12, 17, 20);
    public static readonly Color ButtonColor = Color.FromBytes(38, 37, 31);
    public static readonly Color TileColor = Color.FromBytes(27, 34, 35);
    public static readonly Color PlaceholderColor = new(0.6f, 0.6f, 0.55f);
    public const int CodeCharacterLimit = 32;
    /// <summary>
    /// Nine digits at most give 999,999,999, which still fits an int.
    /// </summary>
    public const int NumberCharacterLimit = 9;
    public const int TextCharacterLimit = 100;

    public static string T(string key) => LocalizationManager.Get(key);

    /// <summary>A full-canvas holder for a window under the canvas that holds the menu bar; none headless or without that canvas.</summary>
    public static SceneObject? HolderUnder(UIShortcuts shortcuts, string name)
    {
        // Callers have to handle null, which means that no window can be shown.
        if (ClientSettings.IsHeadless || shortcuts.Transform is not RectTransform bar || bar.RootCanvas is not { } canvas) return null;
        // A new object does not take over its parent's layer, so it is copied here, as in Node.
        var holder = new SceneObject(name, new RectTransform()) { Layer = canvas.SceneObject.Layer };
        var rect = (RectTransform)holder.Transform;
        // Keeping the local values instead of the world position lets the layout that follows
        // count from the new parent.
        rect.SetParent(canvas.Transform, worldPositionStays: false);
        Stretch(rect, 0, 0);
        return holder;
    }

    public static RectTransform Node(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var node = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)node.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        Place(rect, x, y, w, h);
        return rect;
    }

    /// <summary>
    /// Anchors and pivot share the top-left corner and y is negated: y 40 with h 20 covers the
    /// strip from 40 to 60 below the parent's top.
    /// </summary>
    static void Place(RectTransform rect, float x, float y, float w, float h) =>
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, -y), new Vector2(w, h));

    /// <summary>
    /// Call it once per node, as each call adds another image and outline. The returned image also
    /// serves as the target graphic of buttons and fields.
    /// </summary>
    public static Image Surface(RectTransform node, Color color)
    {
        var image = node.SceneObject.AddComponent<Image>();
        image.Color = color;
        var outline = node.SceneObject.AddComponent<Outline>();
        outline.EffectColor = Gold with { A = 0.65f };
        outline.EffectDistance = new Vector2(1, -1);
        return image;
    }

    public static TextLabel Label(RectTransform parent, string name, string text, float x, float y, float w, float h, float size)
    {
        var label = Node(parent, name, x, y, w, h).SceneObject.AddComponent<TextLabel>();
        label.FontSize = size;
        label.Color = Ink;
        label.RichText = false;
        label.WordWrap = true;
        // Otherwise a label lying on a button would catch the pointer in place of the button's own
        // surface.
        label.RaycastTarget = false;
        label.Text = text;
        return label;
    }

    public static TextLabel LocalLabel(RectTransform parent, string key, float x, float y, float w, float h, float size, List<Action> translations)
    {
        var label = Label(parent, key, T(key), x, y, w, h, size);
        // The closure keeps hold of this label for as long as it stays in the list, so the list
        // should be emptied when the labels are destroyed.
        translations.Add(() => label.Text = T(key));
        return label;
    }

    public static Button Button(RectTransform parent, string key, float x, float y, float w, float h, Action click, bool localize, List<Action> translations)
    {
        var rect = Node(parent, key, x, y, w, h);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = Surface(rect, ButtonColor);
        // Layout looks this child up by the name "Label", so renaming it here would stop buttons
        // from being refitted.
        var label = Label(rect, "Label", T(key), 6, 0, w - 12, h, 16);
        label.Alignment = TextAnchor.MiddleCenter;
        // Without localize the text is looked up once and then stays until someone else sets it.
        if (localize) translations.Add(() => label.Text = T(key));
        button.OnClick.Set(click);
        ClientUiAudio.Attach(rect.SceneObject);
        return button;
    }

    /// <summary>A one-line field: codes in capitals (A-Z, 0-9 and "-"), whole numbers, or plain text.</summary>
    public static InputField Input(RectTransform parent, string placeholder, float x, float y, float w, bool upper, bool number, List<Action> translations)
    {
        var node = Node(parent, placeholder, x, y, w, 36);
        var background = Surface(node, InputColor);
        var viewport = Node(node, "Viewport", 9, 2, w - 18, 32);
        // Text longer than the field is clipped to the viewport and does not run over the border.
        viewport.SceneObject.AddComponent<RectMask>();
        var text = Label(viewport, "Text", "", 0, 0, w - 18, 32, 17);
        // Label turns wrapping on, which a one-line field must undo.
        text.WordWrap = false;
        text.Alignment = TextAnchor.MiddleLeft;
        var hint = Label(viewport, "Placeholder", T(placeholder), 0, 0, w - 18, 32, 14);
        hint.Color = PlaceholderColor;
        hint.Alignment = TextAnchor.MiddleLeft;
        translations.Add(() => hint.Text = T(placeholder));
        var field = node.SceneObject.AddComponent<InputField>();
        field.TargetGraphic = background;
        field.TextComponent = text;
        field.Placeholder = hint;
        // If both flags are set, the code limit wins over the number limit.
        field.CharacterLimit = upper ? CodeCharacterLimit : number ? NumberCharacterLimit : TextCharacterLimit;
        if (number) field.ContentType = InputContentType.IntegerNumber;
        if (upper)
        {
            field.OnValidateInput = (_, _, c) => CodeCharacter(c);
            // Works on the whole value where the validator sees single characters: "ab-1" becomes
            // "AB-1". The comparison skips needless writes, and setting without notifying avoids a
            // second round.
            field.OnValueChanged.AddListener(value =>
            {
                var capitals = value.ToUpperInvariant();
                if (capitals != value) field.SetTextWithoutNotify(capitals);
            });
        }
        return field;
    }

    /// <summary>A typed character of a code in capitals, or nothing when a code cannot hold it.</summary>
    public static char CodeCharacter(char typed)
    {
        // The invariant culture makes 'i' become 'I' in every language setting; a Turkish one
        // would give a dotted capital that the range test rejects. So 'b' gives 'B', while a space
        // or 'ä' gives '\0'.
        var c = char.ToUpperInvariant(typed);
        return c is >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' ? c : '\0';
    }

    /// <summary>Places an existing rectangle like a node; a button's label then fills it, sized to fit.</summary>
    public static void Layout(RectTransform rect, float x, float y, float w, float h)
    {
        Place(rect, x, y, w, h);
        // Anything that is not a button, or has no "Label" child, is only placed.
        if (rect.SceneObject.GetComponent<Button>() == null || rect.Find("Label") is not { } child) return;
        var label = child.SceneObject.GetComponent<TextLabel>();
        // Stretched, the label follows the button's new size, keeping 6 units free on the left and
        // right.
        Stretch((RectTransform)child, 6, 0);
        if (label == null) return;
        label.AutoSize = true;
        label.MinFontSize = 10;
        label.MaxFontSize = 16;
        label.WordWrap = false;
    }

    /// <summary>
    /// With anchors on opposite corners the size is relative to the parent: a horizontal inset of 6
    /// gives -12, so under a parent 100 wide the rectangle is 88 wide and centred.
    /// </summary>
    public static void Stretch(RectTransform rect, float horizontal, float vertical) =>
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(-2 * horizontal, -2 * vertical));

    public static void Clear(RectTransform parent)
    {
        // Counting down keeps the remaining indexes valid even if a destroyed child leaves the
        // list at once.
        for (var i = parent.ChildCount - 1; i >= 0; i--) Dispose(parent.GetChild(i).SceneObject);
    }

    public static void Clear(List<SceneObject?> objects)
    {
        foreach (var o in objects) if (o != null) Dispose(o);
        // Emptied so that a later call does not dispose of the same objects again.
        objects.Clear();
    }

    public static void Dispose(SceneObject shown)
    {
        // Hidden first, so the object is out of sight even if its destruction takes effect later.
        shown.SetActive(false);
        EngineObject.Destroy(shown);
    }
}
