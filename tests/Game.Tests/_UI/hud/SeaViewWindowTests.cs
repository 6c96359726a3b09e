using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The sea view in the client's window under Xvfb against the `--server` program: the camera locks
/// onto the ship, pans with the movement keys and locks again; a click on the sea sails there and a
/// click on an island shows the land notice and sends nothing; kept as screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
[RunsTheProgram]
public class SeaViewWindowTests : IDisposable
{
    // The centre of "Red Rock" on "Map Start".
    static readonly Vector3 Island = new(-152, 0, 78);
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-seaview-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    internal static ClientWindow OpenWindow(World world) => TestWindows.Open(world, "zav sea view test");

    /// <summary>A left click of the game's input at the screen point of a world point.</summary>
    internal static void ClickAt(ClientScreenRig client, SimulatedInput input, Vector3 world) =>
        ClickAtScreen(client, input, client.OnWorld(() =>
        {
            var screen = Camera.Main!.WorldToScreenPoint(world);
            return new Vector2(screen.X, screen.Y);
        }));

    /// <summary>
    /// A left click on the entity where the player sees it: at its foot, or, when a window of the
    /// interface covers that (a wreck low on the screen lies partly behind the chat), at the first
    /// point up its screen area that no window covers and that picks it.
    /// </summary>
    internal static void ClickOn(ClientScreenRig client, SimulatedInput input, Entity entity) =>
        ClickAtScreen(client, input, client.OnWorld(() => UncoveredPointOf(client, entity)));

    static void ClickAtScreen(ClientScreenRig client, SimulatedInput input, Vector2 screen)
    {
        input.MousePosition = screen;
        client.Frame();
        input.Press(KeyCode.Mouse0);
        client.Frame();
        input.Release(KeyCode.Mouse0);
        client.Frame();
    }

    static Vector2 UncoveredPointOf(ClientScreenRig client, Entity entity)
    {
        var camera = Camera.Main!;
        var ui = Zav.Engine.UI.UiSystem.Of(client.World);
        var foot = camera.WorldToScreenPoint(entity.Transform.Position + new Vector3(0, 0.4f, 0));
        var first = new Vector2(foot.X, foot.Y);
        if (ui.Raycast(first) == null || Player.localPlayer is not { } captain) return first;
        var (center, halfSize, _) = WorldTargetPicker.GetScreenArea(camera, entity);
        foreach (var share in new[] { 0f, 0.25f, 0.5f, 0.75f })
        {
            var point = new Vector2(center.X, center.Y + halfSize.Y * share);
            if (ui.Raycast(point) == null && WorldTargetPicker.Pick(camera, point, captain) == entity) return point;
        }
        return first;
    }

    /// <summary>The path of the interface element a press at the screen point would reach, for a failure that must name what took a click; call inside the world.</summary>
    internal static string UiPathUnder(ClientScreenRig client, Vector2 screen)
    {
        var under = Zav.Engine.UI.UiSystem.Of(client.World).Raycast(screen);
        if (under == null) return "(none)";
        var names = new List<string>();
        for (var node = under.Transform; node != null; node = node.Parent) names.Add(node.SceneObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    internal static Vector3 FollowPoint(ClientScreenRig client) => client.OnWorld(() =>
    {
        var ship = Player.localPlayer!.Transform.Position;
        return new Vector3(ship.X, 31, ship.Z - 12.21f);
    });

    internal static Vector3 CameraAt(ClientScreenRig client) => client.OnWorld(() => Camera.Main!.Transform.Position);

    internal static KameraHareketi.CameraState CameraState(ClientScreenRig client) => client.OnWorld(() => KameraHareketi.OnMainCamera!._currentState);

    [DisplayFact]
    public void The_camera_follows_pans_and_locks_and_clicks_sail_on_the_sea_but_not_onto_land()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var client = ReconnectAtSeaTests.ClientOf(server.Port, OpenWindow);
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        SailOutAsNewcomer(client, "Gozcu", ReconnectAtSeaTests.Password);

        Assert.True(client.StepUntil(() => Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20));
        Assert.Equal(KameraHareketi.CameraState.Locked, CameraState(client));
        client.Shot("sea-01-locked-on-the-ship.png");

        var before = CameraAt(client);
        input.Press(KeyCode.D);
        client.StepFor(1);
        input.Release(KeyCode.D);
        client.StepFor(0.5);
        Assert.Equal(KameraHareketi.CameraState.Free, CameraState(client));
        Assert.True(CameraAt(client).X > before.X + 3, $"{CameraAt(client)} after {before}");
        Assert.Equal(before.Y, CameraAt(client).Y, 3);

        // K: L opens the ranking window, which would cover the sea the next click is meant for.
        client.OnWorld(() => { InputManager.SetKey(KameraHareketi.LockAction, KeyCode.K); return 0; });
        input.Press(KeyCode.K);
        client.Frame();
        input.Release(KeyCode.K);
        Assert.Equal(KameraHareketi.CameraState.Locked, CameraState(client));
        Assert.True(client.StepUntil(() => Vector3.Distance(CameraAt(client), FollowPoint(client)) < 0.05f, 20));

        var start = client.OnWorld(() => Player.localPlayer!.Transform.Position);
        var sea = start + new Vector3(6, 0, 9);
        ClickAt(client, input, sea);
        Assert.True(client.StepInRealTimeUntil(() => client.OnWorld(() => Vector3.Distance(Player.localPlayer!.Transform.Position, sea)) < 1.5f, 20),
            $"the ship is at {client.OnWorld(() => Player.localPlayer!.Transform.Position)}");
        client.StepInRealTimeUntil(() => false, 1);
        Assert.True(client.OnWorld(() => Vector3.Distance(Player.localPlayer!.Transform.Position, sea)) < 1.5f, "the server took the ship back");
        client.Shot("sea-02-sailed-to-the-click.png");

        client.OnWorld(() => { KameraHareketi.OnMainCamera!.MoveTo(Island); return 0; });
        client.Frame();
        var sent = Sent(client, "CommandMessage");
        var ship = client.OnWorld(() => Player.localPlayer!.Transform.Position);
        ClickAt(client, input, Island);
        var notices = client.Hud!.Notices;
        var landText = client.OnWorld(() => LocalizationManager.ParseAndTranslate(PlayerNavMeshMovement.LandBlockedNotice));
        Assert.Equal(landText, client.OnWorld(() => notices.infoText!.Text));
        Assert.True(client.OnWorld(() => notices.infoText!.Enabled));
        client.Shot("sea-03-land-in-the-way.png");
        client.StepFor(0.5);
        Assert.Equal(sent, Sent(client, "CommandMessage"));
        Assert.True(client.OnWorld(() => Vector3.Distance(Player.localPlayer!.Transform.Position, ship)) < 0.01f);
        client.StepFor(PlayerNavMeshMovement.LandBlockedNoticeSeconds - 0.7);
        Assert.True(client.OnWorld(() => notices.infoText!.Enabled));
        client.StepFor(0.4);
        Assert.False(client.OnWorld(() => notices.infoText!.Enabled));
    }
}
