/*
 * Exercises the settings window through SettingsWindowRig, without a server process. The
 * constructor installs the fake display before it opens the window, so the first draft is made
 * against known sizes and rates. Tests then change the draft either through the widgets, with
 * Choose, Press or a direct value, or through Edit, which writes fields and refreshes the widgets
 * from them. Results are read from the draft, the widgets, the fake platform or the preferences,
 * depending on how far a change should have travelled. Key tests also install a SimulatedInput and
 * step a frame for each capture.
 */
using System.Text.Json;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The settings window's four pages on the HUD: the display's choices made from a fake display of
/// 1366 × 768, the quality, pacing and sea-look rules, the key capture, and the audio and interface
/// controls, all of them writing the draft that only Apply stores.
/// </summary>
public sealed class SettingsPagesTests : IDisposable
{
    readonly SettingsWindowRig rig = new();

    public SettingsPagesTests()
    {
        // The current screen is smaller than the largest supported size, so the modes that must
        // fit the display can be told from the one that need not.
        rig.Platform.CurrentScreen = new Resolution(1366, 768, 60, 1);
        // Each entry is width, height and a rate as numerator and denominator. The list is
        // unsorted, repeats 1366 × 768 and holds two rates that differ only past the second
        // decimal, to test sorting, merging and rounding.
        rig.Platform.SupportedResolutions =
        [
            new(1920, 1080, 60, 1), new(1366, 768, 5994, 100), new(1366, 768, 60, 1), new(1366, 768, 60000, 1001),
            new(1280, 720, 60, 1), new(1024, 768, 75, 1), new(800, 600, 60, 1), new(640, 480, 60, 1),
        ];
        rig.PressSettingsButton();
    }

    /// <summary>
    /// The language is put back to Turkish because one test switches to English and Apply can
    /// switch it too, while other tests here expect Turkish texts.
    /// </summary>
    public void Dispose()
    {
        rig.Dispose();
        LocalizationManager.LoadLanguage("TR");
    }

    UIKeyListPanel W => rig.Window;

    /// <summary>The page's drop-downs in build order: mode, resolution, rate, preset, FPS, anti-aliasing, cannonballs, then the language.</summary>
    Dropdown Dropdown(int index) => rig.On(() => W.settingsDropdowns[index]);

    /// <summary>
    /// Assigning the value runs the drop-down's change handling, so the draft is updated as it
    /// would be by a player's choice.
    /// </summary>
    void Choose(int dropdown, int option) => rig.On(() => { Dropdown(dropdown).Value = option; });

    /// <summary>
    /// Writing the draft does not by itself update the widgets, so the refresh must follow before
    /// options, values or enabled states are read.
    /// </summary>
    void Edit(Action<ClientSettings.Values> change) => rig.On(() =>
    {
        change(rig.Draft);
        W.RefreshSettingsControls();
    });

    // The fake display differs from the one the client started with, so the first Apply asks to keep it.
    void Apply()
    {
        rig.Press("Apply");
        if (rig.OverlayShown) rig.Press("KeepDisplay");
    }

    /// <summary>
    /// Indexes follow the pages: 0 is the display, 1 the audio, 3 the interface. Hidden pages are
    /// searched too, so no tab has to be opened first.
    /// </summary>
    Toggle[] Toggles(int page) => rig.On(() => W.pages[page].GetComponentsInChildren<Toggle>(includeInactive: true).Where(t => t.SceneObject.Name == "Toggle").ToArray());

    string[] Options(int dropdown) => rig.On(() => Dropdown(dropdown).Options.Select(o => o.Text).ToArray());

    static string Size((int w, int h) s) => s.w + " × " + s.h;

