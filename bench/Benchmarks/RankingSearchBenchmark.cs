using System.Diagnostics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Server;
using Zav.Game.Social;

namespace Zav.Benchmarks;

/// <summary>
/// The captain search over 100,000 ranked captains: a ranking page asked with a search for the
/// last captain of the list (the whole list is walked) and the name suggestions for the same
/// text, each beside a plain ordinal substring scan of the same names; then the one-off cost of
/// a new snapshot's first search and a search text the plain comparison cannot take.
/// </summary>
public static class RankingSearchBenchmark
{
    const int Captains = 100_000;
    const int Rounds = 7;
    const int RequestsPerRound = 20;

    static readonly string[] Stems = ["Işık", "Ayşe", "Mira", "Çelik", "Deniz", "Kaptan", "Rüzgar", "Poyraz"];

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-search-" + Guid.NewGuid().ToString("N"));
        var world = GameWorlds.CreateServer(new WorldOptions { Name = "bench-search", Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        world.LoadScene(GameWorlds.WorldSceneName);
        try
        {
            world.RunFrames(1, 1.0 / 30);
            using var scope = world.Enter();
            var store = Zav.Game.Database.Database.singleton!;
            store.Connect();
            Seed(store.connection!);
            RankingSnapshot.Rebuild(store, fullWrite: true);
            var list = RankingSnapshot.Current!.ByScore;
            var names = list.Select(r => r.name).ToArray();
            var search = names[^1];

            var watch = Stopwatch.StartNew();
            PlayerRankingRequest.Suggestions(list, search);
            var first = watch.Elapsed.TotalMilliseconds;
            var page = Median(() => PlayerRankingRequest.BuildPage(RankingCategory.RankPoint, list, RankingDataManager.ByScore, names[Captains / 2], 0, search, false, 600));
            var suggestions = Median(() => PlayerRankingRequest.Suggestions(list, search));
            var scan = Median(() => OrdinalScan(names, search));
            // "ß" has no plain form: every name is compared the culture's way.
            var unusual = Median(() => PlayerRankingRequest.Suggestions(list, "Poyraß"));
            var unusualScan = Median(() => OrdinalScan(names, "Poyraß"));
            var found = PlayerRankingRequest.BuildPage(RankingCategory.RankPoint, list, RankingDataManager.ByScore, names[0], 0, search, false, 600);
            if (found.highlightName != search) throw new InvalidOperationException("the search did not find the last captain");

            Log.WriteToConsole = true;
            Console.WriteLine($"ranking search: {Captains:N0} captains, search for the last one (\"{search}\"), median of {Rounds} rounds of {RequestsPerRound}");
            Console.WriteLine($"  page with search:  {page:F2} ms per request; ordinal substring scan of the names: {scan:F2} ms; ratio {page / scan:F1}");
            Console.WriteLine($"  name suggestions:  {suggestions:F2} ms per request; ordinal substring scan of the names: {scan:F2} ms; ratio {suggestions / scan:F1}");
            Console.WriteLine($"  first search of a new snapshot (every name's key made): {first:F2} ms");
            Console.WriteLine($"  suggestions for a text without a plain form (\"Poyraß\"): {unusual:F2} ms per request; ordinal scan: {unusualScan:F2} ms; ratio {unusual / unusualScan:F1}");
        }
        finally
        {
            Log.WriteToConsole = true;
            world.Quit();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    static void Seed(SQLiteConnection db) => db.InsertAll(Enumerable.Range(0, Captains).Select(i => new characters
    {
        name = Stems[i % Stems.Length] + i.ToString("000000"), account = "acc" + i, classname = "Player", playerId = i + 1, level = 1 + i % 60,
        experience = 1000L * (Captains - i), shipPoint = i % 5000, familyNumber = 1 + i % 3,
    }));

    // The baseline: every name looked at once with a plain ordinal substring test.
    static int OrdinalScan(string[] names, string search)
    {
        var hits = 0;
        foreach (var name in names)
            if (name.Contains(search, StringComparison.Ordinal)) hits++;
        return hits;
    }

    static double Median<T>(Func<T> request)
    {
        request();
        var times = new List<double>(Rounds);
        for (var round = 0; round < Rounds; round++)
        {
            var watch = Stopwatch.StartNew();
            for (var i = 0; i < RequestsPerRound; i++) request();
            times.Add(watch.Elapsed.TotalMilliseconds / RequestsPerRound);
        }
        return BenchMedian.Of(times);
    }
}
