using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model.Localization;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The HUD in the client's window under Xvfb: the bar at sea, the logout count over it and the way back to login, kept as screenshots.</summary>
[Collection(ClientWindowCollection.Name)]
public class HudWindowTests
{
    static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav hud test");

    [DisplayFact]
    public void The_bar_at_sea_counts_the_logout_down_and_returns_to_login()
    {
        using var session = new HudSession(OpenWindow);
        var client = session.Client;
        client.StepFor(0.5);
        Assert.True(session.Bar.panel!.ActiveSelf);
        client.Shot("hud-01-bar-at-sea.png");

        session.Quit();
        client.StepFor(1.2);
        Assert.Equal(session.OnClient(() => LocalizationManager.Get(UIShortcuts.LoggingOutKey, 4)), session.Popup.messageText!.Text);
        client.Shot("hud-02-logout-countdown.png");

        Assert.True(client.StepUntil(() => client.Scene.Login.IsVisible && !client.Manager.isNetworkActive, 20));
        client.StepFor(0.5);
        Assert.False(session.Bar.panel.ActiveSelf);
        client.Shot("hud-03-back-at-login.png");
    }
}
