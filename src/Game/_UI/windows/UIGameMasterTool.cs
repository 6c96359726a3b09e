using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Logging;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Ops;
using Zav.Game.Players;

namespace Zav.Game.UI;

/// <summary>
/// The game-master panel (F10): inspects a captain by player id, sets his progress and currencies,
/// toggles invincibility, warps, summons, kills, kicks, sanctions his chat, broadcasts and shuts
/// the server down. Every action is confirmed first and sent as the one request in flight to the
/// server's game-master tool, which checks everything again; the reply fills the form. It also
/// shows the server's figures, its clock and the world status. Client only, and only while the
/// local captain is a game master.
/// </summary>
public sealed partial class UIGameMasterTool : Behaviour, IToggleableWindow
{
    public const string Tag = "[GameMaster] ";
    public const double RequestTimeoutSeconds = 12;
    public const double MetricsRefreshSeconds = 0.25;
    public const double WorldStatusRefreshSeconds = 10;
    /// <summary>How far the clock runs on by itself after the last server time before it is called stale.</summary>
    public const double ClockCarrySeconds = 5;

    public static readonly GameMasterAction[] Fields =
    [
        GameMasterAction.SetLevel, GameMasterAction.SetExperience, GameMasterAction.SetElitePoints, GameMasterAction.SetGold,
        GameMasterAction.SetPearls, GameMasterAction.SetMysticCrystals, GameMasterAction.SetMojo,
    ];
    public static readonly GameMasterAction[] Moderation = [GameMasterAction.Warp, GameMasterAction.Summon, GameMasterAction.Kill, GameMasterAction.Kick];

    public KeyCode hotKey = KeyCode.F10;
    public SceneObject? panel, confirmationPanel;
    public UIShortcuts? shortcuts;
    public TextLabel? metricsLabel, clockLabel, targetLabel, statusLabel, limitsLabel, sanctionLabel, confirmationLabel, policyLabel;
    public TextLabel? worldMapsLabel, worldOthersLabel;
    public InputField? targetIdInput, reasonInput, messageInput, sanctionMinutesInput;
    public readonly List<InputField> valueInputs = new();
    public readonly List<Button> applyButtons = new();
    public readonly List<RectTransform> valueRows = new();
    public RectTransform? valuePage, invincibleRow;
    public Toggle? invincibleToggle;
    public Button? invincibleApplyButton;
    public readonly List<Button> moderationButtons = new();
    public Button? inspectButton, selfButton, broadcastButton, shutdownButton, muteButton, chatBanButton, clearSanctionButton, confirmButton, cancelButton;
    public readonly List<Button> tabButtons = new();
    public readonly List<SceneObject> pages = new();
    public readonly List<SceneObject> tabMarkers = new();
    public RectTransform? parentCanvas, windowRect;

    PlayerGameMasterTool? bound;
    GameMasterSnapshot selected;
    int pendingRequest;
    int requestSequence;
    double deadline;
    double nextRefresh;
    long sampledUnix;
    double sampleAt;
    string statusKey = SelectHintKey;
    bool statusSuccess = true;
    bool wasOpen;
    Action? confirmation;
    double nextWorldStatus;
    int shownWorldStatus = -1;
    bool started;

    /// <summary>The local captain's tool the panel talks to, or none.</summary>
    public PlayerGameMasterTool? Bound => bound;
    public GameMasterSnapshot Selected => selected;
    public int PendingRequest => pendingRequest;
    public bool IsOpen => panel is { ActiveSelf: true };
    public bool ConfirmationShown => confirmationPanel is { ActiveSelf: true };
    public string StatusKey => statusKey;
    public bool StatusSuccess => statusSuccess;

    protected override void Start()
    {
        if (!ClientOnly.IsActive(this))
        {
            Enabled = false;
            return;
        }
        CompleteValueRows();
        if (!HasBindings())
        {
            Log.Error(Tag + "Incomplete UI bindings");
            Enabled = false;
            return;
        }
        started = true;
        Wire();
        confirmationPanel?.SetActive(false);
        panel!.SetActive(false);
        ShowTab(0);
        ApplyTints();
        LayOutValueRows();
        RefreshTexts();
    }

