using System.Numerics;
using Zav.Engine.Logging;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Ops;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

// The paid entry: once the client's copy exists, the fragments, the stored run and the character
// are written in one transaction, and only then is the ship taken into the copy.
public sealed partial class PlayerSpecialMaps
{
    /// <summary>How far from the copy's entry point the navigation mesh is searched for the ship's place.</summary>
    public const float EntrySampleDistance = 2;

    [Command]
    public void CmdInstanceReady(int key)
    {
        // A late or foreign report (another key, a cancelled entry) changes nothing.
        if (!preparing || key != instanceKey || serverInstance == null) return;
        if (EntryInterrupted())
        {
            CancelEntry(SpecialMapTexts.InterruptedAtReady);
            return;
        }
        var entry = serverInstance.entry?.Position ?? serverInstance.Transform.Position;
        if (!NavMeshWorld.For(World!).SamplePosition(entry, out var ground, EntrySampleDistance, new NavMeshQueryFilter()))
        {
            CancelEntry(SpecialMapTexts.NoEntryGround);
            return;
        }
        var (wave, deathCount) = HasSavedRun ? (resumeWave, deaths) : (1, 0);
        if (!TryStoreEntry(EntryCost, wave, deathCount))
        {
            CancelEntry(SpecialMapTexts.EntryNotStored);
            return;
        }
        EnterCopy(ground.Position, wave, deathCount);
    }

    /// <summary>
    /// In one change of captains: the fragments out, the run stored at its starting wave, the
    /// character saved whole in the run (so at the place it entered from). On failure the store
    /// is rolled back and the captain is as he was before.
    /// </summary>
    bool TryStoreEntry(int cost, int wave, int deathCount)
    {
        var inventory = player!.inventory!;
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("there is no store");
            store.ChangeCaptain(player, () =>
            {
                if (cost > 0 && !inventory.Remove(new Item(map!.fragment!), cost)) throw new InvalidOperationException("Missing fragments");
                store.SaveSpecialMapProgress(Name, map!.name, wave, deathCount);
                inRun = true;
            });
            return true;
        }
        catch (Exception e)
        {
            inRun = false;
            Log.Error($"[SpecialMap] The entry of {LogText.SingleLine(Name)} could not be stored: {e.Message}");
            return false;
        }
    }

    /// <summary>The paid ship goes to the copy's entry; the first wave (or the stored one) follows after the wave delay.</summary>
    void EnterCopy(Vector3 point, int wave, int deathCount)
    {
        resumeWave = wave;
        deaths = deathCount;
        waveCleared = false;
        preparing = false;
        MoveShipTo(point, CopyMap(serverInstance));
        if (OwnerListening) SendTarget(connectionToClient, TargetEnteredInstance);
        currentWave = Math.Max(wave - 1, SpecialMapLoadTest.FirstWaveIndex(player!));
        aliveNpcCount = 0;
        nextWaveAt = Now + Math.Max(0, map!.waveDelay);
        runDeadline = Now + Math.Max(1, map.maximumDurationMinutes) * 60;
        status = SpecialMapTexts.WaveApproaching(currentWave + 1);
        Log.Info($"[SpecialMap] {LogText.SingleLine(Name)} entered copy {instanceKey} at wave {currentWave + 1} with {deaths} sinking(s).");
    }

    /// <summary>Server: the ship's target cleared, its movement stopped and the ship warped; the map becomes its current one (also none).</summary>
    void MoveShipTo(Vector3 point, Map? target)
    {
        player!.target = null;
        player.movement?.Reset();
        player.movement?.Warp(point);
        SetCurrentMap(target);
    }

    /// <summary>The map inside a copy, or none.</summary>
    static Map? CopyMap(Instance? copy) => copy != null ? copy.SceneObject.GetComponentInChildren<Map>(includeInactive: true) : null;
}
