/*
 * Checks the order in which Player.RespawnPoint falls back from one place to the next. Each test
 * builds its ship, and where needed a network manager and start markers, in a new world. A marker
 * counts only once it is registered with the manager, so a test can take the candidates away one
 * by one. The helpers enter the world's scope themselves, which lets the tests call them directly.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Tests.Entities;

namespace Zav.Game.Tests.Players;

/// <summary>Where a sunk ship comes back: its map, else its class and family start, else the nearest start, else where it lies.</summary>
public sealed class RespawnPointTests : IDisposable
{
    readonly EntityTestWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The class name and family number set here are what the start markers are compared with.
    /// Without a map the ship is placed with null, which leads RespawnPoint to the starts.
    /// </summary>
    Player Ship(Vector3 at, bool withMap = false)
    {
        var map = withMap ? TestSeaMap.Create(world.World) : null;
        using var scope = world.World.Enter();
        var player = PlayerTemplates.Starter.Instantiate(at, Quaternion.Identity).GetComponent<Player>()!;
        player.className = "Player";
        player.familyNumber = 2;
        TestSeaMap.Place(player, map);
        return player;
    }

    NetworkManagerMMO Manager()
    {
        using var scope = world.World.Enter();
        return new SceneObject("NetworkManager").AddComponent<NetworkManagerMMO>();
    }

    Transform Start(Vector3 at, int family = 0, string playerClass = "")
    {
        using var scope = world.World.Enter();
        var obj = new SceneObject("Start");
        obj.Transform.Position = at;
        var marker = obj.AddComponent<StartPositionMarker>();
        marker.familyNumber = family;
        marker.playerClassName = playerClass;
        return obj.Transform;
    }

    Vector3 RespawnOf(Player ship)
    {
        using (world.World.Enter()) return ship.RespawnPoint();
    }

    [Fact]
    public void A_ship_on_a_map_comes_back_inside_the_map_at_its_own_height()
    {
        // The ship lies far outside the range of -50 to 50, so returning its own position would
        // fail. Asking twenty times also catches a point that falls outside only now and then.
        var ship = Ship(new Vector3(500, 2, 500), withMap: true);
        for (var i = 0; i < 20; i++)
        {
            var point = RespawnOf(ship);
            Assert.InRange(point.X, -50, 50);
            Assert.InRange(point.Z, -50, 50);
            Assert.Equal(2, point.Y);
        }
    }

    [Fact]
    public void Without_a_map_the_family_start_wins_then_the_class_start_then_the_nearest()
    {
        var manager = Manager();
        // From x = 90 the plain start is 10 away, the family start 60 and the class start 70. The
        // nearest is thus the last choice, and distance cannot explain the first two results.
        var far = Start(new Vector3(100, 0, 0));
        var byClass = Start(new Vector3(20, 0, 0), playerClass: "Player");
        var byFamily = Start(new Vector3(30, 0, 0), family: 2);
        foreach (var start in new[] { far, byClass, byFamily }) manager.RegisterStartPosition(start);
        var ship = Ship(new Vector3(90, 0, 0));
        Assert.Equal(byFamily.Position, RespawnOf(ship));

        manager.UnRegisterStartPosition(byFamily);
        Assert.Equal(byClass.Position, RespawnOf(ship));

        manager.UnRegisterStartPosition(byClass);
        Assert.Equal(far.Position, RespawnOf(ship));
    }

    [Fact]
    public void Without_a_map_or_any_start_the_ship_stays_where_it_sank()
    {
        // The manager exists but has no registered start, so the search comes up empty and the
        // ship's own position is returned.
        Manager();
        var ship = Ship(new Vector3(7, 0, 9));
        Assert.Equal(new Vector3(7, 0, 9), RespawnOf(ship));
    }
}
