using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The HUD over the sea, built in code: its canvas with the menu shortcut bar along the bottom edge and the chat window above its left end.
/// The bar's windows belong to the windows that later fill them in; until then their buttons open
/// nothing. Slot drops onto the skill bar follow its rules from here on. A headless world builds none of it.
/// </summary>
public sealed class HudScene
{
    public const int CanvasOrder = 100;
    const float ButtonWidth = 80;
    const float ButtonHeight = 40;
    const float Gap = 4;

    public required RectTransform Canvas { get; init; }
    public required UIShortcuts Shortcuts { get; init; }
    public required UIChat Chat { get; init; }

    /// <summary>Builds the HUD in the current world; none when headless.</summary>
    public static HudScene? Build()
    {
        var world = World.Current;
        if (world.IsHeadless)
        {
            Log.Warning("[HudScene] A headless world shows no HUD; none built.");
            return null;
        }
        var canvasObject = new SceneObject("HudCanvas", new RectTransform());
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        var canvas = (RectTransform)canvasObject.Transform;
        var shortcuts = canvasObject.AddComponent<UIShortcuts>();
        BuildBar(canvas, shortcuts);
        var chat = UIChatLayout.Build(canvas);
        SkillbarDropRule.Install(world);
        Log.Info("[HudScene] HUD ready.");
        return new HudScene { Canvas = canvas, Shortcuts = shortcuts, Chat = chat };
    }

    static readonly (string key, Action<UIShortcuts, Button> bind)[] BarButtons =
    [
        ("ui_shortcut_inventory", (s, b) => s.inventoryButton = b),
        ("ui_shortcut_equipment", (s, b) => s.equipmentButton = b),
        ("ui_shortcut_skills", (s, b) => s.skillsButton = b),
        ("ui_shortcut_character", (s, b) => s.characterInfoButton = b),
        ("ui_shortcut_quests", (s, b) => s.questsButton = b),
        ("ui_shortcut_fleet", (s, b) => s.guildButton = b),
        ("ui_shortcut_party", (s, b) => s.partyButton = b),
        ("ui_shortcut_ranking", (s, b) => s.rankingButton = b),
        ("ui_shortcut_profile", (s, b) => s.profileButton = b),
        ("ui_shortcut_boiler", (s, b) => s.dodurBoilerButton = b),
        ("ui_shortcut_ship", (s, b) => s.shipSectionButton = b),
        ("ui_shortcut_bazaar", (s, b) => s.auctionButton = b),
        ("ui_shortcut_gamemaster", (s, b) => s.gameMasterButton = b),
        (UIShortcuts.QuitKey, (s, b) => s.quitButton = b),
    ];

    // A row that fits its shown buttons: the game-master button leaves no gap while it is hidden.
    static void BuildBar(RectTransform canvas, UIShortcuts shortcuts)
    {
        var bar = NavalUiWidgets.Panel(canvas, "ShortcutBar", 0, 0, 0, ButtonHeight + 2 * Gap).RectTransform;
        bar.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(0, ButtonHeight + 2 * Gap));
        var row = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(Gap);
        row.Spacing = Gap;
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        bar.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        foreach (var (key, bind) in BarButtons)
        {
            var button = NavalUiWidgets.Button(bar, "Button" + Name(key), LocalizationManager.Get(key), 0, 0, ButtonWidth, ButtonHeight, primary: key == UIShortcuts.QuitKey);
            var size = button.SceneObject.AddComponent<LayoutElement>();
            size.PreferredWidth = ButtonWidth;
            size.PreferredHeight = ButtonHeight;
            var label = button.GetComponentInChildren<TextLabel>()!;
            label.FontSize = 14;
            if (key != UIShortcuts.QuitKey) label.SceneObject.AddComponent<LocalizedText>().key = key;
            else button.SceneObject.AddComponent<UIShowToolTip>();
            bind(shortcuts, button);
        }
        shortcuts.panel = bar.SceneObject;
        bar.SceneObject.SetActive(false);
    }

    // "ui_shortcut_inventory" -> "Inventory", for the buttons' object names.
    static string Name(string key)
    {
        var word = key[(key.LastIndexOf('_') + 1)..];
        return char.ToUpperInvariant(word[0]) + word[1..];
    }
}
