/*
 * Builds the page for display, quality and sea look, and works out which choices each list offers.
 * Option lists and their selected index are computed on demand from the platform and the draft, so
 * a change of mode or size alters what the next lists contain. The choices depend on each other in
 * one direction: mode decides the sizes, size decides the rates, and changing an earlier one
 * resets the later. Handlers receive a position in the list and turn it back into a value, so each
 * list and its handler must keep the same order. Only the draft is written here.
 */
using System.Globalization;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.SkillEffects;

namespace Zav.Game.UI;

// The Graphics page: the display's mode, size and rate offered from the display's own modes, the
// quality preset with its frame pacing and multisampling, the sea look and the cannonball visuals.
public sealed partial class UIKeyListPanel
{
    /// <summary>Quality level of each preset (Low, Medium, High).</summary>
    public static readonly int[] QualityPresets = [1, 2, 4];
    /// <summary>
    /// The position in this array is the position in the list, and -1 stands for no limit, which
    /// FrameRateOptions shows as a word.
    /// </summary>
    public static readonly int[] FrameRateCaps = [30, 60, 90, 120, 144, -1];
    public static readonly int[] AntiAliasingValues = [0, 2, 4];
    /// <summary>Windowed sizes offered beside the display's own when they fit the display.</summary>
    public static readonly (int width, int height)[] WindowedSizes = [(1024, 768), (1280, 720), (1600, 900), (1920, 1080)];
    public static readonly Color HeadingColor = new(0.9f, 0.73f, 0.4f, 1);
    public const string WaterModeName = "WaterMode";
    public const string CannonballVisualModeName = "CannonballVisualMode";
    /// <summary>
    /// Two rates closer than this count as one. 60000/1001 and 5994/100 differ by under 0.0001 Hz
    /// and merge, while 59.94 and 60 differ by 0.06 and stay apart.
    /// </summary>
    public const double SameRateHz = 0.01;

    public readonly List<Button> waterModeButtons = [];

    partial void BuildGraphicsPage(RectTransform page) => BuildGraphicsSettings(page);

    public void BuildGraphicsSettings(RectTransform page)
    {
        SettingsDropdown(page, "Ekran modu", "Display mode", 12, DisplayModeOptions, () => draft!.mode, ChangeDisplayMode);
        // The index is -1 when the draft's size is not offered, as can happen with a window size
        // taken from the screen at opening. Mode 1 has a single size, so there is nothing to
        // choose.
        SettingsDropdown(page, "Çözünürlük", "Resolution", 67, () => SettingsSizes().Select(s => s.width + " × " + s.height).ToList(),
            () => SettingsSizes().IndexOf((draft!.width, draft.height)), ChangeResolution, () => draft!.mode != 1);
        SettingsDropdown(page, "Yenileme hızı", "Refresh rate", 122, RateOptions, RateIndex, ChangeRate, () => draft!.mode == 2);
        SettingsLine(page, 182);
        SettingsDropdown(page, "Kalite profili", "Quality preset", 194, PresetOptions, PresetIndex, ChangeQualityPreset);
        SettingsDropdown(page, "FPS sınırı", "FPS limit", 245, FrameRateOptions, () => Array.IndexOf(FrameRateCaps, draft!.fps),
            i => draft!.fps = FrameRateCaps[i], () => !draft!.vsync);
        // The FPS limit's condition depends on this value, so the controls are refreshed at once.
        SettingsToggle(page, "VSync", "VSync", 296, () => draft!.vsync, on =>
        {
            draft!.vsync = on;
            RefreshSettingsControls();
        });
        // Choosing a level by hand also marks the quality as custom, so PresetIndex stops
        // reporting a preset whose multisampling may no longer match.
        SettingsDropdown(page, "Kenar yumuşatma", "Anti-aliasing", 347, () => [S("Kapalı", "Off"), "2× MSAA", "4× MSAA"],
            () => Array.IndexOf(AntiAliasingValues, draft!.aa), i => (draft!.customQuality, draft.aa) = (true, AntiAliasingValues[i]));
        BuildSeaLook(page);
        SettingsDropdown(page, "Gülle atış görünümü", "Cannonball visuals", 449, () => [S("Tekli", "Single"), S("Çoklu · 4 ek görsel", "Multiple · 4 extra visuals")],
            () => draft!.multiCannonballVisuals ? 1 : 0, i => draft!.multiCannonballVisuals = i == 1).SceneObject.Name = CannonballVisualModeName;
        SettingsLabel(page, "Çoklu yalnız görseldir; hasar ve mühimmat tüketimi değişmez.\nEkran değişiklikleri 15 saniye içinde onaylanır.",
            "Multiple is visual only; damage and ammunition use stay the same.\nConfirm display changes within 15 seconds.", 42, 499, 908, 34, 15);
    }

