using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Benchmarks;

/// <summary>
/// One sea map under load: N captains (each a real loopback connection of <see cref="SoakBot"/>:
/// register, create, select, then sail and fire at the NPC ships they see) and M NPC ships on
/// "Map Start", the server ticking at 30 Hz in its own thread. Its own observer's "tickWork"
/// (the main-thread work of each frame) and wire bytes are read from two windows of 5 s after a
/// warm-up one, once the captains have spread out over the sea, beside the 33.3 ms a 30 Hz frame
/// may take. Without a count the curve runs 250, 500, 1,000 and 2,000 captains. Those windows
/// still carry the joins' wake: every newcomer is sent the whole sea, and a crowd's packets wait
/// for the wire for tens of seconds. Two more windows are then taken once the packets waiting
/// are down to one a captain (the settled sea), or their absence is told after a patience.
/// </summary>
public static class SoakBenchmark
{
    const int DefaultNpcShips = 1000;
    const int CaptainsPerCrew = 125;
    const int MaxCrews = 8;
    const double JoinPatienceSeconds = 240;
    const double WindowPatienceSeconds = 30;
    const int MeasuredWindows = 2;
    const double SettlePatienceSeconds = 120;
    const string Password = "soak-password";
    static readonly int[] Curve = [250, 500, 1000, 2000];

    sealed record Figures(int Captains, int InWorld, int Lost, double JoinSeconds, double P50, double P99, double Max, double TicksPerSecond, double BytesPerTick, long Sailed, long RefusedSails, long Fired, int DamagedNpcShips, string Load)
    {
        public long QueuedPackets { get; init; }
        public int LargestQueue { get; init; }
        public string? FirstLoss { get; init; }
        public string Breakdown { get; init; } = "";
        public string Sea { get; init; } = "";
        public Settled? AfterTheWake { get; init; }
    }

    /// <summary>The worst of the windows taken once the wire had caught up, when it did (seconds after the join) and the packets then waiting; a null window: it had not caught up within the patience.</summary>
    sealed record Settled(double SecondsAfterJoin, JsonElement? Window, long QueuedWhenRead);

    public static void Run(string[] args)
    {
        if (args.Contains(SoakServerProcess.ServeOption))
        {
            Log.WriteToConsole = false;
            var at = Array.IndexOf(args, SoakServerProcess.ServeOption);
            SoakServerProcess.Serve(int.Parse(args[at + 1], CultureInfo.InvariantCulture), int.Parse(args[at + 2], CultureInfo.InvariantCulture));
            return;
        }
        var captains = Option(args, "-captains");
        var npcShips = Option(args, "-npcs") ?? DefaultNpcShips;
        Log.WriteToConsole = false;
        var rows = new List<Figures>();
        foreach (var count in captains is { } only ? [only] : Curve)
        {
            var figures = Soak(count, npcShips);
            rows.Add(figures);
            Print(figures, npcShips);
        }
        Log.WriteToConsole = true;
        Console.WriteLine($"soak: tick work p99 by captains, {npcShips} NPC ships, 30 Hz (budget {1000.0 / SoakServer.TickRate:F1} ms):");
        foreach (var row in rows)
            Console.WriteLine($"  {row.Captains,5} captains: p99 {row.P99,7:F2} ms  ratio to budget {row.P99 / (1000.0 / SoakServer.TickRate):F2}  ({row.TicksPerSecond:F1} ticks/s, {row.InWorld} in the world, {row.Lost} lost, load {row.Load}); {SettledP99(row.AfterTheWake)}");
    }

    static int? Option(string[] args, string name)
    {
        var at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value > 0 ? value : null;
    }

