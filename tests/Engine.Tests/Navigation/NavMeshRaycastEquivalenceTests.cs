using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Tests.Core;
using Zav.Tests.Support.Navigation;

namespace Zav.Engine.Tests.Navigation;

/// <summary>
/// The mesh raycast answers as the reference kept beside it (the search and walk as first
/// written), bit for bit in every field: on the test map with its strait painted, on pieces beside
/// it (overlapping it, raised over it, far away), on a second agent type's meshes, and on a strip of
/// thin triangles far from the origin, for filters that allow everything, all but the strait, only
/// the strait, nothing, and an agent type without a mesh.
/// </summary>
public class NavMeshRaycastEquivalenceTests
{
    static readonly NavMeshQueryFilter[] Filters =
    [
        new(0, NavMesh.AllAreas), new(0, ~(1 << 3)), new(0, 1 << 3), new(0, 0),
        new(1, NavMesh.AllAreas), new(1, ~(1 << 3)), new(7, NavMesh.AllAreas),
    ];

    static NavMeshData PaintedMap(int agentTypeId, float radius) =>
        NavMeshBuilder.Build(TestMap.Source().AddArea(3, new(45, 0), new(55, 0), new(55, 60), new(45, 60)),
            new NavMeshBuildSettings { AgentTypeId = agentTypeId, AgentRadius = radius });

    /// <summary>Triangles 10 long and 0.05 high between two rows, each row's points set off from the other's, and one wide triangle over them.</summary>
    static NavMeshData ThinStrip()
    {
        var vertices = new List<Vector2>();
        var triangles = new List<int>();
        const int Columns = 20;
        for (var i = 0; i <= Columns; i++) vertices.AddRange([new Vector2(i * 10, 0), new Vector2(i * 10 + 5, 0.05f)]);
        for (var i = 0; i < Columns; i++) triangles.AddRange([2 * i, 2 * i + 2, 2 * i + 1, 2 * i + 1, 2 * i + 2, 2 * i + 3]);
        vertices.Add(new Vector2(100, 80));
        triangles.AddRange([1, 2 * Columns + 1, vertices.Count - 1]);
        var areas = Enumerable.Range(0, triangles.Count / 3).Select(t => (byte)(t % 5 == 0 ? 3 : 0)).ToArray();
        return new NavMeshData(0, 0.5f, 0, vertices.ToArray(), triangles.ToArray(), areas);
    }

    [Fact]
    public void The_raycast_answers_as_the_reference_on_the_main_mesh_pieces_and_thin_triangles_for_every_filter()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        var navigation = NavMeshWorld.For(world);
        navigation.Add(PaintedMap(0, TestMap.AgentRadius));
        navigation.Add(TestMap.Build(agentTypeId: 1, radius: 3f));
        var painted = PaintedMap(0, TestMap.AgentRadius);
        var surfaces = new List<NavMeshData> { navigation.GetMesh(0)!, navigation.GetMesh(1)! };
        foreach (var offset in (ReadOnlySpan<Vector3>)[new(100, 0, 0), new(0, 1.5f, 0), new(4000, 0, 2500)]) surfaces.Add(navigation.AddPiece(painted, offset).Data);
        surfaces.Add(navigation.AddPiece(TestMap.Build(agentTypeId: 1, radius: 3f), new Vector3(60, 0, 0)).Data);
        surfaces.Add(navigation.AddPiece(ThinStrip(), new Vector3(30000, 0, -20000)).Data);
        surfaces.Add(navigation.AddPiece(ThinStrip(), new Vector3(-150, 0, 20)).Data);

        var segments = surfaces.SelectMany((mesh, i) => RaycastSegments.Around(mesh, seed: 17 + i, perKind: 150)).ToList();
        Assert.Empty(RaycastComparison.Differences(navigation, segments, Filters));
    }
}
