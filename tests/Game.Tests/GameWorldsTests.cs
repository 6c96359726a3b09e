/*
 * Creates the server world on in-memory preferences, so the test touches no stored ones, and
 * checks its role flags.
 */
using Zav.Engine.Prefs;
using Zav.Game.Server;

namespace Zav.Game.Tests;

public class GameWorldsTests
{
    [Fact]
    public void The_server_world_is_headless_and_has_only_the_server_role()
    {
        var world = GameWorlds.CreateServer(new() { Preferences = Preferences.InMemory() });
        Assert.True(world.IsHeadless);
        Assert.True(world.IsServer);
        Assert.False(world.IsClient);
    }
}
