/*
 * Gives ships a fixed square map, so tests can work out positions, cells and labels by hand. The
 * manager reports the limits and hands out its map, which answers for bounds and cells. The
 * numbers 50, 10 and 100 are repeated in both types and must be changed together.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Tests.Players;

/// <summary>A map manager on a ship: a 100 x 100 map centred at the origin with 10 x 10 cells.</summary>
public sealed class TestMapManager : Component, IMapManager
{
    public TestMap? map = new("Map 2-3", "Stormy Reach");
    public string? specialMap;

    public ISeaRouteMap? CurrentMap => map;
    public float MinX => -50;
    public float MaxX => 50;
    public float MinY => -50;
    public float MaxY => 50;
    public string? SpecialMapDisplayName => specialMap;
}

public sealed class TestMap(string name, string displayName) : ISeaRouteMap
{
    public string Name => name;
    public string DisplayName => displayName;
    public bool TryGetBounds(out Bounds bounds)
    {
        bounds = new Bounds(Vector3.Zero, new Vector3(100, 10, 100));
        return true;
    }
    /// <summary>
    /// Shifts the origin to the map's corner and divides by the cell size: X 12 gives 62 / 10,
    /// column 6, labelled G, and Z -50 gives row 0, labelled 1. X 50 gives column 10, which is
    /// refused, though both outputs are still set.
    /// </summary>
    public bool TryGetCell(Vector3 position, out int column, out int row)
    {
        column = (int)((position.X + 50) / 10);
        row = (int)((position.Z + 50) / 10);
        return column is >= 0 and < 10 && row is >= 0 and < 10;
    }
    public string ColumnLabel(int column) => ((char)('A' + column)).ToString();
    public string RowLabel(int row) => (row + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    public bool TrySnapToNavMesh(Vector3 point, float maxDistance, out Vector3 snapped)
    {
        snapped = point;
        return true;
    }
}
