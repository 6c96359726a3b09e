using Zav.Game.Database;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Economy;

/// <summary>
/// A real server on loopback with a real "Database.sqlite" and captains whose client programs
/// trade, buy and use the NPC services. Captains of one family start side by side, within each
/// other's reach. Lingering is off, so a captain whose client went away is saved and gone at once.
/// </summary>
sealed class TradeRig : IDisposable
{
    public TradeRig(string? dataPath = null) =>
        Rig = new SessionRig(manager => manager.uncleanDisconnectLingerSeconds = 0, dataPath: dataPath);

    public SessionRig Rig { get; }
    public string DataPath => Rig.Server.DataPath;
    public IReadOnlyList<string> Lines => Rig.Lines;

    /// <summary>A new captain at sea with an empty hold, this much gold, and his row saved so.</summary>
    public (SessionClient client, Player ship) Captain(string name, long gold = 0)
    {
        var client = Rig.NewCaptain(name);
        var ship = Rig.EnterWorld(client);
        Rig.On(() =>
        {
            var slots = ship.inventory!.slots;
            for (var i = 0; i < slots.Count; i++) if (slots[i].amount > 0) slots[i] = new ItemSlot();
            ship.gold = gold;
            Rig.Store.CharacterSave(ship, online: true, useTransaction: true);
        });
        return (client, ship);
    }

    public static Item ItemOf(string name) =>
        new(ScriptableItem.TryGetByName(name, out var definition) ? definition : throw new KeyNotFoundException(name));

    /// <summary>Puts a stack into a slot of the captain's hold on the server.</summary>
    public void Put(Player ship, int slot, string item, int amount) => Rig.On(() => ship.inventory!.slots[slot] = new ItemSlot(ItemOf(item), amount));

    /// <summary>Fills every empty slot of the hold but the given number with single "Powder" pieces.</summary>
    public void FillHoldLeaving(Player ship, int free) => Rig.On(() =>
    {
        var slots = ship.inventory!.slots;
        var empty = Enumerable.Range(0, slots.Count).Where(i => slots[i].amount == 0).ToList();
        foreach (var i in empty.Take(Math.Max(0, empty.Count - free))) slots[i] = new ItemSlot(ItemOf("Powder"), 1);
    });

    public static PlayerTrading Trading(SessionClient client) => client.OwnShip!.GetComponent<PlayerTrading>()!;

    public static PlayerTrading Trading(Player ship) => ship.GetComponent<PlayerTrading>()!;

    /// <summary>The captain's client sends a request; the rig steps until the server handled it.</summary>
    public void Send(SessionClient client, Action<PlayerTrading> request)
    {
        client.On(() => request(Trading(client)));
        Settle();
    }

    /// <summary>Steps long enough for a command to reach the server, be handled and its state to come back.</summary>
    public void Settle() => Rig.StepFor(0.3);

    public void Target(Player ship, Player target) => Rig.On(() => ship.target = target);

    /// <summary>Both captains invite and accept each other and steps until both are trading.</summary>
    public void StartTrade(SessionClient inviter, Player inviterShip, SessionClient invited, Player invitedShip)
    {
        Target(inviterShip, invitedShip);
        Send(inviter, t => t.RequestSendRequest());
        Send(invited, t => t.RequestAcceptRequest());
        Assert.True(Rig.StepUntil(() => State(inviterShip) == Player.StateTrading && State(invitedShip) == Player.StateTrading), "the trade did not start");
    }

    public string State(Player ship) => Rig.On(() => ship.state);

    public long Gold(Player ship) => Rig.On(() => ship.gold);

    /// <summary>The filled slots of the hold as "slot:item x amount".</summary>
    public List<string> Hold(Player ship) => Rig.On(() => ship.inventory!.slots
        .Select((s, i) => (s, i)).Where(p => p.s.amount > 0 && p.s.item.name != "Powder")
        .Select(p => $"{p.i}:{p.s.item.name} x{p.s.amount}").ToList());

    /// <summary>The captain's stored stacks as "slot:item x amount", read from the file through a connection of its own.</summary>
    public static List<string> StoredHold(string dataPath, string character)
    {
        using var db = new SQLite.SQLiteConnection(Path.Combine(dataPath, "Database.sqlite"), storeDateTimeAsTicks: true);
        return db.Query<character_inventory>("SELECT * FROM character_inventory WHERE character=? AND amount>0 AND name<>'Powder' ORDER BY slot", character)
            .Select(r => $"{r.slot}:{r.name} x{r.amount}").ToList();
    }

    public static long StoredGold(string dataPath, string character)
    {
        using var db = new SQLite.SQLiteConnection(Path.Combine(dataPath, "Database.sqlite"), storeDateTimeAsTicks: true);
        return db.ExecuteScalar<long>("SELECT gold FROM characters WHERE name=?", character);
    }

    public void Dispose() => Rig.Dispose();
}
