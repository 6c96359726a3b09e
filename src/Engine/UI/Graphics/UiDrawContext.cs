using System.Numerics;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>The state a graphic draws under: the sink, the screen height (to flip y), the alpha of the groups above and the node's matrix.</summary>
public sealed class UiDrawContext
{
    readonly List<UiVertex> transformed = new();

    internal UiDrawContext(IUiDrawSink sink, Canvas canvas, float screenHeight)
    {
        Sink = sink;
        Canvas = canvas;
        ScreenHeight = screenHeight;
    }

    public IUiDrawSink Sink { get; }
    public Canvas Canvas { get; }
    public float ScreenHeight { get; }
    public float Alpha { get; internal set; } = 1f;
    /// <summary>The convex shape meshes are cut to (sink pixels), from the masks above; null for none.</summary>
    internal Vector2[]? ClipShape { get; set; }

    readonly List<UiVertex> clipped = new();
    readonly List<int> clippedIndices = new();

    /// <summary>The state tint of the graphic being drawn.</summary>
    public Color Tint { get; set; } = Color.White;
    public Matrix4x4 Matrix { get; internal set; } = Matrix4x4.Identity;

    /// <summary>A local point as a sink point (pixels, y down).</summary>
    public Vector2 ToSink(Vector2 local)
    {
        var w = Vector3.Transform(new Vector3(local, 0), Matrix);
        var s = Canvas.WorldToScreen(w);
        return new Vector2(s.X, ScreenHeight - s.Y);
    }

    /// <summary>Pixels per local unit along x (canvas scale times node scales).</summary>
    public float Scale
    {
        get
        {
            var a = ToSink(Vector2.Zero);
            var b = ToSink(Vector2.UnitX);
            return Vector2.Distance(a, b);
        }
    }

    /// <summary>
    /// Draws a mesh built in local space, faded by the groups above, optionally shifted in local
    /// units and with every vertex recoloured (outlines and shadows keep only the vertices' alpha).
    /// </summary>
    public void DrawMesh(UiMesh mesh, Texture? texture, Vector2 offset = default, Color? recolour = null)
    {
        if (mesh.VertexCount == 0) return;
        transformed.Clear();
        foreach (var v in mesh.VertexList)
        {
            var c = recolour is { } r ? r.WithAlpha(r.A * v.Color.A * Tint.A) : v.Color * Tint;
            transformed.Add(new UiVertex(ToSink(v.Position + offset), c.WithAlpha(c.A * Alpha), v.Uv));
        }
        if (ClipShape is { } shape)
        {
            clipped.Clear();
            clippedIndices.Clear();
            var idx = mesh.IndexList;
            for (var i = 0; i + 2 < idx.Count; i += 3)
                ConvexClip.ClipTriangle(transformed[idx[i]], transformed[idx[i + 1]], transformed[idx[i + 2]], shape, clipped, clippedIndices);
            if (clippedIndices.Count > 0)
                Sink.DrawTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clipped),
                    System.Runtime.InteropServices.CollectionsMarshal.AsSpan(clippedIndices), texture);
            return;
        }
        Sink.DrawTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(transformed),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(mesh.IndexList), texture);
    }
}
