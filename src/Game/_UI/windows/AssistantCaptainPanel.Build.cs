/*
 * Constructs the captain panel in code: a header and a details block are first laid out under the
 * root, then moved into a centred window on a dimmed layer over the whole canvas. The emptied root
 * becomes a small dock, or gives way to a button on the shortcut rail when there is one. The
 * builders store the elements they create in fields of the class, and later builders rely on those
 * fields, so the order in Build matters. Clicks leave the panel through the delegates ModeChanged,
 * NpcChanged, RepairChanged and StartStop.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Symbol = Zav.Game.UI.CaptainGlyph.Symbol;

namespace Zav.Game.UI;

// The window's content, placed from each parent's top-left corner (y counts downwards as negative).
public sealed partial class AssistantCaptainPanel
{
    public const string ArtFolder = "VozurudAV/";
    public const string ObjectName = "Yardimci Kaptan UI";
    public const string ModalLayerName = "Yardimci Kaptan Window";
    public const string RailButtonName = "AssistantCaptainToggle";
    public const string RailName = "Shortcuts";
    public const string SettingsButtonName = "KeyListButton";
    /// <summary>
    /// Distance of the copied rail button below the settings button: with settings at y -40 the
    /// copy lies at y -160.
    /// </summary>
    public const float RailDrop = 120;
    public static readonly Vector2 DockSize = new(300, 64);
    static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>Builds the window, the dock and the rail button; called once by the owner.</summary>
    public void Build(bool belowBoard)
    {
        var rect = (RectTransform)Transform;
        // The layer is taken over before any child exists, because Node copies the layer of its
        // parent into each new element.
        if (rect.Parent != null) SceneObject.Layer = rect.Parent.SceneObject.Layer;
        root = rect;
        if (belowBoard) PlaceByBoard(rect);
        else rect.Set(Vector2.One, Vector2.One, Vector2.One, new Vector2(-20, -820), new Vector2(300, 32));
        // The art comes first: the builders below read the sprite fields at once, and a sprite
        // loaded later would not reach elements already made.
        LoadArt();
        BuildHeader(rect);
        details = Node(rect, "Details", 0, -32, 300, 184);
        BuildStatus(details);
        (huntBackground, huntLabel, huntCheck) = BuildMode("Hunt", 6, "Hunt", "NPC AVLA", 0);
        (glitterBackground, glitterLabel, glitterCheck) = BuildMode("Glitter", 202, "Glitter", "PIRILTI", 1);
        (monsterBackground, monsterLabel, monsterCheck) = BuildMode("Monster", 104, "Hunt", "CANAVAR", 2);
        BuildTargetRow(details);
        BuildRepairRow(details);
        BuildStartStop(details);
        // Needs the drop-down from BuildRepairRow; before that it would return without filling
        // anything.
        RefreshRepairOptions();
        // Runs after the header and details are complete, since it moves them into the window by
        // name. The popup and the rail button follow because they use the window and canvasRect
        // set here.
        BuildWindowAndDock();
        BuildNpcPopup();
        BuildRailButton();
    }

    // 8 units off the board's right edge, on its open side: below a board hung from the top, above
    // one that stands on the bottom of the screen and grows upwards (the dock would sit on the skill bar).
    static void PlaceByBoard(RectTransform rect)
    {
        // A parent whose anchors and pivot all have y 0 stands on the bottom edge. The panel then
        // hangs its bottom right corner 8 units above the parent's top right corner; otherwise its
        // top right corner goes 8 units below the parent's bottom right one.
        var standsOnBottom = rect.ParentRect is { AnchorMin.Y: 0, AnchorMax.Y: 0, Pivot.Y: 0 };
        if (standsOnBottom) rect.Set(Vector2.One, Vector2.One, new Vector2(1, 0), new Vector2(0, 8), new Vector2(300, 32));
        else rect.Set(new Vector2(1, 0), new Vector2(1, 0), Vector2.One, new Vector2(0, -8), new Vector2(300, 32));
    }

    /// <summary>
    /// A path without a description leaves its field null, and the elements using it are drawn as a
    /// plain colour.
    /// </summary>
    void LoadArt()
    {
        surface = UiArt.Get(ArtFolder + "Surface_Charcoal");
        frame = UiArt.Get(ArtFolder + "Panel_CharcoalBronze");
        selected = UiArt.Get(ArtFolder + "Selected");
        action = UiArt.Get(ArtFolder + "Action");
        box = UiArt.Get(ArtFolder + "CheckBox");
    }

    void BuildHeader(RectTransform rect)
    {
        // The panel background is sent behind its siblings. It is only as high as the header here;
        // MoveIntoWindow stretches it to the window's size.
        Image(rect, "Panel", 0, 0, 300, 32, frame, Color.White, blocks: true).Transform.SetAsFirstSibling();
        var header = (RectTransform)Button(rect, "Header", 0, 0, 300, 32, frame, () => SetExpanded(!expanded)).Transform;
        Image(header, "Compass", 4, -3, 26, 26, UiArt.Get(ArtFolder + "Compass"), Color.White);
        Text(header, "Title", "YARDIMCI KAPTAN", 38, 0, 166, 32, 11.5f, Ink, bold: true);
        compactTimer = Text(header, "CompactTime", "04:52", 220, 0, 48, 32, 10, Gold, bold: true);
        Glyph(header, "Clock", Symbol.Clock, 206, -11, 10, 10, Gold);
        shortcut = Text(header, "Shortcut", "F6", 249, -8, 20, 16, 9, Muted);
        shortcut.Alignment = TextAnchor.MiddleCenter;
        // The key hint spans x 249 to 269 and the compact time 220 to 268, so they would overlap.
        // The hint stays hidden until MoveIntoWindow shows it and hides the time.
        shortcut.SceneObject.SetActive(false);
        collapseArrow = Glyph(header, "Chevron", Symbol.Down, 279, -11, 11, 10, Gold);
    }

    void BuildStatus(RectTransform parent)
    {
        Image(parent, "Status", 6, -5, 288, 29, surface, Color.White);
        stateDot = Glyph(parent, "StatusLight", Symbol.Dot, 14, -16, 7, 7, Green);
        stateLabel = Text(parent, "State", "Hazır", 28, -6, 126, 27, 10, Ink);
        // Without a sprite the image is a plain rectangle, here a line one unit wide between the
        // state and the remaining time.
        Image(parent, "StatusDivider", 158, -12, 1, 15, null, new Color(0.26f, 0.28f, 0.28f, 1));
        Text(parent, "RemainingLabel", "Kalan süre", 168, -8, 100, 10, 7.5f, Muted);
        timerLabel = Text(parent, "Remaining", "04:52:18", 168, -17, 110, 17, 11.5f, Gold, bold: true);
    }

    (Image, TextLabel, CaptainGlyph) BuildMode(string name, float x, string artwork, string title, int mode)
    {
        // The mode number goes to ModeChanged unchanged: 0 hunt, 1 glitter, 2 monster. Tiles are
        // 92 wide at x 6, 104 and 202, which leaves gaps of 6, so on screen monster stands between
        // the other two. The delegate is read at the click, so a handler may be attached after
        // Build.
        var tile = Button(details!, name, x, -39, 92, 42, box, () => ModeChanged?.Invoke(mode));
        var rect = (RectTransform)tile.Transform;
        Image(rect, "Artwork", 5, -5, 18, 20, UiArt.Get(ArtFolder + artwork), Color.White);
        Image(rect, "Box", 7, -29, 11, 11, box, Color.White);
        var check = Glyph(rect, "Check", Symbol.Check, 8, -30, 9, 9, Gold);
        var caption = Text(rect, "Caption", title, 26, 0, 64, 42, 9.3f, Ink, bold: true);
        // The cast holds because the Button helper makes its own Image the target graphic.
        return ((Image)tile.TargetGraphic!, caption, check);
    }

    void BuildTargetRow(RectTransform parent)
    {
        var row = (RectTransform)Image(parent, "NpcRow", 6, -87, 288, 26, surface, Color.White).Transform;
        Glyph(row, "Target", Symbol.Target, 9, -6, 15, 15, Gold);
        targetTypeLabel = Text(row, "Caption", "Hedef NPC", 34, 0, 145, 26, 10, Ink);
        npcButton = Button(row, "NpcSelect", 180, -3, 102, 20, box, ToggleNpcPopup);
        var select = (RectTransform)npcButton.Transform;
        npcCaption = Text(select, "Caption", "Tümü", 7, 0, 78, 20, 10, Ink);
        Glyph(select, "Chevron", Symbol.Down, 87, -6, 10, 8, Gold);
    }

    /// <summary>
    /// Without a root canvas no popup is built, and the click then does nothing.
    /// </summary>
    void ToggleNpcPopup() => npcPopup?.SceneObject.SetActive(!npcPopup.SceneObject.ActiveSelf);

    void BuildRepairRow(RectTransform parent)
    {
        var row = (RectTransform)Image(parent, "RepairRow", 6, -118, 288, 26, surface, Color.White).Transform;
        Glyph(row, "Tools", Symbol.Tools, 9, -6, 15, 15, Gold);
        // Fully transparent but open to raycasts, so a click on the box or on the caption beside
        // it reaches the toggle. Its children take no raycasts themselves.
        var area = Image(row, "RepairToggleArea", 31, 0, 162, 26, null, new Color(0, 0, 0, 0), blocks: true);
        var areaRect = (RectTransform)area.Transform;
        Image(areaRect, "Box", 5, -7, 12, 12, box, Color.White);
        repairToggle = area.SceneObject.AddComponent<Toggle>();
        repairToggle.Graphic = Glyph(areaRect, "Check", Symbol.Check, 6, -8, 10, 10, Gold);
        repairToggle.OnValueChanged.AddListener(RepairToggled);
        Text(row, "Caption", "Otomatik tamir", 54, 0, 140, 26, 10, Ink);
        repairDropdown = Dropdown(row, "RepairDropdown", 197, -3, 85, 20);
        // The index follows the order in which RefreshRepairOptions adds the entries: 0 is 50, 1
        // is 70 and 2 is 90. Change both places together.
        repairDropdown.OnValueChanged.AddListener(index => RepairChanged?.Invoke(index == 0 ? 50 : index == 1 ? 70 : 90));
    }

    void RepairToggled(bool on)
    {
        // A toggle set to the state already recorded reports nothing, so code that updates
        // repairEnabled first can move the toggle without sending a change back.
        if (on == repairEnabled) return;
        repairEnabled = on;
        // Zero reports that repair is off; switching on reports the preferred threshold again.
        RepairChanged?.Invoke(on ? preferredRepair : 0);
    }

    void BuildStartStop(RectTransform parent)
    {
        var button = Button(parent, "StartStop", 6, -150, 288, 28, action, () => StartStop?.Invoke());
        actionBackground = (Image)button.TargetGraphic!;
        var rect = (RectTransform)button.Transform;
        Glyph(rect, "Play", Symbol.Play, 109, -8, 11, 12, Gold);
        actionLabel = Text(rect, "Caption", "BAŞLAT", 128, 0, 105, 28, 12, Gold, bold: true);
    }

    /// <summary>Fills the threshold list in the current language, keeping the chosen entry.</summary>
    public void RefreshRepairOptions()
    {
        if (repairDropdown == null) return;
        // Clearing the options may lose the selection, so the index is kept and set again. It is
        // set without notification, because a new language is no new choice and must not raise
        // RepairChanged.
        var index = repairDropdown.Value;
        repairDropdown.ClearOptions();
        repairDropdown.AddOptions(new[] { 50, 70, 90 }.Select(p => LocalizationManager.Get("ui_captain_repair_below", p)));
        repairDropdown.SetValueWithoutNotify(index);
        // Records the language these entries were written in, as they carry no key of their own to
        // follow a change.
        captionLanguage = LocalizationManager.CurrentLanguage;
    }

    void BuildWindowAndDock()
    {
        var rootCanvas = root!.RootCanvas;
        // Without a canvas the window and canvasRect stay null; the popup and rail builders then
        // return early and the content remains under the root.
        if (rootCanvas == null) return;
        canvasRect = rootCanvas.RectTransform;
        modalLayer = Node(canvasRect, ModalLayerName, 0, 0, 0, 0);
        // Anchors at opposite corners with a zero size make the layer cover the canvas at any
        // resolution.
        modalLayer.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var dim = modalLayer.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0, 0, 0, 0.12f);
        // Keeps a layout group on the canvas from moving or resizing the layer.
        modalLayer.SceneObject.AddComponent<LayoutElement>().IgnoreLayout = true;
        modalLayer.SceneObject.AddComponent<Button>().OnClick.AddListener(() => SetExpanded(false));
        window = Node(modalLayer, "SettingsWindow", 0, 0, WindowWidth, WindowHeight);
        window.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(WindowWidth, WindowHeight));
        window.SceneObject.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
        // A button without a listener takes the clicks that land inside the window, which would
        // otherwise count as clicks on the layer behind and close it.
        window.SceneObject.AddComponent<Button>();
        MoveIntoWindow();
        BuildDock();
        modalLayer.SceneObject.SetActive(false);
    }

    void MoveIntoWindow()
    {
        // These names must match the ones given in BuildHeader and Build. The local placement is
        // kept, so offsets from the root's corner become offsets from the window's corner; the
        // panel goes first and stays behind the others.
        foreach (var name in new[] { "Panel", "Header", "Details" })
            if (root!.Find(name) is RectTransform part) part.SetParent(window, worldPositionStays: false);
        if (window!.Find("Panel") is RectTransform panel)
        {
            panel.SizeDelta = new Vector2(WindowWidth, WindowHeight);
            panel.SceneObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.88f);
        }
        if (window.Find("Header") is RectTransform header)
        {
            header.SceneObject.GetComponent<Image>()!.Color = new Color(1, 1, 1, 0.92f);
            // The status strip in the details shows the remaining time, so the compact copy and
            // its clock are hidden.
            header.Find("CompactTime")?.SceneObject.SetActive(false);
            header.Find("Clock")?.SceneObject.SetActive(false);
        }
        details!.SceneObject.SetActive(true);
        shortcut?.SceneObject.SetActive(true);
        if (collapseArrow != null)
        {
            // The header button now closes the window, so its arrow becomes a cross; the glyph is
            // marked dirty to be drawn anew.
            collapseArrow.symbol = Symbol.Close;
            collapseArrow.SetVerticesDirty();
        }
    }

    void BuildDock()
    {
        // The root's former content now lives in the window, so the root is resized to hold the
        // dock alone.
        root!.SizeDelta = DockSize;
        var open = (RectTransform)Button(root, "DockOpen", 0, 0, 300, 64, frame, () => SetExpanded(true)).Transform;
        Image(open, "Compass", 7, -7, 30, 30, UiArt.Get(ArtFolder + "Compass"), Color.White);
        Text(open, "Title", "YARDIMCI KAPTAN", 45, -3, 216, 23, 11.5f, Ink, bold: true);
        Glyph(open, "Open", Symbol.Up, 279, -10, 11, 10, Gold);
        dockDot = Glyph(open, "StatusDot", Symbol.Dot, 46, -30, 6, 6, Muted);
        dockStatus = Text(open, "Status", "Kapalı", 57, -24, 146, 18, 10, Muted);
        dockTimer = Text(open, "Remaining", "Kalan 00:00:00", 45, -43, 167, 17, 10.5f, Gold, bold: true);
        var quick = Button(open, "QuickAction", 218, -31, 74, 25, box, QuickAction);
        dockActionBackground = (Image)quick.TargetGraphic!;
        dockActionLabel = Text((RectTransform)quick.Transform, "Caption", "AYARLAR", 0, 0, 74, 25, 10, Gold, bold: true);
        dockActionLabel.Alignment = TextAnchor.MiddleCenter;
    }

    /// <summary>
    /// While stopped, the dock's small button opens the window; while running, it raises StartStop.
    /// Its first caption fits the stopped state.
    /// </summary>
    void QuickAction()
    {
        if (!wasRunning) SetExpanded(true);
        else StartStop?.Invoke();
    }

    void BuildNpcPopup()
    {
        if (window == null) return;
        var popup = Image(window, "NpcSelection", 30, -61, 240, 144, frame, Color.White, blocks: true);
        // Takes clicks on the popup's empty areas, so they do not pass to the buttons behind it.
        popup.SceneObject.AddComponent<Button>();
        npcPopup = (RectTransform)popup.Transform;
        selectionTitle = Text(npcPopup, "Title", "HEDEF NPC SEÇİMİ", 10, -3, 190, 23, 10, Gold, bold: true);
        var close = (RectTransform)Button(npcPopup, "Close", 213, -4, 20, 20, box, () => npcPopup.SceneObject.SetActive(false)).Transform;
        Glyph(close, "X", Symbol.Close, 6, -6, 8, 8, Gold);
        var scrollNode = Node(npcPopup, "Scroll", 7, -29, 226, 108);
        var scroll = scrollNode.SceneObject.AddComponent<ScrollRect>();
        var viewport = Image(scrollNode, "Viewport", 0, 0, 226, 108, surface, Color.White, blocks: true);
        // The mask clips the rows to the viewport without drawing the viewport's own picture.
        viewport.SceneObject.AddComponent<Mask>().ShowMaskGraphic = false;
        npcContent = Node((RectTransform)viewport.Transform, "Content", 0, 0, 226, 0);
        var layout = npcContent.SceneObject.AddComponent<VerticalLayoutGroup>();
        (layout.ChildControlWidth, layout.ChildControlHeight, layout.ChildForceExpandWidth, layout.ChildForceExpandHeight, layout.Spacing) = (true, true, true, false, 2);
        // The content starts with height 0 and grows with its rows. Four rows need 4 * 24 + 3 * 2
        // = 102 units and fit the 108 of the viewport; five need 128 and scroll.
        npcContent.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        (scroll.Viewport, scroll.Content, scroll.Horizontal, scroll.Vertical, scroll.MovementType, scroll.ScrollSensitivity) =
            ((RectTransform)viewport.Transform, npcContent, false, true, ScrollMovement.Clamped, 20);
        npcPopup.SceneObject.SetActive(false);
    }

    void BuildRailButton()
    {
        var rail = canvasRect?.Find(RailName);
        // The desktop's bottom row (a horizontal row) is no rail: there the dock stays the entry.
        if (rail == null || rail.SceneObject.GetComponent<HorizontalLayoutGroup>() != null) return;
        // The settings button is the pattern for the copy; if it is missing or has no button, the
        // dock stays.
        if (rail.Find(SettingsButtonName) is not RectTransform settings || settings.SceneObject.GetComponent<Button>() == null) return;
        var copy = Instantiate(settings.SceneObject, rail);
        copy.Name = RailButtonName;
        railButton = copy.GetComponent<Button>()!;
        // The copy must not also do what the settings button does, so listeners are removed before
        // its own is added.
        railButton.OnClick.RemoveAllListeners();
        railButton.OnClick.AddListener(() => SetExpanded(!expanded));
        ((RectTransform)copy.Transform).AnchoredPosition = settings.AnchoredPosition + new Vector2(0, -RailDrop);
        ShortcutRailIcons.Apply(railButton, "captain");
        // The rail button replaces the dock as the entry, so the dock is hidden and the root takes
        // up no space.
        root!.Find("DockOpen")?.SceneObject.SetActive(false);
        root.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// Replaces the rows of the target list. npcNames and npcChecks are filled together, so the
    /// same index in both means the same row.
    /// </summary>
    void RebuildNpcRows(IReadOnlyList<string> choices)
    {
        npcNames.Clear();
        npcChecks.Clear();
        if (npcContent == null) return;
        rowBuilds++;
        for (var i = npcContent.ChildCount - 1; i >= 0; i--)
        {
            var child = npcContent.GetChild(i).SceneObject;
            // Destruction waits for the end of the frame; switching the old row off takes it out
            // of the layout at once, so old and new rows are not stacked together.
            child.SetActive(false);
            Destroy(child);
        }
        foreach (var choice in choices)
        {
            npcNames.Add(choice);
            var entry = choice;
            var row = Button(npcContent, "NpcChoice", 0, 0, 226, 24, surface, () => NpcChanged?.Invoke(entry));
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 24;
            var rect = (RectTransform)row.Transform;
            Image(rect, "Box", 7, -6, 12, 12, box, Color.White);
            npcChecks.Add(Glyph(rect, "Check", Symbol.Check, 8, -7, 10, 10, Gold));
            // An empty choice stands for all targets: it is labelled as such, while NpcChanged
            // still receives the empty string.
            Text(rect, "Name", string.IsNullOrEmpty(choice) ? "Tümü" : choice, 27, 0, 190, 24, 10, Ink);
        }
    }
}
