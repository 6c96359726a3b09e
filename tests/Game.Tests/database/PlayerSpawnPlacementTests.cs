/*
 * Calls PlayerSpawnPlacement.TryResolve directly in the first two tests and goes through a
 * character load in the last two. The load tests save a captain, then change its row by SQL, so
 * the load meets a point that is off the mesh. World state is touched inside rig.On, and each test
 * has its own CaptainStoreRig, so start positions removed in one cannot affect another.
 */
using System.Numerics;
using Zav.Game.Database;
using Zav.Game.Players;
using Zav.Game.Tests.Players;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.Database;

/// <summary>Where a stored captain appears: on the mesh at its point, else at the start nearest to it, else nowhere.</summary>
public sealed class PlayerSpawnPlacementTests
{
    /// <summary>
    /// Height decides the first two rows: at (40, 40) a point 0.5 above the mesh drops to y 0,
    /// while one 2 above it goes to a start. The last row shows that a point near the mesh needs no
    /// start.
    /// </summary>
    public static TheoryData<Vector3, bool, bool, Vector3> Cases => new()
    {
        // stored point, start positions, resolved, where
        { new Vector3(40, 0.5f, 40), true, true, new Vector3(40, 0, 40) },
        { new Vector3(40, 2, 40), true, true, TestSea.Family1 },
        { new Vector3(float.NaN, 0, 60), true, true, TestSea.Family1 },
        { new Vector3(300, 0, 300), true, true, TestSea.Family3 },
        { new Vector3(300, 0, 300), false, false, new Vector3(300, 0, 300) },
        { new Vector3(40, 0.5f, 40), false, true, new Vector3(40, 0, 40) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_stored_point_resolves_to_the_mesh_below_it_else_to_the_nearest_start(Vector3 stored, bool startPositions, bool resolved, Vector3 expected)
    {
        using var rig = new CaptainStoreRig(startPositions);
        var template = rig.Manager.playerClasses[0];
        var result = rig.On(() => (PlayerSpawnPlacement.TryResolve(template, stored, out var position, out var navMesh), position, navMesh));
        // navMesh is expected to be true even in the row that finds no place, so it tells that the
        // ship sails the mesh, not that a position was found.
        Assert.Equal((resolved, true), (result.Item1, result.navMesh));
        if (resolved) Assert.Equal(expected, result.position);
    }

    [Fact]
    public void A_ship_that_does_not_sail_the_mesh_keeps_its_stored_point_for_the_caller_to_place()
    {
        using var rig = new CaptainStoreRig();
        var stored = new Vector3(float.NaN, 7, 1000);
        var template = PlayerTemplates.Starter.GetComponent<Player>()!;
        var result = rig.On(() => (PlayerSpawnPlacement.TryResolve(template, stored, out var position, out var navMesh), position, navMesh));
        Assert.True(result.Item1);
        Assert.False(result.navMesh);
        Assert.Equal(stored.Z, result.position.Z);
        // NaN never equals itself under ==, hence IsNaN.
        Assert.True(float.IsNaN(result.position.X));
    }

    [Fact]
    public void A_captain_off_the_mesh_loads_at_the_start_nearest_to_where_it_was()
    {
        using var rig = new CaptainStoreRig();
        rig.SaveNew("Marlin");
        rig.Db.Execute("UPDATE characters SET x=95, y=0, z=-30 WHERE name='Marlin'");

        var captain = rig.Load("Marlin")!;

        rig.On(() => Assert.Equal(TestSea.Family2, captain.Transform.Position));
    }

    [Fact]
    public void With_nowhere_to_place_it_the_captain_is_not_made_and_the_load_says_why()
    {
        using var rig = new CaptainStoreRig(startPositions: false);
        // This start exists for SaveNew and is gone before the load, so at x=300 neither mesh nor
        // start can take the captain.
        rig.On(() => TestSea.AddStart(rig.Manager, 1, new Vector3(50, 0, 50)));
        rig.SaveNew("Marlin");
        rig.On(() => rig.Manager.UnRegisterStartPosition(rig.Manager.StartPositions[0]));
        rig.Db.Execute("UPDATE characters SET x=300 WHERE name='Marlin'");

        Assert.Null(rig.Load("Marlin"));

        Assert.Contains("[Database] Character load rejected: no valid NavMesh point at saved or start position.", rig.Server.Errors);
        // includeInactive also catches a half-built captain left switched off in the scene.
        rig.On(() => Assert.Empty(rig.Server.World.Scene.FindObjectsOfType<Player>(includeInactive: true)));
        Assert.False(rig.Db.Find<characters>("Marlin").online);
    }
}
