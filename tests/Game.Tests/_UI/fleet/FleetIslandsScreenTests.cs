/*
 * Walks a leader through the fleet panel in a real window and takes a picture at each stop.
 * FleetIslandsView supplies the captain, and the treasury, news and island answers are handed over
 * before the first picture. The steps build on one another, since each click acts on what the step
 * before left open. Two asserts check the route; the rest is kept as pictures.
 */
using Zav.Game.Model;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Fleet;

/// <summary>The islands page, the tower card, its confirmation, the news and the treasury drawn in a real window; kept as "fleet-islands-*.png".</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FleetIslandsScreenTests
{
    [DisplayFact]
    public void The_islands_page_card_confirmation_news_and_treasury_are_drawn()
    {
        using var ui = new FleetIslandsView(world => TestWindows.Open(world, "zav fleet islands test"));
        ui.SeeAs("Lead");
        ui.Treasury(50000);
        ui.News(new GuildNewsItem { utc = 1_772_400_600, category = "Rütbe", message = "Lead, Plain rütbesini yükseltti." },
            new GuildNewsItem { utc = 1_772_390_000, category = "Üyelik", message = "Plain filoya katıldı. İşlemi yapan: Lead (başvuru kabul edildi)." });
        // The three lists have twelve entries each to match the rows Snapshot generates. Slot 0 is
        // at half health, slot 2 is empty and slot 3 is full at level 3.
        ui.Receive(FleetIslandsView.Snapshot(level: 2, health: 9000, maxHealth: 18000) with
        {
            towerLevelsCsv = "2,1,0,3,4,1,1,1,1,1,1,1",
            towerHealthsCsv = "9000,12000,0,26000,20000,12000,12000,12000,12000,12000,12000,12000",
            towerMaxHealthsCsv = "18000,12000,0,26000,36000,12000,12000,12000,12000,12000,12000,12000",
        });
        ui.Hud.Client.Frame(3);
        ui.Hud.Client.Shot("fleet-islands-01-news.png");

        ui.Hud.Client.Click(ui.Panel.islandButton!);
        ui.Hud.Client.Frame(2);
        Assert.True(ui.View.Shown(ui.Panel.islandPanel));
        ui.Hud.Client.Shot("fleet-islands-02-page.png");

        ui.OpenCard(0, 1);
        Assert.True(ui.View.Shown(ui.Panel.towerDetailPanel));
        ui.Hud.Client.Shot("fleet-islands-03-card.png");
        // Slot 1 is full at level 1 and its upgrade costs 20000 of the 50000 in the treasury, so
        // the button is enabled and asks.
        ui.Hud.Client.Click(ui.Panel.changeTowerButton!);
        ui.Hud.Client.Shot("fleet-islands-04-confirm.png");
        ui.View.On(() => UIConfirmation.singleton!.Hide());

        ui.OpenCard(0, 0);
        ui.Hud.Client.Shot("fleet-islands-05-damaged.png");
        ui.Hud.Client.Click(ui.Panel.adminCloseButton!);
        ui.Hud.Client.Click(ui.View.On(() => ui.Panel.panel!.GetComponent<UIGuildTreasury>()!.openButton!));
        ui.Hud.Client.Shot("fleet-islands-06-treasury.png");
    }
}
