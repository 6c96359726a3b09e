using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// The fleet panel of a captain in a fleet: header, notice, leave and disband, and the members,
/// applications, diplomacy and islands pages. It keeps no fleet data: every frame it re-reads the captain's
/// view of his fleet and the answers his fleet component holds, and rebinds each button to the row
/// it now shows, its enabled state asked of the fleet rules the server runs.
/// </summary>
public sealed partial class UINewGuildPanel : Behaviour
{
    public const string LeaveText = "Filodan ayrıl";
    public const string DisbandAndLeaveText = "Dağıt ve ayrıl";
    static readonly WorldLocal<UINewGuildPanel?> first = new();

    public SceneObject? panel;
    public TextLabel? nameText;
    public TextLabel? masterText;
    public TextLabel? currentCapacityText;
    public TextLabel? maximumCapacityText;
    public InputField? noticeInput;
    public Button? noticeEditButton;
    public Button? noticeSetButton;
    public UIGuildMemberSlot? slotPrefab;
    public RectTransform? memberContent;
    public Color onlineColor = new(0, 1, 1, 1);
    public Color offlineColor = new(0.5f, 0.5f, 0.5f, 1);
    public Button? leaveButton;
    public Button? terminateButton;
    public Button? mainButton;
    public Button? applyButton;
    public Button? diplomacyButton;
    public SceneObject? mainPanel;
    public SceneObject? applyPanel;
    public SceneObject? diplomacyPanel;
    /// <summary>The role window the members' permissions buttons open; without it they stay unbound.</summary>
    public UIGuildRoles? roleUI;
    bool shownLastFrame;
    /// <summary>An applications request still unanswered after this long was dropped by the server's wait, and is asked again.</summary>
    public const double ApplicationsAnswerSeconds = 2;
    // An applications request the server's throttle would have dropped, sent once the gate opens.
    bool applicationsOwed;
    double applicationsAskedAt = double.NaN;
    int applicationAnswersBefore;

    public static UINewGuildPanel? singleton => World.CurrentOrNull is { } w && first.Get(w) is { IsDestroyed: false } window ? window : null;

    protected override void Awake()
    {
        if (singleton == null) first.Set(World!, this);
    }

    protected override void Update()
    {
        if (panel == null) return;
        var player = Player.localPlayer;
        if (player == null || player.guild is not { } fleet || (panel.ActiveSelf && !fleet.InGuild))
        {
            panel.SetActive(false);
            shownLastFrame = false;
            return;
        }
        var opened = panel.ActiveSelf && !shownLastFrame;
        shownLastFrame = panel.ActiveSelf;
        if (!panel.ActiveSelf) return;
        if (opened) RequestOnShow(fleet, player.Name);
        Refresh(player, fleet);
    }

    void RequestOnShow(PlayerGuild fleet, string captain)
    {
        RequestApplications(fleet, fleet.guild, captain);
        fleet.RequestDiplomacyUpdate();
        fleet.RequestGuildIslands();
        fleet.RequestGuildTreasury();
    }

    void Refresh(Player player, PlayerGuild fleet)
    {
        var view = fleet.guild;
        var captain = player.Name;
        if (!view.HasPermission(captain, GuildPermission.ViewApplications)) fleet.syncApplications.Clear();
        SendOwedApplications(player, fleet);
        ShowHeader(view);
        BindTabs(fleet, view, captain);
        UIGuildNoticeEditor.Refresh(noticeInput, noticeEditButton, noticeSetButton, player, fleet, view);
        BindLeave(fleet, view, captain);
        UIGuildMemberSlot.ShowAll(memberContent, slotPrefab, view, captain, member => view.RoleName(member) ?? "", onlineColor, offlineColor, fleet, roleUI);
        if (applyPanel is { ActiveSelf: true }) ShowApplications(player, fleet, view);
        if (diplomacyPanel is { ActiveSelf: true }) ShowDiplomacy(player, fleet, view);
        RefreshIslands(player, fleet);
    }

