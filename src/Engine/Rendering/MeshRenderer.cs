/*
 * Draws each sub-mesh under the object's world matrix, and answers raycasts by testing triangles
 * in mesh space once the base class's test has passed; without a mesh it draws nothing and reports
 * no hit.
 */
using System.Numerics;
using Zav.Engine.Mathematics;

namespace Zav.Engine.Rendering;

/// <summary>Draws a mesh with its transform; sub-mesh i uses material i.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    internal override void Draw(RenderContext context)
    {
        if (Mesh == null || Mesh.Vertices.Length == 0) return;
        var model = Transform.LocalToWorldMatrix;
        for (var s = 0; s < Mesh.SubMeshCount; s++) context.DrawMesh(Mesh, s, model, MaterialFor(s), PropertyBlock);
    }

    public override bool Raycast(Ray ray, out float distance)
    {
        distance = 0;
        if (Mesh == null || !base.Raycast(ray, out _)) return false;
        Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inverse);
        var origin = Vector3.Transform(ray.Origin, inverse);
        var direction = Vector3.TransformNormal(ray.Direction, inverse);
        if (!Mesh.Raycast(origin, direction, out var local)) return false;
        // The transformed direction is not renormalised, so local counts multiples of the ray's
        // direction: for a direction of length 2 and a hit 10 units away, local is 5, and
        // measuring in world space gives 10.
        var hit = Vector3.Transform(origin + direction * local, Transform.LocalToWorldMatrix);
        distance = Vector3.Distance(ray.Origin, hit);
        return true;
    }
}
