using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The visual band along an island's coast, "Shore Example - visual only": five rows of one vertex
/// per outline point, from 2 units inland to 4 units out to sea, the third row on the coast, the
/// foam's alpha fading outward. The glints read the coast row back (<see cref="IslandShoreAccents"/>).
/// </summary>
public static class IslandShoreMeshes
{
    public const string ObjectName = "Shore Example - visual only";
    public const string ShaderName = "ZAV/Island Shore Example";
    public const string MaterialPath = "Water3D/IslandShore";
    static readonly float[] offsets = [-2, -1, 0, 2, 4];
    static readonly float[] alphas = [0.35f, 0.7f, 1, 0.55f, 0];

    /// <summary>On a client, the band under the island object from its outline (counter-clockwise or not); none headless.</summary>
    public static void AddTo(SceneObject island, IReadOnlyList<Vector2> outline)
    {
        if (island.World is not { IsHeadless: false } || outline.Count < 3) return;
        var shore = new SceneObject(ObjectName) { Layer = Layers.IgnoreRaycast };
        shore.Transform.SetParent(island.Transform, worldPositionStays: false);
        var renderer = shore.AddComponent<MeshRenderer>();
        renderer.Mesh = Build(outline);
        renderer.Material = Material.Load(MaterialPath);
    }

    public static Mesh Build(IReadOnlyList<Vector2> outline)
    {
        var n = outline.Count;
        var centre = outline.Aggregate(Vector2.Zero, (a, p) => a + p) / n;
        var vertices = new Vector3[5 * n];
        var colours = new Color[5 * n];
        for (var k = 0; k < n; k++)
        {
            var outward = Vector2.Normalize(outline[k] - centre);
            for (var row = 0; row < 5; row++)
            {
                var p = outline[k] + outward * offsets[row];
                vertices[row * n + k] = new Vector3(p.X, 0.05f, p.Y);
                colours[row * n + k] = new Color(1, 1, 1, alphas[row]);
            }
        }
        var triangles = new List<int>();
        for (var row = 0; row < 4; row++)
            for (var k = 0; k < n; k++)
            {
                int a = row * n + k, b = row * n + (k + 1) % n, c = a + n, d = b + n;
                triangles.AddRange([a, c, b, b, c, d, a, b, c, b, d, c]);
            }
        var mesh = new Mesh { Name = "Island shore band", Vertices = vertices, Colors = colours };
        mesh.SetTriangles(triangles.ToArray());
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
