/*
 * Draw walks the canvas's tree depth first, with DrawNode handling one object and calling itself
 * for its children. Matrix, alpha, clip rectangle and mask outline go down as arguments, so
 * siblings cannot affect one another. The single UiDrawContext is shared, and each node refills it
 * before drawing. Every clip pushed on the sink is popped after the children.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Engine.UI;

/// <summary>
/// Draws a canvas's tree: parents before children, siblings in order (later ones on top), faded
/// by canvas groups, clipped by masks. A graphic wholly outside the current clip is skipped.
/// </summary>
internal static class CanvasDrawer
{
    public static void Draw(Canvas canvas, IUiDrawSink sink, Vector2 screenSize)
    {
        var context = new UiDrawContext(sink, canvas, screenSize.Y);
        var root = canvas.RectTransform;
        var parentMatrix = root.Parent?.LocalToWorldMatrix ?? Matrix4x4.Identity;
        DrawNode(root, context, parentMatrix, 1f, null, null);
    }

    static void DrawNode(RectTransform node, UiDrawContext context, Matrix4x4 parentMatrix, float alpha, Rect? clip, Vector2[]? shape)
    {
        var o = node.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var components = o.Components;
        var clips = false;
        Mask? mask = null;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // Under an inherited alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 if it
                    // ignores parent groups.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case Canvas { Enabled: false }:
                    return;
                case Mask { ClipsChildren: true } m:
                    mask = m;
                    clips = true;
                    break;
                case IClipper { ClipsChildren: true }:
                    clips = true;
                    break;
            }
        }
        // Ends the whole branch, including descendants whose own group ignores its parents.
        if (alpha <= 0.001f) return;
        var matrix = node.LocalMatrix * parentMatrix;
        // Must be set before SinkBounds, which maps corners through this context; until then it
        // holds another node's values.
        context.Alpha = alpha;
        context.Matrix = matrix;
        context.ClipShape = shape;
        var bounds = SinkBounds(node, context);
        // Applies to this node's own graphics only. Children are still visited, as they may reach
        // outside its rectangle.
        var visible = clip is not { } c || !c.Intersect(bounds).IsEmpty;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Graphic { IsActiveAndEnabled: true } graphic) continue;
            // Hides just the mask's own graphic; the clipping below still applies.
            if (mask != null && !mask.ShowMaskGraphic && graphic == mask.GetComponent<Graphic>()) continue;
            if (!visible) continue;
            graphic.Draw(context);
        }
        var childClip = clip;
        var childShape = shape;
        if (clips)
        {
            // Nested clips only ever shrink: the child clip is the overlap with the outer one.
            childClip = clip is { } outer ? outer.Intersect(bounds) : bounds;
            context.Sink.PushClip(childClip.Value);
            // Worked out before the children run, because they overwrite the context's matrix.
            // Without an outline the outer shape is passed on.
            if (mask?.LocalOutline is { } outline) childShape = ToSinkShape(outline, context, shape);
        }
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) DrawNode(child, context, matrix, alpha, childClip, childShape);
        if (clips) context.Sink.PopClip();
    }

    /// <summary>A mask outline in sink pixels, cut to the shape of an outer mask.</summary>
    static Vector2[] ToSinkShape(Vector2[] localOutline, UiDrawContext context, Vector2[]? outer)
    {
        var points = localOutline.Select(context.ToSink).ToArray();
        if (outer == null) return points;
        var vertices = new List<UiVertex>();
        var indices = new List<int>();
        // Cuts the outline into a fan around point 0, which needs a convex outline: five points
        // give 0-1-2, 0-2-3 and 0-3-4. Each triangle is clipped to the outer shape, and the
        // outline of the pieces becomes the result.
        for (var i = 1; i + 1 < points.Length; i++)
            ConvexClip.ClipTriangle(new UiVertex(points[0], default, default), new UiVertex(points[i], default, default), new UiVertex(points[i + 1], default, default), outer, vertices, indices);
        var mesh = new UiMesh();
        foreach (var v in vertices) mesh.AddVertex(v.Position, default);
        for (var i = 0; i + 2 < indices.Count; i += 3) mesh.AddTriangle(indices[i], indices[i + 1], indices[i + 2]);
        // If no outline can be formed, the uncut points are used.
        return ConvexClip.OutlineOf(mesh) ?? points;
    }

    /// <summary>The node's rectangle as an axis-aligned sink rectangle (pixels, y down).</summary>
    static Rect SinkBounds(RectTransform node, UiDrawContext context)
    {
        var r = node.Rect;
        var a = context.ToSink(r.Min);
        var b = context.ToSink(new Vector2(r.X, r.YMax));
        var c = context.ToSink(r.Max);
        var d = context.ToSink(new Vector2(r.XMax, r.Y));
        // All four corners are compared, since rotation or the flipped y axis can make any of them
        // the extreme one.
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.FromMinMax(min, max);
    }
}
