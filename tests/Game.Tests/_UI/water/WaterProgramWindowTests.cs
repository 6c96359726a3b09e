using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Database;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Water;

/// <summary>
/// The sea's water in the client's window under Xvfb against the `--server` program: the 3D ocean
/// on "Map Start", then a snow, a tropical and the lava map (the captain's place written into the
/// program's "Database.sqlite" while it is down, so the client comes back on that map), then the
/// flat sea after the mode switch, on the lava map and back on "Map Start". Each arrival re-applies the stored look. Kept as "water-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class WaterProgramWindowTests : IDisposable
{
    const string Captain = "Denizci";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-water-" + Guid.NewGuid().ToString("N"));
    readonly string data;
    ServerProcess server;
    readonly ClientScreenRig client;

    public WaterProgramWindowTests()
    {
        data = Path.Combine(root, "data");
        server = new ServerProcess(data);
        client = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, world => TestWindows.Open(world, "zav water test"), hud: true);
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    string? CurrentMap => client.OnWorld(() => Player.localPlayer?.mapManager?.currentMap?.Name);

    MaterialPropertyBlock WaterOf(string mapName) => client.OnWorld(() => World.Current.Scene.FindObjectsOfType<TerrainWaterController>()
        .Single(c => c.Name == WaterMapLocator.TerrainPrefix + mapName["Map ".Length..]).water3DObject!.GetComponent<MeshRenderer>()!.PropertyBlock!);

    float Flat(string mapName) => client.OnWorld(() => WaterOf(mapName).TryGetFloat("_FlatTextureEnabled", out var v) ? v : -1);

    /// <summary>The program is killed, the captain moved, and the program started again on its port; the client takes the captain back there.</summary>
    void SailTo(string mapName, float x, float z, bool flat = false)
    {
        // Spoiled on purpose: only a re-application on arrival gives the map its stored look back.
        client.OnWorld(() => { WaterOf(mapName).SetFloat("_FlatTextureEnabled", flat ? 0 : 1); return 0; });
        var port = server.Port;
        server.Kill();
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        using (var store = new SQLiteConnection(Path.Combine(data, "Database.sqlite")))
        {
            var row = store.Find<characters>(Captain)!;
            (row.x, row.z, row.level) = (x, z, 12);
            store.Update(row);
        }
        using var restart = new ServerRestart(data, port);
        Assert.True(client.StepInRealTimeUntil(() => CurrentMap == mapName && !client.Manager.reconnecting, 60), string.Join("\n", client.Lines));
        server = restart.Join();
        Assert.True(client.StepUntil(() => !client.Scene.Loading.IsVisible && Flat(mapName) == (flat ? 1 : 0), 30), $"{mapName} kept the spoiled look");
        client.Frame(10);
    }

    [DisplayFact]
    public void The_3D_ocean_follows_the_ship_through_snow_tropical_and_lava_seas_and_turns_flat_on_the_switch()
    {
        Assert.Equal("Map Start", CurrentMap);
        Assert.Equal(0, Flat("Map Start"));
        client.Frame(10);
        client.Shot("water-01-3d-map-start.png");

        SailTo("Map 2-3", 1500, 0);
        client.Shot("water-02-3d-snow-map-2-3.png");
        SailTo("Map 2-4", 2000, 0);
        client.Shot("water-03-3d-tropical-map-2-4.png");
        SailTo("Map 4-4", 0, -2000);
        client.Shot("water-04-3d-lava-map-4-4.png");

        client.OnWorld(() =>
        {
            Prefs.SetInt(ClientSettings.WaterQuality3DKey, 0);
            KeyListPanel.RaiseWaterQualityChanged(false);
            TerrainWaterController.ApplyWaterQualityGlobally(false);
            return 0;
        });
        Assert.Equal(1, Flat("Map 4-4"));
        client.Frame(5);
        client.Shot("water-05-flat-lava-map-4-4.png");
        SailTo("Map Start", 0, 0, flat: true);
        client.Shot("water-06-flat-map-start.png");
    }
}
