/*
 * Draws a strip through a list of points by building its triangles anew on each draw. Draw copies
 * the points into world space, closes the loop if asked, has the ribbon build the geometry and
 * passes its positions, UVs and colours to the context. The scratch lists are reused between
 * draws, so they must be cleared before they are filled.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>A strip through points, in world space or the transform's space, with widths and colours from start to end.</summary>
public class LineRenderer : Renderer
{
    static readonly Material defaultLineMaterial = new("line") { Lit = false, Queue = RenderQueue.Transparent };

    // Scratch geometry rebuilt every draw; each copy keeps its own.
    [NotCloned] readonly Ribbon ribbon = new();
    readonly List<Vector3> worldPoints = new();
    Vector3[] positions = [];

    public Vector3[] Positions
    {
        get => positions;
        // Null becomes an empty array. The caller's array is kept, not copied, so later changes to
        // its elements show in the next draw.
        set => positions = value ?? [];
    }

    public bool UseWorldSpace { get; set; } = true;
    public bool Loop { get; set; }
    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public LineAlignment Alignment { get; set; }

    public override Bounds LocalBounds
    {
        get
        {
            if (positions.Length == 0) return default;
            var b = Bounds.FromMinMax(positions[0], positions[0]);
            foreach (var p in positions) b.Encapsulate(p);
            // The strip reaches sideways past its points, so the box grows by the wider end's
            // width.
            b.Expand(MathF.Max(StartWidth, EndWidth));
            return b;
        }
    }

    public override Bounds Bounds => UseWorldSpace ? LocalBounds : base.Bounds;

    internal override void Draw(RenderContext context)
    {
        worldPoints.Clear();
        var m = Transform.LocalToWorldMatrix;
        foreach (var p in positions) worldPoints.Add(UseWorldSpace ? p : Vector3.Transform(p, m));
        // Repeating the first point closes the strip: A, B, C becomes A, B, C, A. Two points would
        // only retrace their one segment.
        if (Loop && worldPoints.Count > 2) worldPoints.Add(worldPoints[0]);
        ribbon.Clear();
        ribbon.Build(worldPoints, StartWidth, EndWidth, 1f, StartColor, EndColor, Alignment, context.CameraPosition);
        context.DrawTriangles(CollectionsMarshal.AsSpan(ribbon.Positions), CollectionsMarshal.AsSpan(ribbon.Uvs), CollectionsMarshal.AsSpan(ribbon.Colors),
            Material ?? defaultLineMaterial, PropertyBlock, null);
    }
}
