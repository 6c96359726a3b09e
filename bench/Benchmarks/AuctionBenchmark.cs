/*
 * Builds one server world and 200 client worlds in a single process and steps them by hand, frame
 * by frame. Start brings the server up, signs the captains in, sails them out and hands back a
 * Rig. Measure then runs twice on that Rig, first with the default answer spacing and then with 0,
 * taking differences of running counters. Both runs share the auction entry and the rising bid
 * amount, so the second continues where the first stopped.
 */
using System.Diagnostics;
using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Auth;

namespace Zav.Benchmarks;

/// <summary>
/// The auction house under a bidding rush: 200 signed-in captains on loopback game clients, 20
/// accepted bids a second for 30 s of game time. Every bid tells every client, and each client asks
/// for the entry list again at once. Ours answers each captain at most once per 0.5 s; the plain
/// baseline (spacing 0) answers every request. Both run on the same server and clients, one after
/// the other, and the figures are per accepted bid and per server frame (the median wall time, which
/// a busy machine's stalls stretch least, and the mean processor time of the server's thread).
/// </summary>
public static class AuctionBenchmark
{
    const int Captains = 200;
    const int BidsPerSecond = 20;
    const int MeasuredSeconds = 30;
    const int TickRate = 30;
    const double Frame = 1.0 / TickRate;
    const long StartingGold = 10_000_000;
    const float VisibilityRange = 5;
    const float GridSpacing = 20;
    const int SignInGroup = 25;

    /// <summary>
    /// The two per-bid figures are divided by the bids sent, not by those accepted, so they equal a
    /// per-accepted figure only when accepted matches bids.
    /// </summary>
    readonly record struct Figures(int bids, int accepted, double answersPerBid, double bytesPerBid, double frameMs, double frameCpuMs);

    sealed record Rig(World Server, List<AuctionBenchCaptain> Captains, List<World> All);

    public static void Run(string[] args)
    {
        Log.WriteToConsole = false;
        var folder = Path.Combine(Path.GetTempPath(), "zav-bench-auction-" + Guid.NewGuid().ToString("N"));
        var rig = Start(folder);
        // Passed by reference through both runs so that amounts keep rising on the same entry: 600
        // bids in steps of 10 take it from 1000 to 7000, and the baseline opens with 7010.
        var nextAmount = 1000L;
        var ours = Measure(rig, DefaultSpacing, ref nextAmount);
        var baseline = Measure(rig, 0, ref nextAmount);
        // The server is first in the list, so reversing it quits the clients before the server
        // they are connected to.
        foreach (var world in rig.All.AsEnumerable().Reverse()) world.Quit();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        Log.WriteToConsole = true;
        Console.WriteLine($"auction: {Captains} captains on loopback game clients, {BidsPerSecond} bids/s for {MeasuredSeconds} s of game time at {TickRate} frames/s; every bid makes every client ask for the entry list");
        Print($"one list per captain per {DefaultSpacing.ToString(CultureInfo.InvariantCulture)} s", ours);
        Print("every request answered (baseline)", baseline);
        Console.WriteLine($"  ratio ours/baseline: answers {ours.answersPerBid / baseline.answersPerBid:F3}, bytes {ours.bytesPerBid / baseline.bytesPerBid:F3}, server frame {ours.frameMs / baseline.frameMs:F3}" +
            (ThreadCpuClock.Available ? $" (processor time {ours.frameCpuMs / baseline.frameCpuMs:F3})" : ""));
    }

    static double DefaultSpacing => PlayerAuctionRequest.DefaultAnswerSpacing;

    static void Print(string label, Figures f)
    {
        var cpu = ThreadCpuClock.Available ? $", processor time {f.frameCpuMs:F3} ms per frame (mean)" : "";
        Console.WriteLine($"  {label}: {f.accepted}/{f.bids} bids accepted; {f.answersPerBid:F1} lists sent per bid, {f.bytesPerBid / 1024.0:F1} KiB sent per bid, server frame {f.frameMs:F3} ms (median){cpu}");
    }

