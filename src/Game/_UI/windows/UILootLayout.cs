/*
 * Creates the loot window's objects and hands them to a UILoot component, which later fills them
 * from the wreck. Build makes the panel, the gold button and the content column, and RowTemplate
 * makes the one row that UILoot copies for the loot slots. The window ends up closed and opens
 * through UILoot.Show.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>The loot window built in code at the right of the screen: the gold row and a column of item rows.</summary>
public static class UILootLayout
{
    public const float Width = 260;
    const float RowHeight = 40;
    static readonly Color PanelColor = new(0.06f, 0.1f, 0.12f, 0.92f);

    public static UILoot Build(RectTransform canvas)
    {
        var root = NavalUiWidgets.Rect(canvas, "LootWindow", 0, 0, Width, 300);
        // Anchors and pivot at the middle of the canvas's right edge keep the window 16 in from
        // that edge whatever the canvas width.
        root.Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-16, 40), new Vector2(Width, 300));
        root.SceneObject.AddComponent<Image>().Color = PanelColor;
        var title = NavalUiWidgets.Label(root, "Title", LocalizationManager.Get("ui_loot_title"), 12, -6, Width - 24, 28, 18);
        title.SceneObject.AddComponent<LocalizedText>().key = "ui_loot_title";
        // On the canvas, so it also runs while its window is closed (a wreck being sailed up to opens it).
        var loot = canvas.SceneObject.AddComponent<UILoot>();
        loot.panel = root.SceneObject;
        loot.goldButton = NavalUiWidgets.Button(root, "GoldButton", "", 12, -40, Width - 24, 34, primary: false);
        loot.goldText = loot.goldButton.GetComponentInChildren<TextLabel>();
        var content = NavalUiWidgets.Rect(root, "Content", 12, -82, Width - 24, 210);
        var column = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 4;
        // The column only stacks the rows, 4 apart; they keep the size RowTemplate gave them.
        column.ChildControlWidth = column.ChildControlHeight = false;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        loot.content = content;
        // The template stays out of the content column because UILoot finds the row of slot i as
        // child i there.
        loot.itemSlotPrefab = RowTemplate(HudCombatLayout.TemplateHolder(canvas));
        root.SceneObject.SetActive(false);
        return loot;
    }

    static UILootSlot RowTemplate(RectTransform holder)
    {
        var rect = NavalUiWidgets.Rect(holder, "LootRow", 0, 0, Width - 24, RowHeight);
        var root = rect.SceneObject;
        var row = root.AddComponent<UILootSlot>();
        var back = NavalUiWidgets.Sliced(rect, UiArt.AuthInput);
        row.button = root.AddComponent<Button>();
        row.button.TargetGraphic = back;
        row.tooltip = root.AddComponent<UIShowToolTip>();
        row.dragAndDropable = root.AddComponent<DragDropSlot>();
        // Clear until UILoot finds a sprite, so a row without a picture shows no blank square.
        row.image = NavalUiWidgets.Solid(rect, "Icon", 4, -4, 32, 32, Color.Clear);
        row.nameText = NavalUiWidgets.Label(rect, "Name", "", 42, 0, Width - 110, RowHeight, 15);
        row.nameText.WordWrap = false;
        // Spans 190 to 230 of the row's 236, leaving 6 free at the right.
        var badge = NavalUiWidgets.Solid(rect, "Amount", Width - 70, -8, 40, 24, new Color(0, 0, 0, 0.6f));
        row.amountOverlay = badge.SceneObject;
        row.amountText = NavalUiWidgets.Label(badge.RectTransform, "Text", "", 0, 0, 40, 24, 13);
        row.amountText.Alignment = TextAnchor.MiddleCenter;
        return row;
    }
}
