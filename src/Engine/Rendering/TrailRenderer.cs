using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// A strip behind a moving object: it notes the transform's position each frame (when it moved at
/// least <see cref="MinVertexDistance"/>) and forgets points older than <see cref="Time"/> seconds.
/// The head is at the object; widths and colours run from the head (start) to the tail (end).
/// </summary>
public class TrailRenderer : Renderer
{
    static readonly Material defaultTrailMaterial = new("trail") { Lit = false, Queue = RenderQueue.Transparent };

    readonly List<(Vector3 position, double time)> points = new();
    readonly List<Vector3> strip = new();
    // Scratch geometry rebuilt every draw; each copy keeps its own.
    [NotCloned] readonly Ribbon ribbon = new();

    public float Time { get; set; } = 2f;
    public float MinVertexDistance { get; set; } = 0.2f;
    public float StartWidth { get; set; } = 1f;
    public float EndWidth { get; set; }
    /// <summary>Scales both widths (a trail that breathes without changing its shape).</summary>
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White.WithAlpha(0);
    public LineAlignment Alignment { get; set; } = LineAlignment.Flat;
    /// <summary>When off, the trail keeps its points but adds none (a ship at rest).</summary>
    public bool Emitting { get; set; } = true;

    public int PointCount => points.Count;

    public void Clear() => points.Clear();

    protected internal override void LateUpdate()
    {
        var now = World!.Clock.Time;
        var cutoff = now - Time;
        var expired = 0;
        while (expired < points.Count && points[expired].time < cutoff) expired++;
        if (expired > 0) points.RemoveRange(0, expired);
        if (!Emitting) return;
        var position = Transform.Position;
        if (points.Count == 0 || Vector3.DistanceSquared(points[^1].position, position) >= MinVertexDistance * MinVertexDistance)
            points.Add((position, now));
    }

    public override Bounds LocalBounds
    {
        get
        {
            var head = Transform.Position;
            var b = Bounds.FromMinMax(head, head);
            foreach (var (p, _) in points) b.Encapsulate(p);
            b.Expand(MathF.Max(StartWidth, EndWidth) * WidthMultiplier);
            return b;
        }
    }

    public override Bounds Bounds => LocalBounds;

    internal override void Draw(RenderContext context)
    {
        strip.Clear();
        var head = Transform.Position;
        if (points.Count == 0 || points[^1].position != head) strip.Add(head);
        for (var i = points.Count - 1; i >= 0; i--) strip.Add(points[i].position);
        ribbon.Clear();
        ribbon.Build(strip, StartWidth, EndWidth, WidthMultiplier, StartColor, EndColor, Alignment, context.CameraPosition);
        context.DrawTriangles(CollectionsMarshal.AsSpan(ribbon.Positions), CollectionsMarshal.AsSpan(ribbon.Uvs), CollectionsMarshal.AsSpan(ribbon.Colors),
            Material ?? defaultTrailMaterial, PropertyBlock, null);
    }
}
