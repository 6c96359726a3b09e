using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.MovementSystems;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.Worlds;

// The run on the server, frame by frame: the waves of hunting ships, and every reason a run ends.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>A wave ship is placed at least this far inside the copy's sea.</summary>
    public const float WaveSpawnMargin = 6;
    /// <summary>A wave ship is never placed nearer than this to the captain.</summary>
    public const float WaveSpawnAvoidDistance = 12;
    /// <summary>Beyond the copy's bounds widened by this much the captain has left the area.</summary>
    public const float AreaTolerance = 2;
    /// <summary>Seconds after a failed store write before it is tried again, also between prize deliveries.</summary>
    public const double RetrySeconds = 1;

    protected override void Update()
    {
        if (map == null || !isServer) return;
        if (prize != null && Now >= nextPrizeAttempt)
        {
            nextPrizeAttempt = Now + RetrySeconds;
            TryAwardPrize();
        }
        if (entryEndsAt > 0 || preparing) UpdateEntry();
        if (inRun) UpdateRun();
    }

    /// <summary>The checks of a running run, in order; the first that ends the run (or acts) stops the frame.</summary>
    void UpdateRun()
    {
        if (serverInstance == null)
        {
            EndRun(SpecialMapTexts.CopyGone, notify: true);
            return;
        }
        // A tenth wave cleared in the same frame the captain sank still wins the prize.
        if (TenthWaveCleared && prize == null)
        {
            QueuePrize(notify: true);
            return;
        }
        if (player!.health is not { current: > 0 })
        {
            EndRun(SpecialMapTexts.Sunk, notify: true);
            return;
        }
        if (!ContainsXZ(serverInstance.bounds, -AreaTolerance, player.Transform.Position))
        {
            EndRun(SpecialMapTexts.LeftArea, notify: true);
            return;
        }
        if (Now > runDeadline)
        {
            if (!pendingReward) EndRun(SpecialMapTexts.TimeOver, notify: true);
            return;
        }
        if (pendingReward) return;
        if (AWaveShipVanished())
        {
            EndRun(SpecialMapTexts.WaveShipVanished, notify: true);
            return;
        }
        aliveNpcCount = living.Count;
        if (living.Count > 0 || Now < nextWaveAt) return;
        if (currentWave >= SpecialMapDefinition.WaveCount) QueuePrize(notify: true);
        else SpawnWave();
    }

    /// <summary>Asked every frame of a run; walked without allocating.</summary>
    bool AWaveShipVanished()
    {
        foreach (var ship in living)
            if (ship == null) return true;
        return false;
    }

    bool TenthWaveCleared => waveCleared && currentWave >= SpecialMapDefinition.WaveCount;

    /// <summary>
    /// Stores the next wave as the one being fought (before a ship of it exists, so a run that
    /// stops now resumes at it), then spawns its ships round the copy, each hunting the captain.
    /// </summary>
    void SpawnWave()
    {
        if (Now < nextProgressRetry) return;
        if (!SaveProgress(currentWave + 1, deaths))
        {
            nextProgressRetry = Now + RetrySeconds;
            return;
        }
        var wave = map!.waves[currentWave]!;
        currentWave++;
        waveCleared = false;
        for (var i = 0; i < wave.npcCount; i++)
        {
            if (!TryRandomPoint(serverInstance!.bounds, WaveSpawnMargin, player!.Transform.Position, WaveSpawnAvoidDistance, out var point))
            {
                EndRun(SpecialMapTexts.NoSpawnPoint, notify: true);
                return;
            }
            SpawnWaveShip(wave, point);
        }
        aliveNpcCount = living.Count;
        status = SpecialMapTexts.WaveSpawned(currentWave);
    }

    void SpawnWaveShip(SpecialMapWave wave, Vector3 point)
    {
        var pool = wave.npcPool;
        var template = pool[CombatRandom.Of(World!).Range(0, pool.Length)]!.Template!;
        var shipObject = ServerCallsiteDiagnostics.Record(ServerCallsiteDiagnostics.Begin(),
            template.Instantiate(point, Quaternion.Identity), "PlayerSpecialMaps.SpawnWaveShip");
        shipObject.Name = template.Name;
        var ship = shipObject.GetComponent<Monster>()!;
        ship.respawn = false;
        ship.spawnedBySpecialMap = true;
        ship.specialMapTarget = player;
        ship.aggressive = true;
        ship.moveProbability = 0;
        spawned.Add(ship);
        living.Add(ship);
        ship.health?.onEmpty.AddListener(() => OnWaveShipSunk(ship));
        NetworkServer.For(World!).Spawn(shipObject);
        ship.OnAggro(player!);
    }

    /// <summary>
    /// A wave ship sank. Only its first sinking counts; the last one of a wave stores the next wave
    /// (wave 10 has none) and starts the pause before it, which after wave 10 is none.
    /// </summary>
    void OnWaveShipSunk(Monster ship)
    {
        if (!living.Remove(ship)) return;
        aliveNpcCount = living.Count;
        if (living.Count > 0) return;
        waveCleared = true;
        if (currentWave < SpecialMapDefinition.WaveCount) SaveProgress(currentWave + 1, deaths);
        nextWaveAt = currentWave >= SpecialMapDefinition.WaveCount ? Now : Now + Math.Max(0, map!.waveDelay);
        Log.Info($"[SpecialMap] {LogText.SingleLine(Name)} cleared wave {currentWave}.");
    }
}
