using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Text;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// The character window's header as five equal tabs: statistics, log and premium, then the
/// promotions and feedback windows' entries (found by their names, which are their keys), styled
/// like the statistics tab, the feedback tab with an envelope drawn in strokes. The log's refresh
/// button docks at the window's top-right corner and shows only with the log. Stateless: `Place`
/// runs once per entry, `Fit` every frame the window is shown.
/// </summary>
public static class UIInfoHeaderTabs
{
    public const int Columns = 5;
    public const float RowHeight = 50;
    public const float TabWidth = 148;
    public const float FirstCentre = 84;
    public const float Step = 156;
    public const float LabelFontSize = 16;
    public static readonly Vector2 RefreshOffset = new(-62, -12);
    public static readonly Vector2 RefreshSize = new(104, 32);
    public static readonly Color TabTextColor = Color.FromBytes(238, 234, 223);
    public static readonly Color StrokeColor = Color.FromBytes(224, 188, 99);
    public const string IconName = "Feedback icon";
    public const string StrokeName = "Envelope stroke";
    static readonly string[] EntryNames = [UIPromoCodes.EntryKey, UIFeedback.EntryKey];

    // The envelope: top and bottom edges, the sides, and the flap's two halves (position, length, angle).
    static readonly (Vector2 at, float length, float angle)[] Envelope =
    [
        (new(0, 7), 20, 0), (new(0, -7), 20, 0), (new(-9, 0), 14, 90), (new(9, 0), 14, 90), (new(-4, 2), 12, -32), (new(4, 2), 12, 32),
    ];

    /// <summary>Moves a window's entry into the header as the fourth (promotions) or fifth (feedback) tab.</summary>
    public static void Place(Button entry, bool feedback, UICharacterInfo? info)
    {
        info ??= World.Current.Scene.FindObjectOfType<UICharacterInfo>(includeInactive: true);
        if (info?.buttonPremium?.Transform.Parent is not RectTransform header) return;
        Fit(info);
        if (info.buttonStats != null) PlaceAt(info.buttonStats, 0);
        if (info.buttonLog != null) PlaceAt(info.buttonLog, 1);
        PlaceAt(info.buttonPremium, 2);
        entry.Transform.SetParent(header, worldPositionStays: false);
        PlaceAt(entry, feedback ? 4 : 3);
        MatchTabStyle(entry, info.buttonStats);
        if (entry.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2((feedback ? 30 - 4 : 0) / 2f, 0), new Vector2(-(feedback ? 30 + 4 : 8), -8));
            label.FontSize = LabelFontSize;
        }
        if (feedback) AddEnvelope((RectTransform)entry.Transform);
    }

    /// <summary>A tab in slot 0..4: 148 × 50, centred at 84 + 156 × slot from the header's left, texts sized 12 to 20.</summary>
    public static void PlaceAt(Button button, int index)
    {
        var rect = (RectTransform)button.Transform;
        rect.Set(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0.5f), new Vector2(FirstCentre + Step * index, -36), new Vector2(TabWidth, RowHeight));
        foreach (var text in button.GetComponentsInChildren<TextLabel>(includeInactive: true))
        {
            text.AutoSize = true;
            text.MinFontSize = 12;
            text.MaxFontSize = 20;
        }
    }

    /// <summary>Gives an entry the reference tab's look; a tab already styled is left alone.</summary>
    public static void MatchTabStyle(Button? entry, Button? reference)
    {
        if (entry?.GetComponent<Image>() is not { } image || reference?.GetComponent<Image>() is not { } look) return;
        var outline = entry.GetComponent<Outline>();
        if (image.Sprite == look.Sprite && outline is not { Enabled: true }) return;
        image.Sprite = look.Sprite;
        image.Type = look.Type;
        image.Color = look.Color;
        entry.TargetGraphic = image;
        entry.Colors = reference.Colors;
        if (outline != null) outline.Enabled = false;
        if (entry.GetComponentInChildren<TextLabel>(includeInactive: true) is { } label)
        {
            label.FontStyle = FontStyle.Bold;
            label.Color = TabTextColor;
        }
    }

    static void AddEnvelope(RectTransform entry)
    {
        if (entry.Find(IconName) != null) return;
        var icon = new SceneObject(IconName, new RectTransform()) { Layer = entry.SceneObject.Layer };
        var rect = (RectTransform)icon.Transform;
        rect.SetParent(entry, worldPositionStays: false);
        rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(7, 0), new Vector2(20, 20));
        var switchedOff = icon.AddComponent<Image>();
        switchedOff.Enabled = false;
        foreach (var (at, length, angle) in Envelope) Stroke(rect, at, length, angle);
    }

    /// <summary>One line of the envelope: a thin bar about the icon's centre, turned by the angle.</summary>
    public static Image Stroke(RectTransform parent, Vector2 position, float width, float angle)
    {
        var stroke = new SceneObject(StrokeName, new RectTransform()) { Layer = parent.SceneObject.Layer };
        var rect = (RectTransform)stroke.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        rect.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), position, new Vector2(width, 1.5f));
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180);
        var image = stroke.AddComponent<Image>();
        image.Color = StrokeColor;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Keeps the header fitted: the entries styled, five equal cells, and the refresh button docked.</summary>
    public static void Fit(UICharacterInfo? info)
    {
        if (info?.buttonPremium == null || info.panel == null) return;
        if (info.buttonPremium.Transform.Parent is RectTransform header)
        {
            foreach (var name in EntryNames)
                if (header.Find(name)?.SceneObject.GetComponent<Button>() is { } entry) MatchTabStyle(entry, info.buttonStats);
            if (header.SceneObject.GetComponent<GridLayoutGroup>() is { } grid) FitGrid(header, grid);
        }
        DockRefresh(info);
    }

    /// <summary>The cell width the header's grid gives five columns: never below 1.</summary>
    public static float CellWidth(float headerWidth, Padding padding, float spacing) =>
        Math.Max(1, (headerWidth - padding.Horizontal - (Columns - 1) * spacing) / Columns);

    static void FitGrid(RectTransform header, GridLayoutGroup grid)
    {
        if (grid.Constraint != GridConstraint.FixedColumnCount || grid.ConstraintCount != Columns)
        {
            grid.Constraint = GridConstraint.FixedColumnCount;
            grid.ConstraintCount = Columns;
        }
        var cell = new Vector2(CellWidth(header.Size.X, grid.Padding, grid.Spacing.X), RowHeight);
        if (Vector2.DistanceSquared(grid.CellSize, cell) > 1e-6f) grid.CellSize = cell;
    }

    static void DockRefresh(UICharacterInfo info)
    {
        if (info.buttonRefresh is not { } refresh || info.panel!.Transform is not RectTransform panel) return;
        var rect = (RectTransform)refresh.Transform;
        if (rect.Parent != panel) rect.SetParent(panel, worldPositionStays: false);
        if (rect.AnchoredPosition != RefreshOffset || rect.Size != RefreshSize)
            rect.Set(Vector2.One, Vector2.One, Vector2.One, RefreshOffset, RefreshSize);
        var show = info.logPanel is { ActiveSelf: true };
        if (refresh.SceneObject.ActiveSelf != show) refresh.SceneObject.SetActive(show);
    }
}
