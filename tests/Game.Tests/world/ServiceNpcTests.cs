using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Tests.Quests;
using Zav.Game.Worlds;
using ServiceNpc = Zav.Game.Worlds.Npc;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The service NPCs of "Map Start" on a real server with a client: what each offers a captain,
/// the quest rules of the offers, the marker above the quest giver, and what interacting and the
/// offer buttons do on the client.
/// </summary>
public sealed class ServiceNpcTests : IDisposable
{
    const string FirstHunt = "NAV28-Starter-01-FirstHunt";
    const string GlitterDaily = "NAV26-L01-GlitterDaily";
    const string RouteDaily = "NAV26-L01-RouteDaily";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so worlds, ships and recorded
    /// calls do not carry over from one case to the next.
    /// </summary>
    readonly QuestRig rig = new();
    readonly RecordingNpcWindows windows = new();

    World Client => rig.Clients[0];

    /// <summary>
    /// Registered inside the client's world before a test body runs, so the window calls made by
    /// OnInteract and OnSelect there end up in windows.calls.
    /// </summary>
    public ServiceNpcTests() => rig.On(Client, () => NpcWindows.Registered = windows);

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Single makes the lookup strict: a missing NPC or a second one of the same name throws here
    /// instead of failing later in an assertion.
    /// </summary>
    ServiceNpc ServerNpc(string name) => rig.On(rig.Server, () => rig.Server.Scene.FindObjectsOfType<ServiceNpc>().Single(n => n.Name == name));

    ServiceNpc ClientNpc(string name) => rig.Copy<ServiceNpc>(ServerNpc(name), Client)!;

    [Theory]
    [InlineData("Harbour Master", "Quests", "Başlangıç limanına hoş geldin kaptan. Burada yeni bir mürettebata iş var.")]
    [InlineData("Trader", "Revive|Buy/Sell Items|Teleport: North Anchorage", "Erzak, sandık anahtarı, tamir ve kuzeye geçiş. Ne istersin kaptan?")]
    [InlineData("Fleet Desk", "Guild", "Burada bir filo kur ya da birlikte yelken açtığın filoyu yönet.")]
    public void Each_npc_of_the_start_map_greets_and_shows_its_offers_on_the_client(string name, string buttons, string welcome)
    {
        var ship = rig.Captain(Client);
        var npc = ClientNpc(name);
        rig.On(Client, () =>
        {
            // Joining the names checks order and completeness at once: the trader must give
            // exactly three labels, in this sequence. The offers are asked with the client's copy
            // of the ship, since the NPC is the client's copy too.
            Assert.Equal(buttons, string.Join("|", npc.OffersFor(rig.Copy(ship, Client)!).Select(o => o.GetOfferName())));
            Assert.Equal(welcome, LocalizationManager.ParseAndTranslate(npc.welcome));
        });
        rig.On(rig.Server, () =>
        {
            var onServer = ServerNpc(name);
            Assert.False(onServer.CanAttack(ship));
            // In the "Harbour Master" row this asks the NPC about itself; in the other two rows it
            // asks about a different service NPC.
            Assert.False(onServer.CanAttack(ServerNpc("Harbour Master")));
        });
    }

    [Fact]
    public void The_offer_references_are_what_the_servers_commands_read()
    {
        rig.On(rig.Server, () =>
        {
            var trader = ServerNpc("Trader");
            Assert.Equal(["Health Potion", "Mana Potion", "Powder", "ChestKey", "Iron Figurehead", "cannonball_dragonfire"], trader.trading!.saleItems.Select(i => i.name));
            Assert.Equal((true, 1), (trader.trading.offersRepair, trader.trading.repairCostPerDurabilityPoint));
            Assert.Equal(new Vector3(0, 0, 180), trader.teleport!.destination!.Position);
            Assert.NotNull(trader.revive);
            Assert.Equal((null, null), (trader.quests, trader.guildManagement));
            var desk = ServerNpc("Fleet Desk");
            // A length of 1 together with a present guildManagement means that guild management is
            // the desk's sole offer.
            Assert.Equal((true, 1), (desk.guildManagement != null, desk.offers.Length));
            Assert.Equal(5, ServerNpc("Harbour Master").quests!.quests.Length);
        });
    }

