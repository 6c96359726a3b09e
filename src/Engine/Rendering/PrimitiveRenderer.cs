namespace Zav.Engine.Rendering;

/// <summary>A mesh renderer of one of the shared primitive shapes (scale the transform to size it).</summary>
public class PrimitiveRenderer : MeshRenderer
{
    PrimitiveType shape;

    public PrimitiveRenderer() => Mesh = PrimitiveMeshes.Get(shape);

    public PrimitiveType Shape
    {
        get => shape;
        set
        {
            shape = value;
            Mesh = PrimitiveMeshes.Get(value);
        }
    }
}