    static List<string> DisplayModeOptions()
    {
        // Positions equal the mode numbers 0, 1 and 2. The optional entry comes last, so leaving
        // it out does not shift the others.
        var options = new List<string> { S("Pencere", "Windowed"), S("Kenarlıksız tam ekran", "Borderless fullscreen") };
        if (ClientSettings.ExclusiveSupported) options.Add(S("Tam ekran", "Exclusive fullscreen"));
        return options;
    }

    /// <summary>The sizes offered for the draft's mode, by width then height.</summary>
    public List<(int width, int height)> SettingsSizes() => SizesFor(draft!.mode);

    /// <summary>
    /// Never returns an empty list, which ChangeDisplayMode relies on when it takes the last entry.
    /// Sizes below 800 × 600 are not offered, and a smaller screen is treated as that size.
    /// </summary>
    static List<(int width, int height)> SizesFor(int mode)
    {
        var platform = ClientSettings.Platform;
        var dw = Math.Max(800, platform.CurrentScreen.Width);
        var dh = Math.Max(600, platform.CurrentScreen.Height);
        if (mode == 1) return [(dw, dh)];
        // The platform can list one size several times with different rates, hence Distinct.
        var sizes = platform.SupportedResolutions.Where(r => r.Width >= 800 && r.Height >= 600).Select(r => (r.Width, r.Height)).Distinct().ToList();
        if (mode == 0)
        {
            // On a 1366 × 768 display this adds 1024 × 768 and 1280 × 720, unless already listed,
            // and leaves out 1600 × 900 and 1920 × 1080.
            sizes.AddRange(WindowedSizes.Where(s => s.width <= dw && s.height <= dh && !sizes.Contains(s)));
            sizes.RemoveAll(s => s.Item1 > dw || s.Item2 > dh);
        }
        if (sizes.Count == 0) sizes.Add((dw, dh));
        return sizes.OrderBy(s => s.Item1).ThenBy(s => s.Item2).ToList();
    }

    /// <summary>The desktop's rate (0/1) first, then each rate the display lists for the draft's size, near-equal rates once.</summary>
    public List<(uint numerator, uint denominator)> SettingsRates()
    {
        // The desktop entry must stay at index 0: RateOptions gives it a name and skips it when
        // writing the others in Hz.
        var rates = new List<(uint numerator, uint denominator)> { (0, 1) };
        foreach (var r in ClientSettings.Platform.SupportedResolutions)
        {
            if (r.Width != draft!.width || r.Height != draft.height) continue;
            var rate = ((uint)Math.Max(0, r.RefreshNumerator), (uint)Math.Max(1, r.RefreshDenominator));
            if (!rates.Any(known => Math.Abs(Hz(known) - Hz(rate)) <= SameRateHz)) rates.Add(rate);
        }
        return rates;
    }

    /// <summary>
    /// A zero denominator counts as 1, so the division cannot fail.
    /// </summary>
    static double Hz((uint numerator, uint denominator) rate) => (double)rate.numerator / Math.Max(1u, rate.denominator);

