/*
 * Builds the same small scene in two worlds and checks that trigger callbacks and physics queries
 * stay within the world they belong to. Scene enters a world, so the objects it creates land
 * there, and returns the ship's watcher, whose counter shows that world's trigger state. The test
 * then moves one ship at a time, stepping only that ship's world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Tests.Core;
using PhysicsApi = Zav.Engine.Physics.Physics;

namespace Zav.Engine.Tests.Physics;

public class WorldSeparationTests
{
    sealed class SafeZoneWatcher : Behaviour, ITriggerListener
    {
        /// <summary>
        /// Net count of enters less exits: 1 while the ship overlaps the zone, 0 once it has left.
        /// </summary>
        public int Inside;
        public void OnTriggerEnter(Collider other) => Inside++;
        public void OnTriggerExit(Collider other) => Inside--;
    }

    /// <summary>A ship body sitting in a safe zone, built the same way in any world.</summary>
    static SafeZoneWatcher Scene(World world, float shipX)
    {
        using var scope = world.Enter();
        var zone = new SceneObject("safe zone");
        var box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 10, 10);
        box.IsTrigger = true;
        var ship = new SceneObject("ship");
        ship.Transform.Position = new Vector3(shipX, 0, 0);
        ship.AddComponent<Rigidbody>().IsKinematic = true;
        ship.AddComponent<SphereCollider>().IsTrigger = true;
        return ship.AddComponent<SafeZoneWatcher>();
    }

    [Fact]
    public void Server_and_client_worlds_step_their_own_triggers_and_answer_their_own_queries()
    {
        var server = TestWorld.Create("server", 0.02);
        server.IsServer = true;
        var client = TestWorld.Create("client", 0.02);
        client.IsClient = true;
        var onServer = Scene(server, 0);
        var onClient = Scene(client, 50);

        server.RunFrames(2);
        client.RunFrames(2);
        Assert.Equal(1, onServer.Inside);
        Assert.Equal(0, onClient.Inside);

        using (client.Enter())
        {
            Assert.Single(PhysicsApi.OverlapSphere(new Vector3(50, 0, 0), 0.1f));
            // Two colliders, the zone's box and the ship's sphere; a registry shared by both
            // worlds would hold four.
            Assert.Equal(2, PhysicsApi.Scene.Colliders.Count);
        }
        onClient.Transform.Position = Vector3.Zero;
        client.RunFrames(1);
        Assert.Equal(1, onClient.Inside);
        onServer.Transform.Position = new Vector3(50, 0, 0);
        server.RunFrames(1);
        // The server's ship leaving must not lower the client's count.
        Assert.Equal(0, onServer.Inside);
        Assert.Equal(1, onClient.Inside);
    }
}
