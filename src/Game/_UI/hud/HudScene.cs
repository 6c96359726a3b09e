using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The HUD over the sea, built in code: its canvas with the menu shortcut bar along the bottom edge,
/// the chat window above its left end, the inventory, the quest journal, the sea chart and the NPC windows, the skill bar above the menu bar, the notice lines, the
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
    const float BarMargin = 8;

    public required RectTransform Canvas { get; init; }
    public required UIShortcuts Shortcuts { get; init; }
    public required UISkillbar Skillbar { get; init; }
    public required UINotificationText Notices { get; init; }
    public required Camera Camera { get; init; }
    public required UIChat Chat { get; init; }
    public required UIGameMasterTool GameMaster { get; init; }
    public required UIMinimap Minimap { get; init; }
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
        skillbar.ammoSelectionPanel = BuildAmmoPanel(canvas, shortcuts);
        var notices = BuildNotices(canvas);
        var mapHud = MapHudLayout.Build(canvas);
        var camera = SeaCamera.Build();
        SeaWaterLayout.Build();
        var minimap = BuildMinimap(canvas);
        MoveClickSources.Pointer = new MobileWorldPointer();
        ProceduralShipModel.Install();
        MonsterWaterRipple.Install();
        CombatEffects.Install();
        var combat = HudCombatLayout.Build(canvas);
        UIPetStatusLayout.Build(canvas);
        var loot = UILootLayout.Build(canvas);
        var chat = UIChatLayout.Build(canvas);
        var inventory = UIInventoryLayout.Build(canvas, shortcuts);
        UIQuestsLayout.Build(canvas, shortcuts);
        UICharacterInfoLayout.Build(canvas, shortcuts);
        UIMapListLayout.Build(canvas, shortcuts);
        CaptainWindowsLayout.Build(canvas, shortcuts);
        UIRankingPanelLayout.Build(canvas, shortcuts);
        UIShipyardLayout.Build(canvas, shortcuts);
        UICastleSystemLayout.Build(canvas, shortcuts);
        UIBazaarLayout.Build(canvas, shortcuts);
        var npcWindows = UINpcWindowsLayout.Build(canvas, inventory, shortcuts);
        var gameMaster = UIGameMasterToolLayout.Build(canvas, shortcuts);
        UIFleetWindowsLayout.Build(canvas, shortcuts, combat.Target);
        UITradePartyLayout.Build(canvas, shortcuts);
        foreach (var window in new[] { UIPromoCodes.Install(shortcuts), UIFeedback.Install(shortcuts) })
            if (window != null) shortcuts.RegisterWindow(window);
        SeaVortex.AddToVortexPortals();
        var board = UIServerBoardLayout.Build(canvas);
        HudCaptainOnly.Install(canvasObject, board.SceneObject, mapHud?.Transform.Find(MapHudLayout.MapInfoName)?.SceneObject);
        TopAppBarLayout.Build(canvas);
        UIDodurBoilerLayout.Build(canvas, shortcuts);
        UIKeyListPanelLayout.Build(canvas, shortcuts);
        UICraftingLayout.Build(canvas);
        UIEquipmentLayout.Build(canvas, shortcuts);
        UICannonInventoryLayout.Build(canvas, shortcuts);
        MobileHudLayout.Build(canvas, skillbar, combat.Status, camera);
        UIQuestInfoLayout.Build(canvas);
        GlitterTapPicker.Install();
        UIBazaarMenuLayout.Build(canvas, shortcuts);
        NavalHudStylingLayout.Build(canvas, shortcuts);
        SkillbarDropRule.Install(world);
        Log.Info("[HudScene] HUD ready.");
        return new HudScene
        {
            Canvas = canvas, Shortcuts = shortcuts, Chat = chat, Inventory = inventory, NpcWindows = npcWindows, GameMaster = gameMaster,
            Skillbar = skillbar, Notices = notices, Camera = camera, Minimap = minimap, Combat = combat, Loot = loot,
        };
    }

    public const int SkillbarColumns = 13;

    // Two rows at the right end above the menu bar, clear of the chat window at the left; shown while a captain is at sea.
    // The touch layout is built beside it and takes its place when chosen, once, as the HUD starts.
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
        var ui = UiSystem.Of(canvas.World!);
        MobileLayoutSettings.ApplySafeArea(ui);
        bar.forceMobile = MobileLayoutSettings.MobileLayoutWanted(ui);
        bar.mobilePanel = UIMobileSkillbarLayout.Build(canvas).SceneObject;
        return bar;
    }

    public const int MinimapPixels = 256;
    const float MinimapSize = 200;

    // The top-right corner: an orthographic camera high over the sea, looking straight down with
    // north up, renders the captain's map into the panel's picture.
    static UIMinimap BuildMinimap(RectTransform canvas)
    {
        var cameraObject = new SceneObject("Minimap Camera") { Tag = MinimapCameraClamped.Tag };
        cameraObject.Transform.Position = new Vector3(0, 300, 0);
        cameraObject.Transform.Rotation = Engine.Mathematics.MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.Depth = -1;
        camera.FarClip = 1000;
        camera.TargetTexture = new RenderTexture(MinimapPixels, MinimapPixels, "Minimap");
        cameraObject.AddComponent<CopyPosition>();
        cameraObject.AddComponent<MinimapCameraClamped>().cam = camera;

        var frame = NavalUiWidgets.Panel(canvas, "Minimap", 0, 0, 0, 0).RectTransform;
        frame.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(MinimapSize + 2 * Gap, MinimapSize + 2 * Gap + 24));
        var picture = NavalUiWidgets.Rect(frame, "MinimapImage", Gap, -Gap, MinimapSize, MinimapSize).SceneObject.AddComponent<RawImage>();
        picture.RenderTexture = camera.TargetTexture;
        var name = NavalUiWidgets.Label(frame, "SceneName", "", Gap, -(MinimapSize + Gap + 2), MinimapSize, 20, 14);
        name.Alignment = TextAnchor.MiddleCenter;
        name.Color = NavalUiWidgets.GoldColor;
        var minimap = canvas.SceneObject.AddComponent<UIMinimap>();
        minimap.panel = frame.SceneObject;
        minimap.sceneText = name;
        minimap.minimapCamera = camera;
        minimap.zoomStrip = MinimapHudLayout.Build(frame, picture, camera);
        frame.SceneObject.SetActive(false);
        return minimap;
    }

    // Above the skill bar, left of the minimap it would otherwise grow over; its height follows its rows.
    static UIAmmoSelectionPanel BuildAmmoPanel(RectTransform canvas, UIShortcuts shortcuts)
    {
        const float width = UIAmmoSlot.Width + 2 * Gap + 16, chrome = 44, bottom = 12 + ButtonHeight + 2 * Gap + 6 + 2 * (UISkillbarSlot.Size + Gap) + Gap + 8;
        var frame = NavalUiWidgets.Panel(canvas, "AmmoSelectionPanel", 0, 0, 0, 0).RectTransform;
        frame.Set(new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-(20 + MinimapSize + 2 * Gap), bottom), new Vector2(width, chrome + UIAmmoSlot.Height));
        var title = NavalUiWidgets.Label(frame, "Title", "", 12, -8, width - 60, 24, 16);
        title.FontStyle = Engine.Text.FontStyle.Bold;
        title.Color = NavalUiWidgets.GoldColor;
        var close = NavalUiWidgets.Button(frame, "Close", "×", width - 38, -6, 28, 28, primary: false);
        var scrollObject = NavalUiWidgets.Rect(frame, "Scroll View", Gap, 0, 0, 0);
        scrollObject.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -(chrome - Gap) / 2), new Vector2(-2 * Gap, -(chrome + Gap)));
        var scroll = scrollObject.SceneObject.AddComponent<ScrollRect>();
        var viewport = NavalUiWidgets.Fill(scrollObject, "Viewport");
        viewport.SceneObject.AddComponent<RectMask>();
        var list = NavalUiWidgets.Rect(viewport, "Content", 0, 0, UIAmmoSlot.Width + 16, 0);
        var column = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 2;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = column.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = list;
        scroll.Viewport = viewport;
        scroll.Horizontal = false;
        var panel = frame.SceneObject.AddComponent<UIAmmoSelectionPanel>();
        panel.frame = frame;
        panel.panel = list;
        panel.scrollView = scroll;
        panel.titleText = title;
        panel.closeButton = close;
        panel.cannonballs = Configured(AmmoItem.BasicCannonballName);
        panel.harpoons = Configured(System.IO.Path.GetFileName(AmmoItem.StandardHarpoonPath));
        shortcuts.RegisterWindow(frame.SceneObject);
        frame.SceneObject.SetActive(false);
        return panel;
    }

    static List<AmmoItem> Configured(string name) =>
        ScriptableItem.TryGetByName(name, out var item) && item is AmmoItem ammo ? [ammo] : [];

    // Upper middle of the screen, clear of the ship under the camera.
    /// <summary>Notices stand on a canvas of their own just above the HUD's, so an open window never hides them.</summary>
    public const int NoticeCanvasOrder = CanvasOrder + 1;

    static UINotificationText BuildNotices(RectTransform canvas)
    {
        var noticeCanvas = new SceneObject("HudNoticeCanvas", new RectTransform());
        noticeCanvas.AddComponent<Canvas>().SortingOrder = NoticeCanvasOrder;
        var label = NavalUiWidgets.Label((RectTransform)noticeCanvas.Transform, "NotificationText", "", 0, 0, 0, 0, 22);
        label.RectTransform.Set(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(900, 96));
        label.Alignment = TextAnchor.UpperCenter;
        label.Color = new Color(1f, 0.93f, 0.7f);
        var notices = canvas.SceneObject.AddComponent<UINotificationText>();
        notices.infoText = label;
        return notices;
    }

    static readonly (string key, Action<UIShortcuts, Button> bind)[] BarButtons =
    [
        (UIShortcuts.ChatKey, (s, b) => s.chatButton = b),
        ("ui_shortcut_inventory", (s, b) => s.inventoryButton = b),
        ("ui_shortcut_equipment", (s, b) => s.equipmentButton = b),
        ("ui_shortcut_skills", (s, b) => s.skillsButton = b),
        ("ui_shortcut_character", (s, b) => s.characterInfoButton = b),
        ("ui_shortcut_quests", (s, b) => s.questsButton = b),
        (UIMapListLayout.ShortcutKey, (s, b) => s.mapListButton = b),
        ("ui_shortcut_fleet", (s, b) => s.guildButton = b),
        ("ui_shortcut_party", (s, b) => s.partyButton = b),
        ("ui_shortcut_ranking", (s, b) => s.rankingButton = b),
        ("ui_shortcut_profile", (s, b) => s.profileButton = b),
        ("ui_shortcut_boiler", (s, b) => s.dodurBoilerButton = b),
        ("ui_shortcut_ship", (s, b) => s.shipSectionButton = b),
        ("ui_shortcut_bazaar", (s, b) => s.auctionButton = b),
        ("ui_shortcut_auction", (s, b) => s.buttonItemTenderButton = b),
        ("ui_shortcut_gamemaster", (s, b) => s.gameMasterButton = b),
        (UIShortcuts.QuitKey, (s, b) => s.quitButton = b),
    ];

    // A row that fits its shown buttons: the game-master button leaves no gap while it is hidden.
    static void BuildBar(RectTransform canvas, UIShortcuts shortcuts)
    {
        var bar = NavalUiWidgets.Panel(canvas, UIMobileBoardDrawer.RailName, 0, 0, 0, ButtonHeight + 2 * Gap).RectTransform;
        bar.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(0, ButtonHeight + 2 * Gap));
        var row = bar.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new Padding(Gap);
        row.Spacing = Gap;
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        bar.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        // A game master's row is wider than a 1280-px screen: it shrinks to fit instead of running off it.
        var fit = bar.SceneObject.AddComponent<UIScaleToFit>();
        fit.margin = BarMargin;
        fit.bottomReserve = 0;
        foreach (var (key, bind) in BarButtons)
        {
            var button = NavalUiWidgets.Button(bar, ButtonName(key), LocalizationManager.Get(key), 0, 0, ButtonWidth, ButtonHeight, primary: key == UIShortcuts.QuitKey);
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

    // The chat and chart buttons carry the names the rail's icons look for.
    static string ButtonName(string key) => key switch
    {
        UIMapListLayout.ShortcutKey => UIMapListLayout.ButtonName,
        UIShortcuts.ChatKey => ShortcutRailIcons.ChatButtonName,
        _ => "Button" + Name(key),
    };

    // "ui_shortcut_inventory" -> "Inventory", for the buttons' object names.
    static string Name(string key)
    {
        var word = key[(key.LastIndexOf('_') + 1)..];
        return char.ToUpperInvariant(word[0]) + word[1..];
    }
}
