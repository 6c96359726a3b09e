using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>Turns a sprite into world-space triangles on a plane given by two axes.</summary>
internal static class SpriteQuads
{
    /// <summary>
    /// Appends the triangles of a sprite of the given world size with its pivot at the origin point,
    /// spanning <paramref name="right"/> and <paramref name="up"/>; sliced sprites keep their border
    /// at <paramref name="unitsPerPixel"/>.
    /// </summary>
    public static void Append(List<Vector3> positions, List<Vector2> uvs, Sprite sprite, Vector3 origin, Vector3 right, Vector3 up,
        Vector2 size, bool sliced, float unitsPerPixel, bool flipX = false, bool flipY = false)
    {
        var texture = sprite.Texture;
        // The sprite's rect in GUI terms: x right, y down, with the pivot measured from the top-left.
        var topLeft = -new Vector2(sprite.Pivot.X * size.X, sprite.Pivot.Y * size.Y);
        var destination = new Rect(topLeft.X, topLeft.Y, size.X, size.Y);
        IEnumerable<(Rect source, Rect destination)> parts = sliced && sprite.HasBorder
            ? Draw2D.NineSliceParts(sprite.Rect, sprite.Border, destination, unitsPerPixel)
            : [(sprite.Rect, destination)];
        foreach (var (src, dst) in parts)
        {
            float u0 = src.X / texture.Width, u1 = src.XMax / texture.Width;
            float v0 = src.Y / texture.Height, v1 = src.YMax / texture.Height;
            if (flipX) (u0, u1) = (u1, u0);
            if (flipY) (v0, v1) = (v1, v0);
            Vector3 Corner(float x, float y) => origin + right * x - up * y;
            Vector3 a = Corner(dst.X, dst.Y), b = Corner(dst.XMax, dst.Y), c = Corner(dst.XMax, dst.YMax), d = Corner(dst.X, dst.YMax);
            positions.AddRange([a, b, c, a, c, d]);
            uvs.AddRange([new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v0), new(u1, v1), new(u0, v1)]);
        }
    }
}
