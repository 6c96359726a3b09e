using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The HUD on the client's screens without a server: a captain of this client's own making stands
/// in as the local player, and windows with a title bar stand in for the windows later parts build.
/// </summary>
sealed class StandInWindows : IDisposable
{
    /// <param name="window">A real window to draw into, for the tests that take screenshots.</param>
    public StandInWindows(Func<World, ClientWindow>? window = null)
    {
        Client = new ClientScreenRig(window: window, hud: true);
        using (Client.World.Enter())
        {
            Captain = new SceneObject("Kaptan").AddComponent<Player>();
            Player.localPlayer = Captain;
        }
        Client.Frame(2);
    }

    public ClientScreenRig Client { get; }
    public Player Captain { get; }
    public UIShortcuts Bar => Client.Hud!.Shortcuts;

    /// <summary>A closed window with a "Title" bar carrying its drag handle and close action.</summary>
    public SceneObject Window(string name)
    {
        using (Client.World.Enter())
        {
            var window = NavalUiWidgets.Panel(Client.Hud!.Canvas, name, 200, -120, 360, 280).RectTransform;
            var title = NavalUiWidgets.Rect(window, "Title", 0, 0, 360, 36);
            title.SceneObject.AddComponent<Image>().Color = NavalUiWidgets.GoldColor;
            title.SceneObject.AddComponent<UIWindow>();
            window.SceneObject.SetActive(false);
            return window.SceneObject;
        }
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>The settings window's stand-in: it counts the bar's requests to close it and waits for no key.</summary>
sealed class StandInSettings(SceneObject window) : IKeyListPanel
{
    public SceneObject? panel => window;
    public int closes;
    public bool IsCapturingKey { get; set; }

    public void ClosePanel()
    {
        closes++;
        window.SetActive(false);
    }
}