    protected override void OnEnable() => LocalizationManager.OnLanguageChanged += OnLanguageChanged;

    protected override void OnDisable()
    {
        LocalizationManager.OnLanguageChanged -= OnLanguageChanged;
        Bind(null);
        HideConfirmation();
    }

    bool HasBindings() =>
        panel != null && targetIdInput != null && valueInputs.Count == Fields.Length && applyButtons.Count == Fields.Length
        && valueInputs.All(i => i != null) && applyButtons.All(b => b != null);

    protected override void Update()
    {
        if (!started) return;
        var local = Player.localPlayer;
        var tool = local is { isGameMaster: true } ? local.gameMasterTool : null;
        if (tool != bound) Bind(tool);
        if (bound == null)
        {
            if (panel!.ActiveSelf) panel.SetActive(false);
            wasOpen = false;
            return;
        }
        if (InputState.Current.GetKeyDown(hotKey) && !UIUtils.AnyInputActive) TogglePanel();
        FollowOpenState();
        ExpireRequest();
        if (IsOpen) Scale();
        RefreshInteractable();
        var now = World!.Clock.UnscaledTime;
        if (now >= nextRefresh)
        {
            nextRefresh = now + MetricsRefreshSeconds;
            RefreshMetrics();
        }
        if (IsOpen) RefreshWorldStatus(now);
    }

    void FollowOpenState()
    {
        var open = IsOpen;
        if (wasOpen && !open) CancelConfirmation();
        wasOpen = open;
    }

    void ExpireRequest()
    {
        if (pendingRequest == 0 || World!.Clock.UnscaledTime < deadline) return;
        pendingRequest = 0;
        SetStatus(TimeoutKey, false);
        ClearSelection();
    }

    // A change of the local captain's tool starts over: no request in flight, nobody selected.
    void Bind(PlayerGameMasterTool? tool)
    {
        if (bound != null) bound.Response -= OnResponse;
        bound = tool;
        pendingRequest = 0;
        ClearSelection();
        if (bound != null) bound.Response += OnResponse;
    }

    /// <summary>Opens or closes the window; only for a game master. Opening closes the other menu windows.</summary>
    public void TogglePanel()
    {
        if (bound == null || panel == null || Player.localPlayer is not { isGameMaster: true }) return;
        if (panel.ActiveSelf)
        {
            panel.SetActive(false);
            return;
        }
        shortcuts?.CloseOtherMenuPanels(panel);
        panel.SetActive(true);
        panel.Transform.Parent?.SetAsLastSibling();
        nextRefresh = 0;
        nextWorldStatus = 0;
    }

    /// <summary>Shows the moderation page with the sanction minutes focused, when the chat-ban button can be used.</summary>
    public void OpenChatBanControls()
    {
        if (chatBanButton is not { Interactable: true } || !IsOpen) return;
        ShowTab(2);
        sanctionMinutesInput?.ActivateInputField();
    }

    public void ShowTab(int index)
    {
        for (var i = 0; i < pages.Count; i++) pages[i].SetActive(i == index);
        for (var i = 0; i < tabMarkers.Count; i++) tabMarkers[i].SetActive(i == index);
        for (var i = 0; i < tabButtons.Count; i++) TintTab(tabButtons[i], i == index);
    }

    void Scale()
    {
        if (parentCanvas == null || windowRect == null) return;
        var canvas = parentCanvas.Rect;
        var window = windowRect.Rect;
        var scale = MathF.Max(0.1f, MathF.Min(1, MathF.Min((canvas.Width - 24) / window.Width, (canvas.Height - 24) / window.Height)));
        if (windowRect.LocalScale.X != scale) windowRect.LocalScale = new Vector3(scale, scale, 1);
    }

    void Wire()
    {
        targetIdInput!.OnValueChanged.AddListener(_ => ClearSelection());
        for (var i = 0; i < applyButtons.Count; i++)
        {
            var row = i;
            applyButtons[i].OnClick.Set(() => ApplyValue(row));
        }
    }

    void OnLanguageChanged()
    {
        RefreshTexts();
        nextRefresh = 0;
        shownWorldStatus = -1;
    }
}
