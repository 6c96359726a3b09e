using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// What the touch layout takes from the desktop HUD: the status block the skill bar copies its
/// strip from, with the camera's lock button in it, the bar's settings button, and, in the touch
/// layout, the shortcut bar laid out as a rail of button rows under the top bar, clear of the
/// combat buttons.
/// </summary>
public static class MobileHudLayout
{
    public const int RailColumns = 5;
    const float ButtonWidth = 80, ButtonHeight = 40, Gap = 4, LockSize = 40;
    // Left of the minimap's column and below the top bar beside it.
    static readonly Vector2 RailCorner = new(-226, -88);

    public static void Build(RectTransform canvas, UISkillbar skillbar, UIHealthMana status, Camera camera)
    {
        if (status.panel?.Transform is not RectTransform block) return;
        skillbar.healthManaRect = block;
        if (camera.GetComponent<KameraHareketi>() is { } follow) follow._lockButton = LockButton(block);
        if (canvas.Find(UIMobileBoardDrawer.RailName) is not RectTransform rail) return;
        if (skillbar.shortcuts is { } shortcuts) SettingsButton(rail, shortcuts);
        if (skillbar.forceMobile) LayOutRail(rail);
    }

    // The settings window puts its own button on the bar; without one the bar still carries the
    // button the rail's icons and the board's drawer are placed by, opening the window once it registers.
    static void SettingsButton(RectTransform rail, UIShortcuts shortcuts)
    {
        if (rail.Find(ShortcutRailIcons.SettingsButtonName) != null || shortcuts.quitButton == null) return;
        var button = NavalUiWidgets.Button(rail, ShortcutRailIcons.SettingsButtonName, LocalizationManager.Get(UIShortcuts.SettingsKey), 0, 0, ButtonWidth, ButtonHeight, primary: false);
        var size = button.SceneObject.AddComponent<LayoutElement>();
        (size.PreferredWidth, size.PreferredHeight) = (ButtonWidth, ButtonHeight);
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 14;
        label.SceneObject.AddComponent<LocalizedText>().key = UIShortcuts.SettingsKey;
        button.Transform.SetSiblingIndex(shortcuts.quitButton.Transform.GetSiblingIndex());
        shortcuts.keyListButton = button;
    }

    // Right of the status block: it brings the camera back onto the ship after a pan.
    static Button LockButton(RectTransform block)
    {
        var button = NavalUiWidgets.Button(block, UIMobileBars.CameraLockButtonName, "", block.Width + Gap, 0, LockSize, LockSize, primary: false);
        foreach (var label in button.GetComponentsInChildren<TextLabel>(includeInactive: true)) label.SceneObject.SetActive(false);
        var glyph = NavalUiWidgets.Fill((RectTransform)button.Transform, "Glyph").SceneObject.AddComponent<CaptainGlyph>();
        glyph.symbol = CaptainGlyph.Symbol.Target;
        glyph.Color = NavalUiWidgets.GoldColor;
        glyph.RaycastTarget = false;
        return button;
    }

    static void LayOutRail(RectTransform rail)
    {
        foreach (var component in new Component?[] { rail.SceneObject.GetComponent<HorizontalLayoutGroup>(), rail.SceneObject.GetComponent<UIScaleToFit>(), rail.SceneObject.GetComponent<ContentSizeFitter>() })
            EngineObject.DestroyImmediate(component);
        rail.Set(Vector2.One, Vector2.One, Vector2.One, RailCorner, rail.SizeDelta);
        var grid = rail.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(Gap);
        grid.CellSize = new Vector2(ButtonWidth, ButtonHeight);
        grid.Spacing = new Vector2(Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = RailColumns;
        var fit = rail.SceneObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = fit.VerticalFit = FitMode.PreferredSize;
    }
}
