/*
 * Takes a ship across a map edge in a world that is server and owning client at once. The ship is
 * created and added for the local connection, sails right from x 200 until its map manager reports
 * the edge, and then asks for the transfer. The checks read the new map, the arrival position and
 * the log of that single world.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds.Mapping;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Worlds;

/// <summary>In host mode the one world is server and owner at once: its own ship reports, crosses and is told once.</summary>
public sealed class HostMapTransferTests : IDisposable
{
    readonly SignedInHost signedIn = new("host-maps", manager => manager.spawnPrefabs.Add(SeaWorldRig.Ship.Value));
    SeaRig Rig => signedIn.Rig;
    World Host => signedIn.World;

    public void Dispose() => signedIn.Dispose();

    [Fact]
    public void The_hosts_own_ship_reports_the_edge_crosses_it_and_is_told_once()
    {
        Player ship;
        using (Host.Enter())
        {
            // The character is filled in before the ship is handed to the local connection; frames
            // run only after that, and then the ship counts as the local player.
            ship = SeaWorldRig.Ship.Value.Instantiate(new Vector3(200, 0, 12), Quaternion.Identity).GetComponent<Player>()!;
            PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
            Assert.True(NetworkServer.For(Host).AddPlayerForConnection(NetworkServer.For(Host).localConnection!, ship.SceneObject));
            (ship.level!.max, ship.level.current) = (10, 3);
        }
        Rig.RunFrames(5);
        Assert.True(ship.isLocalPlayer);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        using (Host.Enter()) ship.movement!.Navigate(new Vector3(240, 0, 12), 0);
        // The crossing may only be requested once the edge has been reported, so the test waits up
        // to 900 frames for the ship to sail there.
        Assert.True(Rig.RunUntil(() => ship.mapManager.onEnterCollider, frames: 900), "the ship did not reach the edge");
        Assert.Equal(MapManager.Direction.ToRight, ship.mapManager.direction);
        using (Host.Enter()) ship.mapManager.RequestTransferMap();
        Rig.RunFrames(3);
        Assert.Equal("Map 2-1", ship.mapManager.currentMap!.Name);
        Assert.Equal(252.5f, ship.Transform.Position.X);
        // Server and owner share one log here, so a message handled once for each role would
        // appear twice and fail Single.
        Assert.Single(Rig.Lines(Host), l => l == "[MapManager] TargetOnMapChanged çağrıldı - Yeni map: Map 2-1");
    }
}
