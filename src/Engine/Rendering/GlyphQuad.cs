namespace Zav.Engine.Rendering;

/// <summary>A glyph quad of a kept text: its rectangle relative to the text's top-left, its atlas coordinates and colour.</summary>
internal readonly record struct GlyphQuad(float X, float Y, float Width, float Height, float U0, float V0, float U1, float V1,
    byte R, byte G, byte B, byte A);
