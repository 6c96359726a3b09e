/*
 * Adds translated copies of the test map to a world and holds their answers against the main mesh.
 * WorldWithPiece supplies a main mesh with one piece, while Ship and Path cover agents and direct
 * queries. The test with many pieces builds its own list of surfaces and uses SearchEverySurface
 * as a plain reference for NavMesh.SamplePosition. Static NavMesh calls act on the entered world,
 * so tests enter it for them and run frames outside that scope.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Tests.Core;

namespace Zav.Engine.Tests.Navigation;

/// <summary>
/// Pieces: the test map moved far away and added beside the main mesh at run time, as a copied
/// area's ground is. Sampling, paths, raycasts and agents work on a piece as on the main mesh,
/// each agent type sees only its own pieces, and a removed piece takes its agents off the mesh.
/// </summary>
public class NavMeshPieceTests
{
    const double Frame = 1.0 / 60;
    /// <summary>
    /// Far beyond the main mesh, so that a short-range sample near one surface cannot reach the
    /// other.
    /// </summary>
    static readonly Vector3 Offset = new(4000, 0, 2500);

    /// <summary>
    /// The main mesh keeps the default agent type; agentTypeId applies to the piece alone. The
    /// scope closes on return, so callers must enter the world again before they use NavMesh. A
    /// null offset means Offset.
    /// </summary>
    static (World world, NavMeshPiece piece) WorldWithPiece(Vector3? offset = null, int agentTypeId = 0)
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        NavMesh.AddNavMeshData(TestMap.Build());
        return (world, NavMesh.AddNavMeshPiece(TestMap.Build(agentTypeId), offset ?? Offset));
    }

    static NavMeshAgent Ship(World world, Vector3 position, float speed = 12)
    {
        using var scope = world.Enter();
        var o = new SceneObject("ship");
        o.Transform.Position = position;
        var agent = new NavMeshAgent { Speed = speed, Acceleration = 40 };
        o.AddComponent(agent);
        return agent;
    }

    /// <summary>
    /// Must be called inside an entered world. It also asserts that the path is complete, so
    /// callers compare only full routes.
    /// </summary>
    static Vector3[] Path(Vector3 from, Vector3 to, int agentTypeId = 0)
    {
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, new NavMeshQueryFilter(agentTypeId, NavMesh.AllAreas), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        return path.Corners;
    }

    [Fact]
    public void A_piece_is_the_mesh_moved_by_its_offset_and_answers_like_the_main_mesh_moved()
    {
        var (world, piece) = WorldWithPiece(Offset with { Y = 3.5f });
        using var scope = world.Enter();
        Assert.Equal(TestMap.Build().Translated(Offset with { Y = 3.5f }).Fingerprint(), piece.Data.Fingerprint());
        // The y of the offset becomes the height of the piece.
        Assert.Equal(3.5f, piece.Data.Height);

        // A point on the moved west island snaps to its moved shore, at the piece's height.
        Assert.True(NavMesh.SamplePosition(new Vector3(21, 3.5f, 30) + Offset, out var hit, 2f, NavMesh.AllAreas));
        Assert.Equal(new Vector3(19.5f, 3.5f, 30) + Offset with { Y = 0 }, hit.Position);

        var main = Path(new Vector3(10, 0, 30), new Vector3(50, 0, 30));
        var moved = Path(new Vector3(10, 3.5f, 30) + Offset, new Vector3(50, 3.5f, 30) + Offset);
        Assert.Equal(main.Length, moved.Length);
        for (var i = 0; i < main.Length; i++)
        {
            // Two decimals only: around 4000 neighbouring floats lie about 0.00024 apart, so the
            // moved corners cannot match to the last bit. The height is one value for the whole
            // piece and is compared exactly.
            Assert.Equal(main[i].X + Offset.X, moved[i].X, 2);
            Assert.Equal(main[i].Z + Offset.Z, moved[i].Z, 2);
            Assert.Equal(3.5f, moved[i].Y);
        }

        // True means that an edge stopped the ray: it heads for x = 30 and ends at the shore, 19.5
        // on the unmoved map.
        Assert.True(NavMesh.Raycast(new Vector3(10, 3.5f, 30) + Offset, new Vector3(30, 3.5f, 30) + Offset, out var edge, NavMesh.AllAreas));
        Assert.Equal(19.5f + Offset.X, edge.Position.X, 2);
        var lagoon = new NavMeshPath();
        // No complete route joins these two points. The call still returns true, and only the
        // status tells a partial path from a full one.
        Assert.True(NavMesh.CalculatePath(new Vector3(85, 3.5f, 30) + Offset, new Vector3(100, 3.5f, 30) + Offset, NavMesh.AllAreas, lagoon));
        Assert.Equal(NavMeshPathStatus.PathPartial, lagoon.Status);
    }

    [Fact]
    public void A_path_stays_on_the_surface_it_starts_on()
    {
        var (world, _) = WorldWithPiece();
        using var scope = world.Enter();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 30), new Vector3(10, 0, 30) + Offset, NavMesh.AllAreas, path));
        // The target lies on the piece, which has no link to the main mesh, so the path can only
        // lead part of the way.
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // A corner on the piece would have an x of at least 4000, so these bounds are enough to
        // tell the surfaces apart.
        Assert.True(path.Corners.All(c => c.X <= 120 && c.Z <= 60), "the path left the main mesh");

        Assert.True(NavMesh.CalculatePath(new Vector3(10, 0, 30) + Offset, new Vector3(10, 0, 30), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.True(path.Corners.All(c => c.X >= Offset.X && c.Z >= Offset.Z), "the path left the piece");
    }

    [Fact]
    public void Each_agent_type_sees_only_its_own_pieces()
    {
        var (world, piece) = WorldWithPiece(agentTypeId: 1);
        using var scope = world.Enter();
        var inside = new Vector3(10, 0, 30) + Offset;
        Assert.Equal(1, piece.AgentTypeId);
        // The same point is asked for twice; only the agent type in the filter decides whether the
        // piece is found.
        Assert.False(NavMesh.SamplePosition(inside, out _, 1f, new NavMeshQueryFilter(0, NavMesh.AllAreas)));
        Assert.True(NavMesh.SamplePosition(inside, out _, 1f, new NavMeshQueryFilter(1, NavMesh.AllAreas)));
        // The main mesh of type 0 is still found where it lies.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0, 30), out _, 1f, new NavMeshQueryFilter(0, NavMesh.AllAreas)));
    }

    [Fact]
    public void Where_surfaces_overlap_the_nearest_wins_and_the_main_mesh_wins_a_tie()
    {
        // Puts the piece exactly 1 above the main mesh, so that the height of a query alone
        // decides which surface is nearer.
        var (world, piece) = WorldWithPiece(new Vector3(0, 1, 0));
        using var scope = world.Enter();
        // At 0.9 the piece is 0.1 away and the main mesh 0.9. At 0.4 it is 0.6 against 0.4, and at
        // 0.5 both are equally far.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0.9f, 30), out var high, 2f, NavMesh.AllAreas));
        Assert.Equal(1f, high.Position.Y);
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0.4f, 30), out var low, 2f, NavMesh.AllAreas));
        Assert.Equal(0f, low.Position.Y);
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0.5f, 30), out var tie, 2f, NavMesh.AllAreas));
        Assert.Equal(0f, tie.Position.Y);

        Assert.True(NavMesh.RemoveNavMeshPiece(piece));
        // With the piece gone the same query has to fall through to the main mesh, still within
        // the reach of 2.
        Assert.True(NavMesh.SamplePosition(new Vector3(10, 0.9f, 30), out var alone, 2f, NavMesh.AllAreas));
        Assert.Equal(0f, alone.Position.Y);
    }

    /// <summary>
    /// Pieces on a grid across the filing cells, stacked pairs whose tie the earlier one must win
    /// (also after an earlier piece went), a piece too large to file and one too far out: every
    /// sample, near or far, small reach or large, answers as a search of every surface in turn does.
    /// </summary>
    [Fact]
    public void Among_many_pieces_a_sample_answers_as_a_search_of_every_surface_in_order()
    {
        var world = TestWorld.Create();
        using var scope = world.Enter();
        // The main mesh comes first and the pieces follow in the order they were added. The
        // reference search settles ties by this order, so it must be kept.
        var surfaces = new List<NavMeshData> { TestMap.Build() };
        NavMesh.AddNavMeshData(surfaces[0]);
        var map = TestMap.Build();
        var pieces = new List<NavMeshPiece>();
        // 36 pieces at steps of 130 by 70.
        for (var i = 0; i < 6; i++)
            for (var j = 0; j < 6; j++)
                pieces.Add(NavMesh.AddNavMeshPiece(map, new Vector3(200 + 130 * i, 0, -300 + 70 * j)));
        var stacked = new Vector3(1000, 0, 1000);
        // Heights 1, -1 and 1 again: a query at height 0 is equally far from all three, so only
        // the order of adding can decide.
        pieces.Add(NavMesh.AddNavMeshPiece(map, stacked with { Y = 1 }));
        pieces.Add(NavMesh.AddNavMeshPiece(map, stacked with { Y = -1 }));
        pieces.Add(NavMesh.AddNavMeshPiece(map, stacked with { Y = 1 }));
        // This square and the distant piece after it must stay the last two in the list, because
        // TakeLast and SkipLast below pick them out by position.
        pieces.Add(NavMesh.AddNavMeshPiece(Square(-6000, 6000, height: 5), Vector3.Zero));
        pieces.Add(NavMesh.AddNavMeshPiece(map, new Vector3(3e6f, 0, 0)));
        // Fifth from the end is the first piece of the stack; adding another piece after it would
        // shift this index.
        Assert.True(NavMesh.RemoveNavMeshPiece(pieces[^5]));
        // Index 7 is a piece of the grid, the one with i = 1 and j = 1.
        Assert.True(NavMesh.RemoveNavMeshPiece(pieces[7]));
        // Removed pieces stay in the list but are no longer installed; the filter drops them and
        // keeps the order.
        surfaces.AddRange(pieces.Where(p => p.IsInstalled).Select(p => p.Data));

        var random = new Zav.Engine.Mathematics.DeterministicRandom(11);
        // Random points spread over the grid and the stack, some in gaps or off the heights. The
        // four fixed ones aim at the tie in the stack, the distant piece, a NaN coordinate and a
        // far corner of the large square.
        var queries = Enumerable.Range(0, 3000).Select(_ => new Vector3(random.Range(-300f, 1300f), random.Range(-2f, 6f), random.Range(-500f, 1200f)))
            .Concat([stacked + new Vector3(10, 0, 30), new Vector3(3e6f + 10, 0, 30), new Vector3(float.NaN, 0, 0), new Vector3(5900, 4, 5900)]).ToList();
        SampleEverywhere(surfaces, queries);
        // Without the unfiled pieces a query within one cell reads that cell alone.
        foreach (var unfiled in pieces.TakeLast(2)) NavMesh.RemoveNavMeshPiece(unfiled);
        // The last two surfaces are the pieces just removed, so the reference has to leave them
        // out as well.
        SampleEverywhere(surfaces.SkipLast(2).ToList(), queries);
        // The first of the stack went: the tie goes to the one below, added before the last.
        Assert.True(NavMesh.SamplePosition(stacked + new Vector3(10, 0, 30), out var tie, 2, NavMesh.AllAreas));
        // The surfaces at -1 and 1 are both 1 away from the query, and the one at -1 was added
        // earlier.
        Assert.Equal(-1f, tie.Position.Y);
    }

    /// <summary>
    /// Compares NavMesh.SamplePosition with the plain search for each query. The surfaces must be
    /// those installed in the entered world, in the order of adding, or the two sides answer
    /// different questions.
    /// </summary>
    static void SampleEverywhere(List<NavMeshData> surfaces, List<Vector3> queries)
    {
        var reaches = new[] { 0.5f, 2, 4, 30, 300, 5000 };
        var hits = 0;
        for (var k = 0; k < queries.Count; k++)
        {
            // The reach cycles with the index, so neighbouring queries use different reaches, from
            // 0.5 up to 5000.
            var reach = reaches[k % reaches.Length];
            var found = NavMesh.SamplePosition(queries[k], out var hit, reach, NavMesh.AllAreas);
            var expected = SearchEverySurface(surfaces, queries[k], reach);
            Assert.Equal(expected.HasValue, found);
            if (!found) continue;
            hits++;
            // Exact equality, so a tie settled for another surface shows up as a different
            // position.
            Assert.Equal(expected!.Value, hit.Position);
        }
        // Two searches that both find nothing agree as well; this makes sure enough queries really
        // hit a surface.
        Assert.True(hits > 300, $"only {hits} samples found a surface");
    }

    /// <summary>
    /// Asks each surface in turn and keeps the nearest point, or returns null when none lies within
    /// reach.
    /// </summary>
    static Vector3? SearchEverySurface(List<NavMeshData> surfaces, Vector3 point, float reach)
    {
        Vector3? best = null;
        var bestDistance = float.PositiveInfinity;
        var filter = new NavMeshQueryFilter(0, NavMesh.AllAreas);
        foreach (var surface in surfaces)
        {
            if (!NavMeshQuery.FindNearest(surface, point, reach, filter, out _, out var nearest)) continue;
            var distance = Vector3.DistanceSquared(point, nearest);
            // An equal distance does not replace the best so far, so the earlier surface wins a
            // tie.
            if (distance >= bestDistance) continue;
            (best, bestDistance) = (nearest, distance);
        }
        return best;
    }

    /// <summary>
    /// A flat square of two triangles that share the diagonal from corner 0 to corner 2.
    /// </summary>
    static NavMeshData Square(float min, float max, float height) =>
        new(0, TestMap.AgentRadius, height, [new(min, min), new(max, min), new(max, max), new(min, max)], [0, 1, 2, 0, 2, 3], [0, 0]);

    [Fact]
    public void An_agent_sails_on_a_piece_and_leaves_the_mesh_when_the_piece_is_removed()
    {
        var (world, piece) = WorldWithPiece();
        var agent = Ship(world, new Vector3(10, 0, 30) + Offset);
        // Read before the removal, to show later that removing a piece changes the revision.
        var revision = NavMeshWorld.For(world).Revision;
        using (world.Enter())
        {
            Assert.True(agent.IsOnNavMesh);
            Assert.True(agent.SetDestination(new Vector3(50, 0, 30) + Offset));
        }
        world.RunFrames(1, Frame);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        // Ten seconds at speed 12, time enough to reach the end of the course and come to rest.
        world.RunFrames(600, Frame);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(50, 0, 30) + Offset) < 0.1f, $"the agent stopped at {agent.Transform.Position}");
        // TestMap knows only the unmoved map, so the offset is taken off first.
        Assert.False(TestMap.OnLand(agent.Transform.Position - Offset));

        using (world.Enter())
        {
            Assert.True(NavMesh.RemoveNavMeshPiece(piece));
            Assert.False(piece.IsInstalled);
            // A piece can be removed once; a second attempt reports false.
            Assert.False(NavMesh.RemoveNavMeshPiece(piece));
        }
        Assert.NotEqual(revision, NavMeshWorld.For(world).Revision);
        // The agent is checked only after another frame has run with the piece gone.
        world.RunFrames(1, Frame);
        Assert.False(agent.IsOnNavMesh);
        using (world.Enter())
        {
            // Both targets lie where the piece used to be and nothing is left there to stand on.
            Assert.False(agent.SetDestination(new Vector3(10, 0, 30) + Offset));
            Assert.False(agent.Warp(new Vector3(10, 0, 30) + Offset));
            // Back on the main mesh a warp works again.
            Assert.True(agent.Warp(new Vector3(10, 0, 30)));
        }
    }

    [Fact]
    public void Server_and_client_add_the_same_piece_and_sail_the_same_course_on_it()
    {
        var server = TestWorld.Create("server");
        server.IsServer = true;
        var client = TestWorld.Create("client");
        client.IsClient = true;
        var source = TestMap.Build();
        var pieces = new List<NavMeshPiece>();
        // Both worlds get a piece from the same source data, each installed in its own world.
        foreach (var world in new[] { server, client })
            using (world.Enter()) pieces.Add(NavMesh.AddNavMeshPiece(source, Offset));
        Assert.Equal(pieces[0].Data.Fingerprint(), pieces[1].Data.Fingerprint());

        var onServer = Ship(server, new Vector3(3, 0, 3) + Offset, 9);
        var onClient = Ship(client, new Vector3(3, 0, 3) + Offset, 9);
        using (server.Enter()) onServer.SetDestination(new Vector3(115, 0, 55) + Offset);
        using (client.Enter()) onClient.SetDestination(new Vector3(115, 0, 55) + Offset);
        for (var i = 0; i < 300; i++)
        {
            server.RunFrames(1, Frame);
            client.RunFrames(1, Frame);
            // No tolerance: far from the origin, too, both simulations have to round in the same
            // way.
            Assert.Equal(onServer.Transform.Position, onClient.Transform.Position);
        }
        Assert.Equal(NavMeshPathStatus.PathComplete, onServer.PathStatus);
        Assert.Equal(onServer.Path.Corners, onClient.Path.Corners);
        // Five seconds at speed 9 allow about 45, so 30 leaves room for speeding up while still
        // ruling out two idle ships.
        Assert.True(onServer.Path.Length - onServer.RemainingDistance > 30, "both sailed well along the course");
    }
}
