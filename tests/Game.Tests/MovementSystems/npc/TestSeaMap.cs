/*
 * Stands in a scene as an ISeaRouteMap with fixed answers: bounds come from the box given to
 * Create, cell lookups fail, and snapping hands the point back unchanged without consulting a nav
 * mesh.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Game.Model;

namespace Zav.Game.Tests.Npc;

/// <summary>A sea map of the test sea: its object name, display name and sea area as a box.</summary>
sealed class TestSeaMap : Behaviour, ISeaRouteMap
{
    public string displayName = "";
    public Bounds area;

    public static TestSeaMap Create(string name, string displayName, Vector3 centre, Vector3 extents)
    {
        var map = new SceneObject(name).AddComponent<TestSeaMap>();
        map.displayName = displayName;
        // Bounds takes the full size, so the half-lengths are doubled: an extent of 50 spans 100.
        map.area = new Bounds(centre, extents * 2);
        return map;
    }

    string ISeaRouteMap.Name => Name;
    public string DisplayName => displayName;

    public bool TryGetBounds(out Bounds bounds)
    {
        bounds = area;
        return true;
    }

    /// <summary>
    /// Returns false for every position, with column and row set to 0, so callers get no grid cell.
    /// </summary>
    public bool TryGetCell(Vector3 position, out int column, out int row)
    {
        column = row = 0;
        return false;
    }

    public string ColumnLabel(int column) => "";

    public string RowLabel(int row) => "";

    public bool TrySnapToNavMesh(Vector3 point, float maxDistance, out Vector3 snapped)
    {
        snapped = point;
        return true;
    }
}