    static Figures Soak(int captains, int npcShips)
    {
        var load = File.ReadAllText("/proc/loadavg").Trim();
        using var server = new SoakServerProcess(captains, npcShips);
        var crews = Enumerable.Range(0, Math.Min(MaxCrews, (captains + CaptainsPerCrew - 1) / CaptainsPerCrew)).Select(i => new SoakBotCrew(i)).ToList();
        var hashes = new string[captains];
        Parallel.For(0, captains, i => hashes[i] = Utils.PBKDF2Hash(Password, Game.Server.Auth.NetworkAuthenticatorMMO.DefaultPasswordSalt + AccountOf(i)));
        var bots = new List<SoakBot>();
        for (var i = 0; i < captains; i++)
        {
            var bot = new SoakBot(server.Layout, server.Port, AccountOf(i), i) { PasswordHash = hashes[i] };
            crews[i % crews.Count].Bots.Add(bot);
            bots.Add(bot);
        }
        var watch = Stopwatch.StartNew();
        foreach (var crew in crews) crew.Start();
        try
        {
            while (watch.Elapsed.TotalSeconds < JoinPatienceSeconds && bots.Count(b => b.InWorld || b.Lost) < captains) Thread.Sleep(250);
            var joinSeconds = watch.Elapsed.TotalSeconds;
            Thread.Sleep(TimeSpan.FromSeconds(SoakBot.SpreadSeconds));
            var windows = Windows(server);
            var afterTheWake = SettledWindow(server, () => bots.Count(b => b.InWorld), watch, joinSeconds);
            var worst = WorstOf(windows);
            var work = worst.GetProperty("tickWork");
            var ticks = worst.GetProperty("framesPerSecond").GetDouble();
            return new Figures(captains, bots.Count(b => b.InWorld), bots.Count(b => b.Lost), joinSeconds,
                work.GetProperty("p50Ms").GetDouble(), work.GetProperty("p99Ms").GetDouble(), windows.Max(w => w.GetProperty("tickWork").GetProperty("maxMs").GetDouble()),
                ticks, worst.GetProperty("transportSentBytesPerSecond").GetDouble() / Math.Max(1, ticks),
                bots.Sum(b => b.Sailed), bots.Sum(b => b.RefusedSails), bots.Sum(b => b.Fired), server.StopAndCountDamaged(), load)
            {
                FirstLoss = bots.FirstOrDefault(b => b.Lost)?.LostReason,
                QueuedPackets = QueuedOf(worst),
                LargestQueue = worst.GetProperty("transportQueued").GetProperty("largestForOneConnection").GetInt32(),
                Breakdown = Breakdown(worst),
                Sea = $"{server.Layout.SeaMax.X - server.Layout.SeaMin.X:F0} x {server.Layout.SeaMax.Z - server.Layout.SeaMin.Z:F0} m sailed",
                AfterTheWake = afterTheWake,
            };
        }
        finally
        {
            foreach (var crew in crews) crew.Stop();
        }
    }

    /// <summary>
    /// Where the worst window's frames went: the engine's markers, each the mean of one
    /// measurement (the physics marker times one fixed step, of which a frame may run several),
    /// and the heaviest timed phases in ms per frame with their calls per frame and the mean cost
    /// of one call, which a frame's number of fixed steps leaves alone.
    /// </summary>
    static string Breakdown(JsonElement window)
    {
        var frames = Math.Max(1, window.GetProperty("tickWork").GetProperty("frames").GetInt32());
        var markers = window.GetProperty("markers").EnumerateArray().Select(m => $"{m.GetProperty("name").GetString()} {m.GetProperty("avgMs").GetDouble():F2}");
        var phases = window.GetProperty("phases").EnumerateArray()
            .Select(p => (name: p.GetProperty("name").GetString(), ms: p.GetProperty("totalMs").GetDouble(), calls: p.GetProperty("calls").GetInt64()))
            .OrderByDescending(p => p.ms).Take(5)
            .Select(p => $"{p.name} {p.ms / frames:F2} ({p.calls / frames} calls of {1000 * p.ms / Math.Max(1, p.calls):F2} us)");
        return "markers (ms per measurement) " + string.Join(", ", markers) + "; heaviest phases (ms per frame, calls per frame of a mean cost) " + string.Join(", ", phases);
    }

    /// <summary>
    /// Waits, window by window, until the packets waiting for the wire are down to one a captain
    /// still in the world, then takes the measured windows again and keeps the worst.
    /// </summary>
    static Settled SettledWindow(SoakServerProcess server, Func<int> captainsInWorld, Stopwatch sinceStart, double joinSeconds)
    {
        var patience = Stopwatch.StartNew();
        var queued = 0L;
        while (patience.Elapsed.TotalSeconds < SettlePatienceSeconds)
        {
            var window = Windows(server, warmUp: false, count: 1)[0];
            queued = QueuedOf(window);
            if (queued <= captainsInWorld())
            {
                var settledAt = sinceStart.Elapsed.TotalSeconds - joinSeconds;
                return new Settled(settledAt, WorstOf(Windows(server, warmUp: false, count: MeasuredWindows)), queued);
            }
        }
        return new Settled(sinceStart.Elapsed.TotalSeconds - joinSeconds, null, queued);
    }

