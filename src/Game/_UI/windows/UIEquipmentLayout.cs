/*
 * Build creates the panel, preview and slot grid once and stores them in the fields that
 * UIEquipment reads each frame. The panel is also given to the shortcuts, so that the bar works on
 * the same object.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the equipment window in code at the HUD's upper left: the ship preview above a grid of
/// equipment slots four wide. The bar's equipment button and the U key open it.
/// </summary>
public static class UIEquipmentLayout
{
    public const float Width = 300;
    public const float Height = 404;
    public const float PreviewSize = 200;
    public const int Columns = 4;
    const float Gap = 8;

    public static UIEquipment Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var panel = UIWindowBuilder.Window(canvas, "EquipmentWindow", "ui_shortcut_equipment", 10, -70, Width, Height);
        // The component sits on the canvas object, not on the panel, because its Update must still
        // read the hotkey while the panel is hidden.
        var equipment = canvas.SceneObject.AddComponent<UIEquipment>();
        equipment.panel = panel.SceneObject;
        var frame = NavalUiWidgets.Solid(panel, "Preview", (Width - PreviewSize) / 2, -UIWindowBuilder.TitleHeight - 10, PreviewSize, PreviewSize, new Color(0, 0, 0, 0.35f));
        equipment.previewImage = NavalUiWidgets.Fill(frame.RectTransform, "PreviewImage").SceneObject.AddComponent<RawImage>();
        // The picture takes no raycasts, so the pointer passes through it.
        equipment.previewImage.RaycastTarget = false;
        // Four cells of 60 with a gap of 8 after each and one before give 4 * 68 + 8 = 280, which
        // leaves 10 on either side of the 300 wide panel.
        var gridWidth = Columns * (UIEquipmentSlot.Size + Gap) + Gap;
        // The height holds two rows, 2 * 68 + 8 = 144, so more than eight slots would run out of
        // the backing.
        var slots = NavalUiWidgets.Solid(panel, "Slots", (Width - gridWidth) / 2, -UIWindowBuilder.TitleHeight - PreviewSize - 20, gridWidth, 2 * (UIEquipmentSlot.Size + Gap) + Gap, new Color(0, 0, 0, 0.25f));
        var grid = slots.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(Gap);
        grid.CellSize = new Vector2(UIEquipmentSlot.Size);
        grid.Spacing = new Vector2(Gap);
        equipment.content = slots.RectTransform;
        equipment.slotPrefab = UIEquipmentSlot.Create(UIWindowBuilder.TemplateHolder(panel));
        shortcuts.equipmentPanel = panel.SceneObject;
        return equipment;
    }
}
