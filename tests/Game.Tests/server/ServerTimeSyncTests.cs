/*
 * Tests the server's time component, which turns the world clock into unix seconds and refreshes
 * them once a second. It works only once a server is running, so the tests place clocks before and
 * after StartServer and step the world to let them start. They also settle which instance becomes
 * the singleton and what happens to the others.
 */
using Zav.Engine.Core;
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

public class ServerTimeSyncTests
{
    [Fact]
    public void The_clock_reads_the_world_clock_as_unix_seconds_and_refreshes_every_second()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(1);
        ServerTimeSync clock;
        using (t.World.Enter()) clock = ServerTimeSync.singleton!;
        Assert.True(clock.IsTimeReady());
        // The stored value is refreshed once a second, so it may trail the world clock by up to
        // one.
        Assert.Equal(new DateTimeOffset(t.Clock.UtcNow).ToUnixTimeSeconds(), clock.GetServerTime(), tolerance: 1);

        var before = clock.serverTimeUnix;
        t.RunSeconds(5);
        // Depending on where the window falls between refreshes, five seconds show as 4 or 5.
        Assert.InRange(clock.serverTimeUnix - before, 4, 5);
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(clock.serverTimeUnix).LocalDateTime, clock.GetServerDateTime());
        Assert.Equal(clock.GetServerDateTime().ToString("yyyy-MM-dd HH:mm:ss"), clock.GetCurrentTimeString());
    }

    /// <summary>
    /// Both clocks exist before either has started, so the second is not treated as a duplicate: it
    /// keeps running and counts alongside the singleton.
    /// </summary>
    [Fact]
    public void Of_two_clocks_made_before_the_start_the_first_to_start_is_the_singleton_and_both_keep_time()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        ServerTimeSync first, second;
        using (t.World.Enter())
        {
            first = new SceneObject("Clock A").AddComponent<ServerTimeSync>();
            second = new SceneObject("Clock B").AddComponent<ServerTimeSync>();
        }
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(3);

        using (t.World.Enter()) Assert.Same(first, ServerTimeSync.singleton);
        Assert.True(second.isTimeInitialized);
        Assert.Equal(first.serverTimeUnix, second.serverTimeUnix);
        Assert.True(Manager(t).serverSystemsReady);
    }

    [Fact]
    public void A_clock_started_before_the_server_waits_for_it()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        ServerTimeSync clock;
        using (t.World.Enter()) clock = new SceneObject("Early clock").AddComponent<ServerTimeSync>();
        // The clock starts here without a server, logs that it is waiting and stays uninitialized
        // until the server runs.
        t.RunSeconds(1);
        Assert.Contains("[ServerTimeSync] ⚠️ Not a server yet - waiting for server to start...", t.Lines);
        Assert.False(clock.isTimeInitialized);

        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(1);
        Assert.True(clock.isTimeInitialized);
        Assert.Contains("[ServerTimeSync] ✅ Server started - initializing time sync", t.Lines);
    }

    [Fact]
    public void A_clock_made_after_the_singleton_destroys_itself()
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        GameWorlds.StartServer(t.World, port: 0);
        t.RunSeconds(1);
        SceneObject late;
        using (t.World.Enter()) late = new SceneObject("Late clock");
        using (t.World.Enter()) late.AddComponent<ServerTimeSync>();
        // The duplicate removes itself while the world is stepped, so a few ticks must pass before
        // the check.
        t.RunSeconds(0.1);
        Assert.True(late.IsDestroyed);
        Assert.Contains("[ServerTimeSync] Duplicate instance - destroying", t.Lines);
    }

    static NetworkManagerMMO Manager(StoreTestWorld t)
    {
        // The singleton is read inside the entered world to get this world's manager.
        using (t.World.Enter()) return NetworkManagerMMO.singleton!;
    }
}
