using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

// The edit period: a draft loaded fresh at each opening, Apply (with the display kept only when
// confirmed in time), Revert and the shown page's defaults. Nothing of the draft is stored before Apply.
public sealed partial class UIKeyListPanel
{
    public const string AntiAliasingLaterTr = " Kenar yumuşatma bir sonraki açılışta uygulanır.";
    public const string AntiAliasingLaterEn = " Anti-aliasing applies at the next start.";

    public ClientSettings.Values? draft;
    public ClientSettings.Values? displayBefore;
    public double confirmDeadline;
    public bool editingSettings;
    public bool pendingDisplay;

    /// <summary>Opens an edit period: a fresh draft with the screen's own display, and the bindings as they are.</summary>
    public void BeginSettingsEditing()
    {
        draft = ClientSettings.Load();
        TakeScreenDisplay(draft);
        SnapshotKeys();
        editingSettings = true;
        RefreshSettingsControls();
        SetText(settingsStatus, "");
    }

    /// <summary>Closes the edit period: a pending display goes back, the bindings seen at the start come back, open lists close.</summary>
    public void EndSettingsEditing()
    {
        RejectDisplay();
        if (editingSettings) RestoreEditingKeys();
        editingSettings = false;
        CloseDropdownLists();
    }

    static void TakeScreenDisplay(ClientSettings.Values values)
    {
        var platform = ClientSettings.Platform;
        values.mode = platform.CurrentMode switch
        {
            DisplayMode.Windowed => 0,
            DisplayMode.ExclusiveFullscreen => 2,
            _ => 1,
        };
        (values.width, values.height) = platform.WindowSize;
    }

    /// <summary>The Apply button: commits at once, or applies a changed display that must be kept within 15 seconds.</summary>
    public void ApplyDraftSettings()
    {
        if (pendingDisplay || draft == null) return;
        StopKeyCapture();
        UpdateAllKeyTexts();
        var current = ClientSettings.Current;
        if (SameDisplay(draft, current))
        {
            CommitDraftSettings();
            return;
        }
        displayBefore = current.Copy();
        TakeScreenDisplay(displayBefore);
        var screen = ClientSettings.Platform.CurrentScreen;
        (displayBefore.refreshNumerator, displayBefore.refreshDenominator) = ((uint)Math.Max(0, screen.RefreshNumerator), (uint)Math.Max(1, screen.RefreshDenominator));
        pendingDisplay = true;
        confirmDeadline = World!.Clock.RealtimeSinceStartup + ConfirmSeconds;
        confirmDisplay?.SceneObject.SetActive(true);
        ClientSettings.ApplyDisplay(draft, startup: false);
    }

    public void SaveSettings() => ApplyDraftSettings();

    static bool SameDisplay(ClientSettings.Values a, ClientSettings.Values b) =>
        a.mode == b.mode && a.width == b.width && a.height == b.height && a.refreshNumerator == b.refreshNumerator && a.refreshDenominator == b.refreshDenominator;

    /// <summary>Stores and applies the draft, then the parts the window owns: interface scale, ambience volume, water, keys, language.</summary>
    public void CommitDraftSettings()
    {
        if (draft == null) return;
        var antiAliasingChanged = draft.aa != ClientSettings.Current.aa;
        ClientSettings.Commit(draft);
        ApplyInterfaceScale(draft.scale);
        if (oceanAudioSource != null) oceanAudioSource.Volume = draft.ocean;
        ApplyWaterLook(draft.water);
        InputManager.SaveKeys();
        SnapshotKeys();
        if (LocalizationManager.CurrentLanguage != draft.language) LocalizationManager.SetLanguage(draft.language);
        RefreshSettingsControls();
        SetText(settingsStatus, S(SavedTr, SavedEn) + (antiAliasingChanged ? S(AntiAliasingLaterTr, AntiAliasingLaterEn) : ""));
    }

    void ApplyWaterLook(int water)
    {
        var use3D = FlatWaterAppearance.Is3DSetting(water);
        if (use3D) NavalWaterAppearance.Select(water - 1);
        else FlatWaterAppearance.Select(water == 0 ? 0 : water - 5);
        SetWaterMode(use3D);
    }

    void KeepDisplay()
    {
        pendingDisplay = false;
        confirmDisplay?.SceneObject.SetActive(false);
        CommitDraftSettings();
    }

    /// <summary>Undoes a pending display change: the remembered display again, and its values back in the draft.</summary>
    public void RejectDisplay()
    {
        if (!pendingDisplay || displayBefore == null) return;
        pendingDisplay = false;
        ClientSettings.ApplyDisplay(displayBefore, startup: false);
        confirmDisplay?.SceneObject.SetActive(false);
        if (draft != null)
        {
            (draft.mode, draft.width, draft.height) = (displayBefore.mode, displayBefore.width, displayBefore.height);
            (draft.refreshNumerator, draft.refreshDenominator) = (displayBefore.refreshNumerator, displayBefore.refreshDenominator);
        }
        RefreshSettingsControls();
    }

    /// <summary>The Revert button: the bindings and the draft as stored; an earlier Apply stays.</summary>
    public void RevertSettings()
    {
        RestoreEditingKeys();
        draft = ClientSettings.Load();
        RefreshSettingsControls();
    }

    /// <summary>Resets the shown page's values in the draft (the Controls page's keys in the live table), storing nothing.</summary>
    public void DefaultSettingsTab()
    {
        if (draft == null) return;
        switch (selectedTab)
        {
            case 0: DefaultGraphics(draft); break;
            case 1: DefaultAudio(draft); break;
            case 2: DefaultControls(draft); break;
            default: DefaultInterface(draft); break;
        }
        RefreshSettingsControls();
    }

    static void DefaultGraphics(ClientSettings.Values v)
    {
        var platform = ClientSettings.Platform;
        var screen = platform.CurrentScreen;
        v.mode = 1;
        (v.width, v.height) = (Math.Max(800, screen.Width), Math.Max(600, screen.Height));
        (v.refreshNumerator, v.refreshDenominator) = (0, 1);
        v.quality = Math.Max(0, Math.Min(4, platform.QualityLevelCount - 1));
        (v.customQuality, v.vsync, v.fps, v.aa, v.water) = (false, false, 60, 4, 4);
        v.multiCannonballVisuals = new ClientSettings.Values().multiCannonballVisuals;
    }

    static void DefaultAudio(ClientSettings.Values v)
    {
        var record = new ClientSettings.Values();
        (v.master, v.ocean, v.effects, v.ui, v.music) = (record.master, record.ocean, record.effects, record.ui, record.music);
        v.muteBackground = false;
    }

    static void DefaultControls(ClientSettings.Values v)
    {
        foreach (var (action, key) in DefaultKeys) InputManager.SetKey(action, key);
        v.pan = 1;
    }

    static void DefaultInterface(ClientSettings.Values v)
    {
        v.scale = 1;
        (v.showFps, v.names, v.damage, v.partyHealth) = (true, true, true, true);
        v.language = LanguageCatalog.DefaultCode;
    }
}
