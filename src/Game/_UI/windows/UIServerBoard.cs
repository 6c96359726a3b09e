/*
 * Runs a four-tab HUD board whose methods meet in two shared values, selectedPage and nextRefresh.
 * Start wires the tabs and buttons and then opens the first page through ShowPage, the same method
 * a tab click uses. ShowPage switches pages, markers and height and sets nextRefresh to zero, so
 * the next Update redraws at once if that page is polled. Invitation and spy input goes out
 * through Player.localPlayer, and the outcome is written by SetPartyStatus or ShowSpyResult. Tabs
 * and pages must be filled in before Start runs.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The HUD's small tabbed board of what happens around the captain: the kill feed, a quest card, the
/// paid spy search and the party with its roster, an invitation by player id and a leave or dismiss
/// button (the party partial). It polls: the kill feed every half second while shown, the party
/// every quarter. Kill rows, the spy card and the quest card are drawn by the presentation on the
/// same object; without one the board writes plain texts.
/// </summary>
public sealed partial class UIServerBoard : Behaviour
{
    /// <summary>
    /// Page numbers are positions in both tabs and pages, so they must follow the order in which
    /// UIServerBoardLayout.Build fills those arrays.
    /// </summary>
    public const int KillsPage = 0;
    public const int PartyPage = 3;
    public const float MobileCollapsedHeight = 48;
    public const float KillsInterval = 0.5f;
    public const float PartyInterval = 0.25f;
    public const string EmptyKillsKey = "ui_board_empty_kills";
    /// <summary>
    /// The board's own spy states take the same path as a server reply: a LOC: prefix and a key,
    /// translated only when shown.
    /// </summary>
    public const string SpyLoadingMarkup = "LOC:ui_board_spy_loading";
    public const string SpyInvalidMarkup = "LOC:ui_board_spy_invalid";
    public static readonly Color SelectedTabColor = new(0.25f, 0.21f, 0.16f, 1);
    public static readonly Color TabColor = new(0.1f, 0.11f, 0.12f, 1);

    static readonly WorldLocal<UIServerBoard?> instance = new();

    /// <summary>The board of a client with graphics; none on a dedicated server or a headless client.</summary>
    public static UIServerBoard? Instance => instance.Value;

    public Button[] tabs = [];
    public SceneObject[] pages = [];
    public TextLabel? killFeedText;
    public TextLabel? partyMembersText;
    public TextLabel? partyStatusText;
    public InputField? playerIdInput;
    public Button? inviteButton;
    public Button? partyDetailsButton;
    public SceneObject? existingPartyPanel;
    public InputField? spyIdInput;
    public Button? spySearchButton;
    public TextLabel? spyResultText;
    public RectTransform? partyMemberContent;
    public UIPartyRosterRow? partyRowTemplate;
    public TextLabel? partyCountText;
    public TextLabel? partyIdText;
    public TextLabel? emptyPartyLabel;
    public SceneObject? emptyPartyState;
    public readonly List<UIPartyRosterRow> partyRows = new();
    /// <summary>
    /// Quest, spy and kill content ends 236 below the page top, which lies 84 down, so 320 fits in
    /// 330. The party page runs to 84 + 316 = 400 and needs the taller size.
    /// </summary>
    public float normalHeight = 330;
    public float groupHeight = 432;
    public SceneObject[] tabSelectionMarkers = [];
    public int selectedPage = 1;
    public bool mobilePanelCollapsed;
    public bool mobileDrawerEnabled;
    /// <summary>
    /// Unscaled time at which Update may draw again; zero means at the next Update.
    /// </summary>
    public double nextRefresh;
    public Button? partyLeaveButton;
    public RectTransform? partyDetailsRect;
    public Vector2 partyDetailsOriginalSize;
    public Vector2 partyDetailsOriginalPosition;
    /// <summary>
    /// Key and arguments are kept instead of the finished text, so RefreshLanguage can translate
    /// the same status again.
    /// </summary>
    public string? partyStatusKey;
    public object?[] partyStatusArgs = [];

    UINavalBoardPresentation? Presentation => GetComponent<UINavalBoardPresentation>();

    protected override void Awake()
    {
        // The first board to wake keeps the place; a later one does not replace it.
        if (!World!.IsHeadless && instance.Value == null) instance.Value = this;
    }

    protected override void OnDestroy()
    {
        // Only the registered board clears the entry, so destroying a second board leaves the
        // first reachable.
        if (instance.Value == this) instance.Value = null;
    }

    /// <summary>
    /// The event is static and would hold on to a disabled board, so each subscription here is
    /// undone in OnDisable.
    /// </summary>
    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += RefreshLanguage;

    protected override void OnDisable() => LocalizationManager.OnLanguageChanged -= RefreshLanguage;

    protected override void Start()
    {
        if (World!.IsHeadless) return;
        // On a desktop the board stays open on the HUD; only the touch layout folds it into the rail's drawer.
        mobileDrawerEnabled = OnPhone && UIMobileBoardDrawer.Create(this) != null;
        mobilePanelCollapsed = false;
        for (var i = 0; i < tabs.Length; i++)
        {
            // The handler needs its own copy: a captured loop variable is shared, and with four
            // tabs every click would ask for page 4.
            var page = i;
            tabs[i]?.OnClick.AddListener(() => ShowPage(page, toggleIfSelected: true));
        }
        inviteButton?.OnClick.AddListener(InviteById);
        spySearchButton?.OnClick.AddListener(SearchSpy);
        partyDetailsButton?.OnClick.AddListener(ShowPartyWindow);
        SetupPartyLeaveButton();
        // The page passed is already the selected one, so toggling here would fold the board at
        // startup on a phone without the drawer.
        ShowPage(selectedPage, toggleIfSelected: false);
    }

    void ShowPartyWindow()
    {
        if (existingPartyPanel == null) return;
        existingPartyPanel.SetActive(true);
        existingPartyPanel.Transform.SetAsLastSibling();
    }

    bool OnPhone => MobileLayoutSettings.MobileLayoutWanted(UiSystem.Of(World!));

    /// <summary>
    /// Compares index with the old selectedPage before overwriting it, since that is how a second
    /// tap on the same tab is recognised.
    /// </summary>
    public void ShowPage(int index, bool toggleIfSelected)
    {
        var phone = OnPhone;
        // Folding by tab applies only on a phone without the drawer. There, tapping the open party
        // tab folds the board, tapping it again unfolds it, and tapping another tab always unfolds
        // it.
        if (phone && !mobileDrawerEnabled)
        {
            if (index != selectedPage) mobilePanelCollapsed = false;
            else if (toggleIfSelected) mobilePanelCollapsed = !mobilePanelCollapsed;
        }
        selectedPage = index;
        // On a desktop the height changes only when a roster row template exists; otherwise the
        // board keeps the size it was given.
        if (partyRowTemplate != null || phone)
        {
            var rect = (RectTransform)Transform;
            var height = phone && mobilePanelCollapsed ? MobileCollapsedHeight : index == PartyPage ? groupHeight : normalHeight;
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, height);
        }
        for (var i = 0; i < pages.Length; i++) pages[i]?.SetActive(i == index && !mobilePanelCollapsed);
        for (var i = 0; i < tabs.Length; i++)
            if (tabs[i]?.TargetGraphic is { } graphic) graphic.Color = i == index ? SelectedTabColor : TabColor;
        for (var i = 0; i < tabSelectionMarkers.Length; i++) tabSelectionMarkers[i]?.SetActive(i == index);
        nextRefresh = 0;
    }

    protected override void Update()
    {
        var now = GameTime.UnscaledTime;
        if (now < nextRefresh) return;
        // Counted from now and not from the missed due time, so a long frame leads to one redraw
        // and no catching up. Quest and spy pages only move the timer on.
        nextRefresh = now + (selectedPage == PartyPage ? PartyInterval : KillsInterval);
        if (selectedPage == KillsPage) RefreshKills();
        else if (selectedPage == PartyPage) RefreshParty();
    }

    public void RefreshKills()
    {
        if (Presentation is { } presentation)
        {
            presentation.RenderKills();
            return;
        }
        if (killFeedText == null) return;
        var history = ServerKillBoard.clientHistory;
        if (history.Count == 0)
        {
            killFeedText.Text = LocalizationManager.Get(EmptyKillsKey);
            return;
        }
        var lines = new StringBuilder();
        // Walks the history backwards, so the entry added last stands on top.
        for (var i = history.Count - 1; i >= 0; i--) lines.Append(UINavalBoardPresentation.KillLine(history[i])).Append('\n');
        killFeedText.Text = lines.ToString();
    }

    /// <summary>Writes the selected captain's id into the invitation field, without raising its change event.</summary>
    public void SelectPartyInviteTarget(Player? selected)
    {
        if (selected == null || selected == Player.localPlayer || selected.playerId <= 0 || playerIdInput == null) return;
        playerIdInput.SetTextWithoutNotify(selected.playerId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A positive id other than the captain's own, read from the trimmed text; else null.</summary>
    static int? OtherPlayerId(string? text, Player player) =>
        int.TryParse((text ?? "").Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) && id > 0 && id != player.playerId ? id : null;

    public void InviteById()
    {
        if (Player.localPlayer is not { } player || playerIdInput == null || partyStatusText == null) return;
        var text = playerIdInput.Text.Trim();
        // With own id 12, " 15 " invites 15 and clears the field, "12" reports a self-invitation,
        // and "0", "-3", "abc" or a number beyond int range counts as invalid. The second parse
        // below only tells the own id from invalid text.
        if (OtherPlayerId(text, player) is { } id)
        {
            player.party?.RequestInviteById(id);
            SetPartyStatus("ui_board_invite_sent", id);
            playerIdInput.Text = "";
        }
        else if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var own) && own == player.playerId && own > 0)
            SetPartyStatus("ui_board_invite_self");
        else SetPartyStatus("ui_board_invite_invalid");
    }

    public void SearchSpy()
    {
        if (Player.localPlayer is not { } player || spyIdInput == null || spyResultText == null) return;
        if (OtherPlayerId(spyIdInput.Text, player) is { } id)
        {
            // Shown before the request goes out, so the loading text cannot overwrite a reply.
            ShowSpyResult(SpyLoadingMarkup);
            player.RequestSpy(id);
        }
        else ShowSpyResult(SpyInvalidMarkup);
    }

    /// <summary>A spy reply of the server, or the board's own loading and invalid states.</summary>
    public void ShowSpyResult(string message)
    {
        if (Presentation is { } presentation) presentation.RenderSpy(message);
        else if (spyResultText != null) spyResultText.Text = UINavalBoardPresentation.TranslateSpyStatus(message);
    }

    public void SetPartyStatus(string key, params object?[] args)
    {
        partyStatusKey = key;
        // A caller passing a bare null hands over a null array, which becomes an empty one here.
        partyStatusArgs = args ?? [];
        RefreshLanguage();
    }

    public void RefreshLanguage()
    {
        // Polled pages hold translated text too, so they are redrawn at the next Update.
        nextRefresh = 0;
        if (partyStatusKey != null && partyStatusText != null) partyStatusText.Text = LocalizationManager.Get(partyStatusKey, partyStatusArgs);
    }
}
