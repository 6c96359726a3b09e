/*
 * Creates the login form at fixed offsets inside a 440 by 640 panel and stores each control the
 * UILogin needs in its fields. Captions are created blank and registered through Translated as a
 * label with a Turkish and an English text; they become visible text when
 * NavalAuthPresentation.ApplyLanguage runs. Build must finish before the presentation's Start,
 * which disables the component if its login field is still null.
 */
using System.Numerics;
using Zav.Engine.UI;
using Zav.Game.UI;

namespace Zav.Game.Server.Client;

/// <summary>Builds the login panel and wires its widgets into a <see cref="UILogin"/>.</summary>
public static class LoginPanelLayout
{
    public const float Width = 440;
    public const float Height = 640;
    const float Margin = 32;
    /// <summary>The login panel and the dock meet at this x from the screen centre and scale towards it.</summary>
    public const float SeamX = Width - (Width + Gap + AccountDockLayout.Width) / 2;
    public const float Gap = 16;
    /// <summary>
    /// 440 - 2 * 32 = 376, the width of a full row between the two margins.
    /// </summary>
    const float FieldWidth = Width - 2 * Margin;

    public static UILogin Build(RectTransform canvas, NavalAuthPresentation presentation)
    {
        var holder = NavalUiWidgets.Fill(canvas, "UILogin");
        var panel = NavalUiWidgets.Panel(holder, "LoginPanel", 0, 0, Width, Height).RectTransform;
        // The pivot lies on the panel's right edge, which stops half a gap (8) left of the seam.
        // Scaling therefore shrinks the panel towards the seam instead of towards its own middle,
        // and the space beside the dock stays closed up.
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(1, 0.5f), new Vector2(SeamX - Gap / 2, -20), new Vector2(Width, Height));
        var login = holder.SceneObject.AddComponent<UILogin>();
        login.panel = panel.SceneObject;
        Translated(presentation, Title(panel), "Giriş Yap", "Sign in");
        Translated(presentation, NavalUiWidgets.Label(panel, "AccountLabel", "", Margin, -74, FieldWidth, 22, 15), "Hesap adı", "Account name");
        login.accountInput = NavalUiWidgets.Input(panel, "AccountInput", "", Margin, -98, FieldWidth, 46);
        Translated(presentation, NavalUiWidgets.Label(panel, "PasswordLabel", "", Margin, -154, FieldWidth, 22, 15), "Şifre", "Password");
        // The field gives up 54 units for the eye button: it ends at 32 + 322 = 354, and the 46
        // wide button starts at 440 - 32 - 46 = 362, leaving 8 between them.
        login.passwordInput = NavalUiWidgets.Input(panel, "PasswordInput", "", Margin, -178, FieldWidth - 54, 46, password: true);
        var eye = NavalUiWidgets.Button(panel, "TogglePassword", "•••", Width - Margin - 46, -178, 46, 46, primary: false);
        eye.OnClick.AddListener(presentation.TogglePassword);
        login.rememberMeToggle = NavalUiWidgets.Toggle(panel, "RememberMe", "", Margin, -236, FieldWidth, 28);
        Translated(presentation, login.rememberMeToggle.GetComponentInChildren<Engine.UI.TextLabel>()!, "Beni hatırla", "Remember me");
        Translated(presentation, NavalUiWidgets.Label(panel, "ServerLabel", "", Margin, -276, FieldWidth, 22, 15), "Sunucu", "Server");
        login.serverDropdown = NavalUiWidgets.Dropdown(panel, "ServerDropdown", Margin, -300, FieldWidth, 44);
        login.statusText = NavalUiWidgets.Label(panel, "StatusText", "", Margin, -352, FieldWidth, 40, 15);
        login.statusText.Color = NavalUiWidgets.GoldColor;
        login.loginButton = Translated(presentation, NavalUiWidgets.Button(panel, "LoginButton", "", Margin, -398, FieldWidth, 52, primary: true), "Giriş", "Sign in");
        // Cancel occupies the same rectangle as the login button and starts hidden; the two are
        // meant to be shown in turn, so move or resize them together.
        login.cancelButton = Translated(presentation, NavalUiWidgets.Button(panel, "CancelButton", "", Margin, -398, FieldWidth, 52, primary: false), "İptal", "Cancel");
        login.cancelButton.SceneObject.SetActive(false);
        login.registerButton = Translated(presentation, NavalUiWidgets.Button(panel, "RegisterButton", "", Margin, -462, FieldWidth, 46, primary: false), "Kayıt Ol", "Register");
        // Two buttons share a row with 12 between them: (376 - 12) / 2 = 182 each, the second
        // starting at 32 + 182 + 12 = 226 and ending at 408, the right margin.
        var half = (FieldWidth - 12) / 2;
        login.hostButton = Translated(presentation, NavalUiWidgets.Button(panel, "HostButton", "", Margin, -518, half, 42, primary: false), "Sunucu kur", "Host");
        login.dedicatedButton = Translated(presentation, NavalUiWidgets.Button(panel, "DedicatedButton", "", Margin + half + 12, -518, half, 42, primary: false), "Yalnız sunucu", "Server only");
        login.quitButton = Translated(presentation, NavalUiWidgets.Button(panel, "QuitButton", "", Margin, -574, FieldWidth, 42, primary: false), "Çıkış", "Quit");
        presentation.login = login;
        return login;
    }

    static TextLabel Title(RectTransform panel)
    {
        var title = NavalUiWidgets.Label(panel, "Title", "", Margin, -22, FieldWidth, 40, 28);
        title.FontStyle = Engine.Text.FontStyle.Bold;
        title.Color = NavalUiWidgets.GoldColor;
        return title;
    }

    /// <summary>Hands the label to the presentation, which shows the pair's text in the current language.</summary>
    public static TextLabel Translated(NavalAuthPresentation presentation, TextLabel label, string turkish, string english)
    {
        // The three lists are parallel: index i in each belongs to the same label. Add to all of
        // them together, or every later label gets the wrong text.
        presentation.translatedLabels.Add(label);
        presentation.turkish.Add(turkish);
        presentation.english.Add(english);
        return label;
    }

    public static Button Translated(NavalAuthPresentation presentation, Button button, string turkish, string english)
    {
        // The button must already have a TextLabel below it, as that child is what gets
        // registered; the button itself is returned so the call can be nested in an assignment.
        Translated(presentation, button.GetComponentInChildren<TextLabel>()!, turkish, english);
        return button;
    }
}
