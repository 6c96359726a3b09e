using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;
using Zav.Game.Skills;

namespace Zav.Game.UI;

/// <summary>
/// Builds the castle skill-upgrade window in code: three categories of castle skill slots on the
/// left with the crystal counter under them, the details panel of the selected card on the right.
/// The slot template carries the castle card with its ready glow, selection glow, max badge and
/// level pop. The R key opens it.
/// </summary>
public static class UICastleSystemLayout
{
    public const string TitleKey = "ui_castle_title";
    public const string CrystalItem = "Castle Token";
    public const float Width = 938;
    public const float Height = 812;
    public const float SlotWidth = 68;
    public const float SlotHeight = 98;
    const float Icon = 56;
    const float ColumnWidth = 430;
    static readonly Color SelectionColor = new(1, 0.79f, 0.36f, 0.45f);
    static readonly Color BadgeColor = new(0.7f, 0.55f, 0.3f, 1);
    static readonly Color HeadingColor = new(1, 0.88f, 0.6f, 1);

    static readonly (string key, string?[] skills)[] Categories =
    [
        ("ui_castle_category_ship", ["Speed", "RepairTest", "powdertest", "shieldtest", "Rocket Attak Skill", "Ballistic Missile"]),
        ("ui_castle_category_crew", ["Helmsman", "Reload Mastery", "Range Mastery", null, "Focus"]),
        ("ui_castle_category_mastery", ["Stormforged", "Sharpshooter", "Cannon Mastery", "Harpoon Mastery"]),
    ];

