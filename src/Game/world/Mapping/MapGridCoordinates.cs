using System.Globalization;
using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// The 50 × 50 grid over every sea map: columns "01".."50" from the west (minimum x), rows
/// "AA".."BX" from the north (maximum z). A map's grid box is its sea plane's world box, or
/// failing that its limits.
/// </summary>
public static class MapGridCoordinates
{
    public const int Size = 50;

    static readonly string[] columns = Enumerable.Range(0, Size).Select(i => (i + 1).ToString("00", CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] rows = Enumerable.Range(0, Size).Select(i => new string([(char)('A' + i / 26), (char)('A' + i % 26)])).ToArray();

    public static string ColumnLabel(int index) => columns[Math.Clamp(index, 0, Size - 1)];

    public static string RowLabel(int index) => rows[Math.Clamp(index, 0, Size - 1)];

    public static bool TryGetBounds(MapManager? manager, out Bounds bounds) => TryGetBounds(manager?.currentMap, out bounds);

    /// <summary>The sea plane's world box when valid; else the box of the map's limits at the map's height.</summary>
    public static bool TryGetBounds(Map? map, out Bounds bounds)
    {
        bounds = default;
        if (map == null) return false;
        if (map.GetComponent<Renderer>() is { } renderer && IsValid(renderer.Bounds))
        {
            bounds = renderer.Bounds;
            return true;
        }
        var height = map.mapPoint.LengthSquared() < 1e-10f ? map.Transform.Position.Y : map.mapPoint.Y;
        var min = new Vector3(MathF.Min(map.minX, map.maxX), height, MathF.Min(map.minY, map.maxY));
        var max = new Vector3(MathF.Max(map.minX, map.maxX), height, MathF.Max(map.minY, map.maxY));
        bounds = Bounds.FromMinMax(min, max);
        return IsValid(bounds);
    }

    /// <summary>Finite ends and a width and depth above the smallest positive float.</summary>
    public static bool IsValid(Bounds bounds)
    {
        var (c, e) = (bounds.Center, bounds.Extents);
        return IsFinite(c.X - e.X) && IsFinite(c.X + e.X) && IsFinite(c.Z - e.Z) && IsFinite(c.Z + e.Z)
            && 2 * e.X > float.Epsilon && 2 * e.Z > float.Epsilon;
    }

    public static bool IsFinite(float value) => float.IsFinite(value);

    /// <summary>The cell of a position, clamped onto the grid; false (cell 0, 0) for invalid bounds or a position that is not finite.</summary>
    public static bool TryGetCell(Bounds bounds, Vector3 position, out int column, out int row)
    {
        column = row = 0;
        if (!IsValid(bounds) || !IsFinite(position.X) || !IsFinite(position.Z)) return false;
        var (c, e) = (bounds.Center, bounds.Extents);
        var u = Math.Clamp((position.X - (c.X - e.X)) / (2 * e.X), 0f, 1f);
        var v = Math.Clamp((c.Z + e.Z - position.Z) / (2 * e.Z), 0f, 1f);
        column = Math.Min((int)MathF.Floor(u * Size), Size - 1);
        row = Math.Min((int)MathF.Floor(v * Size), Size - 1);
        return true;
    }

    /// <summary>The centre of a cell at a height; column and row are taken as they are.</summary>
    public static Vector3 CellCenter(Bounds bounds, int column, int row, float height)
    {
        var (c, e) = (bounds.Center, bounds.Extents);
        return new Vector3(
            c.X - e.X + (column + 0.5f) * 2 * e.X / Size,
            height,
            c.Z + e.Z - (row + 0.5f) * 2 * e.Z / Size);
    }
}
