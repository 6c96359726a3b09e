/*
 * Collects the vertices of a graphic and the index triples that join them into triangles. Vertices
 * go in first, because AddVertex returns the index that AddTriangle needs; AddQuad does both
 * steps. Clear empties both lists together, since indices left behind would point at vertices that
 * are gone.
 */
using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>Triangles a graphic fills in its local space; rebuilt only when the graphic is marked dirty.</summary>
public sealed class UiMesh
{
    readonly List<UiVertex> vertices = new();
    readonly List<int> indices = new();

    public IReadOnlyList<UiVertex> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;
    public int VertexCount => vertices.Count;

    internal List<UiVertex> VertexList => vertices;
    internal List<int> IndexList => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv = default)
    {
        vertices.Add(new UiVertex(position, color, uv));
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        // Indices are stored as given, so each must come from an AddVertex call made since the
        // last Clear.
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A quad from its lower-left and upper-right corners with the matching uv corners.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color color, Vector2 uvMin, Vector2 uvMax)
    {
        var i = AddVertex(min, color, uvMin);
        AddVertex(new Vector2(min.X, max.Y), color, new Vector2(uvMin.X, uvMax.Y));
        AddVertex(max, color, uvMax);
        AddVertex(new Vector2(max.X, min.Y), color, new Vector2(uvMax.X, uvMin.Y));
        // With i = 4 the corners are 4 lower-left, 5 upper-left, 6 upper-right and 7 lower-right.
        // Triangles 4-5-6 and 6-7-4 share a diagonal and wind the same way.
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public void AddQuad(Vector2 min, Vector2 max, Color color) => AddQuad(min, max, color, Vector2.Zero, Vector2.One);
}
