using System.Numerics;
using Zav.Engine.UI;

namespace Zav.Game.UI;

/// <summary>
/// A small line symbol drawn in code in the graphic's colour, so that windows built in code need no
/// sprite for a check mark, an arrow, a crown or a crate. Points are fractions of the rectangle with
/// (0, 0) at its lower-left corner; stroke widths are in the rectangle's own units, so a larger glyph
/// keeps thin lines. It takes no pointer hits; a caller that changes <see cref="symbol"/> marks the
/// vertices dirty itself.
/// </summary>
public sealed class CaptainGlyph : Graphic
{
    public enum Symbol { Check, Down, Up, Play, Clock, Target, Tools, Dot, Close, Group, Crown, Swords, Compass, Crate, Sparkle, Tower, Search }

    const float Stroke = 1.3f;
    const int CircleSegments = 32;

    public Symbol symbol = Symbol.Check;

    [Zav.Engine.Core.NotCloned] UiMesh? building;

    // The drawing of each symbol, indexed by its value.
    static readonly Action<CaptainGlyph>[] Drawings =
    [
        g => { g.Line(0.16f, 0.5f, 0.4f, 0.25f); g.Line(0.4f, 0.25f, 0.86f, 0.8f); },
        g => { g.Line(0.16f, 0.68f, 0.5f, 0.32f); g.Line(0.5f, 0.32f, 0.84f, 0.68f); },
        g => { g.Line(0.16f, 0.32f, 0.5f, 0.68f); g.Line(0.5f, 0.68f, 0.84f, 0.32f); },
        g => g.Triangle(g.Point(0.2f, 0.12f), g.Point(0.85f, 0.5f), g.Point(0.2f, 0.88f)),
        g => { g.Circle(0.5f, 0.5f, 0.42f, fill: false); g.Line(0.5f, 0.5f, 0.5f, 0.79f); g.Line(0.5f, 0.5f, 0.72f, 0.36f); },
        g =>
        {
            g.Circle(0.5f, 0.5f, 0.31f, fill: false);
            g.Circle(0.5f, 0.5f, 0.07f, fill: true);
            g.Line(0.5f, 0, 0.5f, 0.28f); g.Line(0.5f, 0.72f, 0.5f, 1); g.Line(0, 0.5f, 0.28f, 0.5f); g.Line(0.72f, 0.5f, 1, 0.5f);
        },
        g =>
        {
            g.Line(0.17f, 0.17f, 0.77f, 0.77f, 2); g.Line(0.26f, 0.81f, 0.83f, 0.17f, 2);
            g.Line(0.55f, 0.82f, 0.83f, 0.58f, 3); g.Line(0.17f, 0.65f, 0.35f, 0.84f, 3);
            g.Line(0.1f, 0.77f, 0.19f, 0.91f); g.Line(0.19f, 0.91f, 0.35f, 0.84f);
        },
        g => g.Circle(0.5f, 0.5f, 0.42f, fill: true),
        g => { g.Line(0.18f, 0.18f, 0.82f, 0.82f); g.Line(0.18f, 0.82f, 0.82f, 0.18f); },
        g => { g.Boat(0.02f, 0.55f); g.Boat(0.47f, 0.5f); },
        g => g.Polyline(0.88f, 0.22f, 0.12f, 0.22f, 0.04f, 0.75f, 0.3f, 0.52f, 0.5f, 0.91f, 0.7f, 0.52f, 0.96f, 0.75f, 0.88f, 0.22f),
        g =>
        {
            g.Line(0.15f, 0.15f, 0.82f, 0.85f, 2); g.Line(0.85f, 0.15f, 0.18f, 0.85f, 2);
            g.Line(0.12f, 0.36f, 0.36f, 0.12f); g.Line(0.64f, 0.12f, 0.88f, 0.36f);
            g.Line(0.65f, 0.76f, 0.82f, 0.85f); g.Line(0.82f, 0.85f, 0.76f, 0.66f);
            g.Line(0.35f, 0.76f, 0.18f, 0.85f); g.Line(0.18f, 0.85f, 0.24f, 0.66f);
        },
        g =>
        {
            g.Circle(0.5f, 0.5f, 0.4f, fill: false);
            g.Line(0.5f, 0.02f, 0.5f, 0.98f); g.Line(0.02f, 0.5f, 0.98f, 0.5f);
            g.Triangle(g.Point(0.34f, 0.38f), g.Point(0.62f, 0.8f), g.Point(0.58f, 0.4f));
        },
        g =>
        {
            g.Polyline(0.12f, 0.15f, 0.88f, 0.15f, 0.88f, 0.85f, 0.12f, 0.85f, 0.12f, 0.15f);
            g.Line(0.15f, 0.18f, 0.85f, 0.82f); g.Line(0.15f, 0.82f, 0.85f, 0.18f);
        },
        g => g.Polyline(0.5f, 0.96f, 0.62f, 0.62f, 0.96f, 0.5f, 0.62f, 0.38f, 0.5f, 0.04f, 0.38f, 0.38f, 0.04f, 0.5f, 0.38f, 0.62f, 0.5f, 0.96f),
        g =>
        {
            g.Line(0.18f, 0.12f, 0.82f, 0.12f); g.Line(0.27f, 0.12f, 0.27f, 0.82f); g.Line(0.73f, 0.12f, 0.73f, 0.82f);
            g.Line(0.18f, 0.82f, 0.82f, 0.82f); g.Line(0.18f, 0.82f, 0.18f, 0.98f); g.Line(0.82f, 0.82f, 0.82f, 0.98f);
            g.Line(0.5f, 0.82f, 0.5f, 0.98f);
        },
        g => { g.Circle(0.42f, 0.58f, 0.3f, fill: false); g.Line(0.63f, 0.37f, 0.9f, 0.1f, 2.4f); },
    ];

