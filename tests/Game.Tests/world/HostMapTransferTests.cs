using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.Time;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Tests.Worlds;

/// <summary>In host mode the one world is server and owner at once: its own ship reports, crosses and is told once.</summary>
public sealed class HostMapTransferTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "zav-tests", "host-maps-" + Guid.NewGuid().ToString("N"));
    readonly World host;

    public HostMapTransferTests()
    {
        host = GameWorlds.CreateHost(new WorldOptions { Name = "host-maps-" + Guid.NewGuid().ToString("N"), Clock = new ManualClock(), Preferences = Preferences.InMemory(), DataPath = folder });
        host.EnvironmentOverrides[Zav.Game.Server.Auth.GameSyncConfig.LocalRegistrationVariable] = "1";
        host.LoadScene(GameWorlds.WorldSceneName);
        using (host.Enter())
        {
            var manager = NetworkManagerMMO.singleton!;
            manager.spawnPrefabs.Add(SeaWorldRig.Ship.Value);
            var authenticator = (Zav.Game.Server.Auth.NetworkAuthenticatorMMO)manager.authenticator!;
            (authenticator.loginAccount, authenticator.loginPassword, authenticator.isRegisterMode) = ("Harbourmaster", "lantern-light", true);
        }
        Assert.True(GameWorlds.StartServer(host, port: 0, host: true));
        for (var i = 0; i < 600 && NetworkClient.For(host).connection?.isAuthenticated != true; i++) Frames(1);
        using (host.Enter()) NetworkClient.For(host).Ready();
        Frames(5);
    }

    public void Dispose()
    {
        host.Quit();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    void Frames(int count) => host.RunFrames(count, 1.0 / 60);

    [Fact]
    public void The_hosts_own_ship_reports_the_edge_crosses_it_and_is_told_once()
    {
        Player ship;
        var lines = new List<string>();
        void Listen(Zav.Engine.Logging.LogEntry e)
        {
            if (e.WorldName == host.Name) lock (lines) lines.Add(e.Message);
        }
        Zav.Engine.Logging.Log.AddListener(Listen);
        try
        {
            using (host.Enter())
            {
                ship = SeaWorldRig.Ship.Value.Instantiate(new Vector3(200, 0, 12), Quaternion.Identity).GetComponent<Player>()!;
                PlayerTemplate.FillNewCharacter(ship, PlayerTemplate.StarterClass!);
                Assert.True(NetworkServer.For(host).AddPlayerForConnection(NetworkServer.For(host).localConnection!, ship.SceneObject));
                (ship.level!.max, ship.level.current) = (10, 3);
            }
            Frames(5);
            Assert.True(ship.isLocalPlayer);
            Assert.Equal("Map Start", ship.mapManager!.currentMap!.Name);
            using (host.Enter()) ship.movement!.Navigate(new Vector3(240, 0, 12), 0);
            for (var i = 0; i < 900 && !ship.mapManager.onEnterCollider; i++) Frames(1);
            Assert.Equal(MapManager.Direction.ToRight, ship.mapManager.direction);
            using (host.Enter()) ship.mapManager.RequestTransferMap();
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
