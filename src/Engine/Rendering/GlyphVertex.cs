using System.Runtime.InteropServices;

namespace Zav.Engine.Rendering;

/// <summary>One corner of a glyph quad as the graphics library's default shader reads it: position, texture coordinate, colour.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GlyphVertex
{
    public const int Stride = 24;
    public const int TexCoordOffset = 12;
    public const int ColorOffset = 20;

    public float X, Y, Z;
    public float U, V;
    public byte R, G, B, A;
}
