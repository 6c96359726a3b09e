using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// Lays out the character window's header: its page buttons in a grid of five equal columns of
/// height 50, and the log's refresh button in the window's top-right corner, shown only with the log.
/// The corner holds the title bar's close button, so the refresh button stands in the title bar just
/// left of it.
/// </summary>
public static class UIInfoHeaderTabs
{
    public const int Columns = 5;
    public const float RowHeight = 50;
    public static readonly Vector2 RefreshOffset = new(-96, -16);
    public static readonly Vector2 RefreshSize = new(104, 32);

    public static void Fit(UICharacterInfo window)
    {
        if (window.buttonStats?.Transform.Parent is RectTransform header) FitGrid(header);
        if (window.buttonRefresh is not { } refresh || window.panel?.Transform is not RectTransform) return;
        var showRefresh = window.logPanel is { ActiveSelf: true };
        if (refresh.SceneObject.ActiveSelf != showRefresh) refresh.SceneObject.SetActive(showRefresh);
        var rect = (RectTransform)refresh.Transform;
        if (rect.AnchoredPosition != RefreshOffset || rect.Size != RefreshSize)
            rect.Set(Vector2.One, Vector2.One, new Vector2(0.5f), RefreshOffset, RefreshSize);
    }

    static void FitGrid(RectTransform header)
    {
        var grid = header.SceneObject.GetComponent<GridLayoutGroup>() ?? header.SceneObject.AddComponent<GridLayoutGroup>();
        var cell = new Vector2(header.Size.X / Columns, RowHeight);
        if (grid.Constraint == GridConstraint.FixedColumnCount && grid.ConstraintCount == Columns && grid.CellSize == cell) return;
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.CellSize = cell;
        grid.Spacing = Vector2.Zero;
    }
}
