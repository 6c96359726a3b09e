using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.SkillEffects;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The fire-breathing sea serpent's body, made in code: under a child "Model" with the animator
/// (the breathing flag and breath time declared), a chest rising from the water, a neck bowed
/// forward and a head whose "Mouth" is where the fireballs leave. The chest alone glows with the
/// heat (the skin's mask); the fireballs and their cores share two glowing materials.
/// </summary>
public static class TiamatModel
{
    public const string ModelName = "Model";
    public const string ChestShader = "ZAV/TiamatChest";
    /// <summary>The skin's share of the chest heat: 1 on the chest, 0 on the neck and head.</summary>
    public const string ChestMask = "_ChestMask";
    static readonly Lazy<Material> fire = new(() => Glowing("Tiamat fireball", new Color(1, 0.55f, 0.12f, 0.9f)));
    static readonly Lazy<Material> core = new(() => Glowing("Tiamat fireball core", new Color(1, 0.92f, 0.55f, 1)));

    public static Material FireMaterial => fire.Value;
    public static Material CoreMaterial => core.Value;

    /// <summary>Adds the body under the root and the breath controller on it.</summary>
    public static TiamatBreathController Build(SceneObject root, Monster monster)
    {
        var model = ObjectTemplate.AddChild(root, ModelName);
        var animator = model.AddComponent<Animator>();
        animator.AddBool(TiamatBreathController.Breathing);
        animator.AddFloat(TiamatBreathController.BreathTime);
        var chest = Skin("Tiamat chest", 1);
        var skin = Skin("Tiamat skin", 0);
        Part(model, "Chest", PrimitiveType.Sphere, new Vector3(0, 1.2f, 0), new Vector3(2.4f, 2.6f, 2.2f), chest);
        var neck = Part(model, "Neck", PrimitiveType.Cylinder, new Vector3(0, 3, 0.9f), new Vector3(0.9f, 1.6f, 0.9f), skin);
        neck.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 25 * MathF.PI / 180);
        var head = Part(model, "Head", PrimitiveType.Cube, new Vector3(0, 4.4f, 1.8f), new Vector3(1.1f, 0.8f, 1.6f), skin);
        var mouth = ObjectTemplate.AddChild(head, TiamatBreathController.MouthName);
        mouth.Transform.LocalPosition = new Vector3(0, -0.1f, 0.55f);
        var controller = root.AddComponent<TiamatBreathController>();
        controller.monster = monster;
        controller.fireballMaterial = FireMaterial;
        controller.coreMaterial = CoreMaterial;
        return controller;
    }

    // The body's one skin colour; the heat shows where the mask lets it.
    static Material Skin(string name, float chestMask)
    {
        var material = new Material(name, Shader.Find(ChestShader)) { Color = new Color(0.55f, 0.16f, 0.12f, 1) };
        material.SetFloat(ChestMask, chestMask);
        return material;
    }

    static SceneObject Part(SceneObject parent, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = ObjectTemplate.AddChild(parent, name);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        renderer.Material = material;
        return part;
    }

    static Material Glowing(string name, Color color)
    {
        var material = Material.Unlit(color, name);
        material.Queue = RenderQueue.Transparent;
        return material;
    }
}
