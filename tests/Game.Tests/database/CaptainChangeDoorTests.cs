using System.Numerics;
using SQLite;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Economy;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Database;

/// <summary>
/// The changes of a captain's gold that reach the store on their own (a bid, founding a fleet,
/// market cannons, a restart refund, the daily tax) on a real server with a client and a real
/// "Database.sqlite": a captain sells 20 of his 25 potions to the trader for 1,000 gold (kept in
/// memory until the next save) and then pays or is paid. The file copied right after the change,
/// as a kill -9 leaves it, holds his gold and his hold of one moment; a save forced to fail leaves
/// him and the file as before the change.
/// </summary>
public sealed class CaptainChangeDoorTests
{
    const string Cora = "Cora";
    const int Potions = 25, Sold = 20;
    const long SalePrice = 1_000;

    public static TheoryData<string> Changes => ["bid", "fleet", "cannons", "refund", "tax"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_file_right_after_the_change_holds_the_gold_with_the_hold_it_came_with(string change)
    {
        using var killed = new KilledStore();
        using var auction = new AuctionRig([("Mana Potion", 1)]);
        var door = new Door(auction, change);
        door.SellPotions();

        door.Run();
        Assert.True(auction.Rig.StepUntil(() => Gold(auction) == door.GoldAfter), $"gold {Gold(auction)}, expected {door.GoldAfter}");
        killed.Take(auction.DataPath);

        Assert.Equal(["0:Health Potion x5"], TradeRig.StoredHold(killed.DataPath, Cora));
        Assert.Equal(door.GoldAfter, TradeRig.StoredGold(killed.DataPath, Cora));
        using var copy = new SQLiteConnection(Path.Combine(killed.DataPath, "Database.sqlite"), storeDateTimeAsTicks: true);
        Assert.Equal(door.SideAfter, door.Side(copy));
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_save_that_fails_leaves_the_captain_and_the_file_as_before_the_change(string change)
    {
        using var auction = new AuctionRig([("Mana Potion", 1)]);
        var door = new Door(auction, change);
        door.SellPotions();
        var sideBefore = auction.Rig.On(() => door.Side(auction.Rig.Db));
        auction.Rig.On(() => auction.Rig.Db.Execute("CREATE TEMP TRIGGER refuse_hold BEFORE INSERT ON character_inventory BEGIN SELECT RAISE(ABORT, 'injected'); END"));

        door.Run();
        Assert.True(auction.Rig.StepUntil(() => auction.Lines.Any(l => l.Contains("injected"))), "the save did not fail");
        auction.Rig.StepFor(0.3);

        Assert.Equal(door.GoldBefore + SalePrice, Gold(auction));
        Assert.Equal(["0:Health Potion x5"], auction.Rig.On(() => Hold(door.Ship)));
        Assert.Equal((door.GoldBefore, $"0:Health Potion x{Potions}"), (auction.Rig.Row(Cora).gold, string.Join(",", StoredHold(auction))));
        Assert.Equal(sideBefore, auction.Rig.On(() => door.Side(auction.Rig.Db)));
        Assert.Equal(door.CannonsBefore, auction.Rig.On(() => door.Ship.playerEquipment!.CannonOwned(40)));
    }

    /// <summary>One of the five changes: the captain set up for it, how it runs, and what it writes beside him.</summary>
    sealed class Door
    {
        const long Bid = 1_500, FleetPrice = GuildSystem.CreationPrice, CannonPrice = 1_500, Refund = 1_500;
        const int TaxPercent = 10;
        readonly AuctionRig auction;
        readonly string change;
        readonly SessionClient client;

        public Door(AuctionRig auction, string change)
        {
            this.auction = auction;
            this.change = change;
            GoldBefore = change == "fleet" ? FleetPrice - 500 : 1_000;
            client = auction.Rig.NewCaptain(Cora);
            Ship = auction.Rig.EnterWorld(client);
            var rig = auction.Rig;
            rig.On(() =>
            {
                var slots = Ship.inventory!.slots;
                for (var i = 0; i < slots.Count; i++) slots[i] = i == 0 ? new ItemSlot(TradeRig.ItemOf("Health Potion"), Potions) : new ItemSlot();
                Ship.gold = GoldBefore;
                rig.Store.CharacterSave(Ship, online: true, useTransaction: true);
                if (change == "tax") FoundTaxedFleet();
            });
            CannonsBefore = rig.On(() => Ship.playerEquipment!.CannonOwned(40));
            var saleGold = GoldBefore + SalePrice;
            GoldAfter = change switch
            {
                "bid" => saleGold - Bid,
                "fleet" => saleGold - FleetPrice,
                "cannons" => saleGold - CannonPrice,
                "refund" => saleGold + Refund,
                _ => saleGold - Zav.Game.Database.Database.DailyTax(saleGold, TaxPercent),
            };
            SideAfter = change switch
            {
                "bid" or "fleet" => 1,
                "cannons" => CannonsBefore + 10,
                "refund" => 0,
                _ => 1,
            };
        }

        public Player Ship { get; }
        public long GoldBefore { get; }
        public long GoldAfter { get; }
        public int CannonsBefore { get; }
        public long SideAfter { get; }

        /// <summary>Sells 20 potions to the harbour's trader from the captain's client; nothing is saved by it.</summary>
        public void SellPotions()
        {
            var rig = auction.Rig;
            rig.On(() =>
            {
                var trader = rig.Server.World.Scene.FindObjectsOfType<Game.Worlds.Npc>().Single(n => n.Name == "Trader");
                trader.Transform.Position = Ship.Transform.Position + new Vector3(3, 0, 0);
                Ship.target = trader;
            });
            Assert.True(rig.StepUntil(() => client.On(() => client.OwnShip?.target != null)), "the client does not see the trader targeted");
            client.On(() => client.OwnShip!.GetComponent<PlayerNpcTrading>()!.RequestSellItem(0, Sold));
            Assert.True(rig.StepUntil(() => Gold(auction) == GoldBefore + SalePrice), "the potions were not sold");
            Assert.Equal(GoldBefore, rig.Row(Cora).gold);
        }

        public void Run()
        {
            var rig = auction.Rig;
            switch (change)
            {
                case "bid":
                    auction.Bid(client, auction.Entry("Mana Potion").auctionId, Bid);
                    break;
                case "fleet":
                    client.On(() => client.OwnShip!.GetComponent<PlayerGuild>()!.RequestCreate("Sea_Wolves", "SW"));
                    break;
                case "cannons":
                    rig.On(() => Ship.playerEquipment!.TryBuyMarketCannons(40, 10, CannonPrice, out _));
                    break;
                case "refund":
                    rig.On(() => Logged(() => rig.Store.RefundAuctionLot(4242, [(Cora, Refund)], Player.onlinePlayers)));
                    break;
                default:
                    rig.On(() => Logged(() => rig.Store.CollectGuildTax("Taxed", GuildSystem.guilds["Taxed"].guildId)));
                    break;
            }
        }

        /// <summary>What the change writes beside the captain: bid rows, fleets, his 40-calibre cannons, ledger lines.</summary>
        public long Side(SQLiteConnection db) => change switch
        {
            "bid" => db.ExecuteScalar<long>("SELECT COUNT(*) FROM auction_round_bid WHERE playerName=?", Cora),
            "fleet" => db.ExecuteScalar<long>("SELECT COUNT(*) FROM guild_info WHERE name='Sea_Wolves'"),
            "cannons" => db.ExecuteScalar<long>("SELECT owned40 FROM character_cannons WHERE character=?", Cora),
            "refund" => db.ExecuteScalar<long>("SELECT COUNT(*) FROM auction_round_bid"),
            _ => db.ExecuteScalar<long>("SELECT COUNT(*) FROM GuildTreasuryEntry WHERE character=?", Cora),
        };

        // A fleet of the captain alone, taxed at 10 % and last taxed long ago, so today's tax is due.
        void FoundTaxedFleet()
        {
            Assert.True(GuildSystem.CreateGuild(Cora, 1, "Taxed", "TX"));
            auction.Rig.Db.Execute("UPDATE GuildTreasuryRecord SET taxPercent=?, lastTaxDay='2000-01-01' WHERE guildName='Taxed'", TaxPercent);
        }

        // The store's callers log what the store throws; so does the test for the two it calls itself.
        static void Logged(Action call)
        {
            try { call(); }
            catch (Exception e) { Engine.Logging.Log.Error("[Test] " + e.Message); }
        }
    }

    static long Gold(AuctionRig auction) => auction.Rig.On(() => auction.Rig.Ship(Cora)!.gold);

    static List<string> Hold(Player ship) => ship.inventory!.slots.Select((s, i) => (s, i)).Where(p => p.s.amount > 0).Select(p => $"{p.i}:{p.s.item.name} x{p.s.amount}").ToList();

    static List<string> StoredHold(AuctionRig auction) => TradeRig.StoredHold(auction.DataPath, Cora);
}
