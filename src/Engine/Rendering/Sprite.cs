using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>
/// A region of a texture with a pivot and 9-slice borders. The rect is in texture pixels from the
/// top-left corner; the pivot is relative to the rect (0,0 top-left, 1,1 bottom-right); the border
/// is (left, top, right, bottom) in pixels and stays unscaled when the sprite is drawn sliced.
/// </summary>
public sealed class Sprite
{
    public Sprite(Texture texture, Rect? rect = null, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Name = name ?? texture.Name;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public Vector4 Border { get; }
    public float PixelsPerUnit { get; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>The size in world units when drawn in the world.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>Cuts a sheet into frames of a grid, row by row from the top-left.</summary>
    public static Sprite[] Sheet(Texture texture, int columns, int rows, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        if (columns <= 0 || rows <= 0) throw new ArgumentOutOfRangeException(nameof(columns), "[Rendering] a sheet needs at least one row and column");
        var w = (float)texture.Width / columns;
        var h = (float)texture.Height / rows;
        var frames = new Sprite[columns * rows];
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < columns; c++)
                frames[r * columns + c] = new Sprite(texture, new Rect(c * w, r * h, w, h), pivot, default, pixelsPerUnit, $"{texture.Name}_{r * columns + c}");
        return frames;
    }
}
