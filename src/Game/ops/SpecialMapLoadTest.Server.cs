using Zav.Engine.Logging;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.Ops;

// The server's measurement: frame gaps every frame, the fixtures' entries, one sample a second, and the end of the run.
public sealed partial class SpecialMapLoadTest
{
    const double SampleSeconds = 1;
    const int PeakWaveIndex = 9;

    readonly List<double> frames = new();
    double launchedAt, sampleAt, lastFrameAt, sustainedSeconds, sampleCpu, lastCpu;
    long previousTx, previousRx;
    int previousGc, peakMaps, peakNpc;
    bool sawServer;

    /// <summary>The NPC count every map holds at full load: wave 10's under the peak profile, wave 1's under entry.</summary>
    int ReferenceNpcCount => definition?.waves.ElementAtOrDefault(options.Peak ? PeakWaveIndex : 0)?.npcCount ?? 0;

    protected override void Update()
    {
        if (finished || manager == null) return;
        if (options.IsServer) UpdateServer();
        else UpdateClient();
    }

    void UpdateServer()
    {
        var now = Now;
        frames.Add((now - lastFrameAt) * 1000);
        lastFrameAt = now;
        sawServer |= manager!.Server.active;
        if (!sawServer || progress == null) return;
        shieldedFixtures.Clear();
        foreach (var player in OnlineFixtures())
        {
            WatchFixture(player);
            if (progress.Shields(player.connectionToClient?.connectionId ?? -1, player.state == Player.StateAttacking)) shieldedFixtures.Add(player);
        }
        SinkHuntersOfShieldedFixtures(now);
        if (now - sampleAt >= SampleSeconds) TakeSample(now);
        if (progress.startAt == 0 && now - launchedAt > options.readyTimeout) Finish(false, "ready_timeout");
        else if (progress.startAt > 0 && NetworkNow >= progress.startAt + options.duration) Finish(MeasurementPassed, "measurement_complete");
    }

    /// <summary>The fixtures online now, in a list the server reuses (it walks them every frame).</summary>
    List<Player> OnlineFixtures()
    {
        onlineFixtures.Clear();
        foreach (var player in Player.onlinePlayers.Values)
            if (IsFixture(player)) onlineFixtures.Add(player);
        return onlineFixtures;
    }

    readonly List<Player> onlineFixtures = new();

    void WatchFixture(Player player)
    {
        if (player.health is { current: > 0 } health) health.current = health.max;
        if (player.specialMaps is not { inRun: true } || player.connectionToClient is not { } connection) return;
        if (progress!.RecordEntered(connection.connectionId, NetworkNow)) events?.Write("entered", player.Name);
    }

    /// <summary>
    /// Before the barrier the fixtures wait where they signed in, and on the start map its sloops
    /// hunt newcomers: a ship under fire stays in combat and may not enter, so the run would time
    /// out waiting for its readiness. After the barrier a hunter's attack would break a fixture's
    /// entry countdown off, and its client asks to enter only once. So the hunters of a shielded
    /// fixture (<see cref="SpecialMapLoadServerProgress.Shields"/>) are sunk by the game's own death
    /// (their respawn follows the map's rules).
    /// </summary>
    void SinkHuntersOfShieldedFixtures(double now)
    {
        // One search of the scene a frame, and only while a fixture is shielded. After the barrier each
        // is shielded until its run begins, and a hunter needs seconds to come and fire: a few searches
        // a second are enough while the maps fill.
        if (shieldedFixtures.Count == 0) return;
        if (progress!.startAt > 0 && now < nextShieldSearchAt) return;
        nextShieldSearchAt = now + ShieldSearchSeconds;
        foreach (var hunter in World!.Scene.FindObjectsOfType<Monster>())
        {
            if (hunter.target is not Player fixture || !shieldedFixtures.Contains(fixture)) continue;
            if (hunter.spawnedBySpecialMap || hunter.health is not { current: > 0 } health) continue;
            health.current = 0;
            Log.Info(progress.startAt == 0
                ? $"{Tag}{hunter.Name} attacked {fixture.Name} before the barrier; sunk so that the fixture can get ready."
                : $"{Tag}{hunter.Name} went for {fixture.Name} before its run began; sunk so that its entry goes on.");
        }
    }

    const double ShieldSearchSeconds = 0.2;
    readonly HashSet<Player> shieldedFixtures = new();
    double nextShieldSearchAt;

    bool MeasurementPassed =>
        peakMaps == options.expected && progress!.entered.Count == options.expected && progress.acknowledged.Count == options.expected
        && peakNpc == peakMaps * ReferenceNpcCount
        && sustainedSeconds >= Math.Max(5, options.duration - 30)
        && progress.disconnected == 0 && Interlocked.Read(ref errors) == 0;

    void TakeSample(double now)
    {
        var runs = OnlineFixtures().Select(p => p.specialMaps).Where(m => m is { inRun: true }).ToList();
        var maps = runs.Count;
        var npcs = runs.Sum(m => m!.living.Count);
        peakMaps = Math.Max(peakMaps, maps);
        peakNpc = Math.Max(peakNpc, npcs);
        var dt = Math.Max(now - sampleAt, 1e-6);
        if (maps == options.expected && npcs == maps * ReferenceNpcCount) sustainedSeconds += dt;
        process.Refresh();
        var cpuMs = process.TotalProcessorTime.TotalMilliseconds;
        var cpu = (cpuMs - lastCpu) / (dt * 10);
        sampleCpu = Math.Max(sampleCpu, cpu);
        var server = manager!.Server;
        var (tx, rx, gc) = (server.transportBytesSent, server.transportBytesReceived, GC.CollectionCount(0));
        csv?.WriteRow(SpecialMapLoadEventLog.Utc(DateTime.UtcNow), now - launchedAt, progress!.startAt > 0 ? "running" : "waiting",
            server.connections.Count, progress.ready.Count, progress.entered.Count, progress.acknowledged.Count, maps, npcs,
            SpecialMapLoadPercentile.Of(frames, 0.5), SpecialMapLoadPercentile.Of(frames, 0.95), SpecialMapLoadPercentile.Of(frames, 0.99),
            SpecialMapLoadPercentile.Max(frames), cpu, cpu / Environment.ProcessorCount, Mebibytes(process.WorkingSet64), Mebibytes(GC.GetTotalMemory(false)),
            gc - previousGc, (tx - previousTx) / dt, (rx - previousRx) / dt, Interlocked.Read(ref errors), progress.disconnected);
        sampleAt = now;
        (lastCpu, previousGc, previousTx, previousRx) = (cpuMs, gc, tx, rx);
        frames.Clear();
    }

    static double Mebibytes(long bytes) => bytes / (1024.0 * 1024.0);

}
