using System.Numerics;
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using Zav.Game.Worlds.Mapping;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The starter world's "Quellmar Gate" in the client's window under Xvfb against the `--server`
/// program: the captain is written into the program's "Database.sqlite", while it is down, just
/// west of the gate; the HUD's camera then shows the whirlpool with its buoy and the pennant
/// naming the deep map, the stone arch hidden, the disc on the HUD's minimap drawn close over
/// the gate, and the same gate on flat water. Kept as "vortex-program-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SeaVortexProgramWindowTests : IDisposable
{
    const string Captain = "Girdapci";
    const float MinimapHalfSize = 14;
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-vortex-" + Guid.NewGuid().ToString("N"));
    readonly string data;
    ServerProcess server;
    readonly ClientScreenRig client;

    public SeaVortexProgramWindowTests()
    {
        data = Path.Combine(root, "data");
        server = new ServerProcess(data);
        client = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, world => TestWindows.Open(world, "zav vortex test"), hud: true);
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>The program is killed, the captain moved, and the program started again on its port; the client takes the captain back there.</summary>
    void MoveCaptainTo(float x, float z)
    {
        var port = server.Port;
        server.Kill();
        Assert.True(client.StepInRealTimeUntil(() => client.Manager.reconnecting, 15), string.Join("\n", client.Lines));
        using (var store = new SQLiteConnection(Path.Combine(data, "Database.sqlite")))
        {
            var row = store.Find<characters>(Captain)!;
            (row.x, row.z) = (x, z);
            store.Update(row);
        }
        using var restart = new ServerRestart(data, port);
        Assert.True(client.StepInRealTimeUntil(() => !client.Manager.reconnecting && LocalShip(client) is { } ship && client.OnWorld(() => ship.Transform.Position.X) < x + 2, 60), string.Join("\n", client.Lines));
        server = restart.Join();
        Assert.True(client.StepUntil(() => !client.Scene.Loading.IsVisible, 30));
    }

    SeaVortex Gate => client.OnWorld(() => MapPortal.Active.Single(p => p.portalId == "Quellmar Gate").GetComponent<SeaVortex>()!);

    [DisplayFact]
    public void The_gate_turns_as_a_whirlpool_with_its_named_buoy_stands_still_on_flat_water_and_shows_on_the_minimap()
    {
        MoveCaptainTo(-159, -152);
        client.Frame(60);
        var vortex = Gate;
        var (label, archShown, minimapCamera, hudMinimap) = client.OnWorld(() => (
            vortex.pennant!.label!.Text,
            MapPortal.ArchPartNames.Select(n => vortex.Transform.Find(n)!.SceneObject.GetComponent<Renderer>()!.Enabled).ToArray(),
            vortex.minimapCamera,
            client.Hud!.Minimap.minimapCamera));
        var deep = client.OnWorld(() => World.Current.Scene.FindObjectsOfType<Map>().Single(m => m.Name == MapLevelRules.DeepMapName).DisplayName);
        Assert.Equal(deep, label);
        Assert.Equal([false, false, false], archShown);
        Assert.NotNull(minimapCamera);
        Assert.Same(hudMinimap, minimapCamera);
        var turned = client.OnWorld(() => vortex.surfaceProperties!.TryGetFloat("_VortexTime", out var t) ? t : -1);
        Assert.True(turned > 0, $"the whirlpool stands at {turned}");
        Assert.True(client.OnWorld(() => vortex.surfaceRenderer!.IsVisible), "the main camera does not see the whirlpool");
        client.Shot("vortex-program-01-3d-gate.png");

        // The minimap drawn close over the gate (its camera no longer fits the map): the disc's
        // bright inner ring shows in its picture, east of the gate.
        var picture = client.OnWorld(() => client.Hud!.Minimap.panel!.Transform.Find("MinimapImage")!.SceneObject.GetComponent<RawImage>()!);
        client.OnWorld(() =>
        {
            foreach (var behaviour in minimapCamera!.SceneObject.GetComponents<Behaviour>())
                if (behaviour is not Camera) behaviour.Enabled = false;
            // The minimap's pointer handling fits the camera to the map through its clamp too.
            minimapCamera.GetComponent<MinimapCameraClamped>()!.target = null;
            minimapCamera.OrthographicSize = MinimapHalfSize;
            minimapCamera.Transform.Position = vortex.Transform.Position + new Vector3(0, 300, 0);
            return 0;
        });
        client.Frame(3);
        var capture = client.Window!.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "vortex-program-03-minimap-disc.png"));
        client.Frame(2);
        var centre = client.OnWorld(() => Screen.ToGui(client.CenterOf(picture)));
        var width = client.OnWorld(() => ((RectTransform)picture.Transform).ScreenRect.Width);
        var ring = capture.PixelAt((int)(centre.X + 0.89f * vortex.outerRadius / (2 * MinimapHalfSize) * width), (int)centre.Y);
        Assert.True(ring is { R: > 0.7f, G: > 0.7f, B: > 0.6f }, $"the minimap shows {ring} on the disc's ring");

        client.OnWorld(() =>
        {
            Prefs.SetInt(ClientSettings.WaterQuality3DKey, 0);
            KeyListPanel.RaiseWaterQualityChanged(false);
            TerrainWaterController.ApplyWaterQualityGlobally(false);
            return 0;
        });
        client.Frame(5);
        var pose = client.OnWorld(() => (vortex.buoy!.Transform.LocalPosition, vortex.surfaceProperties!.TryGetFloat("_VortexTime", out var t) ? t : -1, vortex.pennant!.currentTime));
        client.Frame(30);
        Assert.Equal(pose, client.OnWorld(() => (vortex.buoy!.Transform.LocalPosition, vortex.surfaceProperties!.TryGetFloat("_VortexTime", out var t) ? t : -1, vortex.pennant!.currentTime)));
        Assert.Equal(0f, pose.Item2);
        Assert.Equal(client.OnWorld(() => vortex.motionPhase), pose.Item3);
        client.Shot("vortex-program-02-flat-gate.png");
    }
}
