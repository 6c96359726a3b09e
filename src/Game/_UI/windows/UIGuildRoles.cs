using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;

namespace Zav.Game.UI;

/// <summary>
/// Ranks and membership in the fleet window: the leader's role editor, the member panel in which a
/// member with the rights gives another a role or removes him, and the confirmation of the leader's
/// two irreversible acts (handing over the leadership, deleting the fleet). Its controls ask the
/// fleet rules the server runs; every change is a command of the captain's fleet component and the
/// server's answer is shown as it arrives.
/// </summary>
public sealed partial class UIGuildRoles : Behaviour
{
    public const int TransferAction = 1;
    public const int DisbandAction = 2;
    public const int ViceEntry = -1;
    public const int MasterEntry = -2;

    /// <summary>The fleet window these panels belong to: hiding it closes them.</summary>
    public SceneObject? window;

    public Button? openEditorButton;
    public SceneObject? editorPanel;
    public RectTransform? roleList;
    public Button? roleButtonTemplate;
    public InputField? roleNameInput;
    public Toggle[] permissionToggles = [];
    public Button? newRoleButton;
    public Button? saveRoleButton;
    public Button? deleteRoleButton;
    public Button? closeEditorButton;
    public TextLabel? editorStatus;

    public SceneObject? memberPanel;
    public TextLabel? memberNameText;
    public TextLabel? memberCurrentRoleText;
    public TextLabel? memberPermissionsText;
    public Dropdown? memberRoleDropdown;
    public Toggle? kickToggle;
    public Button? memberConfirmButton;
    public Button? memberCloseButton;
    public TextLabel? memberStatus;
    public Button? transferLeadershipButton;

    public Button? disbandButton;

    public SceneObject? confirmationPanel;
    public TextLabel? confirmationTitle;
    public TextLabel? confirmationMessage;
    public Button? confirmationAccept;
    public Button? confirmationCancel;

    public int confirmationAction;
    public string confirmationGuild = "";
    public string confirmationTarget = "";
    public int selectedRoleId;
    public string targetName = "";
    public string pendingName = "";
    public GuildRole[]? lastRoles;
    public readonly List<int> dropdownRoleIds = new();
    public readonly List<Button> roleButtons = new();
    public PlayerGuild? boundGuild;
    public bool waiting;

    // The layout sets the fields after adding the component, so the bindings wait for the first frame.
    protected override void Start()
    {
        openEditorButton?.OnClick.Set(OpenEditor);
        newRoleButton?.OnClick.Set(NewRole);
        saveRoleButton?.OnClick.Set(SaveRole);
        deleteRoleButton?.OnClick.Set(DeleteRole);
        closeEditorButton?.OnClick.Set(() => editorPanel?.SetActive(false));
        memberConfirmButton?.OnClick.Set(ConfirmMember);
        memberCloseButton?.OnClick.Set(() => memberPanel?.SetActive(false));
        transferLeadershipButton?.OnClick.Set(RequestTransfer);
        disbandButton?.OnClick.Set(RequestDisband);
        confirmationAccept?.OnClick.Set(ConfirmLeadershipAction);
        confirmationCancel?.OnClick.Set(() => confirmationPanel?.SetActive(false));
        memberRoleDropdown?.OnValueChanged.AddListener(_ => RefreshMemberDescription());
        kickToggle?.OnValueChanged.AddListener(_ => RefreshMemberDescription());
        HidePanels();
    }

    protected override void OnDestroy() => Bind(null);

    protected override void Update()
    {
        var player = Player.localPlayer;
        Bind(player?.guild);
        if (window is { ActiveInHierarchy: false }) HidePanels();
        if (player == null || player.guild is not { InGuild: true } fleet)
        {
            HidePanels();
            if (openEditorButton != null) openEditorButton.Interactable = false;
            disbandButton?.SceneObject.SetActive(false);
            return;
        }
        var view = fleet.guild;
        var leader = view.IsLeader(player.Name);
        if (openEditorButton != null) openEditorButton.Interactable = leader;
        disbandButton?.SceneObject.SetActive(leader);
        if (confirmationAccept != null) confirmationAccept.Interactable = !waiting;
        if (confirmationCancel != null) confirmationCancel.Interactable = !waiting;
        if (confirmationPanel is { ActiveSelf: true } && (view.name != confirmationGuild || !leader)) confirmationPanel.SetActive(false);
        if (editorPanel is { ActiveSelf: true } && !UpdateEditor(view, leader)) return;
        if (memberPanel is { ActiveSelf: true }) UpdateMemberPanel(view, player.Name, leader);
    }

    /// <summary>The result handler follows the local captain's fleet component.</summary>
    void Bind(PlayerGuild? commands)
    {
        if (commands == boundGuild) return;
        if (boundGuild != null) boundGuild.RoleActionResult -= OnRoleResult;
        boundGuild = commands;
        if (boundGuild != null) boundGuild.RoleActionResult += OnRoleResult;
    }

    /// <summary>The three panels close and a command still out is no longer waited for.</summary>
    void HidePanels()
    {
        editorPanel?.SetActive(false);
        memberPanel?.SetActive(false);
        confirmationPanel?.SetActive(false);
        waiting = false;
    }

    /// <summary>The answer to the last command: shown where the captain looks, a success closing what it settled.</summary>
    public void OnRoleResult(bool success, string message)
    {
        waiting = false;
        var shown = LocalizationManager.TranslateVisibleText(message);
        if (editorStatus != null) editorStatus.Text = shown;
        if (memberStatus != null) memberStatus.Text = shown;
        if (confirmationPanel is { ActiveSelf: true } && confirmationMessage != null) confirmationMessage.Text = shown;
        if (success)
        {
            memberPanel?.SetActive(false);
            confirmationPanel?.SetActive(false);
        }
        else pendingName = "";
    }

    static string Shown(string literal) => LocalizationManager.TranslateVisibleText(literal);

    static (Player player, PlayerGuild commands, Guild view)? LocalFleet() =>
        Player.localPlayer is { } player && player.guild is { InGuild: true } commands ? (player, commands, commands.guild) : null;

    static void Front(SceneObject? panel)
    {
        if (panel == null) return;
        panel.SetActive(true);
        panel.Transform.SetAsLastSibling();
    }
}
