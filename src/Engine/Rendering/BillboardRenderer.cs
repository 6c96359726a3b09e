using System.Numerics;
using System.Runtime.InteropServices;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// A camera-facing rectangle in the 3D scene at the transform plus an offset: a sprite, or a plain
/// colour when it has none. <see cref="Fill"/> below 1 draws a horizontal bar: the filled part from
/// the left in <see cref="Color"/>, the rest in <see cref="BackColor"/> (health bars over ships).
/// </summary>
public class BillboardRenderer : Renderer
{
    static readonly Material defaultBillboardMaterial = new("billboard") { Lit = false, Queue = RenderQueue.Transparent };

    readonly List<Vector3> positions = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();

    public Sprite? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Vector3 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
    public float Fill { get; set; } = 1f;
    public Color BackColor { get; set; } = new(0, 0, 0, 0.6f);

    public override Bounds LocalBounds
    {
        get
        {
            var r = MathF.Max(Size.X, Size.Y) * 0.5f;
            return new Bounds(Offset, new Vector3(r * 2));
        }
    }

    /// <summary>Billboards ignore the transform's rotation and scale: they always face the camera at their size.</summary>
    public override Bounds Bounds
    {
        get
        {
            var local = LocalBounds;
            return new Bounds(Transform.Position + local.Center, local.Size);
        }
    }

    internal override void Draw(RenderContext context)
    {
        positions.Clear();
        uvs.Clear();
        colors.Clear();
        var centre = Transform.Position + Offset;
        var right = context.CameraRight;
        var up = context.CameraUp;
        var fill = System.Math.Clamp(Fill, 0f, 1f);
        Texture? texture = null;
        if (Sprite != null && fill >= 1f)
        {
            SpriteQuads.Append(positions, uvs, Sprite, centre, right, up, Size, Sprite.HasBorder, Size.X / Sprite.Rect.Width);
            for (var i = 0; i < positions.Count; i++) colors.Add(Color);
            texture = Sprite.Texture;
        }
        else
        {
            var left = centre - right * (Size.X * 0.5f);
            AddRect(left, right, up, 0, fill, Color);
            AddRect(left, right, up, fill, 1f, BackColor);
        }
        context.DrawTriangles(CollectionsMarshal.AsSpan(positions), CollectionsMarshal.AsSpan(uvs), CollectionsMarshal.AsSpan(colors),
            Material ?? defaultBillboardMaterial, PropertyBlock, texture);
    }

    void AddRect(Vector3 left, Vector3 right, Vector3 up, float from, float to, Color color)
    {
        if (to <= from || color.A <= 0) return;
        var h = up * (Size.Y * 0.5f);
        Vector3 a = left + right * (from * Size.X) + h, b = left + right * (to * Size.X) + h;
        Vector3 c = b - 2 * h, d = a - 2 * h;
        positions.AddRange([a, b, c, a, c, d]);
        for (var i = 0; i < 6; i++) { uvs.Add(Vector2.Zero); colors.Add(color); }
    }
}