    public CaptainGlyph() => RaycastTarget = false;

    protected override void OnPopulateMesh(UiMesh target)
    {
        var index = (int)symbol;
        if (index < 0 || index >= Drawings.Length) return;
        building = target;
        Drawings[index](this);
        building = null;
    }

    Vector2 Point(float x, float y)
    {
        var r = RectTransform.Rect;
        return new Vector2(r.X + r.Width * x, r.Y + r.Height * y);
    }

    // A quad along the stroke, its ends cut square at the end points.
    void Line(float x1, float y1, float x2, float y2, float thickness = Stroke)
    {
        var p1 = Point(x1, y1);
        var p2 = Point(x2, y2);
        var normal = new Vector2(-(p2.Y - p1.Y), p2.X - p1.X);
        if (normal == Vector2.Zero) return;
        var h = Vector2.Normalize(normal) * (thickness / 2);
        var mesh = building!;
        var a = mesh.AddVertex(p1 - h, Color);
        mesh.AddVertex(p1 + h, Color);
        mesh.AddVertex(p2 + h, Color);
        mesh.AddVertex(p2 - h, Color);
        mesh.AddTriangle(a, a + 1, a + 2);
        mesh.AddTriangle(a + 2, a + 3, a);
    }

    /// <summary>Strokes through the points given as x, y pairs, one after the other.</summary>
    void Polyline(params float[] points)
    {
        for (var i = 0; i + 3 < points.Length; i += 2) Line(points[i], points[i + 1], points[i + 2], points[i + 3]);
    }

    void Triangle(Vector2 a, Vector2 b, Vector2 c)
    {
        var mesh = building!;
        var first = mesh.AddVertex(a, Color);
        mesh.AddVertex(b, Color);
        mesh.AddVertex(c, Color);
        mesh.AddTriangle(first, first + 1, first + 2);
    }

    // In fractions of the rectangle: in a rectangle that is not square the circle is an ellipse.
    void Circle(float x, float y, float radius, bool fill)
    {
        for (var i = 0; i < CircleSegments; i++)
        {
            var (from, to) = (i * MathF.PI / 16, (i + 1) * MathF.PI / 16);
            var (x1, y1) = (x + radius * MathF.Cos(from), y + radius * MathF.Sin(from));
            var (x2, y2) = (x + radius * MathF.Cos(to), y + radius * MathF.Sin(to));
            if (fill) Triangle(Point(x, y), Point(x1, y1), Point(x2, y2));
            else Line(x1, y1, x2, y2);
        }
    }

    void Boat(float x, float s)
    {
        Line(x, 0.22f, x + 0.18f * s, 0.12f);
        Line(x + 0.18f * s, 0.12f, x + 0.78f * s, 0.12f);
        Line(x + 0.78f * s, 0.12f, x + s, 0.22f);
        Line(x, 0.22f, x + s, 0.22f);
        Line(x + 0.5f * s, 0.23f, x + 0.5f * s, 0.92f);
        Triangle(Point(x + 0.45f * s, 0.87f), Point(x + 0.08f * s, 0.32f), Point(x + 0.45f * s, 0.32f));
        Triangle(Point(x + 0.56f * s, 0.74f), Point(x + 0.56f * s, 0.32f), Point(x + 0.94f * s, 0.32f));
    }
}
