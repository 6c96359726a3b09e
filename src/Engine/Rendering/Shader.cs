using System.Collections.Concurrent;
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Logging;
using RlShader = Raylib_cs.Shader;
using Raylib_cs;

namespace Zav.Engine.Rendering;

/// <summary>
/// A GLSL program from the content folder: "Shaders/&lt;name&gt;.vs" and "Shaders/&lt;name&gt;.fs"
/// (either may be missing: the default stage is used). Shaders take the graphics library's
/// default inputs (vertexPosition, vertexTexCoord, vertexColor, mvp, texture0, colDiffuse); a
/// material's properties go to the uniforms of the same name (vector arrays to uniform arrays; textures other than "_MainTex" to
/// samplers of that name, a few per draw), and "time" gets the world's time.
/// Compiled on first use on a client.
/// </summary>
public sealed class Shader
{
    static readonly ConcurrentDictionary<string, Shader?> byName = new(StringComparer.Ordinal);

    RlShader gpu;
    int compiledIn;
    readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    Shader(string name, string? vertexPath, string? fragmentPath)
    {
        Name = name;
        VertexPath = vertexPath;
        FragmentPath = fragmentPath;
    }

    public string Name { get; }
    public string? VertexPath { get; }
    public string? FragmentPath { get; }

    /// <summary>The shader of that name, or null with an error when neither stage exists.</summary>
    public static Shader? Find(string name) => byName.GetOrAdd(name, Load);

    static Shader? Load(string name)
    {
        var vertex = Resources.ResolvePath($"Shaders/{name}.vs");
        var fragment = Resources.ResolvePath($"Shaders/{name}.fs");
        vertex = vertex != null && File.Exists(vertex) ? vertex : null;
        fragment = fragment != null && File.Exists(fragment) ? fragment : null;
        if (vertex == null && fragment == null)
        {
            Log.Error($"[Rendering] shader \"{name}\" not found: expected Shaders/{name}.vs or Shaders/{name}.fs in {Resources.Root}");
            return null;
        }
        return new Shader(name, vertex, fragment);
    }

    /// <summary>A shader from files outside the content folder (tools, tests); either stage may be null.</summary>
    public static Shader FromFiles(string name, string? vertexPath, string? fragmentPath) => new(name, vertexPath, fragmentPath);

    internal bool TryBegin(MaterialPropertyBlock material, MaterialPropertyBlock? overrides, float time)
    {
        if (!GraphicsDevice.IsOpen) return false;
        if (compiledIn != GraphicsDevice.Generation)
        {
            compiledIn = GraphicsDevice.Generation;
            locations.Clear();
            gpu = Raylib.LoadShader(VertexPath, FragmentPath);
            if (!Raylib.IsShaderValid(gpu)) Log.Error($"[Rendering] shader \"{Name}\" did not compile; drawing with the default");
        }
        if (!Raylib.IsShaderValid(gpu)) return false;
        Raylib.BeginShaderMode(gpu);
        SetUniform("time", time);
        foreach (var (k, v) in material.Floats) SetUniform(k, v);
        foreach (var (k, v) in material.Vectors) SetUniform(k, v);
        foreach (var (k, v) in material.VectorArrays) SetUniformArray(k, v);
        foreach (var (k, v) in material.Textures) SetSampler(k, v, overrides);
        if (overrides != null)
        {
            foreach (var (k, v) in overrides.Floats) SetUniform(k, v);
            foreach (var (k, v) in overrides.Vectors) SetUniform(k, v);
            foreach (var (k, v) in overrides.VectorArrays) SetUniformArray(k, v);
            foreach (var (k, v) in overrides.Textures) SetSampler(k, v, null);
        }
        return true;
    }

    int Location(string uniform)
    {
        if (!locations.TryGetValue(uniform, out var location)) locations[uniform] = location = Raylib.GetShaderLocation(gpu, uniform);
        return location;
    }

    void SetUniform(string name, float value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(gpu, location, value, ShaderUniformDataType.Float);
    }

    // The batch binds texture0 itself; further samplers are bound when the batch is drawn. A
    // material texture that the overrides replace is skipped, so it takes no unit.
    void SetSampler(string name, Texture texture, MaterialPropertyBlock? overrides)
    {
        if (name == MaterialPropertyBlock.MainTextureProperty) return;
        if (overrides != null && overrides.TryGetTexture(name, out _)) return;
        var location = Location(name);
        if (location >= 0 && texture.TryGetGpu(out var handle)) Raylib.SetShaderValueTexture(gpu, location, handle);
    }

    void SetUniform(string name, Vector4 value)
    {
        var location = Location(name);
        if (location >= 0) Raylib.SetShaderValue(gpu, location, value, ShaderUniformDataType.Vec4);
    }

    // A GLSL array "name[n]" is addressed through its first element.
    void SetUniformArray(string name, Vector4[] values)
    {
        if (values.Length == 0) return;
        var location = Location(name + "[0]");
        if (location < 0) location = Location(name);
        if (location >= 0) Raylib.SetShaderValueV(gpu, location, values, ShaderUniformDataType.Vec4, values.Length);
    }
}
