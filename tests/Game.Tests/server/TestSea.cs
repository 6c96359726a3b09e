using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Navigation;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>
/// A small sea of the tests' own, in place of whatever the world scene brought: a 100 x 100 mesh
/// at height 0 and, when asked, one start position per family.
/// </summary>
static class TestSea
{
    public static readonly Vector3 Family1 = new(10, 0, 10);
    public static readonly Vector3 Family2 = new(90, 0, 10);
    public static readonly Vector3 Family3 = new(50, 0, 90);

    static readonly Lazy<NavMeshData> mesh = new(() =>
        NavMeshBuilder.Build(NavMeshBuildSource.Rectangle(0, 0, 100, 100), new NavMeshBuildSettings()));

    /// <summary>Installs the sea in the current world and replaces the manager's start positions.</summary>
    public static void Install(NetworkManagerMMO manager, bool withStartPositions = true)
    {
        NavMesh.AddNavMeshData(mesh.Value);
        foreach (var start in manager.StartPositions.ToList()) manager.UnRegisterStartPosition(start);
        if (!withStartPositions) return;
        foreach (var (family, position) in new[] { (1, Family1), (2, Family2), (3, Family3) }) AddStart(manager, family, position);
    }

    public static Transform AddStart(NetworkManagerMMO manager, int family, Vector3 position)
    {
        var start = new SceneObject("Test Start " + family);
        start.Transform.Position = position;
        start.AddComponent<StartPositionMarker>().familyNumber = family;
        manager.RegisterStartPosition(start.Transform);
        return start.Transform;
    }
}
