/*
 * Assembles the client's sign-in screens and connects them to each other, returning them as one
 * object. Build works in dependency order: the presentation comes first because the panel layouts
 * register widgets with it, registration needs the login, creation needs the registration, and
 * selection and loading need the creation. Dialogs and the network manager are attached last. In a
 * headless world it builds nothing and returns null, so callers must handle that.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.SkillEffects;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>
/// The client's sign-in scene, built in code over the world scene: the backdrop and brand, the
/// login panel with its saved-accounts dock, the registration panel, the creation screen, the
/// loading screen and the shared dialogs, and the slow drift of the camera behind them until the
/// client connects. A headless world builds none of it.
/// </summary>
public sealed class LoginScene
{
    public required UILogin Login { get; init; }
    public required UIRegister Register { get; init; }
    public required NavalAuthPresentation Presentation { get; init; }
    public required UICharacterCreation Creation { get; init; }
    public required UICharacterSelection Selection { get; init; }
    public required NavalLoadingScreen Loading { get; init; }
    public required UIPopup Popup { get; init; }
    public required UIConfirmation Confirmation { get; init; }

    /// <summary>Builds the screens in the current world (its scene with the network manager is loaded); none when headless.</summary>
    public static LoginScene? Build()
    {
        var world = World.Current;
        if (world.IsHeadless)
        {
            Log.Warning("[LoginScene] A headless world shows no sign-in screens; none built.");
            return null;
        }
        var canvasObject = new SceneObject("LoginCanvas", new RectTransform());
        canvasObject.AddComponent<Canvas>();
        var canvas = (RectTransform)canvasObject.Transform;
        AddBackdrop(canvas);
        var presentation = canvasObject.AddComponent<NavalAuthPresentation>();
        // The presentation keeps the brand so that ScalePanels can shrink it together with the
        // panels.
        presentation.brand = AddBrand(canvas);
        var login = LoginPanelLayout.Build(canvas, presentation);
        AccountDockLayout.Build(canvas, presentation);
        var register = RegisterPanelLayout.Build(canvas, presentation, login);
        login.uiRegister = register;
        var creation = CharacterCreationLayout.Build(canvas, register);
        var selection = canvasObject.AddComponent<UICharacterSelection>();
        selection.uiCharacterCreation = creation;
        // The loading screen gets the creation screen because it must stay hidden in the lobby
        // while a captain is being created.
        var loading = LoadingScreenLayout.Build(creation);
        AddLanguageButtons(canvas);
        canvasObject.AddComponent<CameraRide>();
        // The dialogs come as a pair: the confirmation goes to the character selection, the popup
        // to the login and, if there is one, the network manager.
        var (popup, confirmation) = DialogLayout.Create();
        selection.uiConfirmation = confirmation;
        login.uiPopup = popup;
        // Without a manager the screens are still built and returned, only with their manager
        // fields unset. NavalLoadingScreen then falls back to the singleton by itself.
        if (NetworkManagerMMO.singleton is { } manager)
        {
            manager.uiPopup = popup;
            login.manager = register.manager = creation.manager = selection.manager = loading.manager = manager;
        }
        Log.Info("[LoginScene] Sign-in screens ready.");
        return new LoginScene
        {
            Login = login, Register = register, Presentation = presentation, Creation = creation,
            Selection = selection, Loading = loading, Popup = popup, Confirmation = confirmation,
        };
    }

    static void AddBackdrop(RectTransform canvas)
    {
        var holder = NavalUiWidgets.Fill(canvas, "UILoginAllPanel");
        var backdrop = NavalUiWidgets.Fill(holder, "LoginBackdrop");
        var image = backdrop.SceneObject.AddComponent<Image>();
        image.Sprite = UiArt.Get(UiArt.LoginBackdrop);
        // The picture is decoration and lets the pointer through.
        image.RaycastTarget = false;
        var panel = holder.SceneObject.AddComponent<UILoginAllPanel>();
        // The component lives on the holder but is given the child, so switching the backdrop off
        // does not deactivate the component's own object.
        panel.loginAllPanel = backdrop.SceneObject;
        // The first read of Clip synthesises the music here, 16 * 22050 = 352,800 samples; later
        // reads return the same clip.
        panel.backgroundMusicClip = LoginBackdropMusic.Clip;
    }

    // The corner language button; the menu turns it into the drop-down of every language and hides the English shortcut.
    static void AddLanguageButtons(RectTransform canvas)
    {
        // 190 wide holds two buttons of 94 with 2 between them, at x 0 and 96.
        var corner = NavalUiWidgets.Rect(canvas, "LanguageSelect", 0, 0, 190, 40);
        var select = corner.SceneObject.AddComponent<UILanguageSelect>();
        select.buttonTR = LanguageButton(corner, "ButtonTR", LanguageCatalog.DefaultCode, 0);
        select.buttonEN = LanguageButton(corner, "ButtonEN", LanguageCatalog.EnglishCode, 96);
        select.buttonTR.OnClick.Set(select.SelectLanguageTR);
        select.buttonEN.OnClick.Set(select.SelectLanguageEN);
    }

    static Button LanguageButton(RectTransform corner, string name, string code, float x)
    {
        // The language code doubles as the button's caption.
        var button = NavalUiWidgets.Button(corner, name, code, x, 0, 94, 40, primary: false);
        // The small image lies on top of the button and must not take the pointer, or clicks on it
        // would miss the button.
        NavalUiWidgets.Rect((RectTransform)button.Transform, "Image", 0, 0, 30, 20).SceneObject.AddComponent<Image>().RaycastTarget = false;
        return button;
    }

    static RectTransform AddBrand(RectTransform canvas)
    {
        var brand = NavalUiWidgets.Rect(canvas, "Brand", 0, 0, 420, 90);
        // Anchors and pivot are all the top left corner, so the brand stays 36 in and 24 down at
        // any screen size and scales towards that corner.
        brand.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(36, -24), new Vector2(420, 90));
        var name = NavalUiWidgets.Label(brand, "BrandName", "ZAV", 0, 0, 420, 56, 48);
        name.FontStyle = Engine.Text.FontStyle.Bold;
        name.Color = NavalUiWidgets.GoldColor;
        var line = NavalUiWidgets.Label(brand, "BrandLine", "Naval Online", 2, -56, 420, 26, 17);
        line.Color = NavalUiWidgets.MutedColor;
        return brand;
    }
}
