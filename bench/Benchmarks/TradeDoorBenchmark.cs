/*
 * Times one trade between two captains in three ways: through the store's ChangeCaptains, as raw
 * writes of both whole captains, and as raw updates of just the gold and the swapped slots.
 * MeasureDoor must come first, because it returns the copy of the store file that MeasureRaw works
 * on. The raw whole writes then precede the narrow updates on that same copy. Each figure is a
 * mean, the total time divided by the number of trades.
 */
using System.Diagnostics;
using SQLitePCL;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;

namespace Zav.Benchmarks;

/// <summary>
/// A trade through the store's door for changes of captains: two starter captains swap a stack
/// and gold, snapshotted, changed and saved whole in one transaction per trade; beside the same
/// rows of both captains (every table's deletes and inserts) written by raw prepared statements in
/// one transaction per trade on a copy of the same file; and, for scale, a trade that writes only
/// the two gold columns and the two moved slots.
/// </summary>
public static class TradeDoorBenchmark
{
    const int Trades = 2_000;

    public static void Run(string[] args) => CharacterSaveBenchmark.InTempFolder("tradedoor", folder =>
    {
        var (ours, copy) = MeasureDoor(folder);
        var (sameRows, goldAndSlots) = MeasureRaw(copy);
        Log.WriteToConsole = true;
        Console.WriteLine($"trade door: {Trades} trades of one stack and gold between two starter captains, one transaction each");
        Console.WriteLine($"  door (ChangeCaptains, both captains saved whole): {ours:F4} ms per trade");
        Console.WriteLine($"  raw statements, the same rows:                    {sameRows:F4} ms per trade; ratio door/raw {ours / sameRows:F2}");
        Console.WriteLine($"  raw statements, gold and the two slots only:      {goldAndSlots:F4} ms per trade; ratio door/raw {ours / goldAndSlots:F2}");
    });

    static (double msPerTrade, string copy) MeasureDoor(string folder) => CharacterSaveBenchmark.InStoreWorld(folder, "tradedoor", store =>
    {
        var captains = CharacterSaveBenchmark.OnlineCaptains(NetworkManagerMMO.singleton!, 2);
        var (anna, bora) = (captains[0], captains[1]);
        anna.inventory!.slots[0] = new ItemSlot(ItemOf("Health Potion"), 10);
        bora.inventory!.slots[0] = new ItemSlot(ItemOf("Mana Potion"), 5);
        // Bora pays 100 per trade, 200,000 over the 2,000 trades, so he ends at 800,000 and cannot
        // run out.
        anna.gold = bora.gold = 1_000_000;
        // Saved once before the clock starts, so the timed trades begin with stacks and gold
        // already in the store.
        store.CharacterSaveMany(captains, online: true);
        var watch = Stopwatch.StartNew();
        for (var trade = 0; trade < Trades; trade++) store.ChangeCaptains(captains, () => Swap(anna, bora));
        var ms = watch.Elapsed.TotalMilliseconds / Trades;
        // Swap only moves gold, so the sum must still be twice the starting million. The check
        // runs after the time is taken.
        if (anna.gold + bora.gold != 2_000_000) throw new InvalidOperationException("gold was made or lost");
        // The copy is made after the last trade. As the number of trades is even, each stack is
        // back with its first owner by then.
        return (ms, CharacterSaveBenchmark.CopyForRaw(store, folder));
    });

    // Anna's first stack for Bora's, and 100 gold from Bora to Anna.
    static void Swap(Player anna, Player bora)
    {
        // Both slots are read before either is written; otherwise the first assignment would
        // overwrite a stack that is still needed.
        var (own, theirs) = (anna.inventory!.slots[0], bora.inventory!.slots[0]);
        anna.inventory.slots[0] = theirs;
        bora.inventory.slots[0] = own;
        anna.gold += 100;
        bora.gold -= 100;
    }

    static Item ItemOf(string name) =>
        new(ScriptableItem.TryGetByName(name, out var definition) ? definition : throw new InvalidOperationException("no item " + name));

    static (double sameRows, double goldAndSlots) MeasureRaw(string file) => CharacterSaveBenchmark.OnRawFile(file, (db, tables, captains) =>
    {
        var watch = Stopwatch.StartNew();
        for (var trade = 0; trade < Trades; trade++) CharacterSaveBenchmark.WriteWhole(db, tables, captains);
        var sameRows = watch.Elapsed.TotalMilliseconds / Trades;
        return (sameRows, MeasureGoldAndSlots(db, captains));
    });

    static double MeasureGoldAndSlots(sqlite3 db, List<string> captains)
    {
        // Both statements are prepared once, outside the timed loop, and reused for each trade.
        CharacterSaveBenchmark.Check(raw.sqlite3_prepare_v2(db, "UPDATE characters SET gold=gold+? WHERE name=?", out var gold), db);
        CharacterSaveBenchmark.Check(raw.sqlite3_prepare_v2(db, "UPDATE character_inventory SET name=?, amount=? WHERE character=? AND slot=0", out var slot), db);
        (string item, long amount)[] stacks = [("Health Potion", 10), ("Mana Potion", 5)];
        try
        {
            var watch = Stopwatch.StartNew();
            for (var trade = 0; trade < Trades; trade++)
            {
                // One transaction holds the trade's four updates, two per captain, so each trade
                // pays for one commit, as in the other two measurements.
                CharacterSaveBenchmark.Exec(db, "BEGIN");
                for (var i = 0; i < captains.Count; i++)
                {
                    Step(db, gold, i == 0 ? 100L : -100L, captains[i]);
                    // The stacks alternate between the captains: in trade 0 captain 0 gets index
                    // 1, the Mana Potions, and captain 1 index 0; trade 1 turns them round again.
                    var (item, amount) = stacks[(i + trade + 1) % 2];
                    Step(db, slot, item, amount, captains[i]);
                }
                CharacterSaveBenchmark.Exec(db, "COMMIT");
            }
            return watch.Elapsed.TotalMilliseconds / Trades;
        }
        finally
        {
            raw.sqlite3_finalize(gold);
            raw.sqlite3_finalize(slot);
        }
    }

    static void Step(sqlite3 db, sqlite3_stmt statement, params object[] values)
    {
        for (var i = 0; i < values.Length; i++)
        {
            // SQLite numbers its parameters from 1, hence i + 1. Only a boxed long is bound as a
            // number, which is why callers pass 100L: an int would fall through to the string cast
            // and throw.
            if (values[i] is long number) raw.sqlite3_bind_int64(statement, i + 1, number);
            else raw.sqlite3_bind_text(statement, i + 1, (string)values[i]);
        }
        CharacterSaveBenchmark.Check(raw.sqlite3_step(statement), db);
        // A statement must be reset before it can be bound and stepped again. Its old bindings
        // survive the reset, so each call supplies all the values.
        raw.sqlite3_reset(statement);
    }
}
