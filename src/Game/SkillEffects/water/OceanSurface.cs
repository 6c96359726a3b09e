using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The ocean shader "ZAV/Naval Ocean Surface" and its shared material. Every water look writes
/// the shader's properties into a renderer's own overrides, so all sea surfaces keep this one material.
/// </summary>
public static class OceanSurface
{
    public const string ShaderName = "ZAV/Naval Ocean Surface";

    static Material? shared;

    /// <summary>The shared ocean material with the shader's own look (built once, on a client).</summary>
    public static Material Material => shared ??= Build();

    public static bool Uses(Renderer? renderer) => renderer?.Material?.Shader?.Name == ShaderName;

    /// <summary>The overrides a look reads, changes and writes back: the renderer's own set.</summary>
    public static MaterialPropertyBlock Overrides(Renderer renderer) => renderer.PropertyBlock ??= new MaterialPropertyBlock();

    static Material Build()
    {
        var material = new Material("Naval Ocean", Shader.Find(ShaderName)) { Lit = false };
        material.SetFloat("_NormalTiling", 0.5f);
        material.SetFloat("_NormalStrength", 0.8f);
        material.SetFloat("_WaveSpeed", 0.08f);
        material.SetFloat("_Specular", 0.25f);
        material.SetFloat("_Gloss", 0.55f);
        material.SetColor("_DeepWaterColor", new Color(0.01f, 0.06f, 0.16f));
        material.SetColor("_MainColor", new Color(0.03f, 0.25f, 0.4f));
        material.SetColor("_SpecularColor", new Color(0.8f, 0.85f, 0.9f));
        return material;
    }
}
