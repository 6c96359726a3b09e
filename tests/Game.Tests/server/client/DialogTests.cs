/*
 * Drives the popup and the confirmation dialog of a ClientScreenRig's login scene and checks text,
 * colour, visibility and how often actions run. xUnit creates the class anew for each test case,
 * so each gets its own rig and Dispose tears it down. Screens are opened through Run, which enters
 * the world and then steps a frame; buttons are mostly pressed with rig.Click, which moves the
 * pointer and steps frames itself. The interface starts in Turkish, which is why the first texts
 * expected are Turkish although the keys are English.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Client;

/// <summary>The shared popup and confirmation dialog, clicked through the interface as a player would.</summary>
public class DialogTests : IDisposable
{
    readonly ClientScreenRig rig = new();

    public void Dispose() => rig.Dispose();

    UIPopup Popup => rig.Scene.Popup;
    UIConfirmation Dialog => rig.Scene.Confirmation;

    /// <summary>
    /// Inactive buttons are included because a forced dialog switches some off and the tests still
    /// inspect them. Single throws if the name is missing or occurs twice.
    /// </summary>
    Button ButtonNamed(string name) =>
        Dialog.panel!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.Name == name);

    /// <summary>
    /// The frame is stepped after the world scope is left, so assertions that follow see the screen
    /// one frame after the action.
    /// </summary>
    void Run(Action action)
    {
        using (rig.World.Enter()) action();
        rig.Frame();
    }

    /// <summary>
    /// The warning colour is 235/255 = 0.92156863 green and 4/255 = 0.015686275 blue; the
    /// comparison is with exactly these floats.
    /// </summary>
    [Theory]
    [InlineData("error", 1f, 0f, 0f)]
    [InlineData("warning", 1f, 0.92156863f, 0.015686275f)]
    [InlineData("success", 0f, 1f, 0f)]
    public void Popup_kinds_are_bold_in_their_colour_and_translated_again_after_a_language_switch(string kind, float r, float g, float b)
    {
        Run(() =>
        {
            if (kind == "error") Popup.ShowError("Connecting...");
            else if (kind == "warning") Popup.ShowWarning("Connecting...");
            else Popup.ShowSuccess("Connecting...");
        });
        Assert.True(Popup.IsVisible);
        Assert.Equal("<b>Bağlanılıyor...</b>", Popup.messageText!.Text);
        Assert.Equal(new Color(r, g, b), Popup.messageText.Color);
        // The popup is not shown again after the switch, so it must have kept the key, the bold
        // wrapping and the colour to rebuild its text.
        Run(() => LocalizationManager.SetLanguage("EN"));
        Assert.Equal("<b>Connecting...</b>", Popup.messageText.Text);
        Assert.Equal(new Color(r, g, b), Popup.messageText.Color);
    }

    [Fact]
    public void A_localized_error_resolves_its_markup_again_in_the_new_language_and_the_close_button_hides_it()
    {
        Run(() => Popup.ShowLocalized("LOC:ui_text_5611ef8879e1", error: true));
        Assert.Equal("<b>Kaptan oluşturma isteği yanıtsız kaldı. Lütfen tekrar giriş yapın.</b>", Popup.messageText!.Text);
        Assert.Equal(UIPopup.ErrorColor, Popup.messageText.Color);
        Run(() => LocalizationManager.SetLanguage("EN"));
        Assert.Equal("<b>The captain creation request got no answer. Please sign in again.</b>", Popup.messageText.Text);
        rig.Click(Popup.panel!.GetComponentsInChildren<Button>().Single(b => b.Name == UIConfirmation.CloseName));
        Assert.False(Popup.IsVisible);
    }

    [Fact]
    public void Two_opens_make_one_black_backdrop_and_a_close_runs_the_cancel_action_once()
    {
        var cancels = 0;
        // This first open has no cancel action and is never closed; the forced open below lands on
        // a dialog that is still visible.
        Run(() => Dialog.ShowLocalized("LOC:ui_update_required_message", () => { }));
        Run(() => Dialog.ShowLocalizedForced("LOC:ui_update_required_message", () => { }, () => cancels++, "ui_update_required_title", "ui_update_required_action"));
        // Hidden images are searched too, so a second backdrop left inactive would still make
        // Assert.Single fail.
        var backdrops = Dialog.SceneObject.GetComponentsInChildren<Image>(includeInactive: true).Where(i => i.Name == UIConfirmation.BackdropName).ToList();
        var backdrop = Assert.Single(backdrops);
        Assert.Equal(new Color(0, 0, 0, 0.55f), backdrop.Color);
        Assert.True(backdrop.SceneObject.ActiveInHierarchy);
        Assert.Equal("Güncelleme gerekli", Dialog.panel!.GetComponentsInChildren<TextLabel>().Single(l => l.Name == UIConfirmation.TitleName).Text);

        // A forced dialog offers neither confirm nor cancel, which leaves the close button as the
        // way out, and closing counts as cancelling.
        Assert.False(ButtonNamed("ButtonConfirm").SceneObject.ActiveSelf);
        Assert.False(ButtonNamed(UIConfirmation.CancelName).SceneObject.ActiveSelf);
        rig.Click(ButtonNamed(UIConfirmation.CloseName));
        Assert.Equal(1, cancels);
        Assert.False(Dialog.IsVisible);
        Assert.False(backdrop.SceneObject.ActiveSelf);
        // The dialog is hidden by now, so the buttons' own flags are read: closing must switch
        // them back on for the next, ordinary open.
        Assert.True(ButtonNamed("ButtonConfirm").SceneObject.ActiveSelf);
        Assert.True(ButtonNamed(UIConfirmation.CancelName).SceneObject.ActiveSelf);

        Run(() => Dialog.Show("Emin misin?", () => { }));
        Assert.True(ButtonNamed("ButtonConfirm").SceneObject.ActiveInHierarchy);
        Assert.True(ButtonNamed(UIConfirmation.CancelName).SceneObject.ActiveInHierarchy);
        rig.Click(ButtonNamed(UIConfirmation.CancelName));
        // The last dialog was given no cancel action. A count still at 1 shows that the forced
        // dialog's action was not kept and run again.
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void A_double_confirm_runs_the_action_once_after_the_dialog_is_hidden()
    {
        var runs = 0;
        var hiddenWhenRun = false;
        Run(() => Dialog.Show("Sat?", () =>
        {
            runs++;
            // Visibility is recorded inside the action, since checking it afterwards could not
            // tell whether hiding came first.
            hiddenWhenRun = !Dialog.IsVisible;
        }));
        var confirm = ButtonNamed("ButtonConfirm");
        using (rig.World.Enter())
        {
            // Both presses happen with no frame between them, which rig.Click could not do because
            // it steps three frames per click.
            confirm.Press();
            confirm.Press();
        }
        Assert.Equal(1, runs);
        Assert.True(hiddenWhenRun);
        Assert.False(confirm.Interactable);
    }

    [Fact]
    public void A_confirm_action_may_open_the_dialog_again_with_its_own_action()
    {
        var runs = new List<string>();
        Run(() => Dialog.Show("Sat?", () =>
        {
            runs.Add("first");
            // Reopening from inside the action works only if the dialog hides and lets go of its
            // old action first; hiding afterwards would close the new question.
            Dialog.Show("Bir daha?", () => runs.Add("second"));
        }));
        rig.Click(ButtonNamed("ButtonConfirm"));
        Assert.True(Dialog.IsVisible);
        Assert.Equal("Bir daha?", Dialog.messageText!.Text);
        // The second click must run only the new action: runs goes from "first" to "first",
        // "second", and with nothing reopening it the dialog stays hidden.
        rig.Click(ButtonNamed("ButtonConfirm"));
        Assert.Equal(["first", "second"], runs);
        Assert.False(Dialog.IsVisible);
    }
}
