/*
 * Passes UI triangles, text and clip rectangles on to Draw2D. DrawTriangles splits the vertices
 * into separate position, colour and uv arrays, then FrontFacing reads those positions to reorder
 * the indices. The arrays are scratch space reused by each call on the instance, so calls must not
 * overlap.
 */
using System.Numerics;
using Zav.Engine.Rendering;
using Zav.Engine.Text;

namespace Zav.Engine.UI;

/// <summary>Draws the UI with the renderer's 2D drawing (GUI space: pixels, y down).</summary>
public sealed class Draw2DSink : IUiDrawSink
{
    public static readonly Draw2DSink Instance = new();

    Vector2[] positions = new Vector2[64];
    Color[] colors = new Color[64];
    Vector2[] uvs = new Vector2[64];
    int[] ordered = new int[96];

    public void DrawTriangles(ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<int> indices, Texture? texture)
    {
        // The three vertex arrays grow together, so one length stands for all. Growth at least
        // doubles: 65 vertices give 128 slots, 300 give 300.
        if (positions.Length < vertices.Length)
        {
            var size = System.Math.Max(vertices.Length, positions.Length * 2);
            positions = new Vector2[size];
            colors = new Color[size];
            uvs = new Vector2[size];
        }
        for (var i = 0; i < vertices.Length; i++)
        {
            positions[i] = vertices[i].Position;
            colors[i] = vertices[i].Color;
            uvs[i] = vertices[i].Uv;
        }
        var n = vertices.Length;
        Draw2D.Triangles(positions.AsSpan(0, n), FrontFacing(indices), colors.AsSpan(0, n), texture != null ? uvs.AsSpan(0, n) : default, texture);
    }

    /// <summary>The device culls back faces: every triangle is given in the winding it draws.</summary>
    ReadOnlySpan<int> FrontFacing(ReadOnlySpan<int> indices)
    {
        // Positions must already hold this call's vertices. The result is a view of the shared
        // buffer, valid until the next call.
        if (ordered.Length < indices.Length) ordered = new int[System.Math.Max(indices.Length, ordered.Length * 2)];
        for (var i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            var ab = positions[b] - positions[a];
            var ac = positions[c] - positions[a];
            var cross = ab.X * ac.Y - ab.Y * ac.X;
            ordered[i] = a;
            // Swapping b and c reverses a positive cross: (0,0), (1,0), (0,1) gives 1 and goes out
            // as a, c, b. Zero-area triangles keep their order.
            ordered[i + 1] = cross > 0 ? c : b;
            ordered[i + 2] = cross > 0 ? b : c;
        }
        // An incomplete last triangle is dropped: 8 indices yield 6.
        return ordered.AsSpan(0, indices.Length - indices.Length % 3);
    }

    public void DrawText(string text, Vector2 topLeft, float fontSize, FontStyle style, Color color) =>
        Draw2D.Text(text, topLeft, fontSize, style, color);

    public void PushClip(Rect screenRect) => Draw2D.PushClip(screenRect);
    public void PopClip() => Draw2D.PopClip();
}
