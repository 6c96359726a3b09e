/*
 * Mirrors the owner's state onto the window, the rail button and the dock, and opens, scales and
 * closes the modal layer. SetState passes one snapshot through a Show method for each area and, if
 * the captain has just started running, closes the window last. Escape, OnDisable and SetState all
 * close through SetExpanded, which keeps the expanded flag, the layer's visibility and the
 * ExpandedChanged event in step. While the window is open, Update watches the canvas size and
 * refits the scale. Controls may be null, since the rail and the dock are alternatives, so each is
 * checked before it is touched.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

/// <summary>
/// The player's control of the assistant captain: a modal window in the middle of the screen over a
/// dimmed layer, a button on the shortcut rail (or, without the rail, a status dock) that opens it.
/// It only shows what its owner hands it in <see cref="SetState"/> and raises its five events when a
/// control is touched; the owner makes every decision. Everything is built in code.
/// </summary>
public sealed partial class AssistantCaptainPanel : Behaviour
{
    public static readonly Color Gold = new(0.88f, 0.72f, 0.39f, 1);
    public static readonly Color Ink = new(0.87f, 0.87f, 0.84f, 1);
    public static readonly Color Muted = new(0.61f, 0.63f, 0.62f, 1);
    public static readonly Color Green = new(0.42f, 0.76f, 0.32f, 1);
    public static readonly Color Red = new(0.70f, 0.32f, 0.25f, 1);
    public static readonly Color DockRunning = new(0.48f, 0.8f, 0.4f, 1);
    public static readonly Color DockStopBackground = new(0.9f, 0.65f, 0.55f, 1);
    public static readonly Color StopBackground = new(0.68f, 0.48f, 0.42f, 1);
    public static readonly Color RailOpen = new(0.8f, 0.9f, 0.65f, 1);
    public const float MaxScale = 2.05f;
    /// <summary>
    /// Subtracted once from each canvas dimension, so it is the total for both sides: a centred
    /// window keeps at least 24 units on each side, unless the 0.1 scale floor applies.
    /// </summary>
    public const float ScreenMargin = 48;
    /// <summary>
    /// Unscaled size that FitScale divides by; at the top scale of 2.05 the window comes to 615 by
    /// 442.8 units.
    /// </summary>
    public const float WindowWidth = 300, WindowHeight = 216;

    /// <summary>Set by the owner before <see cref="Build"/>; a missing handler is skipped.</summary>
    public Action? StartStop;
    public Action<int>? ModeChanged;
    public Action<string>? NpcChanged;
    public Action<int>? RepairChanged;
    /// <summary>
    /// Raised at the end of each SetExpanded call that finds a modal layer, even when the value is
    /// the same as before, so a handler must tolerate repeats.
    /// </summary>
    public Action<bool>? ExpandedChanged;

    [NotCloned] RectTransform? root;
    [NotCloned] RectTransform? window;
    [NotCloned] RectTransform? modalLayer;
    [NotCloned] RectTransform? canvasRect;
    [NotCloned] RectTransform? details;
    [NotCloned] Sprite? surface, frame, selected, action, box;
    [NotCloned] TextLabel? stateLabel, timerLabel, compactTimer, shortcut;
    [NotCloned] TextLabel? dockStatus, dockTimer, dockActionLabel;
    [NotCloned] CaptainGlyph? dockDot;
    [NotCloned] Image? dockActionBackground;
    [NotCloned] CaptainGlyph? stateDot, collapseArrow;
    [NotCloned] CaptainGlyph? huntCheck, glitterCheck, monsterCheck;
    [NotCloned] TextLabel? huntLabel, glitterLabel, monsterLabel, actionLabel;
    [NotCloned] Image? huntBackground, glitterBackground, monsterBackground, actionBackground;
    [NotCloned] Dropdown? repairDropdown;
    [NotCloned] Button? npcButton;
    [NotCloned] TextLabel? npcCaption;
    [NotCloned] TextLabel? targetTypeLabel, selectionTitle;
    [NotCloned] RectTransform? npcPopup, npcContent;
    /// <summary>
    /// Runs parallel to npcNames: the check at index i belongs to the name at index i, so the two
    /// lists must change together.
    /// </summary>
    [NotCloned] readonly List<CaptainGlyph> npcChecks = [];
    [NotCloned] Toggle? repairToggle;
    [NotCloned] readonly List<string> npcNames = [];
    [NotCloned] bool expanded;
    [NotCloned] bool repairEnabled;
    /// <summary>
    /// The running flag of the previous SetState, kept to recognise the moment of starting.
    /// </summary>
    [NotCloned] bool wasRunning;
    [NotCloned] Button? railButton;
    /// <summary>
    /// Canvas size the current scale was computed for; Update compares against it to notice a
    /// resize.
    /// </summary>
    [NotCloned] Vector2 windowCanvasSize;
    /// <summary>
    /// Last positive repair value received, 50 until one arrives. It survives a 0, so the dropdown
    /// still shows the earlier choice while repair is off.
    /// </summary>
    [NotCloned] int preferredRepair = 50;
    [NotCloned] string? captionLanguage;
    [NotCloned] int rowBuilds;

    public bool IsExpanded => expanded;
    public RectTransform? Root => root;
    public RectTransform? Window => window;
    public RectTransform? ModalLayer => modalLayer;
    public Button? RailButton => railButton;
    public Toggle? RepairToggle => repairToggle;
    public Dropdown? RepairDropdown => repairDropdown;
    public Button? NpcButton => npcButton;
    public RectTransform? NpcPopup => npcPopup;
    public IReadOnlyList<string> NpcNames => npcNames;
    public IReadOnlyList<CaptainGlyph> NpcChecks => npcChecks;
    public int PreferredRepair => preferredRepair;
    /// <summary>How often the target rows were built, so a caller can tell an unchanged list rebuilt nothing.</summary>
    public int RowBuilds => rowBuilds;
    public TextLabel? StateLabel => stateLabel;
    public CaptainGlyph? StateDot => stateDot;
    public TextLabel? TimerLabel => timerLabel;
    public TextLabel? CompactTimer => compactTimer;
    public TextLabel? DockStatus => dockStatus;
    public TextLabel? DockTimer => dockTimer;
    public TextLabel? DockActionLabel => dockActionLabel;
    public TextLabel? NpcCaption => npcCaption;
    public TextLabel? ActionLabel => actionLabel;
    public TextLabel? TargetTypeLabel => targetTypeLabel;

    /// <summary>Refreshes every surface from the owner's state; nothing before <see cref="Build"/>.</summary>
    public void SetState(bool running, int seconds, string state, bool glitter, IReadOnlySet<string>? npcs, int repair, IReadOnlyList<string> choices, bool monster)
    {
        if (root == null) return;
        // True on the step from stopped to running with the window open. It has to be worked out
        // before wasRunning is overwritten; later states that are still running leave a reopened
        // window alone.
        var collapse = running && !wasRunning && expanded;
        wasRunning = running;
        // A language switch is noticed here, with the next state, and not at the moment it
        // happens.
        if (LocalizationManager.CurrentLanguage != captionLanguage) RefreshRepairOptions();
        ShowStatus(running, seconds, state, monster);
        ShowDock(running, state);
        ShowModes(glitter, monster);
        ShowTargets(npcs, choices, glitter);
        ShowRepair(repair);
        SetText(actionLabel, Caption(running ? "DURDUR" : "BAŞLAT", false));
        if (actionBackground != null) actionBackground.Color = running ? StopBackground : Color.White;
        // Closing waits until the surfaces hold the new state, so an ExpandedChanged handler meets
        // an up-to-date panel.
        if (collapse) SetExpanded(false);
    }

    /// <summary>
    /// Splits the remaining seconds into hours, minutes and seconds. With 3725, h is 1, m is 62 -
    /// 60 = 2 and s is 5, giving 01:02:05 in full and 01:02 in the compact timer. Negative input
    /// counts as 0, and from 100 hours on the first field grows to three digits.
    /// </summary>
    void ShowStatus(bool running, int seconds, string state, bool monster)
    {
        // The state is compared with a literal, so the owner must pass the untranslated Turkish
        // text. While stopped, "Kapalı" reads as "Hazır" here, though the dock still says
        // "Kapalı".
        SetText(stateLabel, Caption(!running && state == "Kapalı" ? "Hazır" : state, monster));
        // The dot follows the time left, not the running flag: a stopped captain with time
        // remaining is green.
        if (stateDot != null) stateDot.Color = seconds >= 1 ? Green : Red;
        var clamped = Math.Max(0, seconds);
        int h = clamped / 3600, m = clamped / 60 - 60 * h, s = clamped % 60;
        var full = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", h, m, s);
        SetText(timerLabel, full);
        SetText(compactTimer, string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", h, m));
        SetText(dockTimer, LocalizationManager.Get("ui_captain_remaining", full));
    }

    /// <summary>
    /// The dock reduces the state to three texts: active while running, otherwise the VIP notice if
    /// the state is exactly that literal, and closed for anything else.
    /// </summary>
    void ShowDock(bool running, string state)
    {
        SetText(dockStatus, Caption(running ? "Aktif" : state == "VIP gerekli" ? "VIP gerekli" : "Kapalı", false));
        var colour = running ? DockRunning : Muted;
        if (dockStatus != null) dockStatus.Color = colour;
        if (dockDot != null) dockDot.Color = colour;
        SetText(dockActionLabel, Caption(running ? "DURDUR" : "AYARLAR", false));
        if (dockActionBackground != null) dockActionBackground.Color = running ? DockStopBackground : Color.White;
    }

    /// <summary>
    /// Hunting has no flag of its own; its tile is chosen when both others are off. Nothing here
    /// makes the two flags exclusive, so passing both as true lights two tiles.
    /// </summary>
    void ShowModes(bool glitter, bool monster)
    {
        ShowTile(huntBackground, huntLabel, huntCheck, !glitter && !monster);
        ShowTile(glitterBackground, glitterLabel, glitterCheck, glitter);
        ShowTile(monsterBackground, monsterLabel, monsterCheck, monster);
        SetText(targetTypeLabel, LocalizationManager.Get(monster ? "ui_captain_target_monster" : "ui_captain_target_npc"));
        SetText(selectionTitle, LocalizationManager.Get(monster ? "ui_captain_select_monster" : "ui_captain_select_npc"));
        SetText(glitterLabel, LocalizationManager.Get("ui_captain_glitter_short"));
        SetText(monsterLabel, LocalizationManager.Get("ui_captain_monster_mode"));
    }

    void ShowTile(Image? background, TextLabel? label, CaptainGlyph? check, bool chosen)
    {
        if (background != null) background.Sprite = chosen ? selected : box;
        check?.SceneObject.SetActive(chosen);
        if (label != null) label.Color = chosen ? Gold : Ink;
    }

    /// <summary>
    /// A null set means all targets and an empty set means none; the two must not be confused.
    /// </summary>
    void ShowTargets(IReadOnlySet<string>? npcs, IReadOnlyList<string> choices, bool glitter)
    {
        // Rows are rebuilt only when the names or their order differ. This must come before the
        // loop, which reads npcNames by the index of the check.
        if (!choices.SequenceEqual(npcNames)) RebuildNpcRows(choices);
        for (var i = 0; i < npcChecks.Count; i++)
            npcChecks[i].SceneObject.SetActive(npcs == null || (npcNames[i].Length > 0 && npcs.Contains(npcNames[i])));
        // The number is the size of the owner's set, so it also counts names that are missing from
        // the current choices.
        SetText(npcCaption, npcs == null ? Caption("Tümü", false)
            : npcs.Count == 0 ? Caption("Seçim yok", false)
            : LocalizationManager.Get("ui_captain_selected", npcs.Count));
        // Glitter mode takes no target choice, so the button is locked and a popup left open is
        // closed.
        if (npcButton != null) npcButton.Interactable = !glitter;
        if (glitter) npcPopup?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Zero or less means repair is off. After 70 and then 0, the toggle is off and the dropdown is
    /// disabled but still stands on 70.
    /// </summary>
    void ShowRepair(int repair)
    {
        if (repair > 0) preferredRepair = repair;
        repairEnabled = repair > 0;
        // The setters without notification show the owner's value without reporting it back as a
        // player's change.
        repairToggle?.SetIsOnWithoutNotify(repairEnabled);
        if (repairDropdown == null) return;
        repairDropdown.Interactable = repairEnabled;
        // Option order is 50, 70, then the remaining one, which also stands for any other positive
        // value.
        repairDropdown.SetValueWithoutNotify(preferredRepair == 50 ? 0 : preferredRepair == 70 ? 1 : 2);
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label != null) label.Text = text;
    }

    /// <summary>Opens or closes the window; opening first closes the settings window.</summary>
    public void SetExpanded(bool value)
    {
        // Runs before the layer check, so the settings window closes even if this panel has not
        // been built.
        if (value) KeyListPanel.singleton?.ClosePanel();
        if (modalLayer == null) return;
        expanded = value;
        if (railButton?.TargetGraphic is { } railImage) railImage.Color = value ? RailOpen : Color.White;
        if (value)
        {
            // The scale is set before the layer is shown, so the window does not appear at an
            // outdated size; as last sibling the layer then draws above its siblings.
            FitWindow();
            modalLayer.SetAsLastSibling();
        }
        else
        {
            // The popup and the dropdown list are closed too, or they would still be open when the
            // window is next shown.
            npcPopup?.SceneObject.SetActive(false);
            repairDropdown?.Hide();
        }
        modalLayer.SceneObject.SetActive(value);
        ExpandedChanged?.Invoke(value);
    }

    /// <summary>The window's scale for a canvas: as large as fits with a margin, at most 2.05, at least 0.1.</summary>
    public static float FitScale(Vector2 canvas) =>
        MathF.Max(0.1f, MathF.Min(MaxScale, MathF.Min((canvas.X - ScreenMargin) / WindowWidth, (canvas.Y - ScreenMargin) / WindowHeight)));

    void FitWindow()
    {
        if (window == null || canvasRect == null) return;
        // Pending layout is applied first, so that the size read next is current. A 640 by 360
        // canvas gives the smaller of 592 / 300 and 312 / 216, about 1.44.
        Canvas.ForceUpdateCanvases();
        windowCanvasSize = canvasRect.Size;
        var scale = FitScale(windowCanvasSize);
        window.LocalScale = new Vector3(scale, scale, scale);
    }

    protected override void Update()
    {
        if (!expanded) return;
        if (InputState.Current.GetKeyDown(KeyCode.Escape))
        {
            SetExpanded(false);
            return;
        }
        // The limit is a squared distance, so a change of about 0.00001 units is enough to refit,
        // while rounding noise below that is ignored.
        if (canvasRect != null && Vector2.DistanceSquared(canvasRect.Size, windowCanvasSize) >= 1e-10f) FitWindow();
    }

    /// <summary>
    /// The layer lives outside this object and would stay on screen when the panel is disabled, so
    /// it is closed explicitly.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        if (expanded) SetExpanded(false);
    }

    /// <summary>Destroys the rail button and the modal layer, which live outside the panel's own object.</summary>
    public void Dispose()
    {
        if (railButton != null) Destroy(railButton.SceneObject);
        if (modalLayer != null) Destroy(modalLayer.SceneObject);
        // With the references cleared, a second call, such as the one from OnDestroy, destroys
        // nothing, and SetExpanded stops at its layer check.
        railButton = null;
        modalLayer = null;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Dispose();
    }
}
