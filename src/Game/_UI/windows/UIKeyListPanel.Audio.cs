/*
 * Fills one settings page with sliders and a toggle whose getters and setters read the draft field
 * at each call, so they stay valid when opening the window or Revert puts a new draft object
 * there.
 */
using Zav.Engine.UI;

namespace Zav.Game.UI;

// The Audio page: five volumes and the mute when the window loses the focus, heard only after Apply.
public sealed partial class UIKeyListPanel
{
    public Slider? oceanVolumeSlider;
    public Slider? effectsVolumeSlider;

    partial void BuildAudioPage(RectTransform page) => BuildSoundSettings(page);

    public void BuildSoundSettings(RectTransform page)
    {
        // The draft keeps volumes as fractions and the sliders run 0 to 100: 0.35 shows as 35, and
        // a slider at 80 stores 0.8.
        SettingsSlider(page, "Ana ses", "Master volume", 30, 0, 100, () => draft!.master * 100, v => draft!.master = v / 100);
        oceanVolumeSlider = SettingsSlider(page, "Deniz sesi", "Sea ambience", 108, 0, 100, () => draft!.ocean * 100, v => draft!.ocean = v / 100);
        effectsVolumeSlider = SettingsSlider(page, "Ses efektleri", "Sound effects", 186, 0, 100, () => draft!.effects * 100, v => draft!.effects = v / 100);
        SettingsSlider(page, "Arayüz sesleri", "Interface sounds", 264, 0, 100, () => draft!.ui * 100, v => draft!.ui = v / 100);
        SettingsSlider(page, "Müzik", "Music", 342, 0, 100, () => draft!.music * 100, v => draft!.music = v / 100);
        SettingsLine(page, 418);
        SettingsToggle(page, "Arka planda sesi kapat", "Mute when unfocused", 447, () => draft!.muteBackground, on => draft!.muteBackground = on);
    }
}
