using Zav.Engine.Logging;
using Zav.Game.Model;

namespace Zav.Game.Worlds;

// The stored run and the waiting prize: read back when the ship spawns, the run written as it goes.
public sealed partial class PlayerSpecialMaps
{
    public const string ProgressSaveFailedStatus = "Harita ilerlemesi kaydedilemedi. Yeniden deneniyor…";

    public override void OnStartServer()
    {
        base.OnStartServer();
        if (map == null || Database.Database.singleton is not { IsReady: true } store) return;
        Guarded("restore the stored run", () => RestoreProgress(store));
        Guarded("restore the waiting prize", () => RestorePrize(store));
    }

    void Guarded(string what, Action step)
    {
        try { step(); }
        catch (Exception e) { Log.Error($"[SpecialMap] Could not {what} of {LogText.SingleLine(Name)}: {e.Message}"); }
    }

    /// <summary>A stored run of this map with a wave of 1..10 and at most two sinkings continues; any other row is deleted.</summary>
    void RestoreProgress(Database.Database store)
    {
        if (store.LoadSpecialMapProgress(Name) is not { } row) return;
        if (row.map == map!.name && row.wave is >= 1 and <= SpecialMapDefinition.WaveCount && row.deaths is >= 0 and < MaximumDeaths)
        {
            resumeWave = row.wave;
            deaths = row.deaths;
            status = "Dalga " + row.wave + " / 10 kaydedildi. Kalan hak: " + RemainingLives + " / 3.";
            return;
        }
        store.DeleteSpecialMapProgress(Name);
        Log.Info($"[SpecialMap] The stored run of {LogText.SingleLine(Name)} (map \"{LogText.SingleLine(row.map)}\", wave {row.wave}, deaths {row.deaths}) cannot continue and was deleted.");
    }

    /// <summary>
    /// A waiting prize is held again (its run is over). A stored prize that cannot be read stays in
    /// the store untouched and keeps <see cref="pendingReward"/> set: a new run's prize could never
    /// be stored beside it, so none starts until an operator repairs the row.
    /// </summary>
    void RestorePrize(Database.Database store)
    {
        var payload = store.LoadSpecialMapReward(Name);
        if (string.IsNullOrEmpty(payload)) return;
        pendingReward = true;
        if (Prize.FromJson(payload) is not { } stored)
        {
            prizeUnreadable = true;
            Log.Error($"[SpecialMap] The waiting special-map prize of {LogText.SingleLine(Name)} cannot be read; its row is kept untouched and no new run starts until it is repaired.");
            return;
        }
        prize = stored;
        prizeQueued = true;
        returnPosition = stored.returnPosition;
        returnMapName = stored.returnMap;
        store.DeleteSpecialMapProgress(Name);
        deaths = 0;
        resumeWave = 0;
    }

    /// <summary>
    /// Server: stores the run at the wave (kept within 1..10) with the sinkings so far and shows it;
    /// false, with the old values kept and a status saying it is retried, when the store fails.
    /// </summary>
    public bool SaveProgress(int wave, int deathCount)
    {
        if (!ServerOnly.Check(this, nameof(SaveProgress)) || map == null) return false;
        wave = Math.Clamp(wave, 1, SpecialMapDefinition.WaveCount);
        try
        {
            var store = Database.Database.singleton ?? throw new InvalidOperationException("there is no store");
            store.SaveSpecialMapProgress(Name, map.name, wave, deathCount);
        }
        catch (Exception e)
        {
            Log.Error($"[SpecialMap] The run of {LogText.SingleLine(Name)} could not be stored at wave {wave}: {e.Message}");
            status = ProgressSaveFailedStatus;
            return false;
        }
        resumeWave = wave;
        deaths = deathCount;
        return true;
    }
}
