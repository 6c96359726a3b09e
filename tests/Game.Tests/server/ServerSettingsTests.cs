/*
 * Checks how server settings reach the network manager: the tick rate from program arguments and
 * the ranking period from an environment variable. The tick tests go from parsing, through
 * applying the override, to the resulting send rate and idle mask, and then through a real scene
 * load with a replaced command line. That replacement affects the whole process, so those tests
 * sit in a collection that does not run in parallel.
 */
using Zav.Game.Server;
using Zav.Game.Tests.Database;

namespace Zav.Game.Tests.Server;

public class ServerSettingsTests
{
    /// <summary>
    /// Accepted rates run from 10 to 60, and an expected 0 marks arguments without a usable option.
    /// The mask is 1 up to 24 Hz, 3 from 25 to 49 and 7 from 50. A bad value is skipped and the
    /// search goes on, so "abc" followed by 30 gives 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { "-zav-server-tick=30" }, 30, 3u)]
    [InlineData(new[] { "-zav-server-tick=50" }, 50, 7u)]
    [InlineData(new[] { "-zav-server-tick=60" }, 60, 7u)]
    [InlineData(new[] { "-zav-server-tick=49" }, 49, 3u)]
    [InlineData(new[] { "-zav-server-tick=25" }, 25, 3u)]
    [InlineData(new[] { "-zav-server-tick=24" }, 24, 1u)]
    [InlineData(new[] { "-zav-server-tick=10" }, 10, 1u)]
    [InlineData(new[] { "-zav-server-tick=abc", "-zav-server-tick=30" }, 30, 3u)]
    [InlineData(new[] { "", "--server", "-zav-server-tick=9", "-zav-server-tick=40" }, 40, 3u)]
    [InlineData(new[] { "-zav-server-tick=9" }, 0, 7u)]
    [InlineData(new[] { "-zav-server-tick=61" }, 0, 7u)]
    [InlineData(new[] { "-zav-server-tick=" }, 0, 7u)]
    [InlineData(new[] { "-ZAV-SERVER-TICK=30" }, 0, 7u)]
    [InlineData(new string[0], 0, 7u)]
    public void The_tick_option_sets_the_rate_and_the_idle_mask(string[] args, int expectedHz, uint expectedMask)
    {
        using var t = new StoreTestWorld();
        t.LoadWorldScene();
        Assert.Equal(expectedHz != 0, NetworkManagerMMO.TryParseServerTick(args, out var hz));
        Assert.Equal(expectedHz, hz);
        NetworkManagerMMO manager;
        using (t.World.Enter()) manager = NetworkManagerMMO.singleton!;
        using (t.World.Enter()) manager.ApplyServerTickOverride(args);
        // Without a valid option the rate stays 30 and the mask stays 7, whereas an explicit 30
        // gives mask 3.
        Assert.Equal(expectedHz == 0 ? 30 : expectedHz, manager.sendRate);
        Assert.Equal(expectedMask, ServerTickSettings.Of(t.World).IdleTickMask);
        if (expectedHz != 0)
            Assert.Contains($"[Server] Tick rate override: {expectedHz} Hz (-zav-server-tick); idle NPC refresh mask {expectedMask}.", t.Lines);
    }

    /// <summary>
    /// The shift is half the period plus 15 seconds: 600 gives 315 and 90.5 gives 60.25. Values
    /// below 60 or not numeric fall back to 600.
    /// </summary>
    [Theory]
    [InlineData(null, 600f, 315f)]
    [InlineData("59", 600f, 315f)]
    [InlineData("ten", 600f, 315f)]
    [InlineData("60", 60f, 45f)]
    [InlineData("120", 120f, 75f)]
    [InlineData("90.5", 90.5f, 60.25f)]
    public void The_ranking_period_is_read_from_the_environment_each_time(string? value, float period, float shift)
    {
        using var t = new StoreTestWorld();
        if (value != null) t.World.EnvironmentOverrides[NetworkManagerMMO.RankRefreshVariable] = value;
        using (t.World.Enter())
        {
            Assert.Equal(period, NetworkManagerMMO.RankingRefreshSeconds);
            Assert.Equal(shift, NetworkManagerMMO.RankingRefreshShiftSeconds);
            // Changing the variable in a live world must show at once, so the value cannot be
            // cached.
            t.World.EnvironmentOverrides[NetworkManagerMMO.RankRefreshVariable] = "300";
            Assert.Equal(300f, NetworkManagerMMO.RankingRefreshSeconds);
        }
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CommandLineCollection
{
    public const string Name = "process command line";
}

[Collection(CommandLineCollection.Name)]
public class ServerTickCommandLineTests
{
    [Theory]
    [InlineData(true, 50, 7u)]
    [InlineData(false, 30, 7u)]
    public void The_program_option_counts_on_the_headless_server_only(bool server, int expectedRate, uint expectedMask)
    {
        using var t = new StoreTestWorld();
        var world = server ? t.World : GameWorlds.CreateClient(new() { Name = t.World.Name + "-client", Preferences = Zav.Engine.Prefs.Preferences.InMemory() });
        // The override covers just the scene load, which is when the manager picks up the option.
        using (Zav.Engine.Config.CommandLine.Override("--server", "-zav-server-tick=50"))
            world.LoadScene(GameWorlds.WorldSceneName);
        using (world.Enter()) Assert.Equal(expectedRate, NetworkManagerMMO.singleton!.sendRate);
        // Mask 7 belongs to 50 Hz and to the default alike, so it is the send rate that tells the
        // two cases apart.
        Assert.Equal(expectedMask, ServerTickSettings.Of(world).IdleTickMask);
        if (!server) world.Quit();
    }
}
