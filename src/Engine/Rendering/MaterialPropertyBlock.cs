/*
 * Stores shader properties in one dictionary per kind of value: floats, vectors, textures and
 * vector arrays. Colours are kept as vectors, so a colour and a vector of the same name are one
 * entry, while a float of that name is separate. Setting a name again replaces its value, and the
 * TryGet methods return false for a name that was not set. Material derives from this class and
 * keeps its tint and main texture here under the two constant names.
 */
using System.Numerics;

namespace Zav.Engine.Rendering;

/// <summary>
/// Shader properties by name: a material's own, or per-renderer overrides laid over a shared
/// material without copying it. "_Color" is the tint and "_MainTex" the texture of every material.
/// </summary>
public class MaterialPropertyBlock
{
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";

    /// <summary>
    /// Names compare ordinally, so "_Color" and "_color" are different properties.
    /// </summary>
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> vectors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Texture> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4[]> vectorArrays = new(StringComparer.Ordinal);

    public bool IsEmpty => floats.Count == 0 && vectors.Count == 0 && textures.Count == 0 && vectorArrays.Count == 0;

    public void SetFloat(string name, float value) => floats[name] = value;
    public void SetVector(string name, Vector4 value) => vectors[name] = value;
    public void SetColor(string name, Color value) => vectors[name] = new Vector4(value.R, value.G, value.B, value.A);
    public void SetTexture(string name, Texture value) => textures[name] = value;

    /// <summary>A uniform array of four-vectors; the values are copied, so the caller may reuse its array.</summary>
    public void SetVectorArray(string name, Vector4[] values) => vectorArrays[name] = (Vector4[])values.Clone();

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);
    public bool TryGetVector(string name, out Vector4 value) => vectors.TryGetValue(name, out value);
    public bool TryGetTexture(string name, out Texture value) => textures.TryGetValue(name, out value!);
    /// <summary>
    /// Hands out the stored array itself, unlike the setter, which copies: writing to its elements
    /// changes this block.
    /// </summary>
    public bool TryGetVectorArray(string name, out Vector4[] values) => vectorArrays.TryGetValue(name, out values!);

    public bool TryGetColor(string name, out Color value)
    {
        value = default;
        if (!vectors.TryGetValue(name, out var v)) return false;
        value = new Color(v.X, v.Y, v.Z, v.W);
        return true;
    }

    /// <summary>
    /// On a Material this also drops the tint and main texture, so its Color reads white and its
    /// MainTexture null afterwards.
    /// </summary>
    public void Clear()
    {
        floats.Clear();
        vectors.Clear();
        textures.Clear();
        vectorArrays.Clear();
    }

    /// <summary>
    /// Live views of the dictionaries, not snapshots: adding a name while enumerating one makes the
    /// enumeration throw.
    /// </summary>
    internal IEnumerable<KeyValuePair<string, float>> Floats => floats;
    internal IEnumerable<KeyValuePair<string, Vector4>> Vectors => vectors;
    internal IEnumerable<KeyValuePair<string, Texture>> Textures => textures;
    internal IEnumerable<KeyValuePair<string, Vector4[]>> VectorArrays => vectorArrays;

    /// <summary>
    /// Merges rather than replaces: names only this block has stay, and shared names take the
    /// other's value. Arrays are cloned so the blocks can't change each other's elements; textures
    /// are shared by reference.
    /// </summary>
    public void CopyFrom(MaterialPropertyBlock other)
    {
        foreach (var (k, v) in other.floats) floats[k] = v;
        foreach (var (k, v) in other.vectors) vectors[k] = v;
        foreach (var (k, v) in other.textures) textures[k] = v;
        foreach (var (k, v) in other.vectorArrays) vectorArrays[k] = (Vector4[])v.Clone();
    }
}
