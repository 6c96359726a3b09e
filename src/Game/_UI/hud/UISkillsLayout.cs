/*
 * Assembles the skills window and hands its parts to a UISkills component. Build creates the
 * frame, the scrolling list and the experience line, and stores references to them in that
 * component's fields. Row makes a single skill row under the template holder, which becomes the
 * window's slotPrefab, and Picture adds that row's icon, drag slot and cooldown shade. No skill
 * data is read here, so the description, level and seconds labels start empty.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the skills window in code left of the inventory: a scrolling column of skill rows
/// (picture button, cooldown shade, description, level, learn or upgrade button) and the
/// skill-experience line. The bar's skills button and the R key open it.
/// </summary>
public static class UISkillsLayout
{
    public const string TitleKey = "ui_skills_title";
    public const string ExperienceKey = "ui_skills_experience";
    public const float Width = 480;
    public const float Height = 470;
    /// <summary>
    /// The list is Width - 16 = 464 wide, so a row of 448 leaves 16 spare across it.
    /// </summary>
    public const float RowWidth = 448;
    public const float RowHeight = 84;
    const float Icon = 60;
    static readonly Color RowColor = new(0.05f, 0.08f, 0.1f, 0.85f);
    static readonly Color ShadeColor = new(0, 0, 0, 0.6f);

    public static UISkills Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var panel = UIWindowBuilder.Window(canvas, "SkillsWindow", TitleKey, -392, -70, Width, Height);
        // The title height cancels out: the list ends at Height - 48 = 422 below the window's top,
        // 8 above the experience line at Height - 40 = 430.
        var list = UIWindowBuilder.List(panel, "Skills", 8, -UIWindowBuilder.TitleHeight - 8, Width - 16, Height - UIWindowBuilder.TitleHeight - 56, null, 4);
        // The component goes on the canvas object, not on the panel, so it stays active while the
        // panel is hidden.
        var window = canvas.SceneObject.AddComponent<UISkills>();
        window.panel = panel.SceneObject;
        window.content = list.Content;
        window.slotPrefab = Row(UIWindowBuilder.TemplateHolder(panel));
        var caption = UIWindowBuilder.Text(panel, "SkillExperienceCaption", 14, -(Height - 40), 220, 32);
        caption.Text = LocalizationManager.Get(ExperienceKey);
        caption.SceneObject.AddComponent<LocalizedText>().key = ExperienceKey;
        // The caption covers 14 to 234 and the value 240 to 466, which leaves the same margin of
        // 14 at both sides.
        window.skillExperienceText = UIWindowBuilder.Text(panel, "SkillExperienceText", 240, -(Height - 40), Width - 254, 32, 17);
        window.skillExperienceText.Alignment = TextAnchor.MiddleRight;
        window.skillExperienceText.Color = NavalUiWidgets.GoldColor;
        shortcuts.skillsPanel = panel.SceneObject;
        return window;
    }

    static UISkillSlot Row(RectTransform holder)
    {
        var rect = NavalUiWidgets.Rect(holder, "SkillRow", 0, 0, RowWidth, RowHeight);
        rect.SceneObject.AddComponent<Image>().Color = RowColor;
        var row = rect.SceneObject.AddComponent<UISkillSlot>();
        row.tooltip = rect.SceneObject.AddComponent<UIShowToolTip>();
        Picture(rect, row);
        // The text box runs from 80 to 328, 8 short of the right-hand column that starts at
        // RowWidth - 112 = 336.
        row.descriptionText = NavalUiWidgets.Label(rect, "Description", "", Icon + 20, -4, RowWidth - Icon - 140, RowHeight - 8, 12);
        row.descriptionText.RichText = true;
        // The box is fixed at 248 by 76, so the font size gives way instead, between 9 and 13.
        row.descriptionText.AutoSize = true;
        row.descriptionText.MinFontSize = 9;
        row.descriptionText.MaxFontSize = 13;
        row.levelText = NavalUiWidgets.Label(rect, "Level", "", RowWidth - 112, -6, 104, 22, 13);
        row.levelText.Alignment = TextAnchor.MiddleRight;
        row.levelText.Color = NavalUiWidgets.GoldColor;
        row.upgradeButton = NavalUiWidgets.Button(rect, "UpgradeButton", LocalizationManager.Get(UISkills.UpgradeKey), RowWidth - 112, -36, 104, 34, primary: true);
        // The search includes inactive objects because the row is built under a template holder; a
        // label that was not found would throw here.
        row.upgradeButton.GetComponentInChildren<TextLabel>(includeInactive: true)!.FontSize = 14;
        return row;
    }

    // The picture is the dragged object: it carries the drag tag, the button and the frame the drag icon copies.
    static void Picture(RectTransform rect, UISkillSlot row)
    {
        // (84 - 60) / 2 = 12 above and below centres the picture in the row.
        var slot = NavalUiWidgets.Rect(rect, "0", 10, -(RowHeight - Icon) / 2, Icon, Icon);
        slot.SceneObject.Tag = UIAmmoSelectionPanel.SkillsSlotTag;
        var frame = slot.SceneObject.AddComponent<Image>();
        frame.Sprite = UiArt.Get(UISkillbar.SlotSprite);
        frame.Type = ImageType.Sliced;
        row.button = slot.SceneObject.AddComponent<Button>();
        row.button.TargetGraphic = frame;
        row.dragAndDropable = slot.SceneObject.AddComponent<DragDropSlot>();
        row.dragAndDropable.Dropable = false;
        row.image = NavalUiWidgets.Rect(slot, "Image", 5, -5, Icon - 10, Icon - 10).SceneObject.AddComponent<Image>();
        // The picture covers most of the frame, so it must let the pointer through to the button
        // and drag slot on the object beneath.
        row.image.RaycastTarget = false;
        row.image.PreserveAspect = true;
        row.dragAndDropable.DragIcon = row.image;
        // Created after the picture, so it is drawn over it.
        var shade = NavalUiWidgets.Rect(slot, "Cooldown", 2, -2, Icon - 4, Icon - 4);
        row.cooldownOverlay = shade.SceneObject;
        row.cooldownCircle = shade.SceneObject.AddComponent<Image>();
        row.cooldownCircle.Color = ShadeColor;
        row.cooldownCircle.Type = ImageType.Filled;
        row.cooldownCircle.FillMethod = FillMethod.Radial360;
        row.cooldownCircle.RaycastTarget = false;
        row.cooldownText = NavalUiWidgets.Label(shade, "Seconds", "", 0, 0, Icon - 4, Icon - 4, 20);
        row.cooldownText.Alignment = TextAnchor.MiddleCenter;
        row.cooldownText.FontStyle = Engine.Text.FontStyle.Bold;
        row.cooldownText.Color = Color.White;
        // The seconds label is a child of the shade, so this hides both until a cooldown is shown.
        shade.SceneObject.SetActive(false);
    }
}
