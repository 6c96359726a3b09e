/*
 * Creates the editor's objects once and leaves their behaviour to the layout that asks for them.
 * Build stores each new handle in its entry, where the layout's RefreshHandles later finds it to
 * set size and position. Drags on a handle go back to the layout through UIMobileControlHandle,
 * and the toolbar buttons call its save, cancel and reset methods directly. No editing state is
 * kept here.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the layout editor's overlay in code: the dimmed catcher over the whole canvas, a handle
/// per touch button showing its picture and caption, and the toolbar with its hint and buttons.
/// </summary>
public static class UIMobileControlEditor
{
    const float HandleInset = 3;
    const float CaptionHeight = 30;
    const float ToolbarButtonWidth = 200;
    const float ToolbarButtonHeight = 42;
    /// <summary>
    /// Distance between button centres, not edges: at 200 wide, 20 units stay free between
    /// neighbours, and the three span 640 of the toolbar's 680.
    /// </summary>
    const float ToolbarButtonGap = 220;
    static readonly Color HandleColor = new(0.85f, 0.63f, 0.2f, 0.4f);
    static readonly Color CaptionColor = new(0, 0, 0, 0.8f);
    static readonly Color ToolbarColor = new(0.04f, 0.06f, 0.08f, 0.98f);
    static readonly Color ToolbarButtonColor = new(0.32f, 0.24f, 0.13f, 1);

    public static RectTransform Build(UIMobileControlLayout layout, RectTransform canvas)
    {
        var overlay = (RectTransform)ModalBlocker.Create(canvas, UIMobileControlLayout.OverlayColor, UIMobileControlLayout.OverlayName).Transform;
        foreach (var entry in layout.entries) entry.handle = Handle(layout, overlay, entry);
        // Added after the handles, so the toolbar is drawn above a handle dragged under it.
        Toolbar(layout, overlay);
        return overlay;
    }

    static RectTransform Handle(UIMobileControlLayout layout, RectTransform overlay, UIMobileControlLayout.Entry entry)
    {
        var handle = Node(overlay, entry.id);
        // The position is only provisional. BeginEditing calls RefreshHandles after building,
        // which moves the handle over its button and corrects its size for scale.
        handle.Set(new Vector2(0.5f), new Vector2(0.5f), entry.rect.Pivot, Vector2.Zero, entry.rect.Size);
        handle.SceneObject.AddComponent<Image>().Color = HandleColor;
        var drag = handle.SceneObject.AddComponent<UIMobileControlHandle>();
        drag.layout = layout;
        drag.entry = entry;
        // A skill slot shows the picture held by its image field, which must be set; an entry
        // without a slot, such as the cancel button, uses the image on its own object, if any.
        var sprite = entry.slot != null ? entry.slot.image!.Sprite : entry.rect.SceneObject.GetComponent<Image>()?.Sprite;
        var icon = Node(handle, "Icon");
        icon.Stretch();
        icon.OffsetMin = new Vector2(HandleInset);
        icon.OffsetMax = new Vector2(-HandleInset);
        var picture = icon.SceneObject.AddComponent<Image>();
        picture.Sprite = sprite;
        picture.PreserveAspect = true;
        // Icon, caption and label ignore the pointer, so a press anywhere on the handle hits the
        // handle's own image.
        picture.RaycastTarget = false;
        // An image without a sprite would cover the handle with a plain rectangle.
        icon.SceneObject.SetActive(sprite != null);
        var caption = Node(handle, "Caption");
        // Anchored across the full bottom edge with no extra width, so the caption follows the
        // handle when RefreshHandles resizes it.
        caption.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(0, CaptionHeight));
        var shade = caption.SceneObject.AddComponent<Image>();
        shade.Color = CaptionColor;
        shade.RaycastTarget = false;
        Label(caption, entry.label, 13);
        return handle;
    }

    static void Toolbar(UIMobileControlLayout layout, RectTransform overlay)
    {
        var toolbar = Node(overlay, "Toolbar");
        toolbar.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), UIMobileControlLayout.ToolbarPosition, UIMobileControlLayout.ToolbarSize);
        toolbar.SceneObject.AddComponent<Image>().Color = ToolbarColor;
        var hint = Node(toolbar, "Hint");
        // Fills the toolbar's upper half, 50 to 100; the buttons below take 6 to 48, so the two do
        // not overlap.
        hint.Set(new Vector2(0, 0.5f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        Label(hint, UIMobileControlLayout.T("Butonları sürükleyerek yerleştir", "Drag buttons to reposition them"), 21);
        ToolbarButton(toolbar, UIMobileControlLayout.T("Kaydet", "Save"), -ToolbarButtonGap, layout.SaveLayout);
        ToolbarButton(toolbar, UIMobileControlLayout.T("Vazgeç", "Cancel"), 0, layout.CancelEditing);
        ToolbarButton(toolbar, UIMobileControlLayout.T("Varsayılan", "Defaults"), ToolbarButtonGap, layout.ResetLayout);
    }

    static void ToolbarButton(RectTransform toolbar, string text, float x, Action action)
    {
        var rect = Node(toolbar, text);
        rect.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(x, 6), new Vector2(ToolbarButtonWidth, ToolbarButtonHeight));
        // The image is the button's visible face and also what the pointer hits, as the label lets
        // it through.
        rect.SceneObject.AddComponent<Image>().Color = ToolbarButtonColor;
        rect.SceneObject.AddComponent<Button>().OnClick.AddListener(action);
        Label(rect, text, 20);
    }

    static void Label(RectTransform parent, string text, float size)
    {
        var label = NavalUiWidgets.Fill(parent, "Label").SceneObject.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
    }

    static RectTransform Node(RectTransform parent, string name)
    {
        // The node takes its parent's layer, so whatever draws or filters by layer treats it like
        // the rest of the overlay.
        var o = new SceneObject(name, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)o.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        return rect;
    }
}
