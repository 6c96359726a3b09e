/*
 * Builds a fixed scene with known colours and positions, so that tests can work out what should
 * appear where. Build creates the camera, sea, ships, island, label and bar inside the given world
 * and returns a SeaScene holding the parts a test may want to change or inspect. The private Ship
 * method makes each hull as a mesh in code, and the label and bar hang from the ships as children.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Color = Zav.Engine.Rendering.Color;

namespace Zav.Engine.Tests.Rendering;

/// <summary>
/// A small sea seen from straight above with north (+z) up: two ships, an island to the
/// south-east, a label over the first ship and a bar over the second.
/// </summary>
sealed class SeaScene
{
    public const int WaterLayer = 4;
    public static readonly Color Sea = Color.FromBytes(20, 90, 150);
    public static readonly Color ShipA = Color.FromBytes(200, 40, 40);
    public static readonly Color ShipB = Color.FromBytes(230, 200, 40);
    public static readonly Color Island = Color.FromBytes(40, 160, 60);
    public static readonly Vector3 ShipAPosition = new(-8, 0.5f, 2);
    public static readonly Vector3 ShipBPosition = new(6, 0.5f, 6);
    public static readonly Vector3 IslandPosition = new(12, 0, -9);
    /// <summary>
    /// Holds letters and a sign outside ASCII, so drawing it needs glyphs beyond the basic set.
    /// </summary>
    public const string Label = "Kaptan İ ş ğ ∞";

    /// <summary>
    /// Build fills these references; an instance made with new alone has them all null.
    /// </summary>
    public Camera Camera = null!;
    public MeshRenderer SeaPlane = null!;
    public MeshRenderer ShipARenderer = null!;
    public MeshRenderer ShipBRenderer = null!;
    public PrimitiveRenderer IslandRenderer = null!;
    public WorldLabel LabelElement = null!;
    public BillboardRenderer Bar = null!;

    /// <summary>
    /// Enters the world only while building and leaves it on return.
    /// </summary>
    public static SeaScene Build(World world, bool orthographic = false)
    {
        using var _ = world.Enter();
        var scene = new SeaScene();
        var cameraObject = new SceneObject("Main Camera") { Tag = RenderPipeline.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0, 40, 0);
        // The view runs along -y, so +z is given as the up direction; the usual +y would be
        // parallel to the view and could not fix the roll.
        cameraObject.Transform.Rotation = MathUtil.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        scene.Camera = cameraObject.AddComponent<Camera>();
        scene.Camera.Orthographic = orthographic;
        // Both projections are set up and the flag picks one. In perspective, 45 degrees from a
        // height of 40 shows 2 * 40 * tan(22.5), about 33 units, at sea level.
        scene.Camera.OrthographicSize = 15;
        scene.Camera.FieldOfView = 45;
        scene.Camera.BackgroundColor = Color.Black;

        var sea = new SceneObject("Sea") { Layer = WaterLayer };
        sea.Transform.LocalScale = new Vector3(10, 1, 10);
        var seaRenderer = sea.AddComponent<PrimitiveRenderer>();
        seaRenderer.Shape = PrimitiveType.Plane;
        seaRenderer.Material = Material.Unlit(Sea, "sea");
        scene.SeaPlane = seaRenderer;

        scene.ShipARenderer = Ship(world, "Ship A", ShipAPosition, 0, ShipA);
        // A yaw of 90 degrees turns the bow from +z to +x, so the ships lie across each other.
        scene.ShipBRenderer = Ship(world, "Ship B", ShipBPosition, 90, ShipB);

        var island = new SceneObject("Island");
        island.Transform.Position = IslandPosition;
        island.Transform.LocalScale = new Vector3(7, 2, 7);
        scene.IslandRenderer = island.AddComponent<PrimitiveRenderer>();
        scene.IslandRenderer.Shape = PrimitiveType.Cylinder;
        scene.IslandRenderer.Material = Material.Unlit(Island, "island");

        var label = new SceneObject("Label");
        // Keeping the local position places the label at the ship's origin instead of leaving it
        // at the world's.
        label.Transform.SetParent(scene.ShipARenderer.Transform, worldPositionStays: false);
        scene.LabelElement = label.AddComponent<WorldLabel>();
        scene.LabelElement.Text = Label;
        scene.LabelElement.FontSize = 18;
        // The hull ends 2.5 ahead of its centre, so 3.5 puts the label beyond the bow.
        scene.LabelElement.WorldOffset = new Vector3(0, 0, 3.5f);

        var bar = new SceneObject("Bar");
        bar.Transform.SetParent(scene.ShipBRenderer.Transform, worldPositionStays: false);
        scene.Bar = bar.AddComponent<BillboardRenderer>();
        scene.Bar.Size = new Vector2(4, 0.6f);
        scene.Bar.Offset = new Vector3(0, 2, 3);
        // Half full, so that both the fill and the back colour can be seen.
        scene.Bar.Fill = 0.5f;
        scene.Bar.Color = Color.Green;
        scene.Bar.BackColor = Color.Black;
        return scene;
    }

    /// <summary>A hull of two sub-meshes (deck and bow) with vertex colours, 2 wide and 5 long, bow along +z.</summary>
    static MeshRenderer Ship(World world, string name, Vector3 position, float yaw, Color color)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.Transform.Yaw = yaw;
        var mesh = new Mesh { Name = name };
        // The bow repeats the deck's two front corners, so the sub-meshes share no vertices.
        mesh.Vertices =
        [
            new(-1, 0, -2.5f), new(1, 0, -2.5f), new(1, 0, 1.5f), new(-1, 0, 1.5f), // deck
            new(-1, 0, 1.5f), new(1, 0, 1.5f), new(0, 0, 2.5f), // bow
        ];
        // One colour for each of the seven vertices; white leaves the material's colour unchanged.
        mesh.Colors = Enumerable.Repeat(Color.White, 7).ToArray();
        // The corners are ordered so that the triangles face up, towards the camera.
        mesh.SetTriangles([0, 2, 1, 0, 3, 2]);
        mesh.SetTriangles([4, 6, 5], subMesh: 1);
        // Normals are worked out from the vertices and triangles, so both must be set first.
        mesh.RecalculateNormals();
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        var hull = Material.Unlit(color, name);
        // One material entry for each sub-mesh, deck and bow.
        renderer.Materials = [hull, hull];
        return renderer;
    }
}
