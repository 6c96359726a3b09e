using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>Builds a strip of triangles along points, with a width and colour at each point.</summary>
internal sealed class Ribbon
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color> Colors = new();

    public void Clear()
    {
        Positions.Clear();
        Uvs.Clear();
        Colors.Clear();
    }

    /// <summary>Appends the strip; widths and colours are sampled by the point's fraction along the line (0..1).</summary>
    public void Build(IReadOnlyList<Vector3> points, Func<float, float> width, Func<float, Color> color, LineAlignment alignment, Vector3 cameraPosition)
    {
        var count = points.Count;
        if (count < 2) return;
        Vector3 previousLeft = default, previousRight = default;
        Color previousColor = default;
        float previousT = 0;
        for (var i = 0; i < count; i++)
        {
            var t = (float)i / (count - 1);
            var tangent = i == 0 ? points[1] - points[0] : i == count - 1 ? points[i] - points[i - 1] : points[i + 1] - points[i - 1];
            var normal = alignment == LineAlignment.Flat ? Vector3.UnitY : cameraPosition - points[i];
            var side = Vector3.Cross(tangent, normal);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitX;
            var half = side * (width(t) * 0.5f);
            var left = points[i] - half;
            var right = points[i] + half;
            var c = color(t);
            if (i > 0)
            {
                Positions.AddRange([previousLeft, previousRight, right, previousLeft, right, left]);
                Uvs.AddRange([new(previousT, 0), new(previousT, 1), new(t, 1), new(previousT, 0), new(t, 1), new(t, 0)]);
                Colors.AddRange([previousColor, previousColor, c, previousColor, c, c]);
            }
            previousLeft = left;
            previousRight = right;
            previousColor = c;
            previousT = t;
        }
    }
}
