using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The pieces the models made in code are put together from: a "Model" child under the entity
/// with its animator and pose, and coloured primitives placed, sized and turned in it.
/// </summary>
public static class ProceduralModelParts
{
    public const string ModelName = "Model";

    static readonly string[] Flags =
        [EntityAnimatorFlags.Moving, EntityAnimatorFlags.Casting, EntityAnimatorFlags.Stunned, EntityAnimatorFlags.Dead, EntityAnimatorFlags.Mounted];

    /// <summary>The scale of a model authored for a hull of <paramref name="authoredRadius"/>, from the entity's hull sphere.</summary>
    public static float Scale(Entity entity, float authoredRadius) =>
        entity.entityCollider is SphereCollider sphere && sphere.Radius > 0 ? Math.Clamp(sphere.Radius / authoredRadius, 0.5f, 3f) : 1;

    public static SceneObject Root(Entity entity, float scale)
    {
        var model = new SceneObject(ModelName) { Layer = entity.SceneObject.Layer };
        model.Transform.SetParent(entity.Transform, worldPositionStays: false);
        model.Transform.LocalScale = new Vector3(scale);
        var animator = model.AddComponent<Animator>();
        foreach (var flag in Flags) animator.AddBool(flag);
        model.AddComponent<ProceduralModelPose>().animator = animator;
        return model;
    }

    /// <summary>A primitive of the model; <paramref name="turn"/> is yaw, pitch and roll in degrees.</summary>
    public static Transform Part(SceneObject model, string name, PrimitiveType shape, Vector3 position, Vector3 size, Material material, Vector3 turn = default)
    {
        var part = new SceneObject(name) { Layer = model.Layer };
        part.Transform.SetParent(model.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = size;
        if (turn != default)
            part.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Radians(turn.X), Radians(turn.Y), Radians(turn.Z));
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return part.Transform;
    }

    public static Material Paint(string name, float r, float g, float b) => new(name) { Color = new Color(r, g, b) };

    static float Radians(float degrees) => degrees * MathF.PI / 180;
}
