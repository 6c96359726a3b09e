using System.Diagnostics;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Benchmarks;

/// <summary>
/// The shipped definitions: the time to read the content folder and build the registries, and the
/// rate of definition lookups by hash (every derived value of an item record makes one) and of tooltips.
/// </summary>
public static class ContentBenchmark
{
    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var types = AssetCatalog.TypesOf(typeof(GameContent).Assembly);
        var load = Stopwatch.StartNew();
        const int Loads = 20;
        for (var i = 0; i < Loads; i++) AssetCatalog.Load(Resources.Root, types);
        Console.WriteLine($"content load: {GameContent.Current.Assets.Count} assets, {load.Elapsed.TotalMilliseconds / Loads:F2} ms per load");

        var hashes = ScriptableItem.All.Keys.ToArray();
        var lookups = Stopwatch.StartNew();
        const int Rounds = 2_000_000;
        long stacks = 0;
        for (var i = 0; i < Rounds; i++) stacks += new Item { hash = hashes[i % hashes.Length] }.maxStack;
        Console.WriteLine($"item lookups: {Rounds / lookups.Elapsed.TotalSeconds / 1e6:F1} million per second (checksum {stacks})");

        LocalizationManager.LoadLanguage("EN");
        var items = ScriptableItem.All.Values.Distinct().ToArray();
        var tips = Stopwatch.StartNew();
        const int Tooltips = 50_000;
        long length = 0;
        for (var i = 0; i < Tooltips; i++) length += items[i % items.Length].ToolTip().Length;
        Console.WriteLine($"item tooltips: {Tooltips / tips.Elapsed.TotalSeconds / 1e3:F0} thousand per second (checksum {length})");
    }
}
