/*
 * Exercises the assistant-captain panel on a headless canvas, with the test itself acting as the
 * panel's owner. `Build` creates the panel, connects its callbacks to the `events` list and gives
 * it a first state; `State` then plays the owner's updates, while clicks and key taps play the
 * user. Tests compare the recorded strings, in order, with what the panel's parts show. `Rail` has
 * to run before `Build` in tests that want the rail button, and `Open` clears the list so that
 * opening is not counted.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Captain;

/// <summary>
/// The assistant-captain panel on a headless canvas with a recording owner: the five events, the
/// ways the window opens and closes, the state it shows, its target rows, the dock and the fit.
/// </summary>
public sealed class AssistantCaptainPanelTests : IDisposable
{
    /// <summary>
    /// The empty name stands for all targets: its row carries the "all" caption and raises an empty
    /// name.
    /// </summary>
    static readonly string[] Choices = ["", "Pirate Sloop", "Stray Pirate Sloop"];

    readonly UiTestHarness ui;
    readonly Canvas canvas;
    /// <summary>
    /// One string per callback in the order raised, so a comparison also catches extra, missing or
    /// swapped events.
    /// </summary>
    readonly List<string> events = [];
    readonly SimulatedInput keys = new();
    /// <summary>
    /// Replaced by every `Build`; the helpers below act on the latest panel.
    /// </summary>
    AssistantCaptainPanel panel = null!;

    /// <summary>
    /// xUnit needs a single public constructor, so the one taking a screen size stays private.
    /// </summary>
    public AssistantCaptainPanelTests() : this(1920, 1080) { }

    AssistantCaptainPanelTests(int width, int height)
    {
        ui = new UiTestHarness(width, height);
        LocalizationManager.Initialize();
        // The panel reads Escape from the current input, so a simulated source lets a test tap it.
        InputState.Current.Source = keys;
        canvas = ui.Canvas();
    }

    public void Dispose() => ui.Dispose();

    RectTransform CanvasRect => canvas.RectTransform;

    /// <summary>
    /// Lays out the side rail with its settings button, from which the panel takes the place for
    /// its own button. The listener records "settings", so a click on the panel's button that also
    /// set off the settings would show in `events`.
    /// </summary>
    RectTransform Rail()
    {
        var rail = UiTestHarness.Node(CanvasRect, AssistantCaptainPanel.RailName, new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-10, -10), new Vector2(60, 400));
        var settings = UiTestHarness.TopLeftNode(rail, AssistantCaptainPanel.SettingsButtonName, 5, 40, 50, 50);
        settings.SceneObject.AddComponent<Image>();
        settings.SceneObject.AddComponent<Button>().OnClick.AddListener(() => events.Add("settings"));
        return settings;
    }

    /// <summary>
    /// The callbacks are set before the panel is built, so events raised during building would be
    /// recorded too. The first state fills labels and rows, and the frame brings the layout up to
    /// date before a test measures or clicks. An earlier panel is not removed.
    /// </summary>
    AssistantCaptainPanel Build(bool belowBoard = false, RectTransform? parent = null)
    {
        var o = new SceneObject(AssistantCaptainPanel.ObjectName, new RectTransform());
        o.Transform.SetParent(parent ?? CanvasRect, worldPositionStays: false);
        panel = o.AddComponent<AssistantCaptainPanel>();
        panel.StartStop = () => events.Add("startstop");
        panel.ModeChanged = mode => events.Add("mode " + mode);
        panel.NpcChanged = name => events.Add("npc '" + name + "'");
        panel.RepairChanged = percent => events.Add("repair " + percent);
        panel.ExpandedChanged = open => events.Add("expanded " + open);
        panel.Build(belowBoard);
        State();
        ui.Frame();
        return panel;
    }

    /// <summary>
    /// The defaults describe a stopped autopilot with an hour left, repair at 50 and `npcs` null,
    /// which means all targets. A test names just what it changes; everything else returns to these
    /// values on each call.
    /// </summary>
    void State(bool running = false, int seconds = 3600, string state = "Kapalı", bool glitter = false, IReadOnlySet<string>? npcs = null,
        int repair = 50, IReadOnlyList<string>? choices = null, bool monster = false) =>
        panel.SetState(running, seconds, state, glitter, npcs, repair, choices ?? Choices, monster);

    RectTransform Part(string path) => (RectTransform)panel.Window!.Find(path)!;

    void Open()
    {
        panel.SetExpanded(true);
        ui.Frame();
        // Opening raises "expanded True"; clearing it lets a test expect its own events alone.
        events.Clear();
    }

    static string Tr(string key, params object[] args) => LocalizationManager.Get(key, args);

    [Fact]
    public void The_rail_button_replaces_the_dock_and_opens_the_window_fitted_and_on_top()
    {
        // Has to exist before the panel is built, otherwise the panel falls back to its dock.
        var settings = Rail();
        Build();
        var rail = panel.RailButton!;
        Assert.Equal(AssistantCaptainPanel.RailButtonName, rail.SceneObject.Name);
        Assert.Same(settings.Parent, rail.Transform.Parent);
        Assert.Equal(settings.AnchoredPosition + new Vector2(0, -120), ((RectTransform)rail.Transform).AnchoredPosition);
        Assert.False(panel.Root!.Find("DockOpen")!.SceneObject.ActiveSelf);
        // With the rail present the dock is hidden and its root shrinks to nothing, so it takes up
        // no room.
        Assert.Equal(Vector2.Zero, panel.Root.SizeDelta);
        Assert.False(panel.ModalLayer!.SceneObject.ActiveSelf);

        ui.Click(rail);
        Assert.Equal(["expanded True"], events);
        Assert.Equal(new Vector3(2.05f), panel.Window!.LocalScale);
        // The last sibling is drawn over the others, which puts the modal layer on top of the
        // canvas.
        Assert.Equal(CanvasRect.ChildCount - 1, panel.ModalLayer.GetSiblingIndex());
        Assert.Equal(AssistantCaptainPanel.RailOpen, rail.TargetGraphic!.Color);
        Assert.True(Part("Header/Shortcut").SceneObject.ActiveSelf);
        Assert.False(Part("Header/CompactTime").SceneObject.ActiveSelf);
        Assert.Equal(CaptainGlyph.Symbol.Close, Part("Header/Chevron").SceneObject.GetComponent<CaptainGlyph>()!.symbol);

        // The modal layer hangs on the canvas and the button on the rail, both outside the panel's
        // own object, so the panel must remove them itself.
        panel.Dispose();
        ui.Frame();
        Assert.Null(CanvasRect.Find(AssistantCaptainPanel.ModalLayerName));
        Assert.Null(settings.Parent!.Find(AssistantCaptainPanel.RailButtonName));
        Assert.DoesNotContain("settings", events);
    }

    [Fact]
    public void Tiles_rows_and_repair_controls_raise_their_events()
    {
        Build();
        Open();
        ui.Click(Part("Details/Hunt"));
        ui.Click(Part("Details/Monster"));
        ui.Click(Part("Details/Glitter"));
        // Mode numbers do not follow the tiles' places: from left to right, Hunt is 0, Monster 2
        // and Glitter 1.
        Assert.Equal(["mode 0", "mode 2", "mode 1"], events);
        Assert.Equal((6f, 104f, 202f), (Part("Details/Hunt").AnchoredPosition.X, Part("Details/Monster").AnchoredPosition.X, Part("Details/Glitter").AnchoredPosition.X));

        events.Clear();
        ui.Click(panel.NpcButton!);
        Assert.True(panel.NpcPopup!.SceneObject.ActiveSelf);
        var rows = panel.NpcPopup.Find("Scroll/Viewport/Content")!;
        // Row 1 is the first named target and row 0 the entry for all, whose name is empty.
        ui.Click(rows.GetChild(1).SceneObject.GetComponent<Button>()!);
        ui.Click(rows.GetChild(0).SceneObject.GetComponent<Button>()!);
        Assert.Equal(["npc 'Pirate Sloop'", "npc ''"], events);

        ui.Click((RectTransform)panel.NpcPopup.Find("Close")!);
        Assert.False(panel.NpcPopup.SceneObject.ActiveSelf);
        events.Clear();
        // At 70 the toggle is on, so the click asks for 0. The owner confirms with 0, and the next
        // click offers the remembered 70. The list entries 0, 1 and 2 stand for 50, 70 and 90;
        // starting from entry 1, each assignment below is a real change and raises an event.
        State(repair: 70);
        ui.Click(panel.RepairToggle!);
        State(repair: 0);
        ui.Click(panel.RepairToggle!);
        panel.RepairDropdown!.Value = 0;
        panel.RepairDropdown.Value = 2;
        panel.RepairDropdown.Value = 1;
        Assert.Equal(["repair 0", "repair 70", "repair 50", "repair 90", "repair 70"], events);
    }

    public static readonly TheoryData<string> Closers = new() { "header", "modal layer", "escape", "rail" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void Each_way_of_closing_hides_the_lists_and_reports_it(string closer)
    {
        Rail();
        Build();
        Open();
        // The target list is opened first, so that closing the window has something to hide.
        ui.Click(panel.NpcButton!);
        // An open threshold list takes the next click itself, so only the key and the rail meet it open.
        var listOpen = closer is "escape" or "rail";
        if (listOpen) panel.RepairDropdown!.Show();
        Assert.Equal(listOpen, panel.RepairDropdown!.IsExpanded);
        switch (closer)
        {
            case "header": ui.Click(Part("Header")); break;
            // A point near the corner of the 1920 by 1080 screen, outside the window, so the layer
            // behind it receives the click.
            case "modal layer": ui.Click(new Vector2(10, 1070)); break;
            case "escape": keys.Tap(KeyCode.Escape); ui.Frame(); break;
            // Calls the handler directly, because a real click would be taken by the open
            // threshold list.
            case "rail": panel.RailButton!.OnClick.Invoke(); break;
        }
        Assert.Equal("expanded False", events.Last());
        Assert.False(panel.IsExpanded);
        Assert.False(panel.ModalLayer!.SceneObject.ActiveSelf);
        Assert.False(panel.NpcPopup!.SceneObject.ActiveSelf);
        Assert.False(panel.RepairDropdown.IsExpanded);
    }

    [Fact]
    public void A_click_inside_the_window_keeps_it_open_disabling_the_panel_closes_it_and_opening_closes_the_settings()
    {
        var settingsWindow = new RecordingSettings();
        KeyListPanel.singleton = settingsWindow;
        Build();
        Open();
        // Opening the window closes the settings window exactly once.
        Assert.Equal(1, settingsWindow.Closed);
        // These parts have no action of their own. A click on them must stop at the window and not
        // fall through to the modal layer, which would close it.
        ui.Click(Part("Details/Status"));
        ui.Click(Part("Details/StatusDivider"));
        Assert.True(panel.IsExpanded);
        Assert.Empty(events);

        // Disabling must also report the closing, so the owner does not go on believing the window
        // is open.
        panel.Enabled = false;
        Assert.Equal(["expanded False"], events);
        Assert.False(panel.ModalLayer!.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Stands in for the key settings window and counts how often it is told to close.
    /// </summary>
    sealed class RecordingSettings : IKeyListPanel
    {
        public int Closed;
        public SceneObject? panel => null;
        public void ClosePanel() => Closed++;
        public bool IsCapturingKey => false;
    }

    [Fact]
    public void The_status_line_and_the_dock_show_the_autopilot_in_the_players_language()
    {
        Build();
        // The owner passes states as Turkish text and the panel maps them to keys. "Kapalı" reads
        // as ready in the window but as off on the dock.
        State(state: "Kapalı");
        Assert.Equal((Tr("ui_captain_ready"), Tr("ui_captain_off")), (panel.StateLabel!.Text, panel.DockStatus!.Text));
        foreach (var monster in new[] { false, true })
        {
            // The name after "Hedef: " is split off and put into the translated pattern as its
            // argument, whether or not monsters are hunted.
            State(running: true, state: "Hedef: Pirate Sloop", monster: monster);
            Assert.Equal(Tr("ui_captain_target_name", "Pirate Sloop"), panel.StateLabel.Text);
        }
        State(running: true, state: "NPC aranıyor");
        Assert.Equal(Tr("ui_captain_find_npc"), panel.StateLabel.Text);
        // The same state text gets a different caption when the monster flag is set.
        State(running: true, state: "NPC aranıyor", monster: true);
        Assert.Equal(Tr("ui_captain_monster_search"), panel.StateLabel.Text);
        Assert.Equal((Tr("ui_captain_active"), Tr("ui_captain_stop"), Tr("ui_captain_stop")), (panel.DockStatus.Text, panel.DockActionLabel!.Text, panel.ActionLabel!.Text));
        Assert.Equal(Tr("ui_captain_target_monster"), panel.TargetTypeLabel!.Text);
        State(state: "VIP gerekli");
        // Without VIP the dock's action leads to the settings, while the window's own button still
        // offers to start.
        Assert.Equal((Tr("ui_captain_vip_required"), Tr("ui_captain_settings"), Tr("ui_captain_start")), (panel.DockStatus.Text, panel.DockActionLabel.Text, panel.ActionLabel.Text));
        // A state with no key is shown unchanged.
        State(state: "Bilinmeyen durum");
        Assert.Equal("Bilinmeyen durum", panel.StateLabel.Text);
    }

    /// <summary>
    /// Seconds, full time, compact time, and whether the dot is green. 3661 is one hour, one minute
    /// and one second; 360000 is 100 hours, so hours neither wrap at 24 nor stop at two digits. The
    /// compact form drops the seconds, and the dot is red at zero.
    /// </summary>
    public static readonly TheoryData<int, string, string, bool> Times = new()
    {
        { 0, "00:00:00", "00:00", false },
        { 18000, "05:00:00", "05:00", true },
        { 360000, "100:00:00", "100:00", true },
        { 3661, "01:01:01", "01:01", true },
    };

    [Theory]
    [MemberData(nameof(Times))]
    public void The_remaining_time_reads_in_hours_minutes_and_seconds(int seconds, string full, string compact, bool green)
    {
        Build();
        State(seconds: seconds);
        Assert.Equal((full, compact, Tr("ui_captain_remaining", full)), (panel.TimerLabel!.Text, panel.CompactTimer!.Text, panel.DockTimer!.Text));
        Assert.Equal(green ? AssistantCaptainPanel.Green : AssistantCaptainPanel.Red, panel.StateDot!.Color);
    }

    [Fact]
    public void Repair_off_keeps_the_last_threshold_to_offer_again_and_an_unlisted_one_shows_the_last_entry()
    {
        Build();
        State(repair: 70);
        // Zero means off. The list is locked but stays on entry 1, the former 70, and switching on
        // again asks for that value. The two state updates raise no event themselves.
        State(repair: 0);
        Assert.Equal((false, false, 1), (panel.RepairToggle!.IsOn, panel.RepairDropdown!.Interactable, panel.RepairDropdown.Value));
        panel.RepairToggle.IsOn = true;
        Assert.Equal(["repair 70"], events);

        events.Clear();
        // 60 is not among 50, 70 and 90, so the list shows its last entry, yet the panel remembers
        // the true value: switching off and on asks for 60, not 90.
        State(repair: 60);
        Assert.Equal((true, true, 2, 60), (panel.RepairToggle.IsOn, panel.RepairDropdown.Interactable, panel.RepairDropdown.Value, panel.PreferredRepair));
        panel.RepairToggle.IsOn = false;
        panel.RepairToggle.IsOn = true;
        Assert.Equal(["repair 0", "repair 60"], events);
    }

    [Fact]
    public void Selections_show_their_checks_and_caption_and_glitter_mode_locks_the_target_list()
    {
        Build();
        // An empty set means no target and null means all, so the two must not be treated alike.
        // The checks follow the order of `Choices`, which puts Pirate Sloop at index 1.
        State(npcs: new HashSet<string>());
        Assert.Equal(Tr("ui_captain_none_selected"), panel.NpcCaption!.Text);
        Assert.All(panel.NpcChecks, c => Assert.False(c.SceneObject.ActiveSelf));
        State(npcs: null);
        Assert.Equal(Tr("ui_captain_all"), panel.NpcCaption.Text);
        Assert.All(panel.NpcChecks, c => Assert.True(c.SceneObject.ActiveSelf));
        State(npcs: new HashSet<string> { "Pirate Sloop" });
        Assert.Equal(Tr("ui_captain_selected", 1), panel.NpcCaption.Text);
        Assert.Equal([false, true, false], panel.NpcChecks.Select(c => c.SceneObject.ActiveSelf));

        Open();
        ui.Click(panel.NpcButton!);
        // Glitter mode locks the button and must also close a list that is already open, or
        // targets could still be picked from it.
        State(glitter: true);
        Assert.False(panel.NpcButton!.Interactable);
        Assert.False(panel.NpcPopup!.SceneObject.ActiveSelf);
        State();
        Assert.True(panel.NpcButton.Interactable);
    }

    [Fact]
    public void Starting_while_open_closes_the_window_and_stopping_does_not_open_it()
    {
        Build();
        Open();
        // The change from stopped to running closes the window. Repeating the running state, or
        // stopping, adds no further event.
        State(running: true, state: "NPC aranıyor");
        Assert.Equal(["expanded False"], events);
        State(running: true, state: "NPC aranıyor");
        State(running: false, state: "Kapalı");
        Assert.False(panel.IsExpanded);
        Assert.Single(events);
    }

    [Fact]
    public void The_same_choices_rebuild_nothing_and_a_reordered_list_rebuilds_the_rows()
    {
        Build();
        var builds = panel.RowBuilds;
        // A new list with equal contents: rows are compared by their names and not by the list
        // instance, so frequent updates do not rebuild them.
        State(choices: ["", "Pirate Sloop", "Stray Pirate Sloop"]);
        Assert.Equal(builds, panel.RowBuilds);
        // The same names in another order count as a change and cost exactly one rebuild.
        State(choices: ["", "Stray Pirate Sloop", "Pirate Sloop"]);
        ui.Frame();
        Assert.Equal(builds + 1, panel.RowBuilds);
        Assert.Equal(["", "Stray Pirate Sloop", "Pirate Sloop"], panel.NpcNames);
        var names = panel.NpcPopup!.Find("Scroll/Viewport/Content")!.Children.Select(r => r.Find("Name")!.SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal([Tr("ui_captain_all"), "Stray Pirate Sloop", "Pirate Sloop"], names);
    }

    [Fact]
    public void A_language_switch_translates_the_labels_again_and_refills_the_threshold_list()
    {
        Build();
        // The label is fetched before the switch, so the later check proves that this very object
        // was translated again.
        var title = Part("Header/Title").SceneObject.GetComponent<TextLabel>()!;
        Assert.Equal("YARDIMCI KAPTAN", title.Text);
        Assert.Equal(Tr("ui_captain_repair_below", 50), panel.RepairDropdown!.Options[0].Text);
        LocalizationManager.SetLanguage("EN");
        State();
        Open();
        Assert.Equal("ASSISTANT CAPTAIN", title.Text);
        Assert.Equal("Auto repair", Part("Details/RepairRow/Caption").SceneObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal(["Below 50%", "Below 70%", "Below 90%"], panel.RepairDropdown.Options.Select(o => o.Text));
        // Refilling the options must keep the selection, here still the entry for 50.
        Assert.Equal(0, panel.RepairDropdown.Value);
    }

    [Fact]
    public void Without_the_rail_the_dock_stands_top_right_or_off_the_boards_open_edge_and_its_quick_action_follows_the_run()
    {
        Build();
        // No `Rail` call came first, so there is no rail button and the dock is used.
        Assert.Null(panel.RailButton);
        var root = panel.Root!;
        Assert.Equal((AssistantCaptainPanel.DockSize, new Vector2(1, 1), new Vector2(-20, -820)), (root.SizeDelta, root.AnchorMin, root.AnchoredPosition));
        var quick = (RectTransform)root.Find("DockOpen/QuickAction")!;
        ui.Click(quick);
        Assert.Equal(["expanded True"], events);
        panel.SetExpanded(false);
        events.Clear();
        // While running, the quick action asks to stop and leaves the window closed; while
        // stopped, as above, it opens the window.
        State(running: true, state: "NPC aranıyor");
        quick.SceneObject.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(["startstop"], events);
        Assert.False(panel.IsExpanded);

        // A board anchored to the top of the screen has its free edge below, so the dock hangs 8
        // under it. The board anchored to the bottom, further down, gets the dock 8 above its top
        // edge.
        var hanging = UiTestHarness.Node(CanvasRect, "ServerBoard", new Vector2(1, 1), new Vector2(1, 1), new Vector2(1, 1), new Vector2(-20, -20), new Vector2(270, 330));
        Build(belowBoard: true, parent: hanging);
        Assert.Equal((new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, -8)), (panel.Root!.AnchorMin, panel.Root.Pivot, panel.Root.AnchoredPosition));
        var standing = UiTestHarness.Node(CanvasRect, "ServerBoard", new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-226, 172), new Vector2(270, 330));
        Build(belowBoard: true, parent: standing);
        Assert.Equal((new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 8)), (panel.Root!.AnchorMin, panel.Root.Pivot, panel.Root.AnchoredPosition));
    }

    [Fact]
    public void The_threshold_list_opens_below_right_aligned_with_gold_check_glyphs_on_rows_24_high()
    {
        Build();
        Open();
        var dropdown = panel.RepairDropdown!;
        // The list object exists only once it is shown, and the frame lays it out before it is
        // measured.
        dropdown.Show();
        ui.Frame();
        var list = (RectTransform)dropdown.OpenList!.Transform;
        Assert.Equal((new Vector2(1, 0), Vector2.One, new Vector2(145, 130)), (list.AnchorMin, list.Pivot, list.SizeDelta));
        var rows = dropdown.OpenList.GetComponentsInChildren<Toggle>();
        Assert.Equal(3, rows.Length);
        Assert.All(rows, row =>
        {
            Assert.Equal(24, ((RectTransform)row.Transform).Height, 3);
            var check = Assert.IsType<CaptainGlyph>(row.Graphic);
            Assert.True(check.Transform.IsChildOf(row.Transform));
            Assert.Equal(AssistantCaptainPanel.Gold, check.Color);
        });
        Assert.Equal([true, false, false], rows.Select(r => r.IsOn));
        var box = (RectTransform)dropdown.Transform;
        // Screen Y grows upwards here: the list's top may overlap the box's lower edge by up to 5,
        // and the right edges must agree to within 1.
        Assert.True(list.ScreenRect.YMax <= box.ScreenRect.Y + 5 && MathF.Abs(list.ScreenRect.XMax - box.ScreenRect.XMax) < 1,
            $"the list {list.ScreenRect} does not hang below the box {box.ScreenRect}, right-aligned");
    }

    [Fact]
    public void The_window_refits_when_the_canvas_changes_size_while_open()
    {
        Build();
        Open();
        Assert.Equal(2.05f, panel.Window!.LocalScale.X, 3);
        // The size changes while the window is open, so the panel has to notice it during its
        // frames. 300 by 200 gives a scale of 0.704, the same as `FitScale` returns, and a tiny 50
        // by 50 canvas gives 0.1.
        ui.Ui.ScreenSize = new Vector2(300, 200);
        ui.Frame(2);
        Assert.Equal(0.704f, panel.Window.LocalScale.X, 3);
        Assert.Equal(0.704f, AssistantCaptainPanel.FitScale(new Vector2(300, 200)), 3);
        Assert.Equal(0.1f, AssistantCaptainPanel.FitScale(new Vector2(50, 50)));
    }

    [Fact]
    public void State_before_building_and_opening_without_a_window_do_nothing()
    {
        var o = new SceneObject("Loose", new RectTransform());
        o.Transform.SetParent(CanvasRect, worldPositionStays: false);
        // `Build` is not called on this panel, so it has no window. Both calls must return without
        // an error, raise nothing and leave it closed.
        var loose = o.AddComponent<AssistantCaptainPanel>();
        loose.ExpandedChanged = open => events.Add("expanded " + open);
        loose.SetState(true, 10, "Kapalı", false, null, 50, Choices, false);
        loose.SetExpanded(true);
        Assert.Empty(events);
        Assert.False(loose.IsExpanded);
    }
}
