using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Database;
using Zav.Game.Model;
using Zav.Game.Players;
using Store = Zav.Game.Database.Database;

namespace Zav.Game.GameEvents;

// The quest side's life on the server: its table and handlers, the pushes, and the batched writes.
public sealed partial class GameEventManager
{
    public const double FlushSeconds = 10;
    double nextFlush;

    partial void StartQuestSide(Store database)
    {
        database.EnsureGameEventTables();
        var server = NetworkServer.Current;
        server.RegisterHandler<GameEventRequestMsg>(OnRequest);
        server.RegisterHandler<GameEventClaimMsg>(OnClaim);
    }

    partial void MarkAllOnlineForPush()
    {
        foreach (var player in Player.onlinePlayers.Values)
            if (player != null && Load(player) is { } mine) mine.pushPending = true;
    }

    void SendPendingPushes()
    {
        foreach (var (character, mine) in progress)
        {
            if (!mine.pushPending || !Player.onlinePlayers.TryGetValue(character, out var player) || player == null || player.IsDestroyed) continue;
            mine.pushPending = false;
            Push(player);
        }
    }

    void FlushWhenDue(double now)
    {
        if (now < nextFlush) return;
        nextFlush = now + FlushSeconds;
        Flush(evictOffline: true);
    }

    /// <summary>Server, at shutdown: every pending row written now, nobody evicted.</summary>
    public static void ServerFlushForShutdown() => Instance?.Flush(evictOffline: false);

    /// <summary>
    /// Writes every changed row in one go; with eviction, captains who left are dropped from memory
    /// afterwards. A failed write keeps the rows marked and evicts nobody, so the next flush tries
    /// them again instead of losing them. Returns whether nothing is left unwritten.
    /// </summary>
    public bool Flush(bool evictOffline)
    {
        if (Store.singleton is not { IsReady: true } store) return false;
        var rows = new List<character_event_quests>();
        var leaving = new List<string>();
        foreach (var (character, mine) in progress)
        {
            rows.AddRange(mine.dirty);
            if (evictOffline && !Player.onlinePlayers.ContainsKey(character)) leaving.Add(character);
        }
        if (rows.Count > 0 && !TryWrite(store, rows)) return false;
        foreach (var mine in progress.Values) mine.dirty.Clear();
        foreach (var character in leaving) progress.Remove(character);
        return true;
    }

    static bool TryWrite(Store store, List<character_event_quests> rows)
    {
        try
        {
            store.SaveGameEventProgress(rows);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("[GameEvents] İlerleme kaydedilemedi: " + e.Message);
            return false;
        }
    }
}
