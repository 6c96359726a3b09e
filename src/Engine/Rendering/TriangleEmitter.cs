using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>
/// Sends triangles into the graphics library's batch. Untextured triangles go as triangles;
/// textured ones go as quads whose fourth corner repeats the third, because the batch keeps a
/// texture reliably only on quads (starting a triangle draw resets it to the default texture).
/// </summary>
internal struct TriangleEmitter
{
    readonly bool quads;
    int corner;

    TriangleEmitter(bool quads) => this.quads = quads;

    /// <summary>Starts a run of up to <paramref name="vertexCount"/> triangle corners with a texture (null: untextured, unless the uvs are kept).</summary>
    public static TriangleEmitter Begin(Texture? texture, int vertexCount, bool keepUvs = false)
    {
        uint id = 0;
        var textured = texture != null && texture.TryGetGpu(out var gpu) && (id = gpu.Id) != 0;
        // A shader that draws from its own coordinates needs them even without a texture: the
        // library's white texture carries them through the quad path.
        if (!textured && keepUvs && (id = Rlgl.GetTextureIdDefault()) != 0) textured = true;
        Rlgl.CheckRenderBatchLimit(textured ? vertexCount / 3 * 4 : vertexCount);
        if (textured)
        {
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
        }
        else
        {
            Rlgl.Begin(DrawMode.Triangles);
        }
        return new TriangleEmitter(textured);
    }

    public void Vertex(byte r, byte g, byte b, byte a, float u, float v, float x, float y, float z)
    {
        Rlgl.Color4ub(r, g, b, a);
        if (quads) Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(x, y, z);
        if (!quads || ++corner < 3) return;
        corner = 0;
        Rlgl.Vertex3f(x, y, z);
    }

    public readonly void End()
    {
        Rlgl.End();
        if (quads) Rlgl.SetTexture(0);
    }
}