    void ShowHeader(Guild view)
    {
        if (nameText != null) nameText.Text = "[" + view.abbreviation + "] - " + view.name;
        UIGuildMemberSlot.ShowLeaderAndSize(masterText, currentCapacityText, maximumCapacityText, view);
    }

    void BindTabs(PlayerGuild fleet, Guild view, string captain)
    {
        if (mainButton == null || applyButton == null || mainPanel == null || applyPanel == null) return;
        Tab(mainButton, mainPanel, () =>
        {
            RequestApplications(fleet, view, captain);
            fleet.RequestDiplomacyUpdate();
            fleet.RequestGuildIslands();
        });
        Tab(applyButton, applyPanel, () =>
        {
            RequestApplications(fleet, view, captain);
            fleet.RequestDiplomacyUpdate();
            fleet.RequestGuildIslands();
        });
        if (diplomacyButton != null && diplomacyPanel != null)
            Tab(diplomacyButton, diplomacyPanel, () =>
            {
                fleet.RequestDiplomacyUpdate();
                RequestApplications(fleet, view, captain);
                fleet.RequestGuildIslands();
            });
        BindIslandTab(fleet);
    }

    void Tab(Button button, SceneObject page, Action requests)
    {
        button.Interactable = !page.ActiveSelf;
        button.OnClick.Set(() =>
        {
            ShowPage(page);
            requests();
        });
    }

    /// <summary>Shows that page and hides the others.</summary>
    public void ShowPage(SceneObject page)
    {
        foreach (var other in new[] { mainPanel, applyPanel, diplomacyPanel, islandPanel })
            other?.SetActive(other == page);
    }

    void BindLeave(PlayerGuild fleet, Guild view, string captain)
    {
        var mayTerminate = view.CanTerminate(captain);
        if (leaveButton != null)
        {
            leaveButton.Interactable = mayTerminate || view.CanLeave(captain);
            UIGuildWidgets.SetLabel(leaveButton, LocalizationManager.TranslateVisibleText(mayTerminate ? DisbandAndLeaveText : LeaveText));
            leaveButton.OnClick.Set(() =>
            {
                fleet.RequestLeave();
                panel!.SetActive(false);
            });
        }
        if (terminateButton == null) return;
        terminateButton.Interactable = mayTerminate;
        terminateButton.OnClick.Set(() =>
        {
            fleet.RequestTerminate();
            panel!.SetActive(false);
        });
    }

    static bool Ready(Player player) => RiskyActionGate.Current.Ready(player);

    /// <summary>
    /// Asks for the applications. The server throttles the request for a captain who may see them and drops
    /// one inside its wait, so his request waits for the gate (sent by the next refresh); the others are
    /// answered an empty list at once.
    /// </summary>
    void RequestApplications(PlayerGuild fleet, Guild view, string captain)
    {
        if (view.HasPermission(captain, GuildPermission.ViewApplications)) applicationsOwed = true;
        else fleet.RequestApplications();
    }

    /// <summary>
    /// Sends the owed request once the gate opens. The gate reads the server's clock as this client
    /// estimates it, so a request can still land inside the server's wait and be dropped without an
    /// answer: one unanswered for <see cref="ApplicationsAnswerSeconds"/> is owed again.
    /// </summary>
    void SendOwedApplications(Player player, PlayerGuild fleet)
    {
        var now = World!.Clock.UnscaledTime;
        if (!double.IsNaN(applicationsAskedAt))
        {
            if (fleet.applicationAnswers != applicationAnswersBefore) applicationsAskedAt = double.NaN;
            else if (now - applicationsAskedAt > ApplicationsAnswerSeconds) applicationsOwed = true;
        }
        if (!applicationsOwed || !Ready(player)) return;
        applicationsOwed = false;
        applicationsAskedAt = now;
        applicationAnswersBefore = fleet.applicationAnswers;
        fleet.RequestApplications();
        RiskyActionGate.Current.Sent();
    }
}
