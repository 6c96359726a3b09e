/*
 * Turns a JSON file from the content folder into a Material. Material's static constructor
 * registers Read as the loader; Read deserialises the text into an instance of this class, then
 * copies the fields that are present onto a new Material. Absent fields stay null and leave the
 * material's own defaults standing. A missing shader or texture, a bad colour or a vector of the
 * wrong length throws a JsonException, so no half-filled material is returned.
 */
using System.Numerics;
using System.Text.Json;
using Zav.Engine.Content;

namespace Zav.Engine.Rendering;

/// <summary>
/// A material stored in the content folder as JSON ("ShipWake/ShipWake.json"):
/// <code>{ "shader": "ShipWake", "color": "#FFFFFFCC", "texture": "Effects/Foam", "queue": 3000, "lit": false,
///   "floats": { "_WaveSpeed": 1.5 }, "colors": { "_DeepWaterColor": "#103050" }, "vectors": { "_Scroll": [1, 0, 0, 0] } }</code>
/// Every field is optional. A wrong value is an error naming the file and the field.
/// </summary>
internal sealed class MaterialFile
{
    public string? Shader { get; set; }
    public string? Color { get; set; }
    public string? Texture { get; set; }
    /// <summary>
    /// Nullable, so that an absent field differs from a written 0; likewise an absent "lit" keeps
    /// the default true while false turns lighting off.
    /// </summary>
    public int? Queue { get; set; }
    public bool? Lit { get; set; }
    public Dictionary<string, float>? Floats { get; set; }
    public Dictionary<string, string>? Colors { get; set; }
    public Dictionary<string, float[]>? Vectors { get; set; }

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static Material Read(ResourceFile file)
    {
        // The serializer returns null when the whole file is the JSON literal null.
        var data = JsonSerializer.Deserialize<MaterialFile>(file.ReadText(), options)
            ?? throw new JsonException($"[Rendering] {file.FullPath}: empty material");
        string Where(string field) => $"[Rendering] {file.FullPath}: \"{field}\"";
        var material = new Material(Path.GetFileNameWithoutExtension(file.FullPath));
        if (data.Shader != null)
            material.Shader = Rendering.Shader.Find(data.Shader) ?? throw new JsonException($"{Where("shader")} names the missing shader \"{data.Shader}\"");
        if (data.Color != null) material.Color = ParseColor(data.Color, Where("color"));
        if (data.Texture != null)
            material.MainTexture = Rendering.Texture.Load(data.Texture) ?? throw new JsonException($"{Where("texture")} names the missing texture \"{data.Texture}\"");
        if (data.Queue is { } queue) material.Queue = queue;
        if (data.Lit is { } lit) material.Lit = lit;
        foreach (var (name, value) in data.Floats ?? []) material.SetFloat(name, value);
        // Runs after "color", and colours share storage with vectors, so the last write to a name
        // wins: "color" red, then "_Color" green here, gives green, and a "_Color" under "vectors"
        // would replace both.
        foreach (var (name, value) in data.Colors ?? []) material.SetColor(name, ParseColor(value, Where($"colors.{name}")));
        foreach (var (name, value) in data.Vectors ?? [])
        {
            if (value.Length != 4) throw new JsonException($"{Where($"vectors.{name}")} needs four numbers");
            material.SetVector(name, new Vector4(value[0], value[1], value[2], value[3]));
        }
        return material;
    }

    static Color ParseColor(string text, string where) =>
        Rendering.Color.TryParseHex(text, out var c) ? c : throw new JsonException($"{where} is \"{text}\", not a colour like #RRGGBB or #RRGGBBAA");
}
