/*
 * Builds two fish skeleton templates out of cylinders and a sphere, and registers them by name.
 * Install forces both lazy templates, so each is built once however often Install runs. Build lays
 * the fish along X, with the skull at the positive end and the tail at the negative end, and hands
 * each piece to Bone, which adds it as a child of the root.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The two fish skeletons buried in the seabed, modelled in code from the shared primitives: a
/// spine of bone, a skull, paired ribs that shorten towards the tail, and a forked tail fin. The
/// long "Water3D/FishSkeleton Long" has eight rib pairs, the stout "Water3D/FishSkeleton Stout" five.
/// </summary>
public static class FishSkeletonModels
{
    public const string LongName = "Water3D/FishSkeleton Long";
    public const string StoutName = "Water3D/FishSkeleton Stout";
    public const string BoneMaterialPath = "Water3D/FishBone";

    static readonly Lazy<ObjectTemplate> longFish = new(() => Build(LongName, length: 3.2f, ribPairs: 8, ribLength: 0.9f));
    static readonly Lazy<ObjectTemplate> stoutFish = new(() => Build(StoutName, length: 2.2f, ribPairs: 5, ribLength: 1.1f));

    public static void Install()
    {
        ObjectTemplates.Register(longFish.Value);
        ObjectTemplates.Register(stoutFish.Value);
    }

    static ObjectTemplate Build(string name, float length, int ribPairs, float ribLength) => ObjectTemplate.Build(name, root =>
    {
        var bone = Material.Load(BoneMaterialPath);
        Bone(root, "Spine", PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.09f, length * 0.5f, 0.09f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), bone);
        Bone(root, "Skull", PrimitiveType.Sphere, new Vector3(length * 0.5f + 0.2f, 0.05f, 0), new Vector3(0.55f, 0.4f, 0.38f), Quaternion.Identity, bone);
        for (var k = 0; k < ribPairs; k++)
        {
            // Ribs run from 0.38 of the length down to -0.32: for the long fish, x goes from 1.216
            // to -1.024. The Max keeps a single pair from dividing zero by zero.
            var x = length * (0.38f - 0.7f * k / Math.Max(ribPairs - 1, 1));
            // The long fish's first rib is 0.9 and its eighth 0.9 * (1 - 0.55 * 7 / 8), about
            // 0.47.
            var rib = ribLength * (1 - 0.55f * k / Math.Max(ribPairs, 1));
            foreach (var side in new[] { 1f, -1f })
                Bone(root, $"Rib {k + 1} {(side > 0 ? "left" : "right")}", PrimitiveType.Cylinder, new Vector3(x, 0, side * rib * 0.45f),
                    new Vector3(0.05f, rib * 0.5f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, side * 1.25f), bone);
        }
        // The right-hand rotation applies first: the cylinder is laid along X, then swung about Y,
        // so the prongs spread apart in Z away from the body.
        foreach (var side in new[] { 1f, -1f })
            Bone(root, $"Tail {(side > 0 ? "upper" : "lower")}", PrimitiveType.Cylinder, new Vector3(-length * 0.5f - 0.3f, 0, side * 0.25f),
                new Vector3(0.06f, 0.35f, 0.06f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, side * 0.6f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2), bone);
    });

    static void Bone(SceneObject root, string name, PrimitiveType shape, Vector3 position, Vector3 scale, Quaternion rotation, Material? material)
    {
        var child = ObjectTemplate.AddChild(root, name);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = rotation;
        child.Transform.LocalScale = scale;
        var renderer = child.AddComponent<PrimitiveRenderer>();
        renderer.Shape = shape;
        // Without a material the renderer keeps the one it started with.
        if (material != null) renderer.Material = material;
    }
}
