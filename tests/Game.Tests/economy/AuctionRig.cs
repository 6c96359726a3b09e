using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// A real server on loopback with a real "Database.sqlite", its auction house on a short round
/// and the test's offer list, and captains that bid from their client programs. Lingering is off,
/// so a captain whose client went away is offline at once.
/// </summary>
sealed class AuctionRig : IDisposable
{
    public static readonly DateTime Start = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <param name="offers">Item name and amount of each offer, in order.</param>
    /// <param name="minutes">The round length; null keeps the settings' 60 minutes.</param>
    /// <param name="onConnected">Runs on the server's store connection as soon as it is open, before the auction house reads it.</param>
    public AuctionRig((string item, int amount)[] offers, string? dataPath = null, DateTime? start = null, int? minutes = 1,
        Action<SQLite.SQLiteConnection>? onConnected = null)
    {
        Clock = new ManualClock(start ?? Start);
        Rig = new SessionRig(manager =>
        {
            if (minutes != null) World.Current.EnvironmentOverrides[AuctionManager.DurationVariable] = minutes.Value.ToString();
            manager.uncleanDisconnectLingerSeconds = 0;
            var store = Game.Database.Database.singleton!;
            if (onConnected != null) store.onConnected += () => onConnected(store.connection!);
            AuctionManager.singleton!.defaultAuctionItems = offers
                .Select(o => new ScriptableItemAndAmount { item = ScriptableItem.TryGetByName(o.item, out var item) ? item : null, amount = o.amount })
                .ToList();
        }, dataPath: dataPath, clock: Clock);
        Assert.True(Rig.StepUntil(() => Rig.Lines.Any(l => l.StartsWith("[AuctionManager] Aktif edildi", StringComparison.Ordinal))), "the auction house did not start");
    }

    public SessionRig Rig { get; }
    public ManualClock Clock { get; }
    public string DataPath => Rig.Server.DataPath;
    public AuctionManager Manager => Rig.On(() => AuctionManager.singleton!);
    public AuctionItem[] Entries => Rig.On(() => Manager.GetActiveAuctions());
    public IReadOnlyList<string> Lines => Rig.Lines;

    public AuctionItem Entry(string item) => Entries.First(e => e.itemName == item);

    /// <summary>A new captain at sea with this much gold (on the ship and in his row).</summary>
    public (SessionClient client, Player ship) Captain(string name, long gold)
    {
        var client = Rig.NewCaptain(name);
        var ship = Rig.EnterWorld(client);
        SetGold(ship, gold);
        return (client, ship);
    }

    public void SetGold(Player ship, long gold) => Rig.On(() =>
    {
        ship.gold = gold;
        Rig.Db.Execute("UPDATE characters SET gold=? WHERE name=?", gold, ship.Name);
    });

    /// <summary>The captain's client bids and the rig steps until its notice arrived; returns that notice.</summary>
    public string Bid(SessionClient client, int auctionId, long amount)
    {
        var before = client.Notifications.Shown.Count;
        client.On(() => Bridge(client).PlaceBid(auctionId, amount));
        Assert.True(Rig.StepUntil(() => client.Notifications.Shown.Count > before), client.Account + " got no answer to the bid");
        return client.Notifications.Shown[before].message;
    }

    public static PlayerAuctionRequest Bridge(SessionClient client) => client.OwnShip!.GetComponent<PlayerAuctionRequest>()!;

    /// <summary>The wall clock jumps to the round's end; the rig steps until the next round runs.</summary>
    public void EndRound()
    {
        var end = Rig.On(() => Manager.nextAuctionEndTime);
        Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end).UtcDateTime;
        Assert.True(Rig.StepUntil(() => Rig.On(() => Manager.nextAuctionEndTime) > end), "the round was not settled");
    }

    /// <summary>The captain's client goes away; with lingering off his ship is saved and gone.</summary>
    public void Leave(SessionClient client)
    {
        Rig.Kill(client);
        Assert.True(Rig.StepUntil(() => Rig.Ship(client.Account) == null), client.Account + " stayed in the world");
    }

    /// <summary>The captain signs in again and enters the world.</summary>
    public (SessionClient client, Player ship) Rejoin(string name)
    {
        var client = Rig.SignIn(name);
        return (client, Rig.EnterWorld(client));
    }

    public long StoredGold(string name) => Rig.On(() => Rig.Row(name).gold);

    public List<auction_history> History => Rig.On(() => Rig.Db.Query<auction_history>("SELECT * FROM auction_history ORDER BY id"));

    public List<offline_auction_items> Waiting => Rig.On(() => Rig.Db.Query<offline_auction_items>("SELECT * FROM offline_auction_items ORDER BY deliveryId"));

    public int CountItem(Player ship, string item) => Rig.On(() =>
        ship.inventory!.slots.Where(s => s.amount > 0 && s.item.name == item).Sum(s => s.amount));

    public int StoredItemCount(string character, string item) => Rig.On(() =>
        Rig.Db.ExecuteScalar<int>("SELECT COALESCE(SUM(amount), 0) FROM character_inventory WHERE character=? AND name=?", character, item));

    public static string Name(string item) => CannonLocalization.MessageName(item);

    public void Dispose() => Rig.Dispose();
}