    static Rig Start(string folder)
    {
        var server = GameWorlds.CreateServer(new WorldOptions
        {
            Name = "bench-auction",
            Clock = new ManualClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)),
            Preferences = Preferences.InMemory(),
            DataPath = folder,
        });
        // Leaves ten connections of headroom above the captains, 210 in all. The per-address
        // setting below matters too, because every client connects from 127.0.0.1.
        server.EnvironmentOverrides[ServerConnectionLimits.MaxConnectionsVariable] = (Captains + 10).ToString(CultureInfo.InvariantCulture);
        server.EnvironmentOverrides[ServerConnectionLimits.PerAddressVariable] = "0";
        server.EnvironmentOverrides[GameSyncConfig.LocalRegistrationVariable] = "1";
        server.LoadScene(GameWorlds.WorldSceneName);
        // Each client sees its own ship alone, so what it receives is the auction's traffic.
        On(server, () => NetworkManagerMMO.singleton!.visibilityRange = VisibilityRange);
        // Port 0 lets the system pick a free port; SignIn reads the real one back from listenPort.
        if (!GameWorlds.StartServer(server, port: 0)) throw new InvalidOperationException("[Bench] the server did not start");
        var all = new List<World> { server };
        StepUntil(all, () => On(server, () => AuctionManager.singleton is { IsRunning: true }), "the auction house did not start");
        var captains = SignIn(server, all);
        SailOut(server, all, captains);
        // Past the clients' first request, so both runs start from settled caches.
        Step(all, seconds: 3);
        return new Rig(server, captains, all);
    }

    static List<AuctionBenchCaptain> SignIn(World server, List<World> all)
    {
        var port = NetworkServer.For(server).listenPort;
        var captains = new List<AuctionBenchCaptain>();
        // In groups, so no client's sign-in waits behind a crowd long enough for its own watchdog.
        for (var i = 0; i < Captains; i++)
        {
            var account = "bench" + i.ToString("000", CultureInfo.InvariantCulture);
            // The account must exist before its client connects. The salt includes the account
            // name, so the shared password gives a different hash for each captain.
            On(server, () => Game.Database.Database.singleton!.TryRegister(account,
                Utils.PBKDF2Hash(AuctionBenchCaptain.Password, NetworkAuthenticatorMMO.DefaultPasswordSalt + account), null));
            var captain = new AuctionBenchCaptain(account, port);
            captains.Add(captain);
            all.Add(captain.World);
            // Waits after each 25 captains, and once more for a smaller last group if Captains is
            // not a multiple of 25. The condition covers all captains so far, each holding exactly
            // one list; an error also ends the wait, and ThrowOnErrors reports it afterwards.
            if (captains.Count % SignInGroup == 0 || captains.Count == Captains)
                StepUntil(all, () => captains.All(c => c.Lists.Count == 1 || c.Errors.Count > 0), "the captains did not sign in");
        }
        Console.Error.WriteLine($"[Bench] {Captains} captains signed in");
        ThrowOnErrors(captains);
        return captains;
    }

    static void SailOut(World server, List<World> all, List<AuctionBenchCaptain> captains)
    {
        foreach (var captain in captains) captain.Create();
        // The list from sign-in was the first, so a second one shows that the server has answered
        // the creation.
        StepUntil(all, () => captains.All(c => c.Lists.Count == 2 || c.Errors.Count > 0), "the captains were not created");
        ThrowOnErrors(captains);
        Console.Error.WriteLine("[Bench] captains created");
        // Has to come after creation, when the rows exist, and before Select, since it changes
        // saved positions and not ships already at sea.
        On(server, () => SpreadOut(captains));
        foreach (var captain in captains) captain.Select();
        StepUntil(all, () => captains.All(c => c.Bridge != null || c.Errors.Count > 0), "the captains did not enter the world");
        ThrowOnErrors(captains);
        On(server, () =>
        {
            var db = Game.Database.Database.singleton!.connection!;
            foreach (var ship in Player.onlinePlayers.Values)
            {
                // Gold is set on the live ship and in its saved row, so that both hold the same
                // amount.
                ship.gold = StartingGold;
                db.Execute("UPDATE characters SET gold=? WHERE name=?", StartingGold, ship.Name);
            }
        });
        var seen = On(server, () => NetworkServer.For(server).connections.Values.Average(c => c.observing.Count));
        Console.Error.WriteLine($"[Bench] at sea; each client sees {seen:F1} objects");
    }

    /// <summary>The captains' saved positions on a grid around their start, further apart than they see.</summary>
    static void SpreadOut(List<AuctionBenchCaptain> captains)
    {
        // Fifteen captains to a row, with offsets added to the saved position: captain 17 moves by
        // x 40 and z 20. Neighbours end up 20 apart, beyond the visibility range of 5.
        var db = Game.Database.Database.singleton!.connection!;
        for (var i = 0; i < captains.Count; i++)
            db.Execute("UPDATE characters SET x=x+?, z=z+? WHERE name=?", i % 15 * GridSpacing, i / 15 * GridSpacing, captains[i].Account);
    }

    static Figures Measure(Rig rig, double spacing, ref long nextAmount)
    {
        var server = rig.Server;
        // Everything the run needs is fetched in one visit to the server world. The first active
        // auction takes all bids, so one must exist, and the spacing is set on the server's own
        // bridges.
        var (entry, bridges, connections) = On(server, () =>
        {
            var bridges = Player.onlinePlayers.Values.Select(p => p.GetComponent<PlayerAuctionRequest>()!).ToList();
            foreach (var bridge in bridges) bridge.answerSpacing = spacing;
            return (AuctionManager.singleton!.activeAuctions[0].auctionId, bridges, NetworkServer.For(server).connections.Values.ToList());
        });
        // A second under the new spacing passes before the counters are read, so the switch itself
        // stays out of the figures.
        Step(rig.All, seconds: 1);
        var acceptedBefore = AcceptedBids(server, entry);
        var answersBefore = On(server, () => bridges.Sum(b => b.answersSent));
        var bytesBefore = On(server, () => connections.Sum(c => c.bytesSent));
        var frames = MeasuredSeconds * TickRate;
        var bids = 0;
        var frameMs = new List<double>(frames);
        var frameCpuMs = 0.0;
        var pace = new Stopwatch();
        var watch = new Stopwatch();
        for (var f = 0; f < frames; f++)
        {
            pace.Restart();
            // Integer division spreads 20 bids over 30 frames: due is 0, 1, 2, 2, 3 in the first
            // five frames and reaches 600 after 900. Captains bid in turn, three times each per
            // run, and each amount is 10 above the last.
            for (var due = (f + 1) * BidsPerSecond / TickRate; bids < due; bids++)
                rig.Captains[bids % Captains].Bid(entry, nextAmount += 10);
            // Only the server's frame lies between the clock readings. The clients run on the same
            // thread, so their frames must stay outside or their processor time would be counted
            // as well.
            var cpuStart = ThreadCpuClock.NowMs();
            watch.Restart();
            server.RunFrames(1, Frame);
            frameMs.Add(watch.Elapsed.TotalMilliseconds);
            frameCpuMs += ThreadCpuClock.NowMs() - cpuStart;
            foreach (var captain in rig.Captains) captain.World.RunFrames(1, Frame);
            if ((f + 1) % (10 * TickRate) == 0) Console.Error.WriteLine($"[Bench] answer spacing {spacing.ToString(CultureInfo.InvariantCulture)} s: {(f + 1) / TickRate} s of bids done");
            // Holds the loop to real time: a frame that took 10 ms of its 33.3 sleeps 23. A frame
            // that overruns is not made up for later.
            var rest = 1000.0 * Frame - pace.Elapsed.TotalMilliseconds;
            if (rest > 1) Thread.Sleep((int)rest);
        }
        // Answers and bytes are read before the extra second below, so traffic in that second does
        // not count.
        var answers = On(server, () => bridges.Sum(b => b.answersSent)) - answersBefore;
        var bytes = On(server, () => connections.Sum(c => c.bytesSent)) - bytesBefore;
        // Bids still travelling at the end are counted once they arrived.
        Step(rig.All, seconds: 1);
        var accepted = AcceptedBids(server, entry) - acceptedBefore;
        return new Figures(bids, accepted, (double)answers / bids, (double)bytes / bids, BenchMedian.Of(frameMs), frameCpuMs / frames);
    }

    /// <summary>
    /// An entry without a bid list counts as zero, which is why the total can be read before the
    /// first bid.
    /// </summary>
    static int AcceptedBids(World server, int entry) =>
        On(server, () => AuctionManager.singleton!.auctionBids.TryGetValue(entry, out var bids) ? bids.Count : 0);

    static void ThrowOnErrors(List<AuctionBenchCaptain> captains)
    {
        if (captains.FirstOrDefault(c => c.Errors.Count > 0) is { } failed)
            throw new InvalidOperationException($"[Bench] {failed.Account}: {failed.Errors[0].text}");
    }

    /// <summary>
    /// Runs whole frames, 90 for 3 seconds, with the server ahead of the clients in each because it
    /// heads the list.
    /// </summary>
    static void Step(List<World> all, double seconds)
    {
        for (var i = 0; i < (int)(seconds * TickRate); i++)
        {
            foreach (var world in all) world.RunFrames(1, Frame);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Checks the condition before stepping, so one already met costs no frame. The limit of 180
    /// seconds is wall time, not game time, and what is worded as the failure because it becomes
    /// the exception's text.
    /// </summary>
    static void StepUntil(List<World> all, Func<bool> condition, string what)
    {
        var watch = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (++frames % 300 == 0) Console.Error.WriteLine($"[Bench] waiting: {what}; {frames} frames, {watch.Elapsed.TotalSeconds:F0} s");
            if (watch.Elapsed.TotalSeconds > 180) throw new TimeoutException("[Bench] " + what + " in 180 s");
            foreach (var world in all) world.RunFrames(1, Frame);
            Thread.Sleep(1);
        }
    }

    static void On(World world, Action action)
    {
        using (world.Enter()) action();
    }

    /// <summary>
    /// The world is left as soon as read returns, so a lazy sequence would be enumerated outside
    /// it; callers return numbers or finished lists.
    /// </summary>
    static T On<T>(World world, Func<T> read)
    {
        using (world.Enter()) return read();
    }
}
