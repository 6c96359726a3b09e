/*
 * Creates the crafting window's objects and hands the parts its logic works on to a UICrafting
 * component. Build makes the panel first, because the ingredient row, the result slot, the bar,
 * the outcome line and the button are all placed in it; Places and Result then fill the two slot
 * areas. Inside the panel, positions count from its top left corner, with y negative downwards.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the crafting window in code left of the inventory window, so that both stand open while
/// the captain drags stacks across: a row of ingredient places, the result slot under it, the
/// progress bar, the outcome line and the craft button. The C key opens it.
/// </summary>
public static class UICraftingLayout
{
    public const float Width = 372;
    public const float Height = 276;
    const float Gap = 6;
    static readonly Color ProgressColor = new(0.85f, 0.68f, 0.3f, 1);

    public static UICrafting Build(RectTransform canvas)
    {
        var panel = UIWindowBuilder.Window(canvas, "CraftingWindow", "ui_crafting_title", -(UIInventoryLayout.Width + 20), -70, Width, Height);
        // The component sits on the canvas object and not on the panel, so hiding the panel does
        // not switch the component off with it.
        var crafting = canvas.SceneObject.AddComponent<UICrafting>();
        crafting.panel = panel.SceneObject;
        crafting.ingredientContent = Places(panel);
        crafting.ingredientSlotPrefab = UICraftingIngredientSlot.Create(UIWindowBuilder.TemplateHolder(panel));
        Result(panel, crafting);
        (crafting.progressSlider, _) = HudCombatLayout.Bar(panel, "Progress", 12, -182, Width - 24, 14, ProgressColor);
        crafting.progressSlider.SceneObject.SetActive(false);
        crafting.resultText = UIWindowBuilder.Text(panel, "ResultText", 12, -200, Width - 24, 24, 16);
        crafting.resultText.Alignment = TextAnchor.MiddleCenter;
        crafting.craftButton = NavalUiWidgets.Button(panel, "CraftButton", UICrafting.CraftCaption, (Width - 140) / 2, -230, 140, 36, primary: true);
        return crafting;
    }

    static RectTransform Places(RectTransform panel)
    {
        // Room for six cells, the five gaps between them and the padding at both ends, seven gaps
        // in all. The grid below uses the same Gap for padding and spacing; if one changes alone,
        // six places no longer fit the row exactly.
        var rowWidth = 6 * (UICraftingIngredientSlot.Size + Gap) + Gap;
        var row = NavalUiWidgets.Solid(panel, "Ingredients", (Width - rowWidth) / 2, -UIWindowBuilder.TitleHeight - 10, rowWidth, UICraftingIngredientSlot.Size + 2 * Gap, new Color(0, 0, 0, 0.25f));
        var grid = row.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(Gap);
        grid.CellSize = new Vector2(UICraftingIngredientSlot.Size);
        grid.Spacing = new Vector2(Gap);
        return row.RectTransform;
    }

    static void Result(RectTransform panel, UICrafting crafting)
    {
        var size = UICraftingIngredientSlot.Size;
        var slot = NavalUiWidgets.Rect(panel, "ResultSlot", (Width - size) / 2, -124, size, size);
        NavalUiWidgets.Sliced(slot, UIInventorySlot.FrameSprite);
        crafting.resultSlotToolTip = slot.SceneObject.AddComponent<UIShowToolTip>();
        crafting.resultSlotImage = NavalUiWidgets.Rect(slot, "Image", 6, -6, size - 12, size - 12).SceneObject.AddComponent<Image>();
        crafting.resultSlotImage.RaycastTarget = false;
        crafting.resultSlotImage.PreserveAspect = true;
        // The icon starts fully transparent, so an empty result slot shows just its frame.
        crafting.resultSlotImage.Color = Color.Clear;
    }
}