    [Fact]
    public void The_resolutions_follow_the_mode_and_fit_the_display()
    {
        // Mode 0 lists sizes in ascending order, each once, and drops 1920 × 1080 because it
        // exceeds the 1366 × 768 display. 640 × 480 is supported but left out of this list and of
        // mode 2's.
        Edit(d => d.mode = 0);
        Assert.Equal(["800 × 600", "1024 × 768", "1280 × 720", "1366 × 768"], Options(1));
        Assert.True(rig.On(() => Dropdown(1).Interactable));

        // Mode 1 offers just the display's own size, so there is nothing to choose and the
        // drop-down is disabled.
        Edit(d => d.mode = 1);
        Assert.Equal([(1366, 768)], rig.On(() => W.SettingsSizes()));
        Assert.False(rig.On(() => Dropdown(1).Interactable));

        // Mode 2 also lists 1920 × 1080, since an exclusive mode may change the display's
        // resolution.
        Edit(d => d.mode = 2);
        Assert.Equal([(800, 600), (1024, 768), (1280, 720), (1366, 768), (1920, 1080)], rig.On(() => W.SettingsSizes()));
    }

    [Fact]
    public void The_rates_of_a_size_read_in_english_with_near_equal_rates_once_and_only_exclusive_mode_offers_them()
    {
        // The language is set before Edit, whose refresh then fills the options with English
        // texts.
        rig.On(() => LocalizationManager.SetLanguage("EN"));
        Edit(d => (d.mode, d.width, d.height) = (2, 1366, 768));
        // 5994/100 is 59.94 and 60000/1001 is about 59.9401, so both would read "59.94 Hz" and
        // become one option. 60/1 stays separate, and the desktop's rate comes first.
        Assert.Equal(["Desktop setting", "59.94 Hz", "60 Hz"], Options(2));
        Assert.True(rig.On(() => Dropdown(2).Interactable));

        Choose(2, 2);
        Assert.Equal((60u, 1u), rig.On(() => (rig.Draft.refreshNumerator, rig.Draft.refreshDenominator)));
        Assert.Equal(2, rig.On(() => Dropdown(2).Value));
        // Option 4 is the fifth size of mode 2, 1920 × 1080. A rate belongs to its size, so the
        // chosen 60/1 is dropped and the numerator returns to 0, the desktop setting.
        Choose(1, 4);
        Assert.Equal((1920, 1080, 0u), rig.On(() => (rig.Draft.width, rig.Draft.height, rig.Draft.refreshNumerator)));

        foreach (var mode in new[] { 0, 1 })
        {
            Edit(d => d.mode = mode);
            Assert.False(rig.On(() => Dropdown(2).Interactable));
        }
    }

    [Fact]
    public void Exclusive_to_windowed_on_a_smaller_display_takes_the_largest_fitting_size_and_the_desktop_rate()
    {
        // The start is a size and rate that only mode 2 allows. Choosing mode 0 must replace both:
        // 1920 × 1080 does not fit, so the size falls to 1366 × 768 and the rate numerator to 0.
        Edit(d => (d.mode, d.width, d.height, d.refreshNumerator, d.refreshDenominator) = (2, 1920, 1080, 60, 1));
        Choose(0, 0);
        Assert.Equal((0, 1366, 768, 0u), rig.On(() => (rig.Draft.mode, rig.Draft.width, rig.Draft.height, rig.Draft.refreshNumerator)));
        Assert.Equal(Size((1366, 768)), rig.On(() => Dropdown(1).CaptionText!.Text));
    }

    [Fact]
    public void A_stored_exclusive_mode_shows_borderless_where_the_platform_has_no_exclusive_full_screen()
    {
        Edit(d => d.mode = 2);
        // Expectations follow the platform flag, so the test holds on either kind. With exclusive
        // support there are three modes and index 2 is shown; without it there are two, and a
        // draft of mode 2 shows as index 1.
        var exclusive = ClientSettings.ExclusiveSupported;
        Assert.Equal(exclusive ? 3 : 2, Options(0).Length);
        Assert.Equal(exclusive ? 2 : 1, rig.On(() => Dropdown(0).Value));
    }