    [Fact]
    public void A_teleport_without_destination_and_a_merchant_without_wares_show_no_button_even_with_repair()
    {
        rig.On(rig.Server, () =>
        {
            var captain = new SceneObject("Onlooker").AddComponent<Player>();
            var obj = new SceneObject("Empty Dock");
            var teleport = obj.AddComponent<NpcTeleport>();
            var trading = obj.AddComponent<NpcTrading>();
            var npc = obj.AddComponent<ServiceNpc>();
            // A fresh trading component already offers repair, and both components count in
            // offers. The empty result below therefore comes from OffersFor leaving out unusable
            // offers, not from missing components.
            Assert.Equal((true, 2), (trading.offersRepair, npc.offers.Length));
            Assert.Empty(npc.OffersFor(captain));

            // The button label takes the name of the destination object, so "Far Quay" gives
            // "Teleport: Far Quay". One ware is enough to bring the trading button back.
            teleport.destination = new SceneObject("Far Quay").Transform;
            trading.saleItems = [ScriptableItem.All.Values.First(i => i.name == "Health Potion")];
            Assert.Equal(["Teleport: Far Quay", "Buy/Sell Items"], npc.OffersFor(captain).Select(o => o.GetOfferName()));
        });
    }

    /// <summary>
    /// Builds a bare quest giver in the server's world, without a ServiceNpc beside it. The order
    /// of the offers matters, because GetIndexByName answers with the position in this array.
    /// </summary>
    NpcQuests QuestGiver(params ScriptableQuestOffer[] offers) => rig.On(rig.Server, () =>
    {
        var giver = new SceneObject("Quest Board").AddComponent<NpcQuests>();
        giver.quests = offers;
        return giver;
    });

    static ScriptableQuestOffer Offer(string quest, bool acceptHere = true, bool completeHere = true) =>
        new() { quest = QuestRig.Definition(quest), acceptHere = acceptHere, completeHere = completeHere };

    [Fact]
    public void A_quest_only_handed_in_here_is_listed_while_the_captain_holds_it_open()
    {
        var ship = rig.Captain(Client);
        // The starter cannot be taken here, so it stays off the list until the captain holds it.
        var giver = QuestGiver(Offer(RouteDaily), Offer(FirstHunt, acceptHere: false));
        List<string> Visible() => rig.On(rig.Server, () => giver.QuestsVisibleFor(ship).Select(q => q.name).ToList());

        Assert.Equal([RouteDaily], Visible());
        rig.Hold(ship, rig.Accepted(FirstHunt));
        // The open starter blocks taking the daily, and is handed in here.
        Assert.Equal([FirstHunt], Visible());
        rig.On(rig.Server, () =>
        {
            // The starter is the one quest held, hence index 0. The changed record is assigned
            // back through the indexer so that the list itself receives the new value.
            var record = ship.quests!.quests[0];
            record.completed = true;
            ship.quests.quests[0] = record;
        });
        Assert.Equal([RouteDaily], Visible());

        rig.On(rig.Server, () =>
        {
            // The index is the position among the giver's offers, whether or not the captain can
            // see the quest at the moment; a quest that is not offered gives -1.
            Assert.Equal((0, 1, -1), (giver.GetIndexByName(RouteDaily), giver.GetIndexByName(FirstHunt), giver.GetIndexByName(GlitterDaily)));
            Assert.Empty(giver.QuestsVisibleFor(null));
        });
    }

    [Fact]
    public void The_marker_prefers_a_quest_to_hand_in_over_one_to_take()
    {
        var ship = rig.Captain(Client);
        rig.On(rig.Server, () => ship.premiumBonuses!.AddBonus("VIP", 1, 0, 0));
        var giver = QuestGiver(Offer(RouteDaily), Offer(GlitterDaily));
        rig.On(rig.Server, () =>
        {
            Assert.Equal(NpcQuests.AcceptMarker, giver.MarkerFor(ship));
            // Handed in at once by the journal's next check, so both are asked within this frame.
            ship.quests!.quests.Add(rig.Accepted(GlitterDaily, progress: 5));
            // The daily with progress 5 can be handed in while the route daily is still free to
            // take. Both conditions hold, so the marker checked next shows which one wins.
            Assert.True(giver.CanPlayerAcceptAnyQuestHere(ship.quests) && giver.CanPlayerCompleteAnyQuestHere(ship.quests));
            Assert.Equal(NpcQuests.CompleteMarker, giver.MarkerFor(ship));
            // Both held, neither done: nothing to take and nothing to hand in.
            ship.quests.quests.Add(rig.Accepted(RouteDaily));
            // Index 0 is the glitter daily, added first. Progress 4 is one short of the 5 that
            // counted as done above, so it can no longer be handed in.
            ship.quests.quests[0] = rig.Accepted(GlitterDaily, progress: 4);
            Assert.Equal("", giver.MarkerFor(ship));
        });
    }

