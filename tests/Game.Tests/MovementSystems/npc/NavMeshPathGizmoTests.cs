/*
 * Checks the overlay that draws a navigation agent's path and velocity, by reading pixels of a
 * captured frame. AgentAroundIsland builds the same scene for both worlds: a mesh with a hole in
 * the middle and an agent that has to go round it. The windowed test sets a destination, runs
 * frames, captures one and maps world points to pixels through the camera. The headless test only
 * builds the scene and listens to the log for the refusal.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;

namespace Zav.Game.Tests.Npc;

/// <summary>The path overlay of an NPC's agent: drawn in a client window, refused by a headless world, off on the NPC templates.</summary>
[Collection(ClientWindowCollection.Name)]
public sealed class NavMeshPathGizmoTests
{
    static readonly Color Sea = Color.FromBytes(20, 40, 70);

    /// <summary>
    /// The unique name lets the log listener tell this world's entries from others, and the manual
    /// clock moves only by the frames a test runs.
    /// </summary>
    static World NewWorld(bool headless) => new(new WorldOptions
    {
        Name = "gizmo-" + Guid.NewGuid().ToString("N"),
        Headless = headless,
        Clock = new ManualClock(),
        Preferences = Preferences.InMemory(),
        DataPath = Path.Combine(Path.GetTempPath(), "zav-tests", "gizmo"),
    });

    /// <summary>An agent west of a square island, heading for its east side, with the overlay.</summary>
    static NavMeshPathGizmo AgentAroundIsland()
    {
        // Mesh and objects go into the entered world, so the caller must hold world.Enter(). The
        // island covers -4 to 4 on both axes, right across the straight line from x = -10 to x =
        // 10.
        NavMesh.AddNavMeshData(NavMeshBuilder.Build(
            NavMeshBuildSource.Rectangle(-20, -20, 20, 20).AddIsland(new(-4, -4), new(4, -4), new(4, 4), new(-4, 4)),
            new NavMeshBuildSettings { AgentRadius = 0.5f }));
        var ship = new SceneObject("Ship");
        ship.Transform.Position = new Vector3(-10, 0, 0);
        var agent = ship.AddComponent<NavMeshAgent>();
        agent.Speed = 2;
        var gizmo = ship.AddComponent<NavMeshPathGizmo>();
        gizmo.agent = agent;
        return gizmo;
    }

    [DisplayFact]
    public void The_path_is_drawn_corner_to_corner_in_white_and_the_velocity_in_blue()
    {
        var world = NewWorld(headless: false);
        world.IsClient = true;
        using (var window = TestWindows.Open(world, "zav path overlay", 400, 400))
        {
            window.Background = Sea;
            NavMeshAgent agent;
            Camera camera;
            using (world.Enter())
            {
                var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
                cameraObject.Transform.Position = new Vector3(0, 30, 0);
                // Looks straight down with world +Z as the top of the picture. Being orthographic,
                // the camera shows the path at one scale throughout.
                cameraObject.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
                camera = cameraObject.AddComponent<Camera>();
                camera.Orthographic = true;
                camera.OrthographicSize = 15;
                camera.BackgroundColor = Sea;
                agent = AgentAroundIsland().agent!;
            }
            world.RunFrames(2, 1.0 / 30);
            using (world.Enter()) Assert.True(agent.SetDestination(new Vector3(10, 0, 0)));
            // Twenty frames are two thirds of a second: at speed 2 the agent covers at most 1.4
            // units, capture frame included. It is still west of the island and moving, so both
            // the bend and the velocity line are there to see.
            world.RunFrames(20, 1.0 / 30);
            Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
            // Only requested here; the next frame fills it, hence the single frame before IsReady
            // is checked.
            var capture = window.CaptureNextFrame(Path.Combine(AppContext.BaseDirectory, "artefacts", "npc-path-overlay.png"));
            world.RunFrames(1, 1.0 / 30);
            Assert.True(capture.IsReady);

            // Turns a world point into the window coordinates that PixelAt is read with. Camera
            // and Screen need the world entered.
            Vector2 Gui(Vector3 p)
            {
                using (world.Enter())
                {
                    var s = camera.WorldToScreenPoint(p);
                    return Screen.ToGui(new Vector2(s.X, s.Y));
                }
            }
            // Read after the captured frame with no further frame run, so the corners match the
            // picture.
            var corners = agent.Path.Corners;
            // A straight path has two corners; a third proves a bend.
            Assert.True(corners.Length >= 3, "the path does not turn round the island");
            // Midway along each segment the line is white; the island's middle stays sea.
            for (var i = 1; i < corners.Length; i++)
                Assert.True(Near(capture, Gui((corners[i - 1] + corners[i]) / 2), c => c.ToBytes() == Color.White.ToBytes()), $"segment {i} is not drawn");
            var island = Gui(Vector3.Zero);
            Assert.Equal(Sea.ToBytes(), capture.PixelAt((int)island.X, (int)island.Y).ToBytes());
            var position = agent.Transform.Position;
            // Looks half a second of travel ahead of the agent. White fails the test on its red
            // and the sea on its weak blue (70 of 255), so neither can pass for the velocity line.
            Assert.True(Near(capture, Gui(position + agent.Velocity * 0.5f), c => c.B > 0.8f && c.R < 0.2f && c.G < 0.2f), "no velocity line");
        }
        world.Quit();
    }

    /// <summary>Whether a pixel within one of the point has the colour (lines are two pixels wide).</summary>
    static bool Near(ScreenCapture capture, Vector2 point, Func<Color, bool> colour)
    {
        // Searches a 3 x 3 block round the rounded point, so a rounding error of one pixel does
        // not miss the line.
        for (var dx = -1; dx <= 1; dx++)
            for (var dy = -1; dy <= 1; dy++)
                if (colour(capture.PixelAt((int)MathF.Round(point.X) + dx, (int)MathF.Round(point.Y) + dy))) return true;
        return false;
    }

    [Fact]
    public void A_headless_world_refuses_the_overlay_and_the_npc_templates_carry_it_switched_off()
    {
        var world = NewWorld(headless: true);
        var lines = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.WorldName == world.Name) lock (lines) lines.Add(e.Message);
        }
        // Must come before the agent is built: no frame is run here, so the refusal has to be
        // logged while the scene is set up.
        Log.AddListener(Listen);
        try
        {
            using (world.Enter()) AgentAroundIsland();
            Assert.Contains("[NavMeshPathGizmo] OnEnable called in a headless world; ignored.", lines);
        }
        finally
        {
            // The log outlives this world, so the listener is taken off even when the check fails.
            Log.RemoveListener(Listen);
            world.Quit();
        }
        Assert.All(ScriptableMonster.Templates, t => Assert.False(t.GetComponent<NavMeshPathGizmo>()!.Enabled));
    }
}
