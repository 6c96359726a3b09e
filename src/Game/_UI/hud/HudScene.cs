using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The HUD over the sea, built in code: its canvas with the menu shortcut bar along the bottom edge,
/// the chat window above its left end, the inventory and the NPC windows, the skill bar above the menu bar, the notice lines, the
/// combat elements (status, target frame, attackers, cast bar, respawn) and the loot window; the
/// top-down camera, the world pointer of click-to-move and the ships' models. The bar's windows
/// belong to the windows that later fill them in; until then their buttons open nothing. Slot drops
/// onto the skill bar follow its rules from here on. A headless world builds none of it.
/// </summary>
public sealed class HudScene
{
    public const int CanvasOrder = 100;
    const float ButtonWidth = 80;
    const float ButtonHeight = 40;
    const float Gap = 4;

    public required RectTransform Canvas { get; init; }
    public required UIShortcuts Shortcuts { get; init; }
    public required UISkillbar Skillbar { get; init; }
    public required UINotificationText Notices { get; init; }
    public required Camera Camera { get; init; }
    public required UIChat Chat { get; init; }
    public required UIInventory Inventory { get; init; }
    public required UINpcWindows NpcWindows { get; init; }
    public required HudCombatLayout.Parts Combat { get; init; }
    public required UILoot Loot { get; init; }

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
        var skillbar = BuildSkillbar(canvas, shortcuts);
        var notices = BuildNotices(canvas);
        var camera = SeaCamera.Build();
        MoveClickSources.Pointer = new MobileWorldPointer();
        ProceduralShipModel.Install();
        CombatEffects.Install();
        var combat = HudCombatLayout.Build(canvas);
        var loot = UILootLayout.Build(canvas);
        var chat = UIChatLayout.Build(canvas);
        var inventory = UIInventoryLayout.Build(canvas, shortcuts);
        var npcWindows = UINpcWindowsLayout.Build(canvas, inventory, shortcuts);
        SkillbarDropRule.Install(world);
        UIGameEventHud.Create(canvas, journal: null);
        Log.Info("[HudScene] HUD ready.");
        return new HudScene { Canvas = canvas, Shortcuts = shortcuts, Chat = chat, Inventory = inventory, NpcWindows = npcWindows, Skillbar = skillbar, Notices = notices, Camera = camera, Combat = combat, Loot = loot };
    }

    public const int SkillbarColumns = 13;

    // Two rows at the right end above the menu bar, clear of the chat window at the left; shown while a captain is at sea.
    static UISkillbar BuildSkillbar(RectTransform canvas, UIShortcuts shortcuts)
    {
        var cell = UISkillbarSlot.Size + Gap;
        var size = new Vector2(SkillbarColumns * cell + Gap, 2 * cell + Gap);
        var panel = NavalUiWidgets.Rect(canvas, "Skillbar", 0, 0, 0, 0);
        panel.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-10, 12 + ButtonHeight + 2 * Gap + 6), size);
        var grid = panel.SceneObject.AddComponent<GridLayoutGroup>();
        grid.Padding = new Padding(Gap);
        grid.CellSize = new Vector2(UISkillbarSlot.Size);
        grid.Spacing = new Vector2(Gap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = SkillbarColumns;
        var bar = canvas.SceneObject.AddComponent<UISkillbar>();
        bar.panel = panel.SceneObject;
        bar.content = panel;
        bar.shortcuts = shortcuts;
        panel.SceneObject.SetActive(false);
        return bar;
    }

    // Upper middle of the screen, clear of the ship under the camera.
    static UINotificationText BuildNotices(RectTransform canvas)
    {
        var label = NavalUiWidgets.Label(canvas, "NotificationText", "", 0, 0, 0, 0, 22);
        label.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 96));
        label.Alignment = TextAnchor.UpperCenter;
        label.Color = new Color(1f, 0.93f, 0.7f);
        var notices = canvas.SceneObject.AddComponent<UINotificationText>();
        notices.infoText = label;
        return notices;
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