    [Fact]
    public void The_harbour_master_shows_a_new_captain_the_question_mark_and_nothing_once_the_quest_is_taken()
    {
        var ship = rig.Captain(Client);
        // The overlay belongs to the client's copy, so its text follows the server's quest state
        // only after some frames and is polled.
        var overlay = ClientNpc("Harbour Master").quests!.questOverlay!;
        Assert.True(rig.RunUntil(() => overlay.Text == NpcQuests.AcceptMarker), "no '?' over the harbour master");
        rig.Hold(ship, rig.Accepted(FirstHunt));
        Assert.True(rig.RunUntil(() => overlay.Text == ""), $"the marker stayed '{overlay.Text}'");
        rig.On(rig.Server, () => Assert.Equal("", ServerNpc("Harbour Master").quests!.questOverlay!.Text));
    }

    [Fact]
    public void Interacting_within_reach_opens_the_dialogue_and_farther_or_at_a_sunk_npc_sails_there()
    {
        var ship = rig.Captain(Client);
        // The ship starts within reach of the harbour master, so the dialogue opens without
        // sailing.
        rig.On(Client, () => ClientNpc("Harbour Master").OnInteract());
        Assert.Equal(["open Dialogue Harbour Master"], windows.calls);

        var trader = ServerNpc("Trader");
        rig.On(Client, () => ClientNpc("Trader").OnInteract());
        AssertSailsTowards(ship, trader);

        rig.On(rig.Server, () => ship.movement!.Warp(QuestRig.BesideHarbourMaster));
        rig.RunSeconds(0.3);
        rig.On(rig.Server, () => ServerNpc("Harbour Master").health!.current = 0);
        // OnInteract runs on the client, so the sinking must have reached the client's copy first;
        // otherwise the NPC would still count as afloat there.
        Assert.True(rig.RunUntil(() => ClientNpc("Harbour Master").health!.current == 0));
        rig.On(Client, () => ClientNpc("Harbour Master").OnInteract());
        // Still the one call from the first interaction: neither the distant trader nor the sunk
        // harbour master opened a window.
        Assert.Single(windows.calls);
        AssertSailsTowards(ship, ServerNpc("Harbour Master"));
    }

    /// <summary>
    /// Waits until the ship's server-side agent has a path ending within 1 unit of the NPC's
    /// closest point, since the client's request needs frames to arrive. The target is computed
    /// once, from where the ship is at the call. The agent must also stop at the ship's interaction
    /// range, so that it halts where interacting is possible.
    /// </summary>
    void AssertSailsTowards(Player ship, ServiceNpc npc)
    {
        var agent = rig.On(rig.Server, () => ship.GetComponent<NavMeshAgent>()!);
        var target = rig.On(rig.Server, () => Utils.ClosestPoint(npc, ship.Transform.Position));
        Assert.True(rig.RunUntil(() => rig.On(rig.Server, () => agent.HasPath && Vector3.Distance(agent.Destination, target) < 1)),
            $"the ship does not sail to {npc.Name}: {rig.On(rig.Server, () => agent.Destination)} instead of {target}");
        Assert.Equal(rig.On(rig.Server, () => ship.interactionRange), rig.On(rig.Server, () => agent.StoppingDistance));
    }

    [Fact]
    public void Each_offer_button_opens_its_windows_instead_of_the_dialogue_and_the_teleport_sends_the_request()
    {
        var ship = rig.Captain(Client);
        var copy = rig.Copy(ship, Client)!;
        rig.On(Client, () =>
        {
            foreach (var name in new[] { "Harbour Master", "Trader", "Fleet Desk" })
                foreach (var offer in ClientNpc(name).OffersFor(copy))
                    offer.OnSelect(copy);
        });
        // Each window offer opens its windows first and closes the dialogue last. The trader has
        // three offers but only two groups here, because selecting the teleport touches no window.
        Assert.Equal([
            "open Quests Harbour Master", "close Dialogue",
            "open Revive Trader", "open Inventory Trader", "close Dialogue",
            "open Trading Trader", "open Inventory Trader", "close Dialogue",
            "open GuildManagement Fleet Desk", "close Dialogue",
        ], windows.calls);
        // The teleport button asks through the ship's own teleport component.
        Assert.IsType<Zav.Game.Economy.PlayerNpcTeleport>(rig.On(Client, () => copy.GetComponent<INpcTeleportRequest>()));
    }
}
