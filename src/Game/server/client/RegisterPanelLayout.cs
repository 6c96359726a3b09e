/*
 * Build creates the panel under the canvas, adds title, steps, fields and buttons, and hands each
 * widget to the object that uses it later. Inputs, toggles, status text and confirm button go to
 * the UIRegister; captions, steps and hint go to the NavalAuthPresentation. Fixed texts pass
 * through LoginPanelLayout.Translated with the Turkish wording first and the English second.
 * Vertical positions are negative offsets from the panel's top edge, so moving one row means
 * checking its neighbours.
 */
using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Game.Server.Client;

/// <summary>Builds the registration panel and wires its widgets into a <see cref="UIRegister"/>.</summary>
public static class RegisterPanelLayout
{
    public const float Width = 540;
    public const float Height = 660;
    const float Margin = 34;
    /// <summary>
    /// 540 less two margins of 34 leaves 472, the width shared by the full-width rows.
    /// </summary>
    const float FieldWidth = Width - 2 * Margin;

    public static UIRegister Build(RectTransform canvas, NavalAuthPresentation presentation, UILogin login)
    {
        var holder = NavalUiWidgets.Fill(canvas, "UIRegister");
        var panel = NavalUiWidgets.Panel(holder, "RegisterPanel", 0, 0, Width, Height).RectTransform;
        // Replaces the top-left placement with a centred one, 20 units below the middle of the
        // canvas. The children keep their own top-left anchors, so their offsets still count from
        // the panel's corner.
        panel.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, -20), new Vector2(Width, Height));
        // The component sits on the holder, not on the panel, so deactivating the panel leaves it
        // on an active object.
        var register = holder.SceneObject.AddComponent<UIRegister>();
        register.panel = panel.SceneObject;
        register.uiLogin = login;
        var title = LoginPanelLayout.Translated(presentation, NavalUiWidgets.Label(panel, "Title", "", Margin, -22, FieldWidth, 40, 28), "Kayıt Ol", "Register");
        title.FontStyle = Engine.Text.FontStyle.Bold;
        title.Color = NavalUiWidgets.GoldColor;
        presentation.registerSubtitle = LoginPanelLayout.Translated(presentation, NavalUiWidgets.Label(panel, "Subtitle", "", Margin, -62, FieldWidth, 24, 15), "Yeni bir kaptan hesabı aç.", "Open a new captain's account.");
        presentation.registerSubtitle.Color = NavalUiWidgets.MutedColor;
        AddSteps(panel, presentation);
        AddFields(panel, presentation, register);
        register.statusText = NavalUiWidgets.Label(panel, "StatusText", "", Margin, -466, FieldWidth, 56, 15);
        // Rows are stacked by hand: status text ends at -522, this button runs from -530 to -582,
        // and the back button ends at -636, inside the height of 660.
        register.confirmButton = NavalUiWidgets.Button(panel, "ConfirmButton", "", Margin, -530, FieldWidth, 52, primary: true);
        var back = LoginPanelLayout.Translated(presentation, NavalUiWidgets.Button(panel, "BackButton", "", Margin, -594, FieldWidth, 42, primary: false), "Girişe dön", "Back to sign in");
        back.OnClick.AddListener(register.HidePanel);
        presentation.registration = register;
        // Hidden only after everything is wired, so the registration starts closed.
        panel.SceneObject.SetActive(false);
        return register;
    }

    static void AddSteps(RectTransform panel, NavalAuthPresentation presentation)
    {
        // Three equal columns of about 157.3, starting at x 34, 191.3 and 348.7.
        var width = FieldWidth / 3;
        string[][] captions = [["1  E-posta", "1  Email"], ["2  Doğrulama", "2  Verification"], ["3  Hesap", "3  Account"]];
        for (var i = 0; i < captions.Length; i++)
        {
            var step = NavalUiWidgets.Label(panel, "Step" + (i + 1), "", Margin + i * width, -100, width, 28, 15);
            step.FontStyle = Engine.Text.FontStyle.Bold;
            // Appended in display order, so an empty list ends up with e-mail at index 0,
            // verification at 1 and account at 2.
            presentation.steps.Add(LoginPanelLayout.Translated(presentation, step, captions[i][0], captions[i][1]));
        }
    }

    static void AddFields(RectTransform panel, NavalAuthPresentation presentation, UIRegister register)
    {
        // The e-mail, code and account pairs all use the same caption and input positions (-146
        // and -170), so they are meant to be shown one pair at a time. Nothing is hidden here.
        presentation.emailLabel = Caption(panel, presentation, "EmailLabel", -146, "E-posta adresi", "E-mail address");
        register.emailInput = NavalUiWidgets.Input(panel, "EmailInput", "kaptan@ornek.com", Margin, -170, FieldWidth, 46);
        presentation.codeLabel = Caption(panel, presentation, "CodeLabel", -146, "Doğrulama kodu", "Verification code");
        register.codeInput = NavalUiWidgets.Input(panel, "CodeInput", "", Margin, -170, FieldWidth, 46);
        presentation.accountLabel = Caption(panel, presentation, "AccountLabel", -146, "Hesap adı", "Account name");
        register.accountInput = NavalUiWidgets.Input(panel, "AccountInput", "", Margin, -170, FieldWidth, 46);
        presentation.passwordLabel = Caption(panel, presentation, "PasswordLabel", -226, "Şifre", "Password");
        register.passwordInput = NavalUiWidgets.Input(panel, "PasswordInput", "", Margin, -250, FieldWidth, 46, password: true);
        register.kvkkToggle = NavalUiWidgets.Toggle(panel, "KvkkToggle", "", Margin, -318, FieldWidth, 30);
        register.agreementToggle = NavalUiWidgets.Toggle(panel, "AgreementToggle", "", Margin, -356, FieldWidth, 30);
        presentation.registerHint = NavalUiWidgets.Label(panel, "RegisterHint", "", Margin, -398, FieldWidth, 56, 14);
        presentation.registerHint.Color = NavalUiWidgets.MutedColor;
    }

    /// <summary>
    /// Returns the scene object, not the label, so the holder can switch the whole caption on or
    /// off. At 22 high it ends 2 units above an input placed 24 below it.
    /// </summary>
    static Engine.Core.SceneObject Caption(RectTransform panel, NavalAuthPresentation presentation, string name, float y, string turkish, string english) =>
        LoginPanelLayout.Translated(presentation, NavalUiWidgets.Label(panel, name, "", Margin, y, FieldWidth, 22, 15), turkish, english).SceneObject;
}
