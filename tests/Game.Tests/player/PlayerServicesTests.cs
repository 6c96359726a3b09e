/*
 * Tests the player services that need no connection: the log, the item cooldowns, the registry of
 * online players and the format of feedback ids. NewShip makes a starter ship in a server world,
 * and the tests call its methods inside that world's scope, stepping the clock by hand where time
 * matters. One test builds a client-only world instead, to see the log refuse to write there.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>The captain's log, item cooldowns and the online registry on a server world.</summary>
public sealed class PlayerServicesTests : IDisposable
{
    readonly EntityTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The name is set after instantiation and need not be unique; the registry test makes two
    /// ships called Mary.
    /// </summary>
    Player NewShip(string name = "Anne")
    {
        using var scope = world.World.Enter();
        var obj = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity);
        obj.Name = name;
        return obj.GetComponent<Player>()!;
    }

    [Fact]
    public void The_log_keeps_the_newest_fifty_lines_oldest_first()
    {
        var ship = NewShip();
        using var scope = world.World.Enter();
        for (var i = 1; i <= 51; i++) ship.AddLog("line " + i);
        Assert.Equal(50, ship.logs.Count);
        Assert.Equal("line 2", ship.logs[0].message);
        Assert.Equal("line 51", ship.logs[^1].message);
        // No frame has run since the line was added, so the world's clock still gives the time it
        // was stamped with.
        Assert.Equal(Player.FormatLogTime(world.Clock.UtcNow), ship.logs[^1].time);
    }

    /// <summary>
    /// A bar comes before each argument, so without arguments the line ends at the key.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "LOC:kill_reward")]
    [InlineData(new[] { "Kraken" }, "LOC:kill_reward|Kraken")]
    [InlineData(new[] { "Kraken", "120" }, "LOC:kill_reward|Kraken|120")]
    public void Localised_log_lines_join_the_arguments_with_bars(string[] args, string expected)
    {
        var ship = NewShip();
        using var scope = world.World.Enter();
        ship.AddLogLoc("kill_reward", args);
        Assert.Equal(expected, ship.logs.Single().message);
    }

    [Fact]
    public void A_log_line_on_a_client_is_refused_with_a_warning()
    {
        using var client = new EntityTestWorld(server: false, client: true);
        Player ship;
        using (client.World.Enter()) ship = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        using (client.World.Enter()) ship.AddLog("nope");
        Assert.Empty(ship.logs);
        Assert.Contains(client.Warnings, w => w.StartsWith("[Player] AddLog"));
    }

    [Fact]
    public void Item_cooldowns_count_down_and_unknown_categories_are_ready()
    {
        var ship = NewShip();
        using (world.World.Enter())
        {
            ship.SetItemCooldown("Potion", 30);
            Assert.Equal(30, ship.GetItemCooldown("Potion"), 3);
            Assert.Equal(0, ship.GetItemCooldown("Never"));
        }
        // 310 frames of 0.1 seconds make 31 seconds, one more than the cooldown; the remainder
        // must then read 0 and not -1.
        world.World.RunFrames(31 * 10, 0.1);
        using (world.World.Enter()) Assert.Equal(0, ship.GetItemCooldown("Potion"));
    }

    [Fact]
    public void Destroying_an_older_ship_of_the_same_name_keeps_the_newer_registered()
    {
        var older = NewShip("Mary");
        var newer = NewShip("Mary");
        using (world.World.Enter())
        {
            Player.onlinePlayers["Mary"] = older;
            // Takes over the entry of the older ship. Destroying that one must therefore compare
            // the registered ship with itself before removing the name, or the newer ship would
            // vanish from the registry.
            Player.onlinePlayers["Mary"] = newer;
            EngineObject.Destroy(older.SceneObject);
        }
        world.World.RunFrames(1);
        using (world.World.Enter()) Assert.Same(newer, Player.onlinePlayers["Mary"]);
    }

    /// <summary>
    /// After the one valid id come uppercase letters, 31 digits, a final g, which is no hex digit,
    /// and an empty text.
    /// </summary>
    [Theory]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789ABCDEF0123456789abcdef", false)]
    [InlineData("0123456789abcdef0123456789abcde", false)]
    [InlineData("0123456789abcdef0123456789abcdeg", false)]
    [InlineData("", false)]
    public void Feedback_request_ids_are_32_lowercase_hex_digits(string id, bool valid) =>
        Assert.Equal(valid, Ops.FeedbackRules.ValidRequestId(id));
}
