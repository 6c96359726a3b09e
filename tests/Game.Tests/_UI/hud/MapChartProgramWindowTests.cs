/*
 * Runs the server as a process of its own and a client with a real window, signs in a new captain
 * and opens the chart by clicking its button. The one test is a single sequence in which each step
 * builds on the last: inventory, chart, owner badges, a selected card and finally the phone
 * layout. StepUntil waits for whatever depends on the server or on a click, and a screenshot is
 * taken at three points after two more frames or so.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.UI;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The sea chart under Xvfb against the `--server` program and its starter world: the bar's map
/// button opens it over a closed inventory, the cards stand by family and tier with the marker on
/// the captain's map, and the island owners the opening asked for arrive as badges. Kept as
/// "map-chart-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class MapChartProgramWindowTests : IDisposable
{
    /// <summary>
    /// The Guid gives each test instance its own folder, so no run starts from the data of another.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-chart-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The test's using declarations have already disposed the client and the server by now.
        // The folder may be missing if the server never got as far as creating it.
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    [DisplayFact]
    public void The_map_button_opens_the_chart_over_the_inventory_and_the_owner_badges_arrive()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        // The client needs the server's port, so the server starts first; on leaving, the client
        // is disposed before it.
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        SailOutAsNewcomer(client, "Haritaci", ReconnectAtSeaTests.Password);
        var bar = client.Hud!.Shortcuts;
        var chart = client.OnWorld(() => client.Hud.Canvas.SceneObject.GetComponent<UIMapListPanel>()!);
        var button = client.OnWorld(() => bar.mapListButton!);
        Assert.Equal(UIMapListLayout.ButtonName, client.OnWorld(() => button.SceneObject.Name));

        InventoryButtonSteps.OpenInventory(client);
        Assert.True(client.StepUntil(() => bar.inventoryPanel!.ActiveSelf));
        // Counted after the inventory is open, so whatever that step sent is left out and the
        // later check sees only what opening the chart adds.
        var sent = Sent(client, nameof(CommandMessage));
        client.Click(button);
        Assert.True(client.StepUntil(() => chart.IsOpen));
        Assert.False(client.OnWorld(() => bar.inventoryPanel!.ActiveSelf), "the inventory stayed open beside the chart");
        Assert.True(client.StepUntil(() => client.OnWorld(() => chart.mapEntries.Any(e => e.ownerText is { } o && o.SceneObject.ActiveSelf))), "no island owner arrived");
        // One command in all, sent to ask for the owners; closing the inventory must not send
        // another.
        Assert.Equal(sent + 1, Sent(client, nameof(CommandMessage)));

        var current = client.OnWorld(() => UIMapListPanel.GetPlayerCurrentMapName());
        Assert.Equal("Map Start", current);
        Assert.Equal(current, chart.selectedMapName);
        Assert.Equal(current, chart.lastHighlightedMapName);
        Assert.True(client.OnWorld(() => chart.mapEntries.Single(e => e.mapName == current).highlightImage!.ActiveSelf));
        Assert.Equal(new Vector2(-260, 350), client.OnWorld(() => chart.presentationCards["Map 1-4"].AnchoredPosition));
        Assert.Equal(new Vector2(0, 230), client.OnWorld(() => chart.presentationCards["Map 4-4"].AnchoredPosition));
        Assert.Equal(new Vector2(0, -410), client.OnWorld(() => chart.presentationCards["Map Start"].AnchoredPosition));
        var owners = client.OnWorld(() => chart.mapEntries.Where(e => e.ownerText is { } o && o.SceneObject.ActiveSelf).Select(e => e.ownerText!.Text).Distinct().ToList());
        Assert.Equal(["[MOD]"], owners);
        client.Frame(2);
        client.Shot("map-chart-01-starting-sea.png");

        client.Click(chart.presentationCards["Map 3-2"].SceneObject.GetComponent<Button>()!);
        Assert.True(client.StepUntil(() => chart.selectedMapName == "Map 3-2"));
        client.Frame(2);
        client.Shot("map-chart-02-venom-map-selected.png");

        var safe = client.OnWorld(() =>
        {
            var ui = UiSystem.Of(client.World);
            // Leaves 120 free on the left, 60 on the right (120 - 180) and 40 at the low y edge,
            // while the high y edge still meets the screen's.
            ui.SafeArea = new Zav.Engine.Rendering.Rect(120, 40, ui.ScreenSize.X - 180, ui.ScreenSize.Y - 40);
            chart.skillbar!.forceMobile = true;
            return ui.SafeArea;
        });
        var window = client.OnWorld(() => (RectTransform)chart.mapListPanel!.Transform);
        client.Frame(2);
        var shown = client.OnWorld(() => window.ScreenRect);
        Assert.True(client.OnWorld(() => window.LocalScale.X) < 1);
        // The centres are compared to one decimal place, which leaves room for rounding in the
        // scaled window.
        Assert.Equal(safe.Center.X, shown.Center.X, 1);
        Assert.Equal(safe.Center.Y, shown.Center.Y, 1);
        Assert.True(shown.X >= safe.X && shown.XMax <= safe.XMax && shown.Y >= safe.Y && shown.YMax <= safe.YMax, $"the chart {shown} sticks out of the safe area {safe}");
        client.Shot("map-chart-03-phone-safe-area.png");
    }
}
