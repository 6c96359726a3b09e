using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Players;

namespace Zav.Game.UI;

// The Interface page: the interface scale with its reset, the language with its flag, the four
// information overlays and, in the touch layout, the way into the editor of the touch buttons.
public sealed partial class UIKeyListPanel
{
    public const string LanguageFlagName = "LanguageFlag";
    public const string ArrangeButtonsName = "ArrangeButtons";

    public Slider? interfaceScaleSlider;
    public Dropdown? languageDropdown;
    public Image? languageFlag;
    public Button? arrangeButtonsButton;
    /// <summary>Where the language drop-down finds a language's flag; none hides the image.</summary>
    public Func<string, Texture?> languageFlags = LanguageCatalog.Flag;
    UIMobileSkillbar? mobileSkillbar;

    partial void BuildInterfacePage(RectTransform page) => BuildInterfaceSettings(page);

    public void BuildInterfaceSettings(RectTransform page)
    {
        interfaceScaleSlider = SettingsSlider(page, "Arayüz ölçeği", "Interface scale", 30, 70, 120, () => draft!.scale * 100, v => draft!.scale = v / 100);
        // The slider's own percent label is the last thing it put on the page.
        interfaceScaleText = page.GetChild(page.ChildCount - 1).SceneObject.GetComponent<TextLabel>();
        interfaceScaleResetButton = SettingsButton(page, "Sıfırla", "Reset", 815, 90, 135, 38, () =>
        {
            draft!.scale = 1;
            RefreshSettingsControls();
        });
        interfaceScaleResetButton.SceneObject.Name = "ResetScale";
        BuildArrangeButtons(page);
        BuildLanguageDropdown(page);
        SettingsLine(page, 225);
        SettingsLabel(page, "BİLGİ GÖSTERGELERİ", "INFORMATION", 42, 247, 900, 40, 21).Color = HeadingColor;
        SettingsToggle(page, "FPS göstergesi", "FPS counter", 305, () => draft!.showFps, on => draft!.showFps = on);
        SettingsToggle(page, "Oyuncu adları", "Player names", 360, () => draft!.names, on => draft!.names = on);
        SettingsToggle(page, "Hasar sayıları", "Damage numbers", 415, () => draft!.damage, on => draft!.damage = on);
        SettingsToggle(page, "Grup can barları", "Party health bars", 470, () => draft!.partyHealth, on => draft!.partyHealth = on);
    }

    // Only a phone or the forced touch layout of this desktop has touch buttons to arrange.
    void BuildArrangeButtons(RectTransform page)
    {
        var skillbar = World!.Scene.FindObjectOfType<UISkillbar>(includeInactive: true);
        if (ClientSettings.Platform.Os == ClientOs.Desktop && skillbar?.forceMobile != true) return;
        mobileSkillbar = World.Scene.FindObjectOfType<UIMobileSkillbar>(includeInactive: true);
        arrangeButtonsButton = SettingsButton(page, "Butonları düzenle", "Arrange buttons", 42, 90, 350, 48, ArrangeButtons);
        arrangeButtonsButton.SceneObject.Name = ArrangeButtonsName;
    }

    /// <summary>Closes the window and opens the touch buttons' editor; nothing without a captain in the world or an editor.</summary>
    public void ArrangeButtons()
    {
        if (mobileSkillbar == null || mobileSkillbar.IsDestroyed || Player.localPlayer == null) return;
        if (mobileSkillbar.SceneObject.GetComponent<UIMobileControlLayout>() is not { } layout) return;
        ClosePanel();
        layout.BeginEditing();
    }

    void BuildLanguageDropdown(RectTransform page)
    {
        LanguageFlags.Install();
        languageDropdown = SettingsDropdown(page, "Dil", "Language", 157, () => LanguageCatalog.All.Select(l => l.NativeName).ToList(),
            () => LanguageCatalog.IndexOf(draft!.language), i => draft!.language = LanguageCatalog.All[i].Code);
        var box = (RectTransform)languageDropdown.Transform;
        var caption = (RectTransform)languageDropdown.CaptionText!.Transform;
        caption.Set(caption.AnchorMin, caption.AnchorMax, caption.Pivot, new System.Numerics.Vector2(58, 0), new System.Numerics.Vector2(326, 42));
        languageFlag = SettingsImage(SettingsRect(box, LanguageFlagName, 12, 9, 34, 24), Color.White);
        (languageFlag.PreserveAspect, languageFlag.RaycastTarget) = (true, false);
        languageFlag.SceneObject.Name = LanguageFlagName;
        refreshSettings.Add(ShowLanguageFlag);
    }

    void ShowLanguageFlag()
    {
        var code = draft!.language;
        var flag = languageFlags(code);
        if (languageFlag!.Sprite?.Texture != flag) languageFlag.Sprite = flag == null ? null : new Sprite(flag, name: "Flag " + code);
        languageFlag.SceneObject.SetActive(flag != null);
    }
}
