/*
 * Draws the triangles of one camera's picture through the graphics library's batch. RenderPipeline
 * makes a context per camera draw, calls Begin, lets the renderers draw, switches to transparent
 * drawing and back if needed, then calls End. DrawMesh first turns a mesh into world positions and
 * colours in two reused buffers, then emits its triangles in chunks; DrawTriangles emits positions
 * that are already in world space. Batched triangles are drawn with the state in force when the
 * batch is flushed, so each change of matrix or depth state here flushes first.
 */
using System.Numerics;
using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>
/// The state of one camera's draw: its matrices on the graphics library and the scene's light.
/// Renderers hand it world-space triangles; it shades lit materials per vertex and batches them.
/// </summary>
internal sealed unsafe class RenderContext
{
    /// <summary>For renderers without a material: lit white.</summary>
    public static readonly Material DefaultMaterial = new("default");

    /// <summary>
    /// The most triangles handed to one emitter; larger meshes are split. 2500 triangles are 7500
    /// indices, sent as 3000, 3000 and 1500.
    /// </summary>
    const int TrianglesPerChunk = 1000;

    public RenderContext(Camera camera, RenderSettings settings, float time)
    {
        Camera = camera;
        Settings = settings;
        Time = time;
        // The camera's place and axes are read once here, while Begin reads the matrices from the
        // camera itself, so the camera should not move between the two.
        CameraPosition = camera.Transform.Position;
        CameraRight = camera.Transform.Right;
        CameraUp = camera.Transform.Up;
        CameraForward = camera.Transform.Forward;
    }

    public Camera Camera { get; }
    public RenderSettings Settings { get; }
    public float Time { get; }
    public Vector3 CameraPosition { get; }
    public Vector3 CameraRight { get; }
    public Vector3 CameraUp { get; }
    public Vector3 CameraForward { get; }

