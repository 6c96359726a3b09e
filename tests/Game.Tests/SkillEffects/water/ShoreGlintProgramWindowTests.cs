using System.Numerics;
using System.Text.Json;
using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Ops;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Effects;

/// <summary>
/// The island coasts in the client's window under Xvfb against the `--server` program: the camera
/// over the start waters' densest stretch of coast catches a glint on the shore band, while the
/// server program, as its telemetry shows, stood its sea's looks down and made no bed and no glint.
/// Kept as "shore-glint-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ShoreGlintProgramWindowTests : IDisposable
{
    const string Captain = "Kıyıcı";
    const float Stretch = 20;
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-shore-glint-" + Guid.NewGuid().ToString("N"));
    readonly ServerProcess server;
    readonly ClientScreenRig client;

    public ShoreGlintProgramWindowTests()
    {
        server = new ServerProcess(Path.Combine(root, "data"));
        client = new ClientScreenRig(Preferences.InMemory(), new Dictionary<string, string>
        {
            [GameWorlds.ServerPortVariable] = server.Port.ToString(),
            [LoginCredentialVault.BusAddressVariable] = "",
        }, world => TestWindows.Open(world, "zav shore glint test"), hud: true);
        SailOutAsNewcomer(client, Captain, ReconnectAtSeaTests.Password);
    }

    public void Dispose()
    {
        client.Dispose();
        server.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>The camera stops following the ship and looks, from the same height and angle, at the coast point with the most coast points around it.</summary>
    void LookAtTheCoast() => client.OnWorld(() =>
    {
        var points = IslandShoreAccents.Instance!.coastPoints;
        var ship = Player.localPlayer!.Transform.Position;
        var focus = points.OrderByDescending(p => points.Count(q => Vector3.Distance(p, q) < Stretch))
            .ThenBy(p => Vector3.Distance(p, ship)).First();
        var camera = Camera.Main!;
        foreach (var follow in World.Current.Scene.FindObjectsOfType<KameraHareketi>()) follow.Enabled = false;
        var offset = camera.Transform.Position - ship;
        camera.Transform.Position = new Vector3(focus.X, ship.Y, focus.Z) + offset;
        return 0;
    });

    /// <summary>A glint about to be at its brightest (a third into its life), on the screen and not under a window of the HUD.</summary>
    bool GlintInSight() => client.OnWorld(() =>
    {
        var glints = IslandShoreAccents.Instance!.glints!;
        var ui = UiSystem.Of(client.World);
        for (var i = 0; i < glints.ParticleCount; i++)
        {
            var glint = glints.GetParticle(i);
            var life = glint.Age / glint.Lifetime;
            var screen = Camera.Main!.WorldToScreenPoint(glint.Position);
            var point = new Vector2(screen.X, screen.Y);
            if (life < 0.15f || life > 0.35f || screen.Z <= 0) continue;
            if (point.X < 8 || point.Y < 8 || point.X > ui.ScreenSize.X - 8 || point.Y > ui.ScreenSize.Y - 8) continue;
            if (!ui.IsPointerOverUI(point)) return true;
        }
        return false;
    });

    string TelemetryFile => Path.Combine(DataPaths.LogsPathFor(server.DataDir), ServerPerformanceTelemetry.FileName);

    Dictionary<string, int> ServerStoodDown()
    {
        using var document = JsonDocument.Parse(File.ReadAllText(TelemetryFile));
        return document.RootElement.GetProperty("headlessVisuals").EnumerateArray()
            .ToDictionary(row => row.GetProperty("component").GetString()!, row => row.GetProperty("suppressedInstances").GetInt32());
    }

    [DisplayFact]
    public void A_glint_sparkles_on_a_coast_in_view_and_the_server_program_builds_no_bed_and_no_glint()
    {
        Assert.True(client.StepUntil(() => client.OnWorld(() => IslandShoreAccents.Instance?.coastPoints.Count > 0), 60), "no coast points on the client");
        LookAtTheCoast();
        Assert.True(client.StepUntil(GlintInSight, 60), "no glint on a coast in view");
        client.Shot("shore-glint-01-coast.png");

        Assert.True(client.StepUntil(() => File.Exists(TelemetryFile), 60), "the server wrote no telemetry");
        var stoodDown = ServerStoodDown();
        Assert.True(stoodDown.GetValueOrDefault(nameof(GlittersVisual)) >= 3, string.Join(", ", stoodDown));
        Assert.DoesNotContain(nameof(SubmergedSeabed), stoodDown.Keys);
        Assert.DoesNotContain(nameof(IslandShoreAccents), stoodDown.Keys);
    }
}
