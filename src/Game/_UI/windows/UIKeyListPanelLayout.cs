using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

/// <summary>
/// The settings window on the HUD: its host panel in the middle of the canvas, the menu bar's
/// settings button just before the quit button, the sea ambience clip and the window component,
/// which builds its content when the client starts.
/// </summary>
public static class UIKeyListPanelLayout
{
    public const string PanelName = "KeyListPanel";
    public const string ButtonName = "KeyListButton";
    public const string ShortcutKey = "ui_shortcut_settings";

    public static UIKeyListPanel Build(RectTransform canvas, UIShortcuts shortcuts)
    {
        var host = NavalUiWidgets.Rect(canvas, PanelName, 0, 0, UIKeyListPanel.WindowWidth, UIKeyListPanel.WindowHeight);
        var window = canvas.SceneObject.AddComponent<UIKeyListPanel>();
        window.panel = host.SceneObject;
        window.shortcuts = shortcuts;
        window.keyListButton = BarButton(shortcuts);
        window.oceanAudioClip = OceanAmbienceClip.Create();
        ScaleHud(canvas, window);
        return window;
    }

    public const string ChatWindowName = "ChatWindow";

    // The HUD's layouts are placed in pixels at every window size (the phone's safe area, windows
    // shrunk to fit the screen), so its scaler keeps one unit per pixel at scale 1 and the interface
    // scale alone makes it larger or smaller. The menu bar is the centred element kept clear of the
    // chat window on the left.
    static void ScaleHud(RectTransform canvas, UIKeyListPanel window)
    {
        var scaler = canvas.SceneObject.GetComponent<CanvasScaler>() ?? canvas.SceneObject.AddComponent<CanvasScaler>();
        (scaler.Mode, scaler.ScaleFactor) = (ScaleMode.ConstantPixelSize, 1);
        window.interfaceCanvasScaler = scaler;
        window.interfaceScaleInPixels = true;
        window.centeredHud = window.centeredHudBounds = window.shortcuts?.panel?.Transform as RectTransform;
        window.leftHudBounds = canvas.Find(ChatWindowName) as RectTransform;
    }

    // Sized like its neighbours on the bar, whose row lays it out.
    static Button? BarButton(UIShortcuts shortcuts)
    {
        if (shortcuts.panel == null || shortcuts.quitButton == null) return null;
        var bar = (RectTransform)shortcuts.panel.Transform;
        var quit = (RectTransform)shortcuts.quitButton.Transform;
        var button = NavalUiWidgets.Button(bar, ButtonName, LocalizationManager.Get(ShortcutKey), 0, 0, quit.Width, quit.Height, primary: false);
        var size = button.SceneObject.AddComponent<LayoutElement>();
        (size.PreferredWidth, size.PreferredHeight) = (quit.Width, quit.Height);
        var label = button.GetComponentInChildren<TextLabel>(includeInactive: true)!;
        label.FontSize = 14;
        label.SceneObject.AddComponent<LocalizedText>().key = ShortcutKey;
        button.Transform.SetSiblingIndex(quit.GetSiblingIndex());
        return button;
    }
}
