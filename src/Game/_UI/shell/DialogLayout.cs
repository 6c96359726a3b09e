/*
 * Builds a canvas with a message popup and a confirmation dialog, both made the same way: a holder
 * filling the canvas, a centred panel inside it, the widgets, and then the controlling component
 * on the holder. Only the panel is deactivated at the end, so the component stays active and can
 * show it later. The popup's button is wired to Hide here, while the confirmation's buttons get no
 * listeners in this class.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// Builds the shared popup and confirmation dialog on a canvas of their own, above every screen:
/// centred panels on the sign-in art, hidden until a caller shows them.
/// </summary>
public static class DialogLayout
{
    public const int CanvasOrder = 1000;
    const float PopupWidth = 560;
    const float PopupHeight = 250;
    const float ConfirmWidth = 560;
    const float ConfirmHeight = 280;

    /// <summary>The dialogs' canvas with one popup and one confirmation dialog.</summary>
    public static (UIPopup popup, UIConfirmation confirmation) Create(string canvasName = "DialogCanvas")
    {
        var canvasObject = new SceneObject(canvasName, new RectTransform());
        canvasObject.AddComponent<Canvas>().SortingOrder = CanvasOrder;
        var root = (RectTransform)canvasObject.Transform;
        // The order matters: the popup is the later sibling, so it is drawn over the confirmation
        // when both are open.
        var confirmation = CreateConfirmation(root);
        var popup = CreatePopup(root);
        return (popup, confirmation);
    }

    public static UIPopup CreatePopup(RectTransform canvas)
    {
        var holder = NavalUiWidgets.Fill(canvas, "UIPopup");
        var panel = CenteredPanel(holder, "Panel", PopupWidth, PopupHeight);
        // The message ends 174 below the top and the button covers 186 to 230 of the 250, so a new
        // height moves both together.
        var message = NavalUiWidgets.Label(panel, "TextMessage", "", 28, -24, PopupWidth - 56, PopupHeight - 100, 18);
        message.Alignment = TextAnchor.MiddleCenter;
        var close = NavalUiWidgets.Button(panel, UIConfirmation.CloseName, LocalizationManager.Get("ui_popup_ok"), (PopupWidth - 180) / 2, -(PopupHeight - 64), 180, 44, primary: true);
        var popup = holder.SceneObject.AddComponent<UIPopup>();
        popup.panel = panel.SceneObject;
        popup.messageText = message;
        // The listener needs the component, so it is added only after the popup exists.
        close.OnClick.AddListener(popup.Hide);
        close.GetComponentInChildren<TextLabel>()!.SceneObject.AddComponent<LocalizedText>().key = "ui_popup_ok";
        panel.SceneObject.SetActive(false);
        return popup;
    }

    public static UIConfirmation CreateConfirmation(RectTransform canvas)
    {
        var holder = NavalUiWidgets.Fill(canvas, "UIConfirmation");
        var panel = CenteredPanel(holder, "Panel", ConfirmWidth, ConfirmHeight);
        var title = NavalUiWidgets.Label(panel, UIConfirmation.TitleName, "", 28, -18, ConfirmWidth - 56, 36, 22);
        title.Color = NavalUiWidgets.GoldColor;
        title.FontStyle = Engine.Text.FontStyle.Bold;
        var message = NavalUiWidgets.Label(panel, "TextMessage", "", 28, -62, ConfirmWidth - 56, ConfirmHeight - 140, 17);
        message.Alignment = TextAnchor.MiddleCenter;
        // Both lower buttons start at 280 - 66 = 214, 12 below the message, which ends at 62 + 140
        // = 202.
        var y = -(ConfirmHeight - 66);
        var confirm = NavalUiWidgets.Button(panel, "ButtonConfirm", "", ConfirmWidth - 28 - 200, y, 200, 44, primary: true);
        // This button is not stored in a field; like the title and the close button, it takes its
        // object name from a UIConfirmation constant, so keep using those constants.
        NavalUiWidgets.Button(panel, UIConfirmation.CancelName, "", 28, y, 200, 44, primary: false);
        // Covers 512 to 548 across and so overlaps the title's box, which ends at 532; being
        // created later, it lies on top.
        var close = NavalUiWidgets.Button(panel, UIConfirmation.CloseName, "×", ConfirmWidth - 48, -12, 36, 36, primary: false);
        close.GetComponentInChildren<TextLabel>()!.FontSize = 22;
        var confirmation = holder.SceneObject.AddComponent<UIConfirmation>();
        confirmation.panel = panel.SceneObject;
        confirmation.messageText = message;
        confirmation.confirmButton = confirm;
        panel.SceneObject.SetActive(false);
        return confirmation;
    }

    static RectTransform CenteredPanel(RectTransform holder, string name, float width, float height)
    {
        var panel = NavalUiWidgets.Sliced(NavalUiWidgets.Rect(holder, name, 0, 0, width, height), UiArt.Dialog).RectTransform;
        // Replaces the placement given to Rect: anchors and pivot at one half with no offset keep
        // the panel centred at any canvas size.
        panel.Set(new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), new System.Numerics.Vector2(0.5f), System.Numerics.Vector2.Zero, new System.Numerics.Vector2(width, height));
        return panel;
    }
}
