using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The naval finish of the HUD, once it is built: the menu bar's styling pass at the bar's own size,
/// each window button's colours by whether its window is open (with a gold underline), and the
/// lantern glow behind the captain's portrait. A dedicated server builds none of it.
/// </summary>
public static class NavalHudStylingLayout
{
    public const string UnderlineName = "Underline";
    public const string LanternName = "LanternGlow";
    public const string PortraitName = "Portrait";
    public const float ButtonHeight = 40;
    public const float LabelSize = 14;
    public static readonly Color LanternColor = new(1f, 0.8f, 0.42f, 0.9f);
    public static readonly Vector2 LanternSize = new(240, 220);

    public static void Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        if (ClientSettings.IsHeadless || shortcuts.panel == null) return;
        StyleBar(shortcuts.panel);
        foreach (var (button, windows) in WindowButtons(shortcuts))
            if (button != null) Feedback(button, windows);
        Lantern(canvas);
    }

    // The bar keeps its row's size and the buttons' art; the pass adds the outline and the tints.
    static void StyleBar(SceneObject bar)
    {
        var style = bar.AddComponent<ShortcutStyleManager>();
        (style.buttonHeight, style.fontSize) = (ButtonHeight, LabelSize);
        (style.buttonBackgroundColor, style.textColor) = (Color.White, ShortcutIconFeedback.LabelColor);
        style.ApplyStyle();
    }

    // The settings button is left out: the touch layout copies it for its own rail buttons, which tint themselves.
    static IEnumerable<(Button? button, SceneObject?[] windows)> WindowButtons(UIShortcuts s)
    {
        yield return (s.inventoryButton, [s.inventoryPanel, s.cannonInventory?.panel, s.cannonInventory?.popup]);
        yield return (s.equipmentButton, [s.equipmentPanel]);
        yield return (s.skillsButton, [s.skillsPanel]);
        yield return (s.characterInfoButton, [s.characterInfoPanel]);
        yield return (s.questsButton, [s.questsPanel]);
        yield return (s.guildButton, [s.newGuildPanel, s.newGuildManagementPanel]);
        yield return (s.partyButton, [s.partyPanel]);
        yield return (s.rankingButton, [s.rankingPanel]);
        yield return (s.profileButton, [s.profilePanel]);
        yield return (s.dodurBoilerButton, [s.dodurBoilerPanel]);
        yield return (s.shipSectionButton, [s.shipSectionPanel]);
        yield return (s.auctionButton, [s.auctionPanel, s.bazaarMenu?.popup]);
        yield return (s.buttonItemTenderButton, [s.buttonItemTenderPanel]);
        yield return (s.gameMasterButton, [s.gameMasterPanel]);
    }

    static void Feedback(Button button, SceneObject?[] windows)
    {
        var node = (RectTransform)button.Transform;
        var underline = NavalUiWidgets.Rect(node, UnderlineName, 0, 0, 0, 0);
        underline.Set(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 3), new Vector2(-16, 2));
        var line = underline.SceneObject.AddComponent<Image>();
        line.RaycastTarget = false;
        var feedback = button.SceneObject.AddComponent<ShortcutIconFeedback>();
        (feedback.button, feedback.icon, feedback.underline) = (button, button.GetComponent<Image>(), line);
        feedback.label = button.GetComponentInChildren<TextLabel>(includeInactive: true);
        feedback.preserveSpriteColors = true;
        feedback.targetPanels.AddRange(windows.OfType<SceneObject>());
        feedback.Apply();
    }

    // Warm light around the portrait frame, drawn just under it.
    static void Lantern(RectTransform canvas)
    {
        if (canvas.Find(PortraitName) is not RectTransform portrait) return;
        var glow = NavalUiWidgets.Rect(canvas, LanternName, 0, 0, 0, 0);
        glow.Set(portrait.AnchorMin, portrait.AnchorMax, new Vector2(0.5f), portrait.AnchoredPosition + new Vector2(portrait.Width / 2, -portrait.Height / 2), LanternSize);
        glow.SceneObject.AddComponent<NavalLanternGlow>().Color = LanternColor;
        glow.SetSiblingIndex(portrait.GetSiblingIndex());
    }
}