    List<string> RateOptions()
    {
        var rates = SettingsRates();
        var options = new List<string> { S("Masaüstü ayarı", "Desktop setting") };
        options.AddRange(rates.Skip(1).Select(r => Hz(r).ToString("0.##", CultureInfo.InvariantCulture) + " Hz"));
        return options;
    }

    int RateIndex()
    {
        // A numerator of 0 gives 0 Hz whatever the denominator, which matches the desktop entry. A
        // rate the display does not list for this size gives -1.
        var wanted = Hz((draft!.refreshNumerator, draft.refreshDenominator));
        return SettingsRates().FindIndex(r => Math.Abs(Hz(r) - wanted) <= SameRateHz);
    }

    /// <summary>A new mode keeps the size when the mode offers it, else takes the largest offered; the rate goes back to the desktop's.</summary>
    public void ChangeDisplayMode(int index)
    {
        draft!.mode = index;
        var sizes = SettingsSizes();
        // Sizes are sorted by width, then height, so the last is the widest. Going from a 1280 ×
        // 720 window to borderless on a 1920 × 1080 screen takes 1920 × 1080, the only size there.
        if (!sizes.Contains((draft.width, draft.height))) (draft.width, draft.height) = sizes[^1];
        draft.refreshNumerator = 0;
    }

    void ChangeResolution(int index)
    {
        (draft!.width, draft.height) = SettingsSizes()[index];
        // Rates are listed per size, so the old one may not exist for the new size.
        draft.refreshNumerator = 0;
    }

    void ChangeRate(int index) => (draft!.refreshNumerator, draft.refreshDenominator) = SettingsRates()[index];

    static List<string> PresetOptions() => [S("Düşük", "Low"), S("Orta", "Medium"), S("Yüksek", "High"), S("Özel", "Custom")];

    int PresetIndex()
    {
        if (draft!.customQuality) return 3;
        // A stored level outside the presets, such as 3, is not found and shows as Custom.
        var preset = Array.IndexOf(QualityPresets, draft.quality);
        return preset < 0 ? 3 : preset;
    }

    /// <summary>Low and Medium without multisampling, High with 4×, each lowered to the renderer's highest level; Custom changes nothing else.</summary>
    public void ChangeQualityPreset(int index)
    {
        draft!.customQuality = index == 3;
        if (index > 2) return;
        // With three quality levels the highest is 2, so High asks for 4 and gets 2; a count of 0
        // gives level 0.
        draft.quality = Math.Min(QualityPresets[index], Math.Max(0, ClientSettings.Platform.QualityLevelCount - 1));
        draft.aa = index == 2 ? 4 : 0;
    }

    static List<string> FrameRateOptions() => FrameRateCaps.Select(f => f < 0 ? S("Sınırsız", "Unlimited") : f + " FPS").ToList();

    void BuildSeaLook(RectTransform page)
    {
        SettingsLabel(page, "Deniz görünümü", "Sea appearance", 42, 398, 450, 42, 21);
        string[] looks = ["2D", "3D 1", "3D 2"];
        for (var i = 0; i < looks.Length; i++)
        {
            // Both lambdas below keep this copy, since the loop variable itself goes on to 3.
            var look = i;
            var button = SettingsButton(page, looks[i], looks[i], 520 + 146 * i, 398, 138, 42, () =>
            {
                draft!.water = FlatWaterAppearance.FromDropdown(look);
                RefreshSettingsControls();
            });
            button.SceneObject.Name = WaterModeName + i;
            waterModeButtons.Add(button);
            var label = button.SceneObject.GetComponentInChildren<TextLabel>(includeInactive: true)!;
            // The click handler sets no colors itself. This callback repaints each button from the
            // draft, so Revert and Defaults move the highlight as well.
            refreshSettings.Add(() =>
            {
                var selected = FlatWaterAppearance.ToDropdown(draft!.water) == look;
                if (button.TargetGraphic is { } body) body.Color = selected ? SettingsGold : SettingsDark;
                label.Color = selected ? Color.White : SettingsText;
            });
        }
    }
}
