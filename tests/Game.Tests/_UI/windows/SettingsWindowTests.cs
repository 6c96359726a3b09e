/*
 * Drives the settings window through a SettingsWindowRig, which clicks buttons by name, steps
 * client frames and reads back the window's texts, the stored preference and the resolution last
 * set on a memory platform. Edits are written straight into the draft's fields, so the tests cover
 * what becomes of a draft and not how a slider or list fills it. Each test opens the window before
 * it touches the draft. The expected texts are Turkish until a test applies English.
 */
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The settings window on the HUD: its frame and tabs, the draft that only Apply stores, Revert and
/// the shown page's defaults, the display change kept only when confirmed, and the language change.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each InlineData row, so no two of them share
    /// a rig.
    /// </summary>
    readonly SettingsWindowRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
        // One test switches to English while others compare Turkish texts, so Turkish is loaded
        // again after each test.
        LocalizationManager.LoadLanguage("TR");
    }

    [Fact]
    public void The_bar_button_opens_the_fitted_window_over_no_other_menu_window_and_the_cross_closes_it()
    {
        // The inventory is opened first so that opening the settings has a menu window to close.
        rig.On(() => rig.Bar.inventoryPanel!.SetActive(true));
        rig.PressSettingsButton();

        Assert.True(rig.IsOpen);
        Assert.False(rig.On(() => rig.Bar.inventoryPanel!.ActiveSelf));
        // The height decides here: 1256 / 1000 = 1.256 and 696 / 760 ≈ 0.916, so the window
        // shrinks to about 0.916. The outer Min keeps it from growing beyond its own size on a
        // larger screen.
        var expected = MathF.Min(1, MathF.Min((1280 - 24) / 1000f, (720 - 24) / 760f));
        Assert.Equal(expected, rig.On(() => rig.Window.panel!.Transform.LocalScale.X), 4);
        // The fit changes only the scale; the rectangle keeps its unscaled 1000 × 760.
        Assert.Equal(new Vector2Size(1000, 760), rig.On(() => new Vector2Size(((RectTransform)rig.Window.panel!.Transform).Width, ((RectTransform)rig.Window.panel!.Transform).Height)));
        Assert.Equal(UIKeyListPanel.SelectedTabColor, rig.On(() => rig.Window.tabs[0].TargetGraphic!.Color));

        rig.Press("Tab Audio");
        Assert.Equal(UIKeyListPanel.SelectedTabColor, rig.On(() => rig.Window.tabs[1].TargetGraphic!.Color));
        Assert.Equal(UIKeyListPanel.SettingsDark, rig.On(() => rig.Window.tabs[0].TargetGraphic!.Color));
        Assert.Equal([false, true, false, false], rig.On(() => rig.Window.pages.Select(p => p.SceneObject.ActiveSelf).ToArray()));

        rig.Press("Close");
        Assert.False(rig.IsOpen);
        // Reopened so that the other direction is checked too: toggling the inventory has to close
        // the settings.
        rig.PressSettingsButton();
        rig.On(() => rig.Bar.ToggleMenuPanel(rig.Bar.inventoryPanel));
        Assert.False(rig.IsOpen);
    }

    [Fact]
    public void Only_Apply_stores_the_draft_and_closing_or_Revert_drops_what_was_not_applied()
    {
        rig.PressSettingsButton();
        rig.On(() => rig.Draft.master = 0.3f);
        rig.Client.Frame(3);
        // Stored is "" while the preference key is absent, so the edit has lived through three
        // frames in the draft alone.
        Assert.Equal("", rig.Stored);

        rig.Press("Apply");
        Assert.Equal("Ayarlar kaydedildi.", rig.Status);
        // The draft left the display values alone, so Apply stores at once and asks for no
        // confirmation.
        Assert.False(rig.OverlayShown);
        using (var stored = JsonDocument.Parse(rig.Stored)) Assert.Equal(0.3f, stored.RootElement.GetProperty("master").GetSingle());
        Assert.Equal(0.3f, rig.Platform.MasterVolume);
        Assert.True(rig.On(() => Prefs.HasKey(ClientSettings.OceanVolumeKey) && Prefs.HasKey(ClientSettings.InterfaceScaleKey) && Prefs.HasKey(ClientSettings.CameraPanSpeedKey)));

        rig.On(() => rig.Draft.master = 0.8f);
        rig.Press("Revert");
        Assert.Equal(0.3f, rig.Draft.master);

        rig.On(() => rig.Draft.effects = 0.1f);
        rig.Press("Close");
        rig.PressSettingsButton();
        // The dropped 0.1 gives way to the earlier effects volume, while the applied master of 0.3
        // survives. The status line is emptied on reopening as well.
        Assert.Equal(1f, rig.Draft.effects);
        Assert.Equal(0.3f, rig.Draft.master);
        Assert.Equal("", rig.Status);
    }

    [Fact]
    public void Defaults_reset_only_the_shown_page_and_the_Controls_keys_come_back_on_a_close_without_Apply()
    {
        rig.PressSettingsButton();
        // One value for each of three pages, all off their defaults, so that a reset reaching
        // beyond the shown page shows up in the tuples below.
        rig.On(() => { rig.Draft.master = 0.2f; rig.Draft.quality = 1; rig.Draft.scale = 0.8f; });
        rig.Press("Tab Audio");
        rig.Press("Defaults");
        Assert.Equal((1f, 1, 0.8f), rig.On(() => (rig.Draft.master, rig.Draft.quality, rig.Draft.scale)));
        rig.Press("Tab Interface");
        rig.Press("Defaults");
        Assert.Equal((1f, 1), rig.On(() => (rig.Draft.scale, rig.Draft.quality)));
        rig.Press("Tab Graphics");
        rig.Press("Defaults");
        Assert.Equal((4, 4, 1), rig.On(() => (rig.Draft.quality, rig.Draft.water, rig.Draft.mode)));
        Assert.Equal("", rig.Stored);

        rig.On(() => rig.Draft.pan = 2);
        rig.Press("Tab Controls");
        rig.Press("Defaults");
        Assert.Equal(1f, rig.Draft.pan);
        // The defaults are bound as soon as the button is pressed, before any Apply. The
        // comparison goes by position, so DefaultKeys and SettingActions must keep the same order.
        Assert.Equal(UIKeyListPanel.DefaultKeys.Select(k => k.key), rig.On(() => UIKeyListPanel.SettingActions.Select(InputManager.GetBoundKey).ToArray()));
        rig.Press("Close");
        // Closing without Apply brings back the bindings from before the defaults: no key for
        // Attack and C for StackKey.
        Assert.Equal(KeyCode.None, rig.On(() => InputManager.GetBoundKey("Attack")));
        Assert.Equal(KeyCode.C, rig.On(() => InputManager.GetBoundKey("StackKey")));
    }

    [Fact]
    public void Keys_bound_by_the_Controls_defaults_stay_once_applied()
    {
        rig.PressSettingsButton();
        rig.Press("Tab Controls");
        rig.Press("Defaults");
        rig.Press("Apply");
        rig.Press("Close");
        Assert.Equal(KeyCode.Space, rig.On(() => InputManager.GetBoundKey("Attack")));
        Assert.Equal((int)KeyCode.Space, rig.On(() => Prefs.GetInt(InputManager.PreferencePrefix + "Attack")));
    }

    public enum Undo { RevertButton, Escape, CloseWindow, Deadline }

    [Theory]
    [InlineData(Undo.RevertButton)]
    [InlineData(Undo.Escape)]
    [InlineData(Undo.CloseWindow)]
    [InlineData(Undo.Deadline)]
    public void A_changed_display_not_kept_goes_back_with_its_values_in_the_draft_and_the_other_edits_unstored(Undo undo)
    {
        rig.PressSettingsButton();
        // Mode 0 is windowed and mode 1 borderless full screen, as the platform checks below show.
        // The master edit comes along to show what happens to a value that is not part of the
        // display.
        rig.On(() => { (rig.Draft.mode, rig.Draft.width, rig.Draft.height) = (0, 1280, 720); rig.Draft.master = 0.4f; });
        rig.Press("Apply");
        Assert.True(rig.OverlayShown);
        Assert.Equal((1280, 720, DisplayMode.Windowed), (rig.Platform.LastResolutionSet!.Value.Width, rig.Platform.LastResolutionSet.Value.Height, rig.Platform.LastResolutionSet.Value.Mode));
        Assert.Equal("Geri alma: 15 sn", rig.Countdown);
        // One frame of 2.5 s leaves about 12.5 of the 15 s, and the countdown shows whole seconds
        // rounded up: 13.
        rig.Client.Frame(1, 2.5);
        Assert.Equal("Geri alma: 13 sn", rig.Countdown);
        // A second Apply while the question is open must neither restart the countdown nor store
        // the draft.
        rig.Press("Apply");
        Assert.Equal("Geri alma: 13 sn", rig.Countdown);
        Assert.Equal("", rig.Stored);

        switch (undo)
        {
            case Undo.RevertButton: rig.Press("RevertDisplay"); break;
            case Undo.Escape: rig.Escape(); break;
            case Undo.CloseWindow: rig.PressSettingsButton(); break;
            // Thirteen more seconds after the first 2.5 make 15.5, just past the 15 s limit.
            case Undo.Deadline: rig.Client.Frame(13, 1); break;
        }

        Assert.False(rig.OverlayShown);
        Assert.Equal((1920, 1080, DisplayMode.BorderlessFullscreen), (rig.Platform.LastResolutionSet!.Value.Width, rig.Platform.LastResolutionSet.Value.Height, rig.Platform.LastResolutionSet.Value.Mode));
        Assert.Equal("", rig.Stored);
        // Closing the window drops the draft, so there are no edits left to compare.
        if (undo == Undo.CloseWindow) return;
        // Only the display values return to what was shown before; the master edit of 0.4 stays in
        // the draft, still unstored.
        Assert.Equal((1, 1920, 1080, 60u, 0.4f), rig.On(() => (rig.Draft.mode, rig.Draft.width, rig.Draft.height, rig.Draft.refreshNumerator, rig.Draft.master)));
    }

    [Fact]
    public void A_changed_display_kept_in_time_is_stored_with_the_rest_of_the_draft()
    {
        rig.PressSettingsButton();
        rig.On(() => { (rig.Draft.mode, rig.Draft.width, rig.Draft.height) = (0, 1280, 720); rig.Draft.master = 0.4f; });
        rig.Press("Apply");
        // 14 s stay inside the limit, so the choice can still be made with the last second
        // showing.
        rig.Client.Frame(1, 14);
        Assert.Equal("Geri alma: 1 sn", rig.Countdown);
        rig.Press("KeepDisplay");

        Assert.False(rig.OverlayShown);
        Assert.Equal("Ayarlar kaydedildi.", rig.Status);
        Assert.Equal((0, 1280, 720, 0.4f), rig.On(() => (ClientSettings.Current.mode, ClientSettings.Current.width, ClientSettings.Current.height, ClientSettings.Current.master)));
        Assert.Contains("\"width\":1280", rig.Stored);
        // 30 s run well past the old deadline: keeping the display must have ended the countdown,
        // or the mode would go back.
        rig.Client.Frame(30, 1);
        Assert.Equal(DisplayMode.Windowed, rig.Platform.LastResolutionSet!.Value.Mode);
    }

    [Fact]
    public void Applying_English_translates_every_label_and_the_status_line()
    {
        rig.PressSettingsButton();
        // Anti-aliasing is flipped to whichever of 4 and 2 it does not hold, so the draft differs
        // whatever the starting value, and the status line has to mention the next start.
        rig.On(() => { rig.Draft.language = "EN"; rig.Draft.aa = rig.Draft.aa == 4 ? 2 : 4; });
        rig.Press("Apply");

        Assert.Equal("EN", rig.On(() => LocalizationManager.CurrentLanguage));
        Assert.Equal("Settings saved. Anti-aliasing applies at the next start.", rig.Status);
        // Inactive objects are included because the labels of hidden pages and of the closed
        // overlay must be translated too.
        var texts = rig.On(() => rig.Window.settingsRoot!.GetComponentsInChildren<TextLabel>(includeInactive: true).Select(l => l.Text).ToHashSet());
        Assert.Superset(new HashSet<string> { "SETTINGS", "Graphics", "Audio", "Controls", "Interface", "Defaults", "Revert", "Apply", "Keep", "Keep these display settings?" }, texts);
        Assert.DoesNotContain("Uygula", texts);
        Assert.DoesNotContain("Grafik", texts);
    }

    /// <summary>
    /// As a record struct it compares by value, so one assertion checks width and height together.
    /// </summary>
    readonly record struct Vector2Size(float Width, float Height);
}