    [Fact]
    public void VSync_disables_the_frame_cap_at_once_and_the_presets_set_quality_and_multisampling()
    {
        var vsync = Toggles(0).Single();
        rig.On(() => { vsync.IsOn = true; });
        Assert.True(rig.On(() => rig.Draft.vsync));
        // Drop-down 4 is the frame cap. It is checked right after the switch changes, with no
        // Apply and no frame in between.
        Assert.False(rig.On(() => Dropdown(4).Interactable));
        rig.On(() => { vsync.IsOn = false; });
        Assert.True(rig.On(() => Dropdown(4).Interactable));

        // Each row is preset, expected quality level and expected multisampling: the third preset,
        // for example, gives level 4 with 4 samples. None of them may count as custom.
        foreach (var (preset, quality, aa) in new[] { (0, 1, 0), (1, 2, 0), (2, 4, 4) })
        {
            Choose(3, preset);
            Assert.Equal((quality, aa, false), rig.On(() => (rig.Draft.quality, rig.Draft.aa, rig.Draft.customQuality)));
            Assert.Equal(preset, rig.On(() => Dropdown(3).Value));
        }
        // Anti-aliasing option 1 means 2 samples. No preset has that value, so the draft turns
        // custom and the preset drop-down moves to its fourth entry, index 3.
        Choose(5, 1);
        Assert.Equal((2, true), rig.On(() => (rig.Draft.aa, rig.Draft.customQuality)));
        Assert.Equal(3, rig.On(() => Dropdown(3).Value));

        // With three quality levels the highest index is 2, so the third preset's level 4 is
        // lowered to 2 while its 4 samples stay.
        rig.Platform.QualityLevelCount = 3;
        Choose(3, 2);
        Assert.Equal((2, 4), rig.On(() => (rig.Draft.quality, rig.Draft.aa)));
        Assert.Equal("", rig.Stored);
    }

    [Fact]
    public void The_sea_buttons_set_the_look_and_mark_the_chosen_one_and_the_cannonball_drop_down_sets_multiple_visuals()
    {
        // Pairs a button's index with the water value it writes to the draft. The two numberings
        // differ, so an index stored by mistake would fail.
        foreach (var (index, water) in new[] { (0, 8), (1, 3), (2, 4) })
        {
            rig.Press("WaterMode" + index);
            Assert.Equal(water, rig.On(() => rig.Draft.water));
            // All three buttons are checked after each press, because the one chosen before must
            // also lose its gold mark and white label.
            for (var i = 0; i < 3; i++)
            {
                var button = rig.Button("WaterMode" + i);
                var label = rig.On(() => button.SceneObject.GetComponentInChildren<TextLabel>()!.Color);
                Assert.Equal(i == index ? UIKeyListPanel.SettingsGold : UIKeyListPanel.SettingsDark, rig.On(() => button.TargetGraphic!.Color));
                Assert.Equal(i == index ? Color.White : UIKeyListPanel.SettingsText, label);
            }
        }
        // Found by name rather than by its index, so the check does not depend on the build order
        // of the drop-downs.
        var cannonballs = rig.On(() => W.settingsRoot!.GetComponentsInChildren<Dropdown>(includeInactive: true).Single(d => d.SceneObject.Name == "CannonballVisualMode"));
        rig.On(() => { cannonballs.Value = 1; });
        Assert.True(rig.On(() => rig.Draft.multiCannonballVisuals));
        rig.On(() => { cannonballs.Value = 0; });
        Assert.False(rig.On(() => rig.Draft.multiCannonballVisuals));
    }

    // ---- key capture ----

