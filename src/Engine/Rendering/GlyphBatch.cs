using System.Numerics;
using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>
/// Collects kept label glyphs over the overlay and draws them from one vertex buffer with the
/// library's default shader, a few calls per frame instead of several per glyph. The quads keep
/// their order, their corners and their triangulation, so the pixels are those of drawing each
/// glyph through the library's batch. Whoever draws anything else in between flushes first.
/// </summary>
internal static unsafe class GlyphBatch
{
    // Each draw indexes its quads with 16-bit indices, the library's element type; its own batch holds as many quads.
    const int QuadsPerDraw = 8192;
    // Where the library's own 2D batch puts its first quad: inside the 2D projection's depth range, and the depth test is off.
    const float Depth = -1f;

    // One window per process, drawn on its own thread: the batch is the window's.
    static GlyphVertex[] vertices = new GlyphVertex[4096];
    static int quadCount;
    static Texture? texture;

    static int generation;
    static uint vertexArray, vertexBuffer, indexBuffer;
    static int bufferQuads;

    public static void Add(LabelGlyphs glyphs, Vector2 topLeft)
    {
        if (glyphs.QuadCount == 0 || glyphs.Atlas == null) return;
        if (texture != null && !ReferenceEquals(texture, glyphs.Atlas.Texture)) Flush();
        texture = glyphs.Atlas.Texture;
        var needed = (quadCount + glyphs.QuadCount) * 4;
        if (vertices.Length < needed) Array.Resize(ref vertices, System.Math.Max(needed, vertices.Length * 2));
        glyphs.WriteVertices(vertices.AsSpan(quadCount * 4), topLeft, Depth);
        quadCount += glyphs.QuadCount;
    }

    /// <summary>Draws the collected quads now, after whatever the library's batch holds.</summary>
    public static void Flush()
    {
        if (quadCount == 0) return;
        var count = quadCount;
        var atlas = texture!;
        quadCount = 0;
        texture = null;
        if (!GraphicsDevice.IsOpen || !atlas.TryGetGpu(out var gpu)) return;
        Rlgl.DrawRenderBatchActive();
        PrepareBuffers(count);
        fixed (GlyphVertex* data = vertices) Rlgl.UpdateVertexBuffer(vertexBuffer, data, count * 4 * GlyphVertex.Stride, 0);
        var locations = Rlgl.GetShaderLocsDefault();
        BeginShader(locations, gpu.Id);
        Rlgl.EnableVertexArray(vertexArray);
        Rlgl.EnableVertexBuffer(vertexBuffer);
        for (var start = 0; start < count; start += QuadsPerDraw)
        {
            PointAttributes(locations, start * 4 * GlyphVertex.Stride);
            Rlgl.DrawVertexArrayElements(0, System.Math.Min(QuadsPerDraw, count - start) * 6, null);
        }
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    static void BeginShader(int* locations, uint textureId)
    {
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        // As the library's batch sets them: its modelview and projection, a white diffuse colour, texture unit 0.
        var modelView = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        Rlgl.SetUniformMatrix(locations[(int)ShaderLocationIndex.MatrixMvp], projection * modelView);
        var white = Vector4.One;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var unit = 0;
        Rlgl.SetUniform(locations[(int)ShaderLocationIndex.MapDiffuse], &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(textureId);
    }

    static void PointAttributes(int* locations, int offset)
    {
        var position = (uint)locations[(int)ShaderLocationIndex.VertexPosition];
        var texCoord = (uint)locations[(int)ShaderLocationIndex.VertexTexcoord01];
        var color = (uint)locations[(int)ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, GlyphVertex.Stride, offset);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texCoord, 2, Rlgl.FLOAT, false, GlyphVertex.Stride, offset + GlyphVertex.TexCoordOffset);
        Rlgl.EnableVertexAttribute(texCoord);
        Rlgl.SetVertexAttribute(color, 4, Rlgl.UNSIGNED_BYTE, true, GlyphVertex.Stride, offset + GlyphVertex.ColorOffset);
        Rlgl.EnableVertexAttribute(color);
    }

    /// <summary>The vertex array, a vertex buffer for at least the quads and the shared indices, made again for a new window.</summary>
    static void PrepareBuffers(int quads)
    {
        if (generation != GraphicsDevice.Generation)
        {
            // The buffers of a closed window went with its context.
            generation = GraphicsDevice.Generation;
            vertexArray = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(vertexArray);
            var indices = QuadIndices();
            fixed (ushort* data = indices) indexBuffer = Rlgl.LoadVertexBufferElement(data, indices.Length * sizeof(ushort), false);
            Rlgl.DisableVertexArray();
            vertexBuffer = 0;
            bufferQuads = 0;
        }
        if (quads <= bufferQuads) return;
        if (vertexBuffer != 0) Rlgl.UnloadVertexBuffer(vertexBuffer);
        bufferQuads = System.Math.Max(quads, bufferQuads * 2);
        vertexBuffer = Rlgl.LoadVertexBuffer(null, bufferQuads * 4 * GlyphVertex.Stride, true);
    }

    /// <summary>Two triangles per quad, (0, 1, 2) and (0, 2, 3), as the library splits its quads.</summary>
    static ushort[] QuadIndices()
    {
        var indices = new ushort[QuadsPerDraw * 6];
        for (var q = 0; q < QuadsPerDraw; q++)
        {
            var v = q * 4;
            indices[q * 6] = (ushort)v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = (ushort)v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
        }
        return indices;
    }
}
