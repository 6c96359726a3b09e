/*
 * Lays out the settings window in fixed coordinates and drives its page switching and refreshing.
 * BuildTabbedSettings must run first, since it creates the draft, the tabs and the empty pages
 * before any page is filled. While filling, controls leave callbacks in refreshSettings,
 * translateSettings and settingsDropdowns, which the methods further down run through. Afterwards
 * a tab click goes to SelectSettingsTab, while any code that replaces or corrects the draft calls
 * RefreshSettingsControls to bring the controls back in line with it.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;

namespace Zav.Game.UI;

// The window's frame, built once inside the host panel: title, close button, four tabs with their
// pages, the bottom bar and the display confirmation. The pages are filled by the page builders,
// partial methods the settings pages declare in their own files, called in page order.
public sealed partial class UIKeyListPanel
{
    public static readonly Color BackgroundColor = new(0.095f, 0.105f, 0.11f, 1);
    public static readonly Color OverlayColor = new(0, 0, 0, 0.88f);
    /// <summary>
    /// The order carries meaning: BuildTabbedSettings hands pages 0 to 3 to fixed builders, and
    /// DefaultSettingsTab picks what to reset by the same index. Moving an entry means changing
    /// both.
    /// </summary>
    public static readonly (string tr, string en)[] TabLabels = [("Grafik", "Graphics"), ("Ses", "Audio"), ("Kontroller", "Controls"), ("Arayüz", "Interface")];
    public const string SavedTr = "Ayarlar kaydedildi.";
    public const string SavedEn = "Settings saved.";

    public RectTransform? settingsRoot;
    public RectTransform? confirmDisplay;
    public TextLabel? displayCountdown;
    public TextLabel? settingsStatus;
    /// <summary>
    /// Runs parallel to tabs: BuildTabs adds one entry to each per label, so one index serves both.
    /// </summary>
    public readonly List<RectTransform> pages = [];
    public readonly List<Button> tabs = [];
    public int selectedTab;
    readonly Vector3[] settingsCanvasCorners = new Vector3[4];

    partial void BuildGraphicsPage(RectTransform page);
    partial void BuildAudioPage(RectTransform page);
    partial void BuildControlsPage(RectTransform page);
    partial void BuildInterfacePage(RectTransform page);

    /// <summary>Builds the content once; nothing without a host panel or when already built.</summary>
    public void BuildTabbedSettings()
    {
        if (settingsRoot != null || panel == null) return;
        // The refresh at the end does nothing without a draft, so one is loaded here;
        // BeginSettingsEditing replaces it at each opening.
        draft = ClientSettings.Load();
        var host = (RectTransform)panel.Transform;
        foreach (var child in host.Children.ToList()) child.SceneObject.SetActive(false);
        host.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(WindowWidth, WindowHeight));
        host.LocalScale = Vector3.One;
        // The host's earlier children were hidden just above, so inactive ones must be included.
        // The new labels are translated through translateSettings instead.
        foreach (var localized in panel.GetComponentsInChildren<Model.Localization.LocalizedText>(includeInactive: true)) localized.Enabled = false;
        settingsRoot = SettingsRect(host, "TabbedSettings", 0, 0, WindowWidth, WindowHeight);
        SettingsImage(settingsRoot, SettingsGold);
        // Inset by one unit on each side, so the gold image behind it shows as a thin border.
        SettingsImage(SettingsRect(settingsRoot, "Background", 1, 1, WindowWidth - 2, WindowHeight - 2), BackgroundColor);
        SettingsLabel(settingsRoot, "AYARLAR", "SETTINGS", 40, 12, 920, 48, 28).Alignment = TextAnchor.MiddleCenter;
        SettingsButton(settingsRoot, "×", "×", 957, 8, 34, 34, ClosePanel).SceneObject.Name = "Close";
        // Must come before the page builders, because it creates the pages they are given.
        BuildTabs(settingsRoot);
        BuildGraphicsPage(pages[0]);
        BuildAudioPage(pages[1]);
        BuildControlsPage(pages[2]);
        BuildInterfacePage(pages[3]);
        BuildBottomBar(settingsRoot);
        BuildDisplayConfirmation();
        SelectSettingsTab(0);
        RefreshSettingsControls();
    }

    void BuildTabs(RectTransform root)
    {
        for (var i = 0; i < TabLabels.Length; i++)
        {
            // The click handler needs its own copy: a for loop has one shared variable, so every
            // tab would otherwise select index 4, past the last page.
            var tab = i;
            var (tr, en) = TabLabels[i];
            // Tabs sit edge to edge, at x 36, 268, 500 and 732, the last ending at 964.
            var button = SettingsButton(root, tr, en, 36 + 232 * i, 70, 232, 48, () => SelectSettingsTab(tab));
            button.SceneObject.Name = "Tab " + en;
            tabs.Add(button);
            pages.Add(SettingsRect(root, tr, 0, 125, WindowWidth, 535));
        }
    }

    void BuildBottomBar(RectTransform root)
    {
        SettingsLine(root, 679);
        SettingsButton(root, "Varsayılanlar", "Defaults", 36, 699, 192, 42, DefaultSettingsTab).SceneObject.Name = "Defaults";
        SettingsButton(root, "Geri Al", "Revert", 655, 699, 145, 42, RevertSettings).SceneObject.Name = "Revert";
        saveButton = SettingsButton(root, "Uygula", "Apply", 813, 699, 151, 42, ApplyDraftSettings);
        saveButton.SceneObject.Name = "Apply";
        settingsStatus = SettingsLabel(root, "", 250, 692, 390, 54, 15);
        settingsStatus.SceneObject.Name = "Status";
        settingsStatus.WordWrap = true;
    }

    /// <summary>The dark cover over the whole frame that asks whether to keep a changed display.</summary>
    void BuildDisplayConfirmation()
    {
        confirmDisplay = SettingsRect(settingsRoot!, "ConfirmDisplay", 0, 0, WindowWidth, WindowHeight);
        SettingsImage(confirmDisplay, OverlayColor);
        SettingsLabel(confirmDisplay, "Görüntü ayarları korunsun mu?", "Keep these display settings?", 100, 260, 800, 60, 26).Alignment = TextAnchor.MiddleCenter;
        displayCountdown = SettingsLabel(confirmDisplay, "", 100, 330, 800, 65, 21);
        displayCountdown.Alignment = TextAnchor.MiddleCenter;
        SettingsButton(confirmDisplay, "Geri Al", "Revert", 270, 430, 210, 46, RejectDisplay).SceneObject.Name = "RevertDisplay";
        SettingsButton(confirmDisplay, "Koru", "Keep", 520, 430, 210, 46, KeepDisplay).SceneObject.Name = "KeepDisplay";
        confirmDisplay.SceneObject.SetActive(false);
    }

    /// <summary>Shows page <paramref name="index"/>, marks its tab and closes any open list.</summary>
    public void SelectSettingsTab(int index)
    {
        // The capture ends before the key texts are rewritten, so a label left at "?" shows its
        // bound key again and a later key press on another page rebinds nothing.
        StopKeyCapture();
        UpdateAllKeyTexts();
        selectedTab = index;
        CloseDropdownLists();
        for (var i = 0; i < pages.Count; i++) pages[i].SceneObject.SetActive(i == index);
        for (var i = 0; i < tabs.Count; i++)
            if (tabs[i].TargetGraphic is { } body) body.Color = i == index ? SelectedTabColor : SettingsDark;
    }

    void CloseDropdownLists()
    {
        // The list can outlive its controls, so destroyed ones are skipped.
        foreach (var dropdown in settingsDropdowns)
            if (!dropdown.IsDestroyed) dropdown.Hide();
    }

    /// <summary>Re-reads every control from the draft, then re-translates every label; their events are dropped meanwhile.</summary>
    public void RefreshSettingsControls()
    {
        if (draft == null) return;
        // Setting a control's value can raise its change event; the flag marks these as the
        // refresh's own. It is cleared in finally, because a callback that throws would otherwise
        // leave the user's later changes ignored.
        refreshingSettings = true;
        try
        {
            foreach (var refresh in refreshSettings) refresh();
            foreach (var translate in translateSettings) translate();
            UpdateAllKeyTexts();
        }
        finally
        {
            refreshingSettings = false;
        }
    }
}
