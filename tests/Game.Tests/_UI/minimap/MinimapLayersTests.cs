using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.MovementSystems;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Minimap;

/// <summary>The radar's clean minimap over the shipped world scene: only the sea maps and the islands are drawn by the minimap camera.</summary>
public class MinimapLayersTests
{
    static readonly int MinimapLayer = Layers.NameToLayer("TerrainMinimap");

    [Fact]
    public void The_map_grounds_and_islands_move_to_the_minimap_layer_and_the_camera_draws_only_it_and_the_water()
    {
        using var hud = new StandInWindows();
        var client = hud.Client;
        client.OnWorld(() =>
        {
            var radar = UIRadarSystem.instance!;
            var camera = radar.minimapCamera!;
            Assert.Same(client.Hud!.Minimap.minimapCamera, camera);
            // The mask is compared as a whole, so one layer too many fails just as a missing one
            // does.
            Assert.Equal(Layers.GetMask("Water", "TerrainMinimap"), camera.CullingMask);
            var grounds = client.World.Scene.FindObjectsOfType<TerrainCollider>();
            Assert.NotEmpty(grounds);
            Assert.All(grounds, g => Assert.Equal(MinimapLayer, g.SceneObject.Layer));
            Assert.Equal(MinimapLayer, client.World.Scene.Find("Map 1-1")!.Layer);
            Assert.Equal(MinimapLayer, client.World.Scene.Find("Map 4-4")!.Layer);
            var islands = client.World.Scene.AllObjects().Where(o => o.Name.StartsWith("Island ", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(islands);
            Assert.All(islands, i => Assert.Equal(MinimapLayer, i.Layer));
            // An island outside the camera's view cannot be seen whatever its layer, so it passes;
            // one inside the view must be drawn.
            Assert.All(islands, i => Assert.True(camera.Sees(i.GetComponent<MeshRenderer>()!) || !camera.Frustum.Intersects(i.GetComponent<MeshRenderer>()!.Bounds)));
            return 0;
        });
    }

    [Fact]
    public void Under_an_island_an_entitys_or_a_canvass_meshes_keep_their_layer_and_ships_stay_off_the_minimap()
    {
        using var hud = new StandInWindows();
        hud.Client.OnWorld(() =>
        {
            var radar = UIRadarSystem.instance!;
            // This island is made after the radar's own setup, which is why the setup is called
            // again once the children are in place.
            var island = new SceneObject("Kuzey Adası");
            var rock = Mesh(island, "Rock", Layers.Default);
            var guard = Mesh(island, "Guard", Layers.NameToLayer("Monster"));
            guard.SceneObject.AddComponent<Monster>();
            // The hull carries no Monster itself; it must keep its layer because its parent does.
            var hull = Mesh(guard.SceneObject, "Hull", Layers.NameToLayer("Monster"));
            var sign = Mesh(island, "Sign", Layers.UI);
            sign.SceneObject.AddComponent<Canvas>();
            var hidden = Mesh(island, "Hidden", Layers.Default);
            // Inactive meshes have to be moved too, or they would be missing from the minimap once
            // switched on.
            hidden.SceneObject.SetActive(false);
            radar.SetupCleanMinimapCamera();
            Assert.Equal((MinimapLayer, MinimapLayer, MinimapLayer), (island.Layer, rock.SceneObject.Layer, hidden.SceneObject.Layer));
            Assert.Equal(Layers.NameToLayer("Monster"), hull.SceneObject.Layer);
            Assert.Equal(Layers.UI, sign.SceneObject.Layer);

            var camera = radar.minimapCamera!;
            var ship = Mesh(new SceneObject("Ship"), "Hull", Layers.NameToLayer("Player"));
            // Ship and rock are the same cube at the same point, 200 below the camera, so only the
            // layer can make one visible and the other not.
            ship.Transform.Position = camera.Transform.Position - new Vector3(0, 200, 0);
            rock.Transform.Position = ship.Transform.Position;
            Assert.False(camera.Sees(ship));
            Assert.True(camera.Sees(rock));
            return 0;
        });
    }

    static MeshRenderer Mesh(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        // The child takes its place relative to the parent, so it starts at the parent's own
        // position.
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Get(PrimitiveType.Cube);
        return renderer;
    }
}
