using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Tests.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>In host mode the one world is server and owner at once: its own ship reports, crosses and is told once.</summary>
public sealed class HostMapTransferTests : IDisposable
{
    readonly SignedInHost signedIn = new("host-maps", manager => manager.spawnPrefabs.Add(SeaWorldRig.Ship.Value));
    World Host => signedIn.World;

    public void Dispose() => signedIn.Dispose();

    void Frames(int count) => signedIn.Frames(count);

    [Fact]
    public void The_hosts_own_ship_reports_the_edge_crosses_it_and_is_told_once()
    {
        Player ship;
        var lines = new List<string>();
        void Listen(Zav.Engine.Logging.LogEntry e)
        {
            if (e.WorldName == Host.Name) lock (lines) lines.Add(e.Message);
        }
        Zav.Engine.Logging.Log.AddListener(Listen);
        try
        {
            using (Host.Enter())
            {
                ship = SeaWorldRig.Ship.Value.Instantiate(new Vector3(200, 0, 12), Quaternion.Identity).GetComponent<Player>()!;
                PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
                Assert.True(NetworkServer.For(Host).AddPlayerForConnection(NetworkServer.For(Host).localConnection!, ship.SceneObject));
                (ship.level!.max, ship.level.current) = (10, 3);
            }
            Frames(5);
            Assert.True(ship.isLocalPlayer);
            Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
            using (Host.Enter()) ship.movement!.Navigate(new Vector3(240, 0, 12), 0);
            for (var i = 0; i < 900 && !ship.mapManager.onEnterCollider; i++) Frames(1);
            Assert.Equal(MapManager.Direction.ToRight, ship.mapManager.direction);
            using (Host.Enter()) ship.mapManager.RequestTransferMap();
            Frames(3);
            Assert.Equal("Map 2-1", ship.mapManager.currentMap!.Name);
            Assert.Equal(252.5f, ship.Transform.Position.X);
            lock (lines) Assert.Single(lines, l => l == "[MapManager] TargetOnMapChanged çağrıldı - Yeni map: Map 2-1");
        }
        finally
        {
            Zav.Engine.Logging.Log.RemoveListener(Listen);
        }
    }
}
