using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

// Billboard particles and sprite-sheet frames: built at draw time for the drawing camera, since
// which way a billboard faces depends on it.
public sealed partial class ParticleSystem
{
    static readonly Material defaultBillboardMaterial = new("particles") { Lit = false, Queue = RenderQueue.Transparent };

    readonly List<Vector3> quadPositions = new();
    readonly List<Vector2> quadUvs = new();
    readonly List<Color> quadColors = new();

    public ParticleRenderMode RenderMode { get; set; } = ParticleRenderMode.Mesh;
    /// <summary>A stretched billboard's length in sizes when at rest.</summary>
    public float LengthScale { get; set; } = 1;
    /// <summary>What each unit of speed adds to a stretched billboard's length, in sizes.</summary>
    public float VelocityScale { get; set; }
    /// <summary>The least a billboard is drawn, as a share of the picture's height.</summary>
    public float MinParticleSize { get; set; }

    /// <summary>Sprite mode: the frames a particle steps through (all on one texture).</summary>
    public Sprite[] SheetSprites { get; set; } = [];
    /// <summary>Grid mode (without sprites): the material's texture cut into columns and rows, frames read row by row from the top-left.</summary>
    public (int Columns, int Rows) SheetTiles { get; set; } = (1, 1);
    /// <summary>The frame over the normalised age, 0 the first and 1 past the last frame of a cycle.</summary>
    public KeyedCurve FrameOverLifetime { get; set; } = [(0, 0), (1, 1)];
    /// <summary>How many times a particle runs through the frames in its life.</summary>
    public int SheetCycles { get; set; } = 1;

    public int SheetFrameCount => SheetSprites.Length > 0 ? SheetSprites.Length : Math.Max(SheetTiles.Columns, 1) * Math.Max(SheetTiles.Rows, 1);

    /// <summary>The sheet frame at the normalised age; the last frame once the last cycle is over.</summary>
    public int FrameAt(float t)
    {
        var count = SheetFrameCount;
        if (count <= 1) return 0;
        var cycles = Math.Max(SheetCycles, 1);
        var index = (int)MathF.Floor(FrameOverLifetime.Evaluate(t) * count * cycles);
        if (index >= count * cycles) return count - 1;
        return Math.Max(index, 0) % count;
    }

    public override Bounds LocalBounds => RenderMode == ParticleRenderMode.Mesh ? base.LocalBounds : BillboardBounds();

