using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

// The way out: the run ends with its progress stored (or cancelled by the third sinking), the
// ship lands on its world map and the copy with its ships is removed.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>A landing point is chosen at least this far inside the world map's sea.</summary>
    public const float LandingMargin = 4;

    /// <summary>
    /// Server: ends the run. Without a prize the run is stored first (the wave being fought, or the
    /// next one after a cleared wave; one sinking more when the ship is sunk), and the third sinking
    /// deletes it; when that write fails nothing changes and a later frame tries again.
    /// </summary>
    public void EndRun(string message, bool notify)
    {
        if (!ServerOnly.Check(this, nameof(EndRun))) return;
        if (!pendingReward && prize == null)
        {
            if (Now < nextProgressRetry) return;
            if (StoreEndedRun(message) is not { } outcome)
            {
                nextProgressRetry = Now + RetrySeconds;
                return;
            }
            message = outcome;
        }
        LandOnWorldMap();
        inRun = false;
        aliveNpcCount = 0;
        currentWave = 0;
        status = message;
        CleanupCopy();
        Log.Info($"[SpecialMap] Run of {LogText.SingleLine(Name)} ended: {message}");
        if (!notify) return;
        if (OwnerListening) SendTarget(connectionToClient, TargetReleaseInstance, returnMapName);
        Tell(message);
    }

    /// <summary>The message with what was kept, or none when the store failed.</summary>
    string? StoreEndedRun(string message)
    {
        var deathCount = deaths + (player!.health is { current: > 0 } ? 0 : 1);
        var wave = waveCleared ? currentWave + 1 : Math.Max(currentWave, resumeWave);
        if (deathCount < MaximumDeaths)
        {
            if (!SaveProgress(wave, deathCount)) return null;
            return message + SpecialMapTexts.ProgressKept(resumeWave, RemainingLives);
        }
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("there is no store");
            store.DeleteSpecialMapProgress(Name);
        }
        catch (Exception e)
        {
            Log.Error($"[SpecialMap] The cancelled run of {LogText.SingleLine(Name)} could not be deleted: {e.Message}");
            status = ProgressSaveFailedStatus;
            return null;
        }
        resumeWave = 0;
        deaths = MaximumDeaths;
        return SpecialMapTexts.ThirdSinking(map!.requiredFragments);
    }

    /// <summary>A random navigable point of the world map the ship came from; the point it left when there is none (or no such map).</summary>
    void LandOnWorldMap()
    {
        var worldMap = FindWorldMap(returnMapName);
        var landing = returnPosition;
        if (worldMap != null)
        {
            returnBounds = SeaBounds(worldMap);
            TryRandomPoint(returnBounds, LandingMargin, returnPosition, 0, out landing);
        }
        MoveShipTo(landing, worldMap);
    }

    [Command]
    public void CmdLeaveMap()
    {
        if (!inRun || pendingReward) return;
        if (TenthWaveCleared) QueuePrize(notify: true);
        else EndRun(SpecialMapTexts.PlayerLeft, notify: true);
    }

    /// <summary>
    /// Server: the captain leaves the world (a disconnect, or a stop's final save). A countdown or
    /// preparation ends, a won prize is stored, and a run ends with its progress stored, without a
    /// notice: nobody is there to read it.
    /// </summary>
    public void ServerBeforeDisconnect()
    {
        if (!ServerOnly.Check(this, nameof(ServerBeforeDisconnect)) || map == null) return;
        entryEndsAt = 0;
        preparing = false;
        if (inRun && TenthWaveCleared && prize == null) QueuePrize(notify: false);
        if (prize != null) PersistPrize();
        if (inRun) EndRun(SpecialMapTexts.Disconnected, notify: false);
        else CleanupCopy();
    }

    public override void OnStopServer()
    {
        base.OnStopServer();
        CleanupCopy();
    }

    /// <summary>Server: the run's ships leave every client and the copy is destroyed, which frees its key.</summary>
    void CleanupCopy()
    {
        var server = NetworkServer.For(World!);
        foreach (var ship in spawned)
            if (ship != null) server.Destroy(ship.SceneObject);
        spawned.Clear();
        living.Clear();
        if (serverInstance != null) EngineObject.Destroy(serverInstance.SceneObject);
        serverInstance = null;
        instanceKey = 0;
    }
}
