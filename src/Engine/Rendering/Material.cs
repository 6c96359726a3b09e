namespace Zav.Engine.Rendering;

/// <summary>
/// How a renderer's surface looks: a tint and texture, an optional shader from the content
/// folder, whether it is lit by the scene's light, and its queue. Renderers share materials;
/// per-renderer differences go into the renderer's property block.
/// </summary>
public sealed class Material : MaterialPropertyBlock
{
    public Material(string name = "material", Shader? shader = null)
    {
        Name = name;
        Shader = shader;
        Color = Color.White;
    }

    /// <summary>A copy with its own properties (the shader and texture are shared).</summary>
    public Material(Material source) : this(source.Name, source.Shader)
    {
        CopyFrom(source);
        Lit = source.Lit;
        Queue = source.Queue;
    }

    static Material() => Content.Resources.RegisterLoader(MaterialFile.Read);

    /// <summary>
    /// A material from the content folder (see <see cref="MaterialFile"/> for the format), shared by
    /// every caller: copy it before changing it. Null, with an error naming the file, when missing or wrong.
    /// </summary>
    public static Material? Load(string resourcePath)
    {
        var material = Content.Resources.Load<Material>(resourcePath);
        if (material == null && Content.Resources.Find(resourcePath) == null)
            Logging.Log.Error($"[Rendering] material \"{resourcePath}\" not found in {Content.Resources.Root}");
        return material;
    }

    public string Name { get; set; }
    public Shader? Shader { get; set; }
    /// <summary>Shaded by the scene's directional light (needs normals); unlit draws its colours as they are.</summary>
    public bool Lit { get; set; } = true;
    public int Queue { get; set; } = RenderQueue.Geometry;
    public bool IsTransparent => Queue >= RenderQueue.TransparentFrom;

    public Color Color
    {
        get => TryGetColor(ColorProperty, out var c) ? c : Color.White;
        set => SetColor(ColorProperty, value);
    }

    public Texture? MainTexture
    {
        get => TryGetTexture(MainTextureProperty, out var t) ? t : null;
        set { if (value != null) SetTexture(MainTextureProperty, value); }
    }

    /// <summary>An unlit material of one colour; transparent when the colour is.</summary>
    public static Material Unlit(Color color, string name = "unlit") => new(name)
    {
        Color = color,
        Lit = false,
        Queue = color.A < 1 ? RenderQueue.Transparent : RenderQueue.Geometry,
    };
}
