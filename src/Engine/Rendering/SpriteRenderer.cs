/*
 * Rebuilds a sprite's triangles in world space on every draw and hands them to the render context
 * with a colour per vertex. LocalBounds and Draw both take their size from DrawnSize, so the box
 * matches the drawn quad. The vertex lists are kept between draws to reuse their memory.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>
/// Draws a sprite on its transform's xy plane (facing -z), pivot at the transform. Lay it on the
/// sea by turning the object 90° about x. Without a material it is unlit and transparent.
/// </summary>
public class SpriteRenderer : Renderer
{
    static readonly Material defaultSpriteMaterial = new("sprite") { Lit = false, Queue = RenderQueue.Transparent };

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public SpriteDrawMode DrawMode { get; set; }
    /// <summary>The world size when sliced.</summary>
    public Vector2 Size { get; set; } = Vector2.One;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    readonly List<Vector3> positions = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();

    /// <summary>
    /// Size counts only in Sliced mode; a sliced sprite without a border is stretched whole.
    /// </summary>
    Vector2 DrawnSize => Sprite == null ? Vector2.Zero : DrawMode == SpriteDrawMode.Sliced ? Size : Sprite.WorldSize;

    public override Bounds LocalBounds
    {
        get
        {
            if (Sprite == null) return default;
            var size = DrawnSize;
            // The pivot's y runs down from the top while local y runs up, hence 1 - y: a
            // top-centre pivot (0.5, 0) with size (2, 1) spans (-1, -1) to (1, 0).
            var min = new Vector2(-Sprite.Pivot.X * size.X, -(1 - Sprite.Pivot.Y) * size.Y);
            return Bounds.FromMinMax(new Vector3(min, 0), new Vector3(min + size, 0));
        }
    }

    internal override void Draw(RenderContext context)
    {
        if (Sprite == null) return;
        positions.Clear();
        uvs.Clear();
        var m = Transform.LocalToWorldMatrix;
        var origin = Vector3.Transform(Vector3.Zero, m);
        // TransformNormal drops the translation but keeps rotation and scale, so the axes' lengths
        // carry the transform's scale into the quad.
        var right = Vector3.TransformNormal(Vector3.UnitX, m);
        var up = Vector3.TransformNormal(Vector3.UnitY, m);
        SpriteQuads.Append(positions, uvs, Sprite, origin, right, up, DrawnSize, DrawMode == SpriteDrawMode.Sliced, 1f / Sprite.PixelsPerUnit, FlipX, FlipY);
        var material = Material ?? defaultSpriteMaterial;
        colors.Clear();
        // Slicing changes the vertex count, so colours are filled only after Append.
        for (var i = 0; i < positions.Count; i++) colors.Add(Color);
        context.DrawTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions),
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs), System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors),
            material, PropertyBlock, Sprite.Texture);
    }
}