    /// <summary>Loads the camera's projection and view into the graphics library.</summary>
    public void Begin()
    {
        // What is already queued belongs to the earlier matrices and must be drawn before they
        // change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var projection = Camera.ProjectionMatrix;
        // The pointer to M11 stands for all 16 floats of the matrix, which lie in sequence in the
        // local copy. Numerics keeps the translation in the last four, where the library expects
        // it.
        Rlgl.MultMatrixf(&projection.M11);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var view = Camera.ViewMatrix;
        Rlgl.MultMatrixf(&view.M11);
        Rlgl.EnableDepthTest();
        // Meshes are drawn from both sides: code-built meshes need not care about winding.
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>
    /// Must follow Begin exactly once, as it pops the projection pushed there. The model-view
    /// matrix was not pushed, so it is reset to identity instead.
    /// </summary>
    public void End()
    {
        // The camera's last triangles still need its matrices and the depth test.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Switches between opaque (depth written) and transparent (depth tested only) drawing.</summary>
    public void SetTransparent(bool transparent)
    {
        // Triangles queued so far must be drawn with the old depth mask.
        Rlgl.DrawRenderBatchActive();
        if (transparent) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// An override replaces the material's colour; the two are not multiplied.
    /// </summary>
    public static Color Tint(Material material, MaterialPropertyBlock? overrides) =>
        overrides != null && overrides.TryGetColor(MaterialPropertyBlock.ColorProperty, out var c) ? c : material.Color;

    static Texture? MainTexture(Material material, MaterialPropertyBlock? overrides) =>
        overrides != null && overrides.TryGetTexture(MaterialPropertyBlock.MainTextureProperty, out var t) ? t : material.MainTexture;

    public void DrawMesh(Mesh mesh, int subMesh, Matrix4x4 model, Material material, MaterialPropertyBlock? overrides)
    {
        var triangles = mesh.GetTriangles(subMesh);
        if (triangles.Length == 0) return;
        var tint = Tint(material, overrides);
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var uvw = mesh.Uvw;
        var colors = mesh.Colors;
        // Lighting needs one normal per vertex; with any other count the mesh is drawn unlit
        // rather than indexed out of range.
        var lit = material.Lit && normals.Length == vertices.Length;
        var texture = MainTexture(material, overrides);
        var hasUvs = uvs.Length == vertices.Length;
        var hasUvw = !hasUvs && uvw.Length == vertices.Length;
        // Fills vertexColors and worldPositions, which the loop below reads by vertex index, so it
        // must come before it.
        ShadeVertices(vertices, normals, colors, model, tint, lit);
        var overlay = material.Queue >= RenderQueue.Overlay;
        if (overlay) SetDepthTest(false);
        // The depth state is changed before the shader begins and restored after it ends, so the
        // flushes in SetDepthTest fall outside the shader's span.
        var shaded = BeginMaterial(material, overrides);
        for (var start = 0; start < triangles.Length; start += TrianglesPerChunk * 3)
        {
            var count = System.Math.Min(TrianglesPerChunk * 3, triangles.Length - start);
            var emitter = TriangleEmitter.Begin(texture, count, keepUvs: shaded && (hasUvs || hasUvw));
            for (var k = start; k < start + count; k++)
            {
                var i = triangles[k];
                var (r, g, b, a) = vertexColors[i];
                var p = worldPositions[i];
                // Mesh coordinates have v = 0 at the bottom and images have it at the top, hence
                // the flip: v = 0.25 becomes 0.75. Uvs win over Uvw, and a mesh with neither
                // samples (0, 0).
                var (u, v) = hasUvs ? (uvs[i].X, 1 - uvs[i].Y) : hasUvw ? (uvw[i].X, 1 - uvw[i].Y) : (0f, 0f);
                emitter.Vertex(r, g, b, a, u, v, p.X, p.Y, p.Z);
            }
            emitter.End();
        }
        EndMaterial(shaded);
        if (overlay) SetDepthTest(true);
    }

    // Overlay-queue materials draw over whatever the scene has in front of them (marks on towers).
    static void SetDepthTest(bool enabled)
    {
        Rlgl.DrawRenderBatchActive();
        if (enabled) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
    }

    (byte, byte, byte, byte)[] vertexColors = [];
    /// <summary>
    /// Both buffers have the same length and grow together. They are kept between meshes, so
    /// entries past the current vertex count may be left from a larger one.
    /// </summary>
    Vector3[] worldPositions = [];

    /// <summary>Each vertex once (not once per triangle corner): its world position and lit colour.</summary>
    void ShadeVertices(Vector3[] vertices, Vector3[] normals, Color[] colors, Matrix4x4 model, Color tint, bool lit)
    {
        if (vertexColors.Length < vertices.Length)
        {
            vertexColors = new (byte, byte, byte, byte)[vertices.Length];
            worldPositions = new Vector3[vertices.Length];
        }
        var perVertex = colors.Length == vertices.Length;
        var flat = tint.ToBytes();
        for (var i = 0; i < vertices.Length; i++)
        {
            worldPositions[i] = Vector3.Transform(vertices[i], model);
            // Without light or vertex colours each vertex has the same colour, converted once
            // above.
            if (!lit && !perVertex) { vertexColors[i] = flat; continue; }
            var color = perVertex ? colors[i] * tint : tint;
            // The model's scale changes a normal's length, so it is normalised again before
            // shading. The world position must already be stored, as the light depends on it.
            if (lit) color = Settings.Shade(color, Vector3.Normalize(Vector3.TransformNormal(normals[i], model)), worldPositions[i]);
            vertexColors[i] = color.ToBytes();
        }
    }

    /// <summary>World-space triangles with texture coordinates in the image's convention (0,0 top-left).</summary>
    public void DrawTriangles(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> imageUvs, ReadOnlySpan<Color> colors,
        Material material, MaterialPropertyBlock? overrides, Texture? texture)
    {
        // Positions are read in threes, without indices. Non-empty imageUvs and colors need an
        // entry for each position drawn; empty ones mean (0, 0) and the plain tint. Scene light is
        // not applied here.
        if (positions.Length < 3) return;
        var tint = Tint(material, overrides);
        // A texture passed by the caller wins over both the override and the material's own.
        texture ??= MainTexture(material, overrides);
        var overlay = material.Queue >= RenderQueue.Overlay;
        if (overlay) SetDepthTest(false);
        var shaded = BeginMaterial(material, overrides);
        for (var start = 0; start + 2 < positions.Length; start += TrianglesPerChunk * 3)
        {
            // Rounds down to whole triangles: 7 positions give 7 / 3 * 3 = 6, and the last is left
            // out.
            var count = System.Math.Min(TrianglesPerChunk * 3, positions.Length - start) / 3 * 3;
            var emitter = TriangleEmitter.Begin(texture, count);
            for (var i = start; i < start + count; i++)
            {
                var (r, g, b, a) = (colors.IsEmpty ? tint : colors[i] * tint).ToBytes();
                var uv = imageUvs.IsEmpty ? default : imageUvs[i];
                emitter.Vertex(r, g, b, a, uv.X, uv.Y, positions[i].X, positions[i].Y, positions[i].Z);
            }
            emitter.End();
        }
        EndMaterial(shaded);
        if (overlay) SetDepthTest(true);
    }

    /// <summary>
    /// False when the material has no shader or the shader does not begin. The result must go to
    /// EndMaterial, so that shader mode is ended only if it was begun.
    /// </summary>
    bool BeginMaterial(Material material, MaterialPropertyBlock? overrides) =>
        material.Shader != null && material.Shader.TryBegin(material, overrides, Time);

    static void EndMaterial(bool shaded)
    {
        if (shaded) Raylib.EndShaderMode();
    }
}
