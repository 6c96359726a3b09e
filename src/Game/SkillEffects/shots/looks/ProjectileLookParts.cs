using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The building steps of the shot looks made in code: camera-facing quads, spheres and trails as
/// children of the shot, and the colour override through which a look tints and fades its parts
/// without touching the shared materials.
/// </summary>
public static class ProjectileLookParts
{
    /// <summary>A primitive child at the parent's origin with the material.</summary>
    public static PrimitiveRenderer Part(Transform parent, string name, PrimitiveType shape, Material? material, float size)
    {
        var child = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        child.Transform.SetParent(parent, worldPositionStays: false);
        child.Transform.LocalScale = new Vector3(size);
        var renderer = child.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return renderer;
    }

    /// <summary>A camera-facing quad of the size.</summary>
    public static Transform Billboard(Transform parent, string name, Material? material, float size) => Part(parent, name, PrimitiveType.Quad, material, size).Transform;

    /// <summary>A trail child whose width runs from the multiplier at the head to 0 at the tail, alpha 0.8 to 0.</summary>
    public static TrailRenderer Trail(Transform parent, string name, Material? material, float time, float minVertexDistance, float width, Color head, Color tail)
    {
        var child = new SceneObject(name) { Layer = parent.SceneObject.Layer };
        child.Transform.SetParent(parent, worldPositionStays: false);
        var trail = child.AddComponent<TrailRenderer>();
        trail.Material = material;
        trail.Time = time;
        trail.MinVertexDistance = minVertexDistance;
        trail.StartWidth = width;
        trail.EndWidth = 0;
        trail.StartColor = head.WithAlpha(0.8f);
        trail.EndColor = tail.WithAlpha(0);
        trail.Alignment = LineAlignment.View;
        return trail;
    }

    /// <summary>The trail stays where it is, stops growing and goes once its tail has faded.</summary>
    public static void LeaveBehind(TrailRenderer? trail, float seconds)
    {
        if (trail == null || trail.IsDestroyed) return;
        trail.Transform.SetParent(null, worldPositionStays: true);
        trail.Emitting = false;
        EngineObject.Destroy(trail.SceneObject, seconds);
    }

    /// <summary>The camera's rotation turned by the angle in degrees about its view axis.</summary>
    public static Quaternion Facing(Camera camera, float rollDegrees) =>
        camera.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180);

    /// <summary>The renderer's own colour: its material's times the tint, its alpha times the opacity.</summary>
    public static void Tint(Renderer renderer, Color tint, float opacity)
    {
        var basis = renderer.Material?.Color ?? Color.White;
        renderer.PropertyBlock ??= new MaterialPropertyBlock();
        renderer.PropertyBlock.SetColor(MaterialPropertyBlock.ColorProperty,
            new Color(basis.R * tint.R, basis.G * tint.G, basis.B * tint.B, basis.A * tint.A * opacity));
    }
}