    SimulatedInput Keys() => rig.On(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));

    /// <summary>
    /// Opens the Controls page and starts a capture for one action. On return the window is waiting
    /// and shows "?"; the caller must then tap a key and step a frame for anything to be bound.
    /// </summary>
    void StartCapture(string action)
    {
        rig.Press("Tab Controls");
        rig.Press("Key " + action);
        Assert.True(rig.On(() => W.isWaitingForInput));
        Assert.Equal("?", KeyText(action));
    }

    string KeyText(string action) => rig.On(() => W.keyTexts[action].Text);

    KeyCode Bound(string action) => rig.On(() => InputManager.GetBoundKey(action));

    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.A)]
    [InlineData(KeyCode.S)]
    [InlineData(KeyCode.D)]
    [InlineData(KeyCode.Escape)]
    public void A_movement_key_or_Escape_is_refused_with_a_warning_and_the_capture_keeps_waiting(KeyCode key)
    {
        // The old binding is remembered because a refused key must leave it in force even though
        // the caption still reads "?".
        var before = Bound("Attack");
        StartCapture("Attack");
        Keys().Tap(key);
        rig.Client.Frame();

        Assert.Contains(rig.Client.Lines, l => l.Contains(key + " tuşu yapılamıyor - bu bir hareket tuşudur!"));
        Assert.True(rig.On(() => W.isWaitingForInput));
        // Matters for Escape: while a capture waits, it must be refused like a movement key and
        // must not close the window.
        Assert.True(rig.IsOpen);
        Assert.Equal("?", KeyText("Attack"));
        Assert.Equal(before, Bound("Attack"));
    }

    [Fact]
    public void Two_keys_in_one_frame_bind_the_lower_code_and_the_capture_silences_actions_while_waiting_and_in_that_frame_only()
    {
        StartCapture("RocketSkill");
        Assert.True(rig.On(() => W.IsCapturingKey));
        var keys = Keys();
        // K is tapped before H, yet H must win: the key code decides, not the order of the taps.
        keys.Tap(KeyCode.K);
        keys.Tap(KeyCode.H);
        rig.Client.Frame();

        Assert.Equal(KeyCode.H, Bound("RocketSkill"));
        Assert.Equal("H", KeyText("RocketSkill"));
        Assert.False(rig.On(() => W.isWaitingForInput));
        // In the frame that binds, H is down and bound to RocketSkill, and still the action does
        // not fire, because IsCapturingKey stays true although the wait is over. One frame later
        // it is false.
        Assert.True(rig.On(() => W.IsCapturingKey && !InputManager.GetKeyDown("RocketSkill") && InputState.Current.GetKeyDown(KeyCode.H)));
        Assert.Contains(rig.Client.Lines, l => l.Contains("Yeni tuş atandı: H"));
        rig.Client.Frame();
        Assert.False(rig.On(() => W.IsCapturingKey));
    }

    [Fact]
    public void A_left_click_during_a_capture_binds_nothing_Revert_ends_it_and_a_right_click_binds_the_right_button()
    {
        var before = Bound("Attack");
        StartCapture("Attack");
        var keys = Keys();
        // The left button is held down in the simulated input while Revert is clicked, as with a
        // real mouse. If the capture took it, the click that should end the capture would bind
        // Mouse0 instead.
        keys.Press(KeyCode.Mouse0);
        rig.Client.Click(rig.Button("Revert"));
        keys.Release(KeyCode.Mouse0);
        rig.Client.Frame();
        Assert.False(rig.On(() => W.isWaitingForInput));
        Assert.Equal(before, Bound("Attack"));
        // The caption must change from "?" back to the old key's name, not just the binding.
        Assert.Equal(InputManager.GetKeyName(before), KeyText("Attack"));

        rig.Press("Key Attack");
        // The right button does bind, so only the left one is kept free for clicking in the
        // window.
        keys.Tap(KeyCode.Mouse1);
        rig.Client.Frame();
        Assert.Equal(KeyCode.Mouse1, Bound("Attack"));
    }

    [Fact]
    public void Only_Apply_keeps_a_rebinding_saving_all_eight_actions_and_Revert_goes_back_to_the_last_Apply()
    {
        var keys = Keys();
        // A snapshot of the bindings before any change, to compare the untouched actions with
        // after Apply.
        var before = rig.On(() => UIKeyListPanel.SettingActions.ToDictionary(a => a, InputManager.GetBoundKey));
        StartCapture("Attack");
        keys.Tap(KeyCode.J);
        rig.Client.Frame();
        // J took effect as soon as it was captured. Closing without Apply must put the old key
        // back and write no preference.
        rig.Press("Close");
        Assert.Equal(before["Attack"], Bound("Attack"));
        Assert.False(rig.On(() => Prefs.HasKey(InputManager.PreferencePrefix + "Attack")));

        rig.PressSettingsButton();
        StartCapture("Attack");
        keys.Tap(KeyCode.K);
        rig.Client.Frame();
        Apply();
        // Apply writes every action, not just the changed one: Attack as K and the rest as in the
        // snapshot. A missing entry would read -1 and fail.
        foreach (var action in UIKeyListPanel.SettingActions)
            Assert.Equal((int)(action == "Attack" ? KeyCode.K : before[action]), rig.On(() => Prefs.GetInt(InputManager.PreferencePrefix + action, -1)));

        // After an Apply, K is the state to return to. L is live at once, and Revert leads back to
        // K, not to the key the test began with.
        rig.Press("Key Attack");
        keys.Tap(KeyCode.L);
        rig.Client.Frame();
        Assert.Equal(KeyCode.L, Bound("Attack"));
        rig.Press("Revert");
        Assert.Equal(KeyCode.K, Bound("Attack"));

        // Defaults also acts on the live binding at once, Space for Attack, but is not applied
        // here, so Close restores K.
        rig.Press("Defaults");
        Assert.Equal(KeyCode.Space, Bound("Attack"));
        rig.Press("Close");
        Assert.Equal(KeyCode.K, Bound("Attack"));
    }

    // ---- audio and interface ----

    [Fact]
    public void Each_volume_slider_shows_its_field_and_is_heard_only_after_Apply()
    {
        // Five different values make a slider tied to the wrong field show up: 0.1 to 0.5 must
        // appear as 10 to 50 in page order.
        Edit(d => (d.master, d.ocean, d.effects, d.ui, d.music) = (0.1f, 0.2f, 0.3f, 0.4f, 0.5f));
        var sliders = rig.On(() => W.pages[1].GetComponentsInChildren<Slider>(includeInactive: true).ToArray());
        Assert.Equal([10f, 20f, 30f, 40f, 50f], rig.On(() => sliders.Select(s => s.Value).ToArray()));
        Assert.Same(sliders[1], rig.On(() => W.oceanVolumeSlider));
        Assert.Same(sliders[2], rig.On(() => W.effectsVolumeSlider));

        // The volume before the change is kept for comparison. Two frames after the slider moves
        // it must still be the same, and only Apply brings it to 0.4.
        var heard = rig.Platform.MasterVolume;
        rig.On(() => { sliders[0].Value = 40; });
        rig.Client.Frame(2);
        Assert.Equal(0.4f, rig.On(() => rig.Draft.master), 4);
        Assert.Equal(heard, rig.Platform.MasterVolume);
        Apply();
        Assert.Equal(0.4f, rig.Platform.MasterVolume, 4);
        Assert.Equal(0.4f, JsonDocument.Parse(rig.Stored).RootElement.GetProperty("master").GetSingle(), 4);
    }

    [Fact]
    public void The_scale_slider_stops_at_its_bounds_and_Reset_sets_100_in_the_draft_only()
    {
        var scale = rig.On(() => W.interfaceScaleSlider!);
        // Values outside the range are limited by the slider: 50 ends as 0.7 and 150 as 1.2, so
        // the scale runs from 70 to 120 percent.
        rig.On(() => { scale.Value = 50; });
        Assert.Equal(0.7f, rig.On(() => rig.Draft.scale), 4);
        rig.On(() => { scale.Value = 150; });
        Assert.Equal(1.2f, rig.On(() => rig.Draft.scale), 4);
        rig.Press("Tab Interface");
        // Reset must move the draft and the slider together, to 1 and 100, without writing the
        // scale's own preference.
        rig.Press("ResetScale");
        Assert.Equal((1f, 100f), rig.On(() => (rig.Draft.scale, scale.Value)));
        Assert.Equal("", rig.Stored);
        Assert.False(rig.On(() => Prefs.HasKey(ClientSettings.InterfaceScaleKey)));
    }

    [Fact]
    public void The_language_drop_down_lists_the_native_names_with_its_flag_beside_the_moved_caption()
    {
        var language = rig.On(() => W.languageDropdown!);
        // The options follow the catalogue's order, which is what lets an index from
        // LanguageCatalog.IndexOf be used as the drop-down's value.
        Assert.Equal(LanguageCatalog.All.Select(l => l.NativeName), rig.On(() => language.Options.Select(o => o.Text).ToArray()));
        Assert.Equal(14, rig.On(() => language.Options.Count));
        var caption = rig.On(() => (RectTransform)language.CaptionText!.Transform);
        Assert.Equal((58f, 0f, 326f, 42f), rig.On(() => (caption.AnchoredPosition.X, caption.AnchoredPosition.Y, caption.SizeDelta.X, caption.SizeDelta.Y)));

        rig.On(() => { language.Value = LanguageCatalog.IndexOf("DE"); });
        Assert.Equal("DE", rig.On(() => rig.Draft.language));
        var flag = rig.On(() => W.languageFlag!);
        // Compared with the catalogue's answer rather than with a fixed result, so the check holds
        // whether or not a flag texture can be loaded.
        Assert.Equal(rig.On(() => LanguageCatalog.Flag("DE") != null), rig.On(() => flag.SceneObject.ActiveSelf));
        Assert.Equal(rig.On(() => LanguageCatalog.Flag("DE")), rig.On(() => flag.Sprite?.Texture));
        // The choice has reached only the draft; the texts of the running game stay Turkish until
        // Apply.
        Assert.Equal("TR", rig.On(() => LocalizationManager.CurrentLanguage));

        // Replaces the window's flag lookup so that Polish has none. The image must then be hidden
        // and its sprite cleared, not left showing the German flag, while the caption keeps its
        // place.
        rig.On(() => { W.languageFlags = code => code == "PL" ? null : LanguageCatalog.Flag(code); });
        rig.On(() => { language.Value = LanguageCatalog.IndexOf("PL"); });
        Assert.False(rig.On(() => flag.SceneObject.ActiveSelf));
        Assert.Null(rig.On(() => flag.Sprite));
        Assert.Equal((58f, 0f), rig.On(() => (caption.AnchoredPosition.X, caption.AnchoredPosition.Y)));
        // A language with a flag must bring the hidden image back.
        rig.On(() => { language.Value = LanguageCatalog.IndexOf("TR"); });
        Assert.True(rig.On(() => flag.SceneObject.ActiveSelf));
    }

    [Fact]
    public void Apply_with_English_shows_every_page_in_English()
    {
        rig.On(() => { W.languageDropdown!.Value = LanguageCatalog.IndexOf("EN"); });
        // Choosing the language alone changes no label. The Turkish audio label is there before
        // Apply and gone after it.
        Assert.Contains("Ana ses", AllTexts());
        Apply();
        var texts = AllTexts();
        foreach (var english in new[] { "Master volume", "Display mode", "Sea appearance", "KEY BINDINGS", "Camera pan speed", "Interface scale", "INFORMATION", "Party health bars", "Audio" })
            Assert.Contains(english, texts);
        Assert.Equal(["Low", "Medium", "High", "Custom"], Options(3));
        Assert.DoesNotContain("Ana ses", texts);
    }

    /// <summary>
    /// Gathers labels from hidden pages too, so one call shows whether the whole window was
    /// translated.
    /// </summary>
    string[] AllTexts() => rig.On(() => W.settingsRoot!.GetComponentsInChildren<TextLabel>(includeInactive: true).Select(l => l.Text).ToArray());

    [Fact]
    public void The_overlay_and_mute_switches_write_the_draft_and_Apply_stores_them()
    {
        rig.Press("Tab Interface");
        var toggles = Toggles(3);
        Assert.Equal(4, toggles.Length);
        // The four interface switches go off and the mute goes on, so the mute cannot pass by
        // sharing their value.
        rig.On(() => { foreach (var t in toggles) t.IsOn = false; });
        var mute = Toggles(1).Single();
        rig.On(() => { mute.IsOn = true; });
        Assert.Equal((false, false, false, false, true), rig.On(() => (rig.Draft.showFps, rig.Draft.names, rig.Draft.damage, rig.Draft.partyHealth, rig.Draft.muteBackground)));
        Assert.Equal("", rig.Stored);
        Apply();
        // Loads the settings afresh from the preferences, so the check does not merely see the
        // draft again.
        var stored = rig.On(() => ClientSettings.Load());
        Assert.Equal((false, false, false, false, true), (stored.showFps, stored.names, stored.damage, stored.partyHealth, stored.muteBackground));
    }

    [Fact]
    public void A_desktop_without_the_touch_layout_has_no_Arrange_buttons()
    {
        // Checks both the window's reference and the built hierarchy, so a button that was built
        // but not kept in the field would be noticed.
        Assert.Null(rig.On(() => W.arrangeButtonsButton));
        Assert.DoesNotContain(rig.On(() => W.settingsRoot!.GetComponentsInChildren<Button>(includeInactive: true).Select(b => b.SceneObject.Name).ToArray()), n => n == "ArrangeButtons");
    }
}
