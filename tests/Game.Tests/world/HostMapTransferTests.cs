using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>In host mode the one world is server and owner at once: its own ship reports, crosses and is told once.</summary>
public sealed class HostMapTransferTests : IDisposable
{
    readonly SeaRig rig = new();
    readonly World host;

    public HostMapTransferTests()
    {
        host = rig.UseServer(GameWorlds.CreateHost(rig.NewWorldOptions("host-maps", headless: false)));
        host.EnvironmentOverrides[Zav.Game.Server.Auth.GameSyncConfig.LocalRegistrationVariable] = "1";
        host.LoadScene(GameWorlds.WorldSceneName);
        using (host.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            rig.UseHub(manager);
            manager.spawnPrefabs.Add(SeaWorldRig.Ship.Value);
            var authenticator = (Zav.Game.Server.Auth.NetworkAuthenticatorMMO)manager.authenticator!;
            (authenticator.loginAccount, authenticator.loginPassword, authenticator.isRegisterMode) = ("Harbourmaster", "lantern-light", true);
        }
        Assert.True(GameWorlds.StartServer(host, port: 0, host: true));
        Assert.True(rig.RunUntil(() => NetworkClient.For(host).connection?.isAuthenticated == true, frames: 600), "the host's client did not sign in");
        using (host.Enter()) NetworkClient.For(host).Ready();
        rig.RunFrames(5);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void The_hosts_own_ship_reports_the_edge_crosses_it_and_is_told_once()
    {
        Player ship;
        using (host.Enter())
        {
            ship = SeaWorldRig.Ship.Value.Instantiate(new Vector3(200, 0, 12), Quaternion.Identity).GetComponent<Player>()!;
            PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
            Assert.True(NetworkServer.For(host).AddPlayerForConnection(NetworkServer.For(host).localConnection!, ship.SceneObject));
            (ship.level!.max, ship.level.current) = (10, 3);
        }
        rig.RunFrames(5);
        Assert.True(ship.isLocalPlayer);
        Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
        using (host.Enter()) ship.movement!.Navigate(new Vector3(240, 0, 12), 0);
        Assert.True(rig.RunUntil(() => ship.mapManager.onEnterCollider, frames: 900), "the ship did not reach the edge");
        Assert.Equal(MapManager.Direction.ToRight, ship.mapManager.direction);
        using (host.Enter()) ship.mapManager.RequestTransferMap();
        rig.RunFrames(3);
        Assert.Equal("Map 2-1", ship.mapManager.currentMap!.Name);
        Assert.Equal(252.5f, ship.Transform.Position.X);
        Assert.Single(rig.Lines(host), l => l == "[MapManager] TargetOnMapChanged çağrıldı - Yeni map: Map 2-1");
    }
}
