using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Engine.Prefs;
using Zav.Game.Worlds;
using Zav.Game.Worlds.Mapping;
using Zav.Tests.Support.Navigation;

namespace Zav.Game.Tests.Worlds;

/// <summary>
/// The aggro line of sight on the shipped meshes answers as the reference raycast kept beside it,
/// bit for bit: on the sea of every map (ships and captains within reach on "Map Start", and every
/// kind of segment over the whole sea) and on copies of the special map's ground, one of them laid
/// over the sea, for filters that allow everything, nothing, or only other areas, and another agent type.
/// </summary>
public sealed class SeaWorldRaycastTests
{
    static readonly NavMeshQueryFilter[] Filters = [new(0, NavMesh.AllAreas), new(0, 0), new(0, ~1), new(1, NavMesh.AllAreas)];

    [Fact]
    public void The_aggro_raycast_answers_as_the_reference_on_the_shipped_sea_and_copies_of_the_special_maps_ground()
    {
        var world = new World(new WorldOptions { Name = "sea-raycast", Headless = true, Preferences = Preferences.InMemory() });
        using var scope = world.Enter();
        var navigation = NavMeshWorld.For(world);
        navigation.Add(SeaWorldNavMesh.LoadShipped(ScriptableSeaMap.All)!);
        var ground = ScriptableInstance.All.Single(a => a.name == "Storm Pass").NavigationSurface!;
        var copies = new[] { new Vector3(6000, 0, 6000), new Vector3(6150, 0, 6000), new Vector3(-30, 0, 40) }.Select(at => navigation.AddPiece(ground, at).Data).ToList();

        var segments = ShipsAndCaptains(navigation, new Random(29), 4000);
        segments.AddRange(RaycastSegments.Around(navigation.GetMesh(0)!, seed: 31, perKind: 500));
        foreach (var copy in copies) segments.AddRange(RaycastSegments.Around(copy, seed: 37, perKind: 100));
        Assert.Empty(RaycastComparison.Differences(navigation, segments, Filters));
    }

    /// <summary>Ships on the mesh of "Map Start" (500 x 500 round the origin), each with a captain on the mesh within 14.</summary>
    static List<(Vector3 from, Vector3 to)> ShipsAndCaptains(NavMeshWorld navigation, Random random, int count)
    {
        var filter = new NavMeshQueryFilter(0, NavMesh.AllAreas);
        var segments = new List<(Vector3, Vector3)>();
        while (segments.Count < count)
        {
            var at = new Vector3(random.NextSingle() * 500 - 250, 0, random.NextSingle() * 500 - 250);
            var offset = new Vector3(random.NextSingle() * 28 - 14, 0, random.NextSingle() * 28 - 14);
            if (navigation.SamplePosition(at, out var ship, 5, filter) && navigation.SamplePosition(ship.Position + offset, out var captain, 5, filter))
                segments.Add((ship.Position, captain.Position));
        }
        return segments;
    }
}
