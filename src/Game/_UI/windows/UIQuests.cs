using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The captain's quest journal: a promotion and a daily tab with four filters (and an event tab
/// while a world event runs, see its partial), rows coloured by the quest's state, and for the
/// selected quest its requirements, time left, objectives and reward cards, with one action button that accepts a quest or abandons a running daily. Everything shown
/// is read from the captain's synchronised quest list; the server decides what the commands change.
/// While open it rebuilds at most every 0.15 s, and at once after <see cref="Invalidate"/>, a
/// language change or new event data.
/// </summary>
public sealed partial class UIQuests : Behaviour
{
    public const float RefreshSeconds = 0.15f;
    public const int EventCategory = 2;
    public const string SelectedBarName = "SelectedBar";
    public static readonly Color SelectedGold = new(1, 0.78f, 0.32f, 1);
    public static readonly Color SelectedGoldTitle = new(1, 0.86f, 0.50f, 1);
    public static readonly Color SelectedGreen = new(0.45f, 0.90f, 0.40f, 1);
    public static readonly Color SelectedGreenTitle = new(0.68f, 1, 0.62f, 1);
    public static readonly Color SelectedFillColor = new(1, 0.93f, 0.78f, 1);
    public static readonly Color IdleFrameColor = new(0.72f, 0.72f, 0.72f, 1);
    public static readonly Color IdleFillColor = new(0.82f, 0.82f, 0.82f, 1);
    public static readonly Color IdleTextColor = new(0.94f, 0.92f, 0.85f, 1);
    static readonly string[] TabKeys = ["qj_promotion", "qj_daily", "qj_event"];
    const float ThreeTabWidth = 461, TwoTabWidth = 694, ThreeTabStep = 469, TwoTabStep = 704;

    public KeyCode hotKey = KeyCode.J;
    public SceneObject? panel;
    public RectTransform? content;
    public UIQuestSlotNew? slotPrefab;
    public SceneObject? normalQuestsPanel;
    public SceneObject? dailyQuestsPanel;
    public SceneObject? eventQuestsPanel;
    public Button[] journalTabs = [];
    public Button[] journalFilters = [];
    public TextLabel? journalSummary;
    public Slider? promotionProgress;

    public readonly List<ScriptableQuest> visible = new();
    public string selectedName = "";
    public int category;
    public int filter;
    [NotCloned] double nextRefresh;
    [NotCloned] int eventVersionSeen = -1;
    [NotCloned] int tabLayout = -1;
    [NotCloned] bool firstRunDone;

    /// <summary>How often the journal was rebuilt (tests check the throttle by it).</summary>
    [NotCloned] public int Refreshes;

    /// <summary>The next frame rebuilds the journal.</summary>
    public void Invalidate() => nextRefresh = 0;

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += Invalidate;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= Invalidate;

    protected override void Update()
    {
        var player = Player.localPlayer;
        if (player == null || panel == null)
        {
            panel?.SetActive(false);
            return;
        }
        if (!firstRunDone) FirstRun();
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) panel.SetActive(!panel.ActiveSelf);
        if (!panel.ActiveSelf)
        {
            eventVersionSeen = -1;
            return;
        }
        GameEventClient.Request();
        var now = World!.Clock.UnscaledTime;
        if (now < nextRefresh && eventVersionSeen == GameEventClient.Version) return;
        eventVersionSeen = GameEventClient.Version;
        nextRefresh = now + RefreshSeconds;
        RefreshJournal(player);
    }

    void FirstRun()
    {
        firstRunDone = true;
        for (var i = 0; i < journalTabs.Length; i++) BindTab(i, journalTabs[i]);
        LayoutJournalTabs(false);
        UIGameEventHud.Create(Transform as RectTransform, this);
        if (journalFilters.Length > 3) journalFilters[3].SceneObject.SetActive(false);
        for (var i = 0; i < journalFilters.Length; i++)
        {
            var index = i;
            journalFilters[i].OnClick.Set(() =>
            {
                filter = index;
                selectedName = "";
                Invalidate();
            });
        }
    }

    void BindTab(int index, Button tab)
    {
        tab.SceneObject.SetActive(index < 2);
        if (index >= TabKeys.Length) return;
        tab.OnClick.Set(() =>
        {
            category = index;
            selectedName = "";
            Invalidate();
        });
        if (tab.GetComponentInChildren<LocalizedText>(includeInactive: true) is { } label)
        {
            label.key = TabKeys[index];
            label.UpdateText();
        }
    }

    /// <summary>Two tabs share the width of the window, or three when the event tab shows.</summary>
    public void LayoutJournalTabs(bool showEvent)
    {
        var layout = showEvent ? 3 : 2;
        if (layout == tabLayout) return;
        tabLayout = layout;
        var (width, step) = layout == 3 ? (ThreeTabWidth, ThreeTabStep) : (TwoTabWidth, TwoTabStep);
        for (var i = 0; i < Math.Min(3, journalTabs.Length); i++)
        {
            var tab = journalTabs[i];
            tab.SceneObject.SetActive(i < layout);
            var rect = (RectTransform)tab.Transform;
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
            rect.AnchoredPosition = new Vector2(i * step, rect.AnchoredPosition.Y);
            if (tab.GetComponent<UIMenuButton>()?.activeUnderline is { } underline)
            {
                var line = (RectTransform)underline.Transform;
                line.SizeDelta = new Vector2(width - 4, line.SizeDelta.Y);
            }
        }
    }

    /// <summary>The text of a button's labels, from a key.</summary>
    static void SetButton(Button? button, string key, params object?[] args)
    {
        if (button == null) return;
        var text = LocalizationManager.Get(key, args);
        foreach (var label in button.GetComponentsInChildren<TextLabel>(includeInactive: true)) label.Text = text;
    }
}
