using System.Diagnostics;
using SQLitePCL;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Skills;

namespace Zav.Benchmarks;

/// <summary>
/// The periodic save's cost per captain: 500 online starter captains (skills, buffs, quests,
/// inventory, equipment, cannons) saved in one batch by the store, beside raw SQLite statements
/// writing the same rows (the same deletes per captain and table, then the inserts) in one
/// transaction on a copy of the same file.
/// </summary>
public static class CharacterSaveBenchmark
{
    const int Captains = 500;
    const int Rounds = 10;

    internal static readonly string[] Tables =
    [
        "characters", "character_inventory", "character_equipment", "character_cannons", "character_itemcooldowns",
        "character_skills", "character_buffs", "character_bonuses", "character_quests", "character_activequests",
    ];

    public static void Run(string[] args) => InTempFolder("save", folder =>
    {
        var (ours, raw, rowsPerCaptain) = Measure(folder);
        Log.WriteToConsole = true;
        Console.WriteLine($"save: {Captains} online captains in one batch, {Rounds} rounds, {rowsPerCaptain:F1} rows per captain");
        Console.WriteLine($"  store (CharacterSaveMany): {ours:F4} ms per captain");
        Console.WriteLine($"  raw SQLite statements:     {raw:F4} ms per captain");
        Console.WriteLine($"  ratio store/raw: {ours / raw:F2}");
    });

    /// <summary>Runs a benchmark in a fresh temporary folder with the store's logging muted; the folder goes afterwards.</summary>
    internal static void InTempFolder(string name, Action<string> run)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-" + name + "-" + Guid.NewGuid().ToString("N"));
        try { run(folder); }
        finally
        {
            Log.WriteToConsole = true;
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The game's server world with its store connected in the folder; quit afterwards.</summary>
    internal static T InStoreWorld<T>(string folder, string name, Func<Zav.Game.Database.Database, T> work)
    {
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-" + name, Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        world.LoadScene(GameWorlds.WorldSceneName);
        try
        {
            using var scope = world.Enter();
            var store = Zav.Game.Database.Database.singleton!;
            store.Connect();
            return work(store);
        }
        finally { world.Quit(); }
    }

    /// <summary>A copy of the store's file, checkpointed first, for the raw runs.</summary>
    internal static string CopyForRaw(Zav.Game.Database.Database store, string folder)
    {
        store.connection!.ExecuteScalar<int>("PRAGMA wal_checkpoint(TRUNCATE)");
        var copy = Path.Combine(folder, "Raw.sqlite");
        File.Copy(store.ConnectedDatabasePath!, copy);
        return copy;
    }

    /// <summary>
    /// Both sides warmed by one round, then their rounds taken in turns, so a load that comes and
    /// goes on the machine falls on both alike.
    /// </summary>
    static (double ours, double raw, double rowsPerCaptain) Measure(string folder) => InStoreWorld(folder, "save", store =>
    {
        var players = OnlineCaptains(NetworkManagerMMO.singleton!, Captains);
        store.CharacterSaveMany(players, online: true);
        var rows = Tables.Sum(t => store.connection!.ExecuteScalar<int>($"SELECT COUNT(*) FROM {t}"));
        return OnRawFile(CopyForRaw(store, folder), (db, tables, captains) =>
        {
            WriteWhole(db, tables, captains);
            var ours = new Stopwatch();
            var raw = new Stopwatch();
            for (var round = 0; round < Rounds; round++)
            {
                ours.Start();
                store.CharacterSaveMany(players, online: true);
                ours.Stop();
                raw.Start();
                WriteWhole(db, tables, captains);
                raw.Stop();
            }
            return (ours.Elapsed.TotalMilliseconds / (Rounds * Captains), raw.Elapsed.TotalMilliseconds / (Rounds * captains.Count), (double)rows / Captains);
        });
    });

    /// <summary>Starter captains as the lobby makes them, with what play gives them: the class's skills, two buffs, a bonus and a quest.</summary>
    internal static List<Player> OnlineCaptains(NetworkManagerMMO manager, int count)
    {
        var data = PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class in the content");
        var speed = (BuffSkill)ScriptableSkill.All[StableHash.Of("Speed")];
        var powder = (BuffSkill)ScriptableSkill.All[StableHash.Of("powdertest")];
        var quest = ScriptableQuest.All.Values.First();
        var players = new List<Player>();
        for (var i = 0; i < count; i++)
        {
            var player = manager.CreateCharacter(manager.playerClasses[0], "Captain" + i, "Captain" + i, 1 + i % 3)
                ?? throw new InvalidOperationException("the world has no start position");
            PlayerTemplate.FillNewCharacter(player, data);
            player.skills!.buffs.Add(new Buff(speed, 1));
            player.skills.buffs.Add(new Buff(powder, 1));
            player.premiumBonuses!.AddBonus("VIP", 1, 0, 0);
            player.quests!.quests.Add(new Quest(quest));
            player.quests.activeQuestIndices.Add(0);
            players.Add(player);
        }
        return players;
    }

    /// <summary>Opens the copied file in WAL mode with every captain's rows of the save's tables read, for a raw run.</summary>
    internal static T OnRawFile<T>(string file, Func<sqlite3, List<RawTable>, List<string>, T> run)
    {
        Check(raw.sqlite3_open_v2(file, out var db, raw.SQLITE_OPEN_READWRITE, null), db);
        try
        {
            Exec(db, "PRAGMA journal_mode=WAL");
            var tables = Tables.Select(t => RawTable.Read(db, t)).ToList();
            try { return run(db, tables, tables[0].RowsByCaptain.Keys.ToList()); }
            finally { foreach (var table in tables) table.Dispose(); }
        }
        finally { raw.sqlite3_close_v2(db); }
    }

    /// <summary>The captains' rows of every table rewritten (delete, then inserts) in one transaction.</summary>
    internal static void WriteWhole(sqlite3 db, List<RawTable> tables, IEnumerable<string> captains)
    {
        Exec(db, "BEGIN");
        foreach (var captain in captains)
            foreach (var table in tables) table.Write(captain);
        Exec(db, "COMMIT");
    }

    internal static void Exec(sqlite3 db, string sql) => Check(raw.sqlite3_exec(db, sql), db);

    internal static void Check(int result, sqlite3 db)
    {
        if (result is not (raw.SQLITE_OK or raw.SQLITE_DONE or raw.SQLITE_ROW))
            throw new InvalidOperationException("[Bench] SQLite: " + raw.sqlite3_errmsg(db).utf8_to_string());
    }
}
