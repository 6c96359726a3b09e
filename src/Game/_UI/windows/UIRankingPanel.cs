using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The ranking window: the captain's tier among his pirate family, the captain list, the fleet
/// ranking and the profile page, chosen by a row of tabs. It asks the server through the own
/// captain's ranking request component and draws the answers; the page survives closing. Opened
/// with L, the bar's ranking button, the profile window's toggle and a profile asked from the chat.
/// </summary>
public sealed partial class UIRankingPanel : Behaviour
{
    /// <summary>The window's own pages; 1 to 4 all show the captain list.</summary>
    public enum RankingCategory
    {
        RankPoint = 0,
        GlobalExp = 1,
        GlobalShipPoint = 2,
        FamilyExp = 3,
        FamilyShipPoint = 4,
        Profile = 5,
        Guild = 6,
    }

    public const string TitleRankPointsKey = "ui_rank_title_rank_points";
    public const string TitleGuildKey = "ui_rank_title_guild";
    public const string TabProfileKey = "ui_rank_tab_profile";
    public const string FamilyPlaceholderKey = "ui_rank_family_placeholder";

    static readonly WorldLocal<UIRankingPanel?> first = new();

    public KeyCode hotKey = KeyCode.L;
    public SceneObject? panel;
    public Button? rankingButton;
    public TextLabel? categoryTitleText;
    public SceneObject? profilePanel;

    public RankingCategory currentCategory;
    public Player? localPlayer;
    public PlayerRanked? localPlayerRanked;
    public PlayerRankingRequest? rankingRequest;
    public PlayerChat? profileChat;
    public bool panelWasOpen;

    public static UIRankingPanel? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    public static bool IsListPage(RankingCategory page) => page is >= RankingCategory.GlobalExp and <= RankingCategory.FamilyShipPoint;

    bool Visible => panel is { ActiveSelf: true };

    protected override void Awake()
    {
        if (!ClientOnly.Check(this, "The ranking window"))
        {
            Enabled = false;
            return;
        }
        if (singleton == null) first.Set(World!, this);
        SetUpListTab();
        EnsureGuildRankingTab();
    }

    protected override void Start()
    {
        BindTabs();
        SetCategory(RankingCategory.RankPoint);
    }

    protected override void OnEnable()
    {
        competitorInfoRequested = false;
        ResetList();
    }

    protected override void OnDisable() => competitorInfoRequested = false;

    protected override void OnDestroy()
    {
        UnbindRequest();
        if (profileChat != null) profileChat.ChatProfileReceived -= ShowChatProfile;
        profileChat = null;
    }

    protected override void Update()
    {
        FollowChatProfiles();
        if (InputManager.GetKeyDown(hotKey)) Flip();
        FollowProfileWindow();
        var visible = Visible;
        if (visible && !panelWasOpen) Reopened();
        panelWasOpen = visible;
        if (!visible) return;
        TryInitializeNetworkComponents();
        RefreshCurrentCategory();
    }

    /// <summary>Shows or hides the window; opening it asks for the competitor scores again.</summary>
    public void Toggle() => Flip();

    void Flip()
    {
        if (panel == null) return;
        panel.SetActive(!panel.ActiveSelf);
        if (panel.ActiveSelf) competitorInfoRequested = false;
    }

    /// <summary>Opens the window on its profile page.</summary>
    public void OpenProfile()
    {
        if (panel == null) return;
        if (!panel.ActiveSelf) panel.SetActive(true);
        competitorInfoRequested = false;
        SetCategory(RankingCategory.Profile);
    }

    /// <summary>Hands the captain to the profile window and shows the profile page.</summary>
    public void ShowPlayerProfile(RankingInfo info)
    {
        UIGeneralSettingsWindow.singleton?.ShowOtherPlayer(info);
        SetCategory(RankingCategory.Profile);
    }

    // A profile asked from a chat line arrives on the own captain's chat, whichever ship he sails.
    void FollowChatProfiles()
    {
        var chat = Player.localPlayer?.chat;
        if (chat == profileChat) return;
        if (profileChat != null) profileChat.ChatProfileReceived -= ShowChatProfile;
        profileChat = chat;
        if (chat != null) chat.ChatProfileReceived += ShowChatProfile;
    }

    void ShowChatProfile(RankingInfo info)
    {
        OpenProfile();
        ShowPlayerProfile(info);
    }

