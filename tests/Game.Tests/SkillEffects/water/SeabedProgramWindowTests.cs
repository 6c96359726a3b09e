/*
 * Starts a server process and a client window, sails a new captain out, and waits for the sand bed
 * under the water of the captain's map. The bed is found anew on each query from the player's
 * current map, so the waits can begin before map or bed exist. The test then moves the camera to a
 * ridge, takes a picture, changes the look and waits for the same bed to be hidden.
 */
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.Tests.Water;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The sand bed in the client's window under Xvfb against the `--server` program: the captain at
/// sea on "Map Start" with the enhanced look shows the ridges through the water, then the same
/// place in "3D 1" without them. Kept as "seabed-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class SeabedProgramWindowTests : IDisposable
{
    const string Captain = "Dibeyaz";
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-seabed-" + Guid.NewGuid().ToString("N"));
    readonly ServerProcess server;
    readonly ClientScreenRig client;

    /// <summary>
    /// The server comes first because the client is given its port; the constructor ends with the
    /// captain at sea.
    /// </summary>
    public SeabedProgramWindowTests()
    {
        server = new ServerProcess(Path.Combine(root, "data"));
        client = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, world => TestWindows.Open(world, "zav seabed test"), hud: true);
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
    }

    /// <summary>
    /// The server's data lies under root, so both programs are closed before the directory is
    /// deleted.
    /// </summary>
    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Swaps the map name's "Map " for the terrain prefix, so "Map Start" is looked up as the
    /// prefix plus "Start". Null means no map, terrain water or bed component yet.
    /// </summary>
    SubmergedSeabed? SeabedHere() => client.OnWorld(() =>
    {
        var map = Player.localPlayer?.mapManager?.currentMap?.Name;
        if (map == null) return null;
        var terrain = WaterMapLocator.TerrainPrefix + map["Map ".Length..];
        return World.Current.Scene.FindObjectsOfType<TerrainWaterController>(includeInactive: true)
            .FirstOrDefault(c => c.Name == terrain)?.water3DObject?.GetComponent<SubmergedSeabed>();
    });

    bool BedShown() => client.OnWorld(() => SeabedHere()?.bed?.ActiveInHierarchy == true);

    /// <summary>The camera stops following the ship and looks at the first ridge from the same height and angle.</summary>
    void LookAtFirstRidge() => client.OnWorld(() =>
    {
        var seabed = SeabedHere()!;
        var camera = Zav.Engine.Rendering.Camera.Main!;
        // A camera still following the ship could undo the move below.
        foreach (var follow in World.Current.Scene.FindObjectsOfType<KameraHareketi>()) follow.Enabled = false;
        var offset = camera.Transform.Position - Player.localPlayer!.Transform.Position;
        // A hill's X and Y are the bed's local x and z, so they go through the bed's transform to
        // become a world position.
        var ridge = seabed.bed!.Transform.TransformPoint(new System.Numerics.Vector3(seabed.hills[0].X, 0, seabed.hills[0].Y));
        camera.Transform.Position = new System.Numerics.Vector3(ridge.X, Player.localPlayer.Transform.Position.Y, ridge.Z) + offset;
        return 0;
    });

    [DisplayFact]
    public void The_enhanced_look_shows_the_sand_ridges_and_the_plain_look_hides_them()
    {
        Assert.True(client.StepUntil(BedShown, 60), "no bed under Map Start's water");
        LookAtFirstRidge();
        client.Frame(10);
        client.Shot("seabed-01-enhanced-map-start.png");

        client.OnWorld(() =>
        {
            NavalWaterAppearance.Select(2);
            TerrainWaterController.ApplyWaterQualityGlobally(true);
            return 0;
        });
        Assert.True(client.StepUntil(() => !BedShown(), 30), "the bed stayed under the plain look");
        // A count of 1 shows that the bed was hidden, not built a second time.
        Assert.Equal(1, client.OnWorld(() => SeabedHere()!.BuildCount));
        client.Frame(10);
        client.Shot("seabed-02-plain-map-start.png");
    }
}
