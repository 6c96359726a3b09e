using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Server.Client;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using ZAV.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The start screen's language list and the HUD's top strip under Xvfb against the `--server`
/// program: the list opened over the login screen, then a newcomer at sea with the app bar and the
/// currency block, the grid's top ruler running below them; the server board and the map label only
/// at sea. Kept as "topbar-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class TopBarProgramWindowTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-topbar-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void The_language_list_opens_on_the_login_screen_and_the_top_strip_stands_at_sea()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        client.Frame(3);
        var select = client.OnWorld(() => client.Scene.Presentation.GetComponentInChildren<UILanguageSelect>(includeInactive: true)!);
        client.Click(select.buttonTR!);
        Assert.True(select.IsOpen);
        client.Frame(2);
        client.Shot("topbar-01-language-list.png");
        // The HUD stands above the login screen: its pieces for a captain at sea stay away from it.
        var captainOnly = client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<HudCaptainOnly>()!.pieces.ToList());
        Assert.Equal(2, captainOnly.Count);
        Assert.Contains(client.OnWorld(() => client.World.Scene.FindObjectsOfType<UIServerBoard>(includeInactive: true).Single().SceneObject), captainOnly);
        Assert.All(captainOnly, piece => Assert.False(client.OnWorld(() => piece.ActiveInHierarchy), $"{piece.Name} showed over the login screen"));
        client.Click(client.OnWorld(() => select.dismiss!));
        Assert.False(select.IsOpen);

        SailOutAsNewcomer(client, "Tepeci", ReconnectAtSeaTests.Password);
        var canvas = client.Hud!.Canvas;
        var currency = client.OnWorld(() => canvas.SceneObject.GetComponentInChildren<GoldCoinUI>()!);
        var strip = client.OnWorld(() => (RectTransform)canvas.Find(TopAppBarLayout.StripName)!);
        var ping = client.OnWorld(() => strip.SceneObject.GetComponentInChildren<UILatency>()!.latencyText!);
        var gold = client.OnWorld(() => Zav.Game.Players.Player.localPlayer!.gold);
        Assert.True(client.StepUntil(() => client.OnWorld(() => currency.Gold == gold && currency.goldText!.Text == GoldCoinUI.FormatNumber(gold))), "the captain's gold never showed");
        Assert.True(client.StepUntil(() => client.OnWorld(() => ping.Text) is { } text && text.EndsWith(" MS") && text != "-- MS"), "no ping was measured");
        var rulers = client.OnWorld(() => canvas.SceneObject.GetComponentInChildren<UICoordinate>()!);
        Assert.True(client.StepUntil(() => client.OnWorld(() => rulers.columnLabels.Any(l => l.Enabled))), "the top ruler never showed");
        Assert.True(client.StepUntil(() => client.OnWorld(() => captainOnly.All(piece => piece.ActiveInHierarchy))), "the server board or the map label stayed hidden at sea");
        client.Frame(2);
        var (stripBottom, labelTops) = client.OnWorld(() => (strip.ScreenRect.Y, rulers.columnLabels.Where(l => l.Enabled).Select(l => l.RectTransform.ScreenRect.YMax).ToList()));
        Assert.All(labelTops, top => Assert.True(top <= stripBottom + 0.5f, $"a column label reaches {top}, above the strip's bottom {stripBottom}"));
        client.Shot("topbar-02-hud-at-sea.png");
    }
}
