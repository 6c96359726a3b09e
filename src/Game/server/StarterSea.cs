using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;

namespace Zav.Game.Server;

/// <summary>
/// The world's first sea until the sea maps come: the start area's navigation mesh, the same in
/// every program (so a client's ship predicts its own moves), and one start position per pirate
/// family. The positions are plain data, so they can move into the start map unchanged.
/// </summary>
public static class StarterSea
{
    /// <summary>The sea's corners on x/z; the water lies at height 0.</summary>
    public const float MinX = -100, MinZ = -100, MaxX = 100, MaxZ = 100;

    /// <summary>Where captains of each family start (1 Crimson, 2 Armada, 3 Venom).</summary>
    public static readonly IReadOnlyList<(int familyNumber, Vector3 position)> FamilyStartPositions =
    [
        (1, new Vector3(-30, 0, 20)),
        (2, new Vector3(30, 0, 20)),
        (3, new Vector3(0, 0, -35)),
    ];

    // Built once per process: every world gets the same mesh, bit for bit.
    static readonly Lazy<NavMeshData> mesh = new(() =>
        NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(MinX, MinZ, MaxX, MaxZ), new NavMeshBuildSettings()));

    /// <summary>Installs the mesh in the current world and registers the family start positions with the manager.</summary>
    public static void Build(NetworkManagerMMO manager)
    {
        NavMesh.AddNavMeshData(mesh.Value);
        foreach (var (familyNumber, position) in FamilyStartPositions)
        {
            var start = new SceneObject("Start Family " + familyNumber);
            start.Transform.Position = position;
            start.AddComponent<StartPositionMarker>().familyNumber = familyNumber;
            manager.RegisterStartPosition(start.Transform);
        }
    }
}
