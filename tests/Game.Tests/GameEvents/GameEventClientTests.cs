/*
 * Feeds messages straight into the client's event cache, without a server, and checks what it
 * exposes afterwards. Each test enters a world of its own, whose manual clock makes the time
 * comparisons exact. Log entries are collected through a listener and filtered by the world's
 * unique name, so warnings can be checked as well.
 */
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.GameEvents;
using Zav.Game.Model;
using LogEntry = Zav.Engine.Logging.LogEntry;

namespace Zav.Game.Tests.Events;

/// <summary>The client's event cache fed messages directly: what it keeps of them, the server clock it derives, and unreadable text.</summary>
public sealed class GameEventClientTests : IDisposable
{
    readonly ManualClock clock = new();
    readonly World world;
    readonly List<LogEntry> logged = new();

    public GameEventClientTests()
    {
        world = new World(new WorldOptions { Name = "event-cache-" + Guid.NewGuid().ToString("N"), Headless = true, Clock = clock, Preferences = Preferences.InMemory() });
        Log.AddListener(Record);
        // The cache is reset inside the world, so a test starts without lists or a server time
        // offset.
        using (world.Enter()) GameEventClient.Reset();
    }

    public void Dispose()
    {
        Log.RemoveListener(Record);
        world.Quit();
    }

    void Record(LogEntry entry)
    {
        // The listener can also hear other worlds, whose entries are dropped by name. The lock
        // guards the list in case entries are logged from another thread.
        if (entry.WorldName == world.Name) lock (logged) logged.Add(entry);
    }

    long LocalUnix => new DateTimeOffset(clock.UtcNow, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Goes through JSON text, so the tests cover the parsing as well as the cache.
    /// </summary>
    static void Receive(GameEventQuestList list) => GameEventClient.OnMessage(new GameEventQuestsMsg { json = list.ToJson() });

    static GameEventInfoView Event(string id, long ends, params uint[] npcs) => new() { eventId = id, endsUnix = ends, npcs = npcs.ToList() };

    [Fact]
    public void A_message_replaces_the_lists_and_joins_the_npcs_of_every_event()
    {
        using var entered = world.Enter();
        Receive(new GameEventQuestList { events = [Event("a", 0, 1)], quests = [new GameEventQuestView { questId = "old" }] });
        // Taken after the first message, so the check at the end measures the second one alone.
        var version = GameEventClient.Version;
        Receive(new GameEventQuestList
        {
            events = [Event("a", 0, 5, 9), Event("b", 0, 9, 12)],
            quests = [new GameEventQuestView { eventId = "a", questId = "q1" }, new GameEventQuestView { eventId = "b", questId = "q2" }],
        });
        // Npc 9 belongs to both events but appears once, and npc 1 from the first message is gone.
        // Sorting keeps the check independent of the collection's own order.
        Assert.Equal(new uint[] { 5, 9, 12 }, GameEventClient.EventNpcs.Order());
        Assert.Equal(["a", "b"], GameEventClient.Events.Select(e => e.eventId));
        Assert.Equal(["q1", "q2"], GameEventClient.Quests.Select(q => q.questId));
        Assert.Equal(version + 1, GameEventClient.Version);
    }

    [Fact]
    public void The_server_clock_comes_from_the_last_message_with_a_time()
    {
        using var entered = world.Enter();
        Receive(new GameEventQuestList { serverUnix = LocalUnix + 120 });
        Assert.Equal(LocalUnix + 120, GameEventClient.ServerNowUnix());
        // A serverUnix of 0 carries no time, so the 120 seconds learned before stay in force until
        // Reset drops them.
        Receive(new GameEventQuestList { serverUnix = 0 });
        Assert.Equal(LocalUnix + 120, GameEventClient.ServerNowUnix());
        GameEventClient.Reset();
        Assert.Equal(LocalUnix, GameEventClient.ServerNowUnix());
    }

    [Theory]
    [InlineData(0L, -1L)]
    [InlineData(-5L, -1L)]
    [InlineData(-10L, 0L)]
    [InlineData(90L, 90L)]
    public void Seconds_left_of_an_event(long endsFromNow, long expected)
    {
        using var entered = world.Enter();
        // 0 and -5 are used as the end time itself and stand for an event without an end, giving
        // -1. The others are relative to now: -10 ended ten seconds ago and is held at 0, and 90
        // leaves 90.
        var ends = endsFromNow is 0 or -5 ? endsFromNow : LocalUnix + endsFromNow;
        Assert.Equal(expected, GameEventClient.SecondsLeft(Event("e", ends)));
        Assert.Equal(-1, GameEventClient.SecondsLeft(null));
    }

    /// <summary>
    /// The first two texts are not valid JSON. The third is, but its npc id of -1 does not fit an
    /// unsigned number.
    /// </summary>
    [Theory]
    [InlineData("{\"quests\":[")]
    [InlineData("not json")]
    [InlineData("{\"events\":[{\"npcs\":[-1]}]}")]
    public void Unreadable_text_empties_the_cache_raises_the_version_and_is_logged(string json)
    {
        using var entered = world.Enter();
        // The cache is filled first, so that the empty lists below are the work of the unreadable
        // message.
        Receive(new GameEventQuestList { events = [Event("a", 0, 5)], quests = [new GameEventQuestView()] });
        var version = GameEventClient.Version;
        GameEventClient.OnMessage(new GameEventQuestsMsg { json = json });
        Assert.Empty(GameEventClient.Quests);
        Assert.Empty(GameEventClient.Events);
        Assert.Empty(GameEventClient.EventNpcs);
        Assert.Equal(version + 1, GameEventClient.Version);
        lock (logged) Assert.Contains(logged, e => e.Level == LogLevel.Warning && e.Message.StartsWith("[GameEvents] Görev verisi okunamadı: "));
    }

    [Fact]
    public void Nothing_is_sent_while_disconnected()
    {
        using var entered = world.Enter();
        GameEventClient.Claim("e", "q");
        GameEventClient.Request();
        GameEventClient.EnsureRequested();
        // The sent statistics show that none of the three calls produced a message, and the log
        // check below that they stayed quiet about it.
        Assert.Empty(Zav.Engine.Networking.NetworkClient.Current.statistics.Sent);
        lock (logged) Assert.DoesNotContain(logged, e => e.Message.StartsWith("[Net]"));
    }
}
