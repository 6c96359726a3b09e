using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.GameEvents;

/// <summary>
/// The client's view of the world events: the last quests message the server sent (the captain's
/// event quests, the running events, their NPCs) and the two requests a captain makes. Readers
/// compare <see cref="Version"/> with the one they last drew. One cache per client world.
/// </summary>
public static class GameEventClient
{
    public const double RequestSpacing = 3;

    static readonly WorldLocal<GameEventClientCache> cache = new(() => new GameEventClientCache());

    static GameEventClientCache Cache => cache.Value;

    public static IReadOnlyList<GameEventQuestView> Quests => Cache.quests;
    public static IReadOnlyList<GameEventInfoView> Events => Cache.events;
    public static IReadOnlySet<uint> EventNpcs => Cache.eventNpcs;
    public static int Version => Cache.version;

    public static void Reset()
    {
        var state = Cache;
        Clear(state);
        state.version++;
        state.nextRequest = 0;
        state.requestedOnce = false;
        state.clockOffset = 0;
    }

    /// <summary>Replaces the whole cache by the message's list; text that is no list leaves it empty.</summary>
    public static void OnMessage(GameEventQuestsMsg message)
    {
        var state = Cache;
        Clear(state);
        try
        {
            if (GameEventQuestList.FromJson(message.json ?? "") is { } list) Fill(state, list);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or ArgumentException)
        {
            Clear(state);
            Log.Warning("[GameEvents] Görev verisi okunamadı: " + e.Message);
        }
        state.version++;
    }

    static void Fill(GameEventClientCache state, GameEventQuestList list)
    {
        state.quests.AddRange((list.quests ?? []).Where(q => q != null));
        foreach (var info in list.events ?? [])
        {
            if (info == null) continue;
            state.events.Add(info);
            foreach (var id in info.npcs ?? []) state.eventNpcs.Add(id);
        }
        if (list.serverUnix > 0) state.clockOffset = list.serverUnix - LocalUnix();
    }

    static void Clear(GameEventClientCache state)
    {
        state.quests.Clear();
        state.events.Clear();
        state.eventNpcs.Clear();
    }

    /// <summary>The first request of a connection, once the client is ready.</summary>
    public static void EnsureRequested()
    {
        var state = Cache;
        if (state.requestedOnce || !Ready(out var client)) return;
        state.requestedOnce = true;
        client.Send(new GameEventRequestMsg());
    }

    /// <summary>A fresh list, at most every <see cref="RequestSpacing"/> seconds.</summary>
    public static void Request()
    {
        var state = Cache;
        var now = GameTime.UnscaledTime;
        if (!Ready(out var client) || now < state.nextRequest) return;
        state.nextRequest = now + RequestSpacing;
        client.Send(new GameEventRequestMsg());
    }

    public static void Claim(string eventId, string questId)
    {
        var client = NetworkClient.Current;
        if (!client.isConnected) return;
        client.Send(new GameEventClaimMsg { eventId = eventId ?? "", questId = questId ?? "" });
    }

    public static long ServerNowUnix() => LocalUnix() + Cache.clockOffset;

    /// <summary>−1 for no event or one without an end; else the seconds to its end, never below 0.</summary>
    public static long SecondsLeft(GameEventInfoView? info) =>
        info == null || info.endsUnix <= 0 ? -1 : Math.Max(0, info.endsUnix - ServerNowUnix());

    static long LocalUnix() => new DateTimeOffset(GameTime.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();

    static bool Ready(out NetworkClient client)
    {
        client = NetworkClient.Current;
        return client.isConnected && client.ready;
    }
}
