using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

/// <summary>
/// The settings window, one per client scene on the HUD. It builds its content in code inside the
/// host <see cref="panel"/> at client start; every edit changes a draft of the client settings
/// that only Apply stores, and a changed display must be kept within 15 seconds. It also owns the
/// sea ambience, the live 2D/3D water switch and the interface scale. A headless world only
/// registers the instance and applies the stored interface scale.
/// </summary>
public sealed partial class UIKeyListPanel : Behaviour, IKeyListPanel
{
    public static readonly Color SettingsGold = new(0.61f, 0.46f, 0.27f, 1);
    public static readonly Color SettingsDark = new(0.075f, 0.085f, 0.09f, 1);
    public static readonly Color SettingsText = new(0.88f, 0.89f, 0.87f, 1);
    public static readonly Color SelectedTabColor = new(0.19f, 0.16f, 0.11f, 1);

    /// <summary>The rebindable actions of the Controls page, in page order.</summary>
    public static readonly string[] SettingActions = ["Attack", "CancelAttack", "RepairSkill", "SpeedSkill", "RocketSkill", "CameraLock", "MapTransfer", "StackKey"];

    public const string WaterQualityPreference = ClientSettings.WaterQuality3DKey;
    public const string OceanVolumePreference = ClientSettings.OceanVolumeKey;
    public const float WindowWidth = 1000;
    public const float WindowHeight = 760;
    public const float ScreenMargin = 24;
    public const double ConfirmSeconds = 15;

    public UIShortcuts? shortcuts;
    public Button? keyListButton;
    public SceneObject? panel;
    public AudioClip? oceanAudioClip;
    public AudioSource? oceanAudioSource;
    public Toggle? water3DToggle;
    public Button? waterModeButton;
    public TextLabel? waterModeText;
    public Button? saveButton;

    SceneObject? IKeyListPanel.panel => panel;

    /// <summary>The instance of this world's client scene, set when it is created.</summary>
    public static UIKeyListPanel? singleton => KeyListPanel.singleton as UIKeyListPanel;

    /// <summary>The settings text pair in the current language.</summary>
    public static string S(string tr, string en) => Model.Localization.LocalizationManager.TranslatePair(tr, en);

    protected override void Awake()
    {
        KeyListPanel.singleton = this;
        ApplyInterfaceScale(Prefs.GetFloat(ClientSettings.InterfaceScaleKey, 1f));
    }

    protected override void Start()
    {
        TakeInterfaceScale();
        if (World!.IsHeadless) return;
        BuildTabbedSettings();
        shortcuts ??= World.Scene.FindObjectOfType<UIShortcuts>(includeInactive: true);
        panel?.SetActive(false);
        keyListButton?.OnClick.AddListener(TogglePanel);
        StartOceanAmbience();
        Is3DWater = TerrainWaterController.Is3DWaterPreferred;
        TerrainWaterController.ApplyWaterQualityGlobally(Is3DWater);
    }

    protected override void OnDisable()
    {
        StopHudSpacing();
        if (settingsRoot != null) EndSettingsEditing();
    }

    protected override void OnDestroy()
    {
        if (World != null && ReferenceEquals(KeyListPanel.singleton, this)) KeyListPanel.singleton = null;
    }

    /// <summary>Opens the window when it is closed, closes it when it is open.</summary>
    public void TogglePanel()
    {
        if (panel == null) return;
        if (panel.ActiveSelf) ClosePanel();
        else OpenPanel();
    }

    void OpenPanel()
    {
        shortcuts?.CloseOtherMenuPanels(panel);
        Player.localPlayer?.GetComponent<BotManager>()?.SetExpanded(false);
        panel!.SetActive(true);
        BeginSettingsEditing();
        if (!panel.ActiveSelf) return;
        UpdateAllKeyTexts();
        UpdateWaterModeUI();
    }

    /// <summary>Closes the window, discarding what was not applied and no longer waiting for a key.</summary>
    public void ClosePanel()
    {
        EndSettingsEditing();
        StopKeyCapture();
        panel?.SetActive(false);
    }

    protected override void Update()
    {
        if (settingsRoot == null || panel == null) return;
        if (panel.ActiveInHierarchy)
        {
            if (!editingSettings) BeginSettingsEditing();
            FitToScreen();
            if (pendingDisplay) CountDown();
        }
        else if (editingSettings || pendingDisplay) EndSettingsEditing();
        FollowLocalPlayerWithAmbience();
        RunKeyCapture();
    }

    // The countdown, or the change undone on Escape, at the deadline or with the overlay gone.
    void CountDown()
    {
        var now = World!.Clock.RealtimeSinceStartup;
        var escape = InputState.Current.GetKeyDown(KeyCode.Escape);
        if (confirmDisplay != null && confirmDisplay.SceneObject.ActiveSelf && !escape && now < confirmDeadline)
        {
            var seconds = (int)Math.Ceiling(confirmDeadline - now);
            SetText(displayCountdown, S("Geri alma: ", "Reverting in: ") + seconds + S(" sn", " s"));
        }
        else RejectDisplay();
    }

    // The frame keeps 12 canvas units clear on each side of the screen and never grows past its own size.
    void FitToScreen()
    {
        var rect = (RectTransform)panel!.Transform;
        if (rect.ParentRect is not { } parent || rect.RootCanvas is not { } canvas) return;
        canvas.RectTransform.GetWorldCorners(settingsCanvasCorners);
        var min = parent.InverseTransformPoint(settingsCanvasCorners[0]);
        var max = parent.InverseTransformPoint(settingsCanvasCorners[2]);
        var width = Math.Abs(max.X - min.X);
        var height = Math.Abs(max.Y - min.Y);
        var scale = Math.Clamp(Math.Min((width - ScreenMargin) / WindowWidth, (height - ScreenMargin) / WindowHeight), 0.1f, 1f);
        var uniform = new System.Numerics.Vector3(scale, scale, 1);
        if (rect.LocalScale != uniform) rect.LocalScale = uniform;
    }

    static void SetText(TextLabel? label, string text)
    {
        if (label != null && !label.IsDestroyed) label.Text = text;
    }
}