    static JsonElement WorstOf(List<JsonElement> windows) =>
        windows.OrderByDescending(P99Of).First();

    static double P99Of(JsonElement window) => window.GetProperty("tickWork").GetProperty("p99Ms").GetDouble();

    /// <summary>The packets waiting for the wire at the window's end.</summary>
    static long QueuedOf(JsonElement window) => window.GetProperty("transportQueued").GetProperty("packets").GetInt64();

    static string AccountOf(int index) => "soak" + index.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>The next windows (after a warm-up one unless told), each read once it is written.</summary>
    static List<JsonElement> Windows(SoakServerProcess server, bool warmUp = true, int count = MeasuredWindows)
    {
        var windows = new List<JsonElement>();
        var since = DateTime.UtcNow;
        for (var taken = warmUp ? -1 : 0; taken < count; taken++)
        {
            var waited = Stopwatch.StartNew();
            JsonElement? window = null;
            while (window == null && waited.Elapsed.TotalSeconds < WindowPatienceSeconds)
            {
                Thread.Sleep(200);
                window = server.WindowAfter(since);
            }
            if (window == null) throw new InvalidOperationException("the soak server wrote no telemetry window within " + WindowPatienceSeconds + " s");
            since = File.GetLastWriteTimeUtc(server.TelemetryPath);
            if (taken >= 0) windows.Add(window.Value);
        }
        return windows;
    }

    static string SettledP99(Settled? settled) => settled?.Window is { } window
        ? $"once the wire had caught up p99 {P99Of(window):F2} ms"
        : "the wire did not catch up";

    static string AfterTheWakeLine(Settled? settled)
    {
        if (settled?.Window is not { } window)
            return $"  the wire had not caught up {settled?.SecondsAfterJoin:F0} s after the join ({settled?.QueuedWhenRead} packets waiting)";
        var work = window.GetProperty("tickWork");
        var ticks = window.GetProperty("framesPerSecond").GetDouble();
        return $"  once the wire had caught up ({settled.SecondsAfterJoin:F0} s after the join, {settled.QueuedWhenRead} packets waiting), worst of {MeasuredWindows} windows: " +
            $"tick work p50 {work.GetProperty("p50Ms").GetDouble():F2} ms, p99 {work.GetProperty("p99Ms").GetDouble():F2} ms, max {work.GetProperty("maxMs").GetDouble():F2} ms; " +
            $"{ticks:F1} ticks/s; {window.GetProperty("transportSentBytesPerSecond").GetDouble() / Math.Max(1, ticks):F0} bytes sent per tick";
    }

    static void Print(Figures f, int npcShips)
    {
        Console.WriteLine($"soak: {f.Captains} captains ({f.InWorld} in the world, {f.Lost} lost, joined in {f.JoinSeconds:F1} s), {npcShips} NPC ships, one sea map ({f.Sea}) at 30 Hz; worst of {MeasuredWindows} windows of 5 s; load {f.Load}");
        Console.WriteLine($"  tick work: p50 {f.P50:F2} ms, p99 {f.P99:F2} ms, max {f.Max:F2} ms; {f.TicksPerSecond:F1} ticks/s; {f.BytesPerTick:F0} bytes sent per tick");
        Console.WriteLine(AfterTheWakeLine(f.AfterTheWake));
        Console.WriteLine($"  packets waiting for the wire at the window's end: {f.QueuedPackets} ({f.QueuedPackets / Math.Max(1, f.InWorld)} a captain, {f.LargestQueue} for the one most behind)");
        Console.WriteLine($"  captains asked {f.Sailed} courses ({f.RefusedSails} refused) and {f.Fired} shots; {f.DamagedNpcShips} NPC ships damaged at the end");
        Console.WriteLine($"  where the time went: {f.Breakdown}");
        if (f.FirstLoss != null) Console.WriteLine($"  the first captain lost: {f.FirstLoss}");
        Console.WriteLine($"  budget of a 30 Hz frame: {1000.0 / SoakServer.TickRate:F2} ms; ratio p99/budget: {f.P99 / (1000.0 / SoakServer.TickRate):F2}");
    }
}
