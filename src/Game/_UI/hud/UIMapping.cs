using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.UI;

/// <summary>
/// The text that reads the ship's grid cell, its column label, a blank and its row label ("07 BB"),
/// after every update of the frame. It is built again only when the cell changes.
/// </summary>
public sealed class UIMapping : Behaviour
{
    public TextLabel? coordinate;
    [NotCloned] (int column, int row)? shownCell;

    protected override void LateUpdate() => Refresh();

    /// <summary>Reads the local ship's cell, or empties the text without a ship or map.</summary>
    public void Refresh()
    {
        if (coordinate == null || World!.IsHeadless) return;
        if (Player.localPlayer is not { } player || !MapGridCoordinates.TryGetBounds(player.mapManager, out var bounds))
        {
            Clear();
            return;
        }
        ShowCoordinate(bounds, player.Transform.Position);
    }

    public void ShowCoordinate(Bounds bounds, Vector3 position)
    {
        if (coordinate == null) return;
        if (!MapGridCoordinates.TryGetCell(bounds, position, out var column, out var row))
        {
            Clear();
            return;
        }
        if (shownCell == (column, row)) return;
        shownCell = (column, row);
        var text = MapGridCoordinates.ColumnLabel(column) + " " + MapGridCoordinates.RowLabel(row);
        if (coordinate.Text != text) coordinate.Text = text;
    }

    /// <summary>
    /// The cell from a map's edge limits: the x centre and half-width from the X pair, the z centre
    /// and half-depth from the Y pair, each pair in either order, at height 0.
    /// </summary>
    public void SetText(float maxX, float maxY, float minX, float minY, Vector3 position)
    {
        var centre = new Vector3((maxX + minX) / 2, 0, (maxY + minY) / 2);
        var extents = new Vector3(MathF.Abs(maxX - minX) / 2, 0, MathF.Abs(maxY - minY) / 2);
        ShowCoordinate(new Bounds(centre, extents * 2), position);
    }

    void Clear()
    {
        shownCell = null;
        if (coordinate != null && coordinate.Text.Length > 0) coordinate.Text = "";
    }
}
