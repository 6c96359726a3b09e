using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model.Settings;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The HUD's settings window on the client's screens with a captain of the client's own making and
/// a memory platform that offers 1920 × 1080 and 1280 × 720, shown full screen at 1920 × 1080.
/// </summary>
sealed class SettingsWindowRig : IDisposable
{
    readonly StandInWindows hud = new();

    public SettingsWindowRig()
    {
        Platform = new MemoryClientPlatform
        {
            SupportedResolutions = [new(1920, 1080, 60, 1), new(1280, 720, 60, 1)],
            CurrentMode = DisplayMode.BorderlessFullscreen,
        };
        On(() => ClientSettings.Platform = Platform);
    }

    public ClientScreenRig Client => hud.Client;
    public UIShortcuts Bar => hud.Bar;
    public MemoryClientPlatform Platform { get; }
    public UIKeyListPanel Window => On(() => UIKeyListPanel.singleton!);
    public ClientSettings.Values Draft => Window.draft!;
    public bool IsOpen => On(() => Window.panel!.ActiveSelf);
    public string Status => On(() => Window.settingsStatus!.Text);
    public string Countdown => On(() => Window.displayCountdown!.Text);
    public bool OverlayShown => On(() => Window.confirmDisplay!.SceneObject.ActiveSelf);

    public T On<T>(Func<T> read) => Client.OnWorld(read);

    public void On(Action action) => Client.OnWorld(() => { action(); return 0; });

    /// <summary>The bar's settings button: it opens the window when closed and closes it when open.</summary>
    public void PressSettingsButton()
    {
        Client.Click(Window.keyListButton!);
        Client.Frame();
    }

    /// <summary>The button of that name under the window's root (tabs, bottom bar, overlay).</summary>
    public Button Button(string name) => On(() => Window.settingsRoot!.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.SceneObject.Name == name));

    public void Press(string button)
    {
        Client.Click(Button(button));
        Client.Frame();
    }

    public void Escape()
    {
        var input = On(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        input.Tap(KeyCode.Escape);
        Client.Frame();
    }

    public string Stored => On(() => Engine.Prefs.Prefs.HasKey(ClientSettings.PreferenceKey) ? Engine.Prefs.Prefs.GetString(ClientSettings.PreferenceKey) : "");

    public void Dispose() => hud.Dispose();
}
