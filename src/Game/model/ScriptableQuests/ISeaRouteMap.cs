using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Game.Model;

/// <summary>
/// A sea map as the sea-route dailies see it: its object name (which gives the route map id), its
/// sea area, its 50 × 50 grid of cells and its navigation mesh. The map subsystem implements it.
/// </summary>
public interface ISeaRouteMap
{
    /// <summary>The map's object name ("Map Start", "Map 2-3").</summary>
    string Name { get; }

    /// <summary>The name shown to players.</summary>
    string DisplayName { get; }

    /// <summary>The sea area as a box (<c>MapGridCoordinates.TryGetBounds</c>).</summary>
    bool TryGetBounds(out Bounds bounds);

    /// <summary>The grid cell of a position (<c>MapGridCoordinates.TryGetCell</c>).</summary>
    bool TryGetCell(Vector3 position, out int column, out int row);

    string ColumnLabel(int column);

    string RowLabel(int row);

    /// <summary>The nearest navigation-mesh point within a distance, on any area.</summary>
    bool TrySnapToNavMesh(Vector3 point, float maxDistance, out Vector3 snapped);
}
