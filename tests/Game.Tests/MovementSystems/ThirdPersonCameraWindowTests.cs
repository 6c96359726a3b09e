using System.Numerics;
using Zav.Engine.Input;
using Zav.Game.MovementSystems;
using Zav.Game.SkillEffects;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Players;
using Zav.Game.Tests.Rendering;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.MovementSystems;

/// <summary>
/// The directly steered captain's third-person camera in the client's window under Xvfb, against
/// the game's server on loopback: behind the ship at its default distance, then zoomed in with the
/// wheel to the nearest, kept as screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class ThirdPersonCameraWindowTests
{
    [DisplayFact]
    public void The_camera_sits_behind_the_ship_at_12_5_and_the_wheel_brings_it_in_to_3()
    {
        using var pilot = new AutopilotRig("Kaptan", classIndex: 1, window: SeaViewWindowTests.OpenWindow);
        var rig = pilot.Rig;
        var movement = pilot.Client.On(() => pilot.Own.GetComponent<PlayerCharacterControllerMovement>()!);
        // The sea camera that the HUD brings in the game.
        pilot.Client.On(() => SeaCamera.Build());
        pilot.SpawnNpc("Pirate Sloop", pilot.ShipPosition + new Vector3(3, 0, 14));
        rig.StepFor(1);
        Assert.Equal(12.5f, pilot.Client.On(() => movement.distance));
        Assert.Equal(12.5f, CameraGap(pilot, movement), 2);
        Shot(pilot, "third-person-01-default-distance.png");

        Assert.True(rig.StepUntil(() =>
        {
            pilot.Input.Scroll(1);
            return pilot.Client.On(() => movement.distance) <= movement.minDistance;
        }), "the wheel never brought the camera in");
        rig.StepFor(0.2);
        Assert.Equal(3f, CameraGap(pilot, movement), 2);
        Shot(pilot, "third-person-02-zoomed-in.png");
    }

    /// <summary>How far the camera stands from the point above the ship it looks at.</summary>
    static float CameraGap(AutopilotRig pilot, PlayerCharacterControllerMovement movement) => pilot.Client.On(() =>
    {
        var head = pilot.Own.Transform.TransformPoint(movement.firstPersonPosition + new Vector3(movement.thirdPersonOffset.X, movement.thirdPersonOffset.Y, 0));
        return Vector3.Distance(head, movement.FollowCamera!.Transform.Position);
    });

    static void Shot(AutopilotRig pilot, string fileName)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "artefacts", fileName);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        pilot.Client.On(() => pilot.Client.Window!.CaptureNextFrame(path));
        pilot.Rig.StepFor(SessionRig.Frame * 3);
        Assert.True(File.Exists(path), "no screenshot at " + path);
    }
}