    // The particles' box in the emitter's space, grown by the largest of them.
    Bounds BillboardBounds()
    {
        if (particles.Count == 0) return default;
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var toLocal);
        var box = new Bounds(LocalCentre(particles[0], toLocal), Vector3.Zero);
        var largest = 0f;
        foreach (var p in particles)
        {
            box.Encapsulate(LocalCentre(p, toLocal));
            largest = MathF.Max(largest, p.size * SizeFactor(p.age / p.lifetime) * MathF.Max(LengthScale, 1));
        }
        box.Expand(largest);
        return box;
    }

    Vector3 LocalCentre(in Particle p, Matrix4x4 toLocal) => WorldSpace ? Vector3.Transform(p.position, toLocal) : p.position;

    internal override void Draw(RenderContext context)
    {
        if (RenderMode == ParticleRenderMode.Mesh)
        {
            base.Draw(context);
            return;
        }
        if (BuildBillboards(ParticleView.Of(context.Camera), quadPositions, quadUvs, quadColors) == 0) return;
        context.DrawTriangles(CollectionsMarshal.AsSpan(quadPositions), CollectionsMarshal.AsSpan(quadUvs), CollectionsMarshal.AsSpan(quadColors),
            Material ?? defaultBillboardMaterial, PropertyBlock, SheetSprites.Length > 0 ? SheetSprites[0].Texture : null);
    }

    /// <summary>
    /// The billboards of the live particles for a view, in world space: two triangles (six
    /// vertices) a particle, uvs in the image's convention (0,0 top-left) on its sheet frame,
    /// each vertex in the particle's colour. Returns the number of particles written.
    /// </summary>
    public int BuildBillboards(ParticleView view, List<Vector3> positions, List<Vector2> uvs, List<Color> colors)
    {
        positions.Clear();
        uvs.Clear();
        colors.Clear();
        var toWorld = Transform.LocalToWorldMatrix;
        var drift = DriftVelocity();
        foreach (var p in particles)
        {
            var t = p.age / p.lifetime;
            var centre = WorldSpace ? p.position : Vector3.Transform(p.position, toWorld);
            var size = p.size * SizeFactor(t);
            if (MinParticleSize > 0) size = MathF.Max(size, MinParticleSize * view.ViewHeightAt(centre));
            var (across, along) = RenderMode == ParticleRenderMode.StretchedBillboard
                ? StretchedAxes(view, centre, WorldSpace ? p.velocity + drift : Transform.TransformDirection(p.velocity + drift), size)
                : RolledAxes(view, p.rotation.Y, size);
            AppendQuad(positions, uvs, centre, across, along, FrameUv(FrameAt(t)));
            var color = ColorOf(p);
            for (var i = 0; i < 6; i++) colors.Add(color);
        }
        return particles.Count;
    }

    static (Vector3 Across, Vector3 Along) RolledAxes(ParticleView view, float roll, float size)
    {
        var (sin, cos) = MathF.SinCos(roll);
        var half = size * 0.5f;
        return ((view.Right * cos + view.Up * sin) * half, (view.Up * cos - view.Right * sin) * half);
    }

    // Along the velocity, as long as the length and velocity scales make it; across it, facing the camera.
    (Vector3 Across, Vector3 Along) StretchedAxes(ParticleView view, Vector3 centre, Vector3 velocity, float size)
    {
        var speed = velocity.Length();
        var direction = speed > 1e-5f ? velocity / speed : view.Up;
        var side = Vector3.Cross(direction, view.Position - centre);
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : view.Right;
        var length = size * (LengthScale + VelocityScale * speed);
        return (side * (size * 0.5f), direction * (length * 0.5f));
    }

    static void AppendQuad(List<Vector3> positions, List<Vector2> uvs, Vector3 centre, Vector3 across, Vector3 along, (Vector2 Min, Vector2 Max) uv)
    {
        Vector3 topLeft = centre - across + along, topRight = centre + across + along;
        Vector3 bottomRight = centre + across - along, bottomLeft = centre - across - along;
        positions.AddRange([topLeft, topRight, bottomRight, topLeft, bottomRight, bottomLeft]);
        Vector2 a = uv.Min, b = new(uv.Max.X, uv.Min.Y), c = uv.Max, d = new(uv.Min.X, uv.Max.Y);
        uvs.AddRange([a, b, c, a, c, d]);
    }

    /// <summary>The frame's corners on its texture, (0,0) the top-left.</summary>
    public (Vector2 Min, Vector2 Max) FrameUv(int frame)
    {
        if (SheetSprites.Length > 0)
        {
            var sprite = SheetSprites[Math.Clamp(frame, 0, SheetSprites.Length - 1)];
            var size = new Vector2(Math.Max(sprite.Texture.Width, 1), Math.Max(sprite.Texture.Height, 1));
            return (new Vector2(sprite.Rect.X, sprite.Rect.Y) / size, new Vector2(sprite.Rect.X + sprite.Rect.Width, sprite.Rect.Y + sprite.Rect.Height) / size);
        }
        var columns = Math.Max(SheetTiles.Columns, 1);
        var rows = Math.Max(SheetTiles.Rows, 1);
        var column = frame % columns;
        var row = frame / columns % rows;
        return (new Vector2((float)column / columns, (float)row / rows), new Vector2((float)(column + 1) / columns, (float)(row + 1) / rows));
    }
}