    /// <summary>The window, closed; none on a headless server.</summary>
    public static UICastleSystem? Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless) return null;
        var panel = UIWindowBuilder.Window(canvas, "CastleWindow", TitleKey, 0, 0, Width, Height);
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 20), new Vector2(Width, Height));
        panel.SceneObject.AddComponent<UIScaleToFit>();
        var window = canvas.SceneObject.AddComponent<UICastleSystem>();
        window.panel = panel.SceneObject;
        window.slotPrefab = Slot(UIWindowBuilder.TemplateHolder(panel));
        window.categories = Categories.Select((c, i) => Category(panel, c.key, c.skills, i)).ToArray();
        window.crystalUIList = [Crystal(panel)];
        window.upgradeDetails = CastleUpgradeDetailsLayout.Build(panel, ColumnWidth + 24, UIWindowBuilder.TitleHeight + 8);
        shortcuts.RegisterWindow(panel.SceneObject);
        return window;
    }

    static CastleCategoryData Category(RectTransform panel, string key, string?[] skills, int row)
    {
        var top = UIWindowBuilder.TitleHeight + 12 + row * (SlotHeight + 40);
        var heading = NavalUiWidgets.Label(panel, "Category" + row, LocalizationManager.Get(key), 16, -top, ColumnWidth, 26, 17);
        heading.Color = HeadingColor;
        heading.SceneObject.AddComponent<LocalizedText>().key = key;
        var content = NavalUiWidgets.Rect(panel, "CategorySlots" + row, 16, -(top + 30), ColumnWidth, SlotHeight);
        var grid = content.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(SlotWidth, SlotHeight);
        grid.Spacing = new Vector2(4, 0);
        return new CastleCategoryData
        {
            categoryName = key,
            content = content,
            defaultSkills = skills.Select(name => name != null && ScriptableSkill.TryGetByName(name, out var skill) ? skill : null).ToArray(),
        };
    }

    static CrystalUIData Crystal(RectTransform panel)
    {
        var top = UIWindowBuilder.TitleHeight + 12 + Categories.Length * (SlotHeight + 40) + 8;
        var item = ScriptableItem.TryGetByName(CrystalItem, out var token) ? token : null;
        var icon = NavalUiWidgets.Rect(panel, "CrystalIcon", 16, -top, 40, 40).SceneObject.AddComponent<Image>();
        icon.Sprite = ItemIcons.Of(item);
        icon.PreserveAspect = true;
        var name = NavalUiWidgets.Label(panel, "CrystalName", item?.DisplayName ?? CrystalItem, 64, -top, 240, 40, 16);
        name.Color = NavalUiWidgets.TextColor;
        var count = NavalUiWidgets.Label(panel, "CrystalCount", "0", 304, -top, ColumnWidth - 304, 40, 20);
        count.Alignment = TextAnchor.MiddleRight;
        count.Color = NavalUiWidgets.GoldColor;
        return new CrystalUIData { crystalItem = item, crystalCountText = count };
    }

    static UISkillSlot Slot(RectTransform holder)
    {
        var rect = NavalUiWidgets.Rect(holder, "CastleSlot", 0, 0, SlotWidth, SlotHeight);
        var slot = rect.SceneObject.AddComponent<UISkillSlot>();
        slot.tooltip = rect.SceneObject.AddComponent<UIShowToolTip>();
        var card = rect.SceneObject.AddComponent<CastleSkillUpgradeView>();
        slot.castleUpgrade = card;
        var selection = NavalUiWidgets.Solid(rect, "SelectionGlow", 2, -2, SlotWidth - 4, Icon + 16, SelectionColor);
        selection.RaycastTarget = false;
        card.selectionGlow = selection;
        Picture(rect, slot, card);
        slot.levelText = NavalUiWidgets.Label(rect, "Level", "", 0, -(Icon + 20), SlotWidth, 20, 14);
        slot.levelText.Alignment = TextAnchor.MiddleCenter;
        slot.levelText.Color = NavalUiWidgets.GoldColor;
        slot.descriptionText = NavalUiWidgets.Label(rect, "Description", "", 0, -(Icon + 40), SlotWidth, 16, 10);
        Decorations(rect, slot, card);
        return slot;
    }

    static void Picture(RectTransform rect, UISkillSlot slot, CastleSkillUpgradeView card)
    {
        var frameRect = NavalUiWidgets.Rect(rect, "0", (SlotWidth - Icon) / 2, -10, Icon, Icon);
        var frame = frameRect.SceneObject.AddComponent<Image>();
        frame.Sprite = UiArt.Get(UISkillbar.SlotSprite);
        frame.Type = ImageType.Sliced;
        slot.button = frameRect.SceneObject.AddComponent<Button>();
        slot.button.TargetGraphic = frame;
        slot.dragAndDropable = frameRect.SceneObject.AddComponent<DragDropSlot>();
        slot.image = NavalUiWidgets.Rect(frameRect, "Image", 5, -5, Icon - 10, Icon - 10).SceneObject.AddComponent<Image>();
        slot.image.RaycastTarget = false;
        slot.image.PreserveAspect = true;
        card.iconRect = slot.image.RectTransform;
        slot.dragAndDropable.DragIcon = slot.image;
        var shade = NavalUiWidgets.Rect(frameRect, "Cooldown", 2, -2, Icon - 4, Icon - 4);
        slot.cooldownOverlay = shade.SceneObject;
        slot.cooldownCircle = shade.SceneObject.AddComponent<Image>();
        slot.cooldownCircle.Type = ImageType.Filled;
        slot.cooldownCircle.FillMethod = FillMethod.Radial360;
        slot.cooldownCircle.RaycastTarget = false;
        slot.cooldownText = NavalUiWidgets.Label(shade, "Seconds", "", 0, 0, Icon - 4, Icon - 4, 18);
        shade.SceneObject.SetActive(false);
        var glow = NavalUiWidgets.Rect(rect, "ReadyGlow", (SlotWidth - Icon) / 2 - 4, -6, Icon + 8, Icon + 8);
        card.readyGlow = glow.SceneObject.AddComponent<CastleSkillReadyGlow>();
    }

    static void Decorations(RectTransform rect, UISkillSlot slot, CastleSkillUpgradeView card)
    {
        slot.upgradeButton = NavalUiWidgets.Button(rect, "UpgradeButton", "+", SlotWidth - 24, -4, 20, 20, primary: true);
        card.upgradeButton = slot.upgradeButton;
        var badge = NavalUiWidgets.Solid(rect, "MaxBadge", (SlotWidth - 44) / 2, -(Icon - 6), 44, 18, BadgeColor);
        badge.RaycastTarget = false;
        card.maxBadge = badge.SceneObject;
        card.maxText = NavalUiWidgets.Label(badge.RectTransform, "MaxText", "", 0, 0, 44, 18, 12);
        card.maxText.Alignment = TextAnchor.MiddleCenter;
        card.maxText.Color = Color.White;
        var ring = NavalUiWidgets.Rect(rect, "LevelPop", 0, -(Icon + 14), SlotWidth, 32).SceneObject.AddComponent<CastleSkillUpgradeRing>();
        ring.SceneObject.SetActive(false);
        var feedback = rect.SceneObject.AddComponent<CastleSkillUpgradeFeedback>();
        feedback.ring = ring;
        feedback.levelLabel = slot.levelText;
        card.successFeedback = feedback;
    }
}
