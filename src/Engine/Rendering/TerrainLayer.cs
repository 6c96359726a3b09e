namespace Zav.Engine.Rendering;

/// <summary>One paint layer of a terrain: its diffuse texture (by whose name callers recognise the layer) and surface values.</summary>
public sealed class TerrainLayer
{
    public TerrainLayer(Texture? diffuse, float metallic = 0, float smoothness = 0)
    {
        Diffuse = diffuse;
        Metallic = metallic;
        Smoothness = smoothness;
    }

    public Texture? Diffuse { get; }
    public float Metallic { get; }
    public float Smoothness { get; }
}
