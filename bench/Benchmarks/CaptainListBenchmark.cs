using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.UI;

namespace Zav.Benchmarks;

/// <summary>
/// Frame cost of the ranking window's captain list: a page of 100 detailed rows received, laid out
/// and drawn in every frame, and the frames after one page arrived, beside the same window open on
/// an empty list (its request never answered), in one run. Drawing goes into a counting sink.
/// </summary>
public static class CaptainListBenchmark
{
    const int Frames = 300;

    sealed class SilentServer : IRankingPageRequests
    {
        public void RequestRankingPage(RankingCategory category, int page, string? search, bool jumpToMine) { }

        public void RequestCaptainSuggestions(RankingCategory category, string? text) { }
    }

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var timer = new WindowFrameTimer("captain-list-bench");
        var world = timer.World;
        UIRankingPanel window;
        using (world.Enter())
        {
            HudScene.Build();
            Player.localPlayer = new SceneObject("Kaptan").AddComponent<Player>();
            window = UIRankingPanel.singleton!;
            window.pageRequests = new SilentServer();
        }
        world.RunFrames(2, 1.0 / 30);
        using (world.Enter())
        {
            window.Toggle();
            window.SetCategory(UIRankingPanel.RankingCategory.GlobalExp);
        }
        world.RunFrames(2, 1.0 / 30);
        var page = new RankingPage
        {
            category = RankingCategory.RankPoint, page = 4, total = 950, myPosition = 720, myScore = 28_000, aboveName = "Kaptan719", aboveScore = 28_100,
            pointsToNext = 101, belowName = "Kaptan721", gapBelow = 93, refreshMinutes = 10, highlightName = "Kaptan450",
            rows = Enumerable.Range(401, 100).Select(p => new RankingInfo { playerName = $"Kaptan{p}", score = 100_000 - p * 100, level = 10 }).ToArray(),
        };

        // The first pass settles the runtime's compilation; the second is the baseline.
        timer.Measure(Frames);
        var empty = timer.Measure(Frames);
        var arriving = timer.Measure(Frames, () => window.OnRankingPageReceived(page));
        var shown = timer.Measure(Frames);
        int rows;
        using (world.Enter()) rows = window.contentArea!.ChildCount;
        Log.WriteToConsole = true;
        Console.WriteLine($"captainlist: empty list window (baseline): {empty.text}");
        Console.WriteLine($"captainlist: a page of {rows} detailed rows received, laid out and drawn every frame: {arriving.text}");
        Console.WriteLine($"captainlist: frames after the page arrived: {shown.text}");
        Console.WriteLine($"captainlist: ratio page arriving / empty {arriving.ms / empty.ms:F2}, page shown / empty {shown.ms / empty.ms:F2}");
    }
}