    // The profile window lives on the profile page: it closes with the window there, and opened on
    // its own (the bar's profile button) it brings the window up on that page.
    void FollowProfileWindow()
    {
        if (profilePanel == null || Visible) return;
        if (panelWasOpen && currentCategory == RankingCategory.Profile) profilePanel.SetActive(false);
        else if (profilePanel.ActiveSelf) OpenProfile();
    }

    void Reopened()
    {
        ResetList();
        if (IsListPage(currentCategory)) OpenListMode();
        if (currentCategory == RankingCategory.Profile) profilePanel?.SetActive(true);
    }

    void RefreshCurrentCategory()
    {
        switch (currentCategory)
        {
            case RankingCategory.RankPoint: ShowRankPointInfo(); break;
            case RankingCategory.Guild: RequestGuildRankingData(); break;
            case RankingCategory.Profile: break;
            default: TickList(); break;
        }
    }

    public void SetCategory(RankingCategory page)
    {
        currentCategory = page;
        competitorInfoRequested = false;
        UpdateButtonColors();
        profilePanel?.SetActive(page == RankingCategory.Profile);
        if (!IsListPage(page)) SetListVisible(false);
        switch (page)
        {
            case RankingCategory.RankPoint:
                ShowPages(rankPoints: true, list: false);
                SetTitle(UpdateFamilyCategoryTitle(LocalizationManager.Get(TitleRankPointsKey)));
                ShowRankPointInfo();
                break;
            case RankingCategory.Profile:
                ShowPages(rankPoints: false, list: false);
                SetTitle(LocalizationManager.Get(TabProfileKey));
                break;
            case RankingCategory.Guild:
                ShowPages(rankPoints: false, list: true);
                SetTitle(LocalizationManager.Get(TitleGuildKey));
                OpenGuildPage();
                break;
            default:
                ShowPages(rankPoints: false, list: true);
                OpenListMode();
                break;
        }
    }

    void ShowPages(bool rankPoints, bool list)
    {
        rankPointPanel?.SetActive(rankPoints);
        rankingListPanel?.SetActive(list);
    }

    void SetTitle(string title)
    {
        if (categoryTitleText != null) categoryTitleText.Text = title;
    }

    /// <summary>The title with the captain's family after a dash; a family without an asset by its bare number.</summary>
    public string UpdateFamilyCategoryTitle(string baseTitle)
    {
        if (OwnRanked() is not { } ranked) return baseTitle;
        var family = Ranked.Find()?.FindFamily(ranked.familyNumber);
        return baseTitle + " - " + (family != null ? family.familyName : LocalizationManager.Get(FamilyPlaceholderKey, ranked.familyNumber));
    }

    PlayerRanked? OwnRanked()
    {
        if (localPlayer == null || localPlayer.IsDestroyed) localPlayer = Player.localPlayer;
        if (localPlayer == null) return null;
        if (localPlayerRanked == null || localPlayerRanked.IsDestroyed) localPlayerRanked = localPlayer.GetComponent<PlayerRanked>();
        return localPlayerRanked;
    }

    /// <summary>Takes the own captain's request component once it exists and listens to its answers.</summary>
    public void TryInitializeNetworkComponents()
    {
        if (rankingRequest != null && !rankingRequest.IsDestroyed) return;
        rankingRequest = null;
        OwnRanked();
        if (localPlayer?.GetComponent<PlayerRankingRequest>() is not { } request) return;
        rankingRequest = request;
        request.OnCompetitorInfoReceived += OnCompetitorInfoReceived;
        request.OnGuildRankingReceived += OnGuildRankingReceived;
        request.OnGuildRankingError += OnGuildRankingError;
        BindListEvents(request, subscribe: true);
    }

    void UnbindRequest()
    {
        if (rankingRequest == null) return;
        rankingRequest.OnCompetitorInfoReceived -= OnCompetitorInfoReceived;
        rankingRequest.OnGuildRankingReceived -= OnGuildRankingReceived;
        rankingRequest.OnGuildRankingError -= OnGuildRankingError;
        BindListEvents(rankingRequest, subscribe: false);
        rankingRequest = null;
    }

    // The captain list's own operations join these seams from their own part of the window.
    partial void ResetList();
    partial void OpenListMode();
    partial void SetListVisible(bool visible);
    partial void TickList();
    partial void BindListEvents(PlayerRankingRequest request, bool subscribe);
}
