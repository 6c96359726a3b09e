using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The tentacle monster's model, made in code: under a child "Model" with the animator, three
/// tentacles ("Center", "Left", "Right") rise from the water as chains of five bones ("Center_01" at
/// the root to "Center_05", the mouth, at the tip), each bone a slime-green segment. The attack clip
/// rears the tentacles back, then lashes them forward as the mouths spit.
/// </summary>
public static class TentakelModel
{
    public const string ModelName = "Model";
    public const string SlimeMaterialPath = "Monsters/TentakelSlime";
    static readonly string[] Tentacles = ["Center", "Left", "Right"];
    static readonly Vector3[] Roots = [new(0, 0, 0.4f), new(-1.4f, 0, 0), new(1.4f, 0, 0)];
    static readonly float[] Lean = [0, 12, -12];
    const int BonesPerTentacle = 5;
    const float SegmentLength = 1.1f;
    const float ClipLength = 1;

    static readonly Lazy<AnimationClip> attack = new(BuildAttackClip);

    public static AnimationClip AttackClip => attack.Value;

    /// <summary>Bone i (1..5) of a tentacle, "Left_03".</summary>
    public static string BoneName(string tentacle, int index) => $"{tentacle}_{index:00}";

    /// <summary>Adds the model with its bones under the root; the animator is on the model.</summary>
    public static Animator Build(SceneObject root)
    {
        var model = ObjectTemplate.AddChild(root, ModelName);
        var animator = model.AddComponent<Animator>();
        var skin = new Material("Tentakel Skin") { Color = new Color(0.32f, 0.58f, 0.3f, 1) };
        for (var t = 0; t < Tentacles.Length; t++)
        {
            var parent = model;
            for (var i = 1; i <= BonesPerTentacle; i++)
            {
                var bone = ObjectTemplate.AddChild(parent, BoneName(Tentacles[t], i));
                bone.Transform.LocalPosition = i == 1 ? Roots[t] : new Vector3(0, SegmentLength, 0);
                bone.Transform.LocalRotation = RestPose(t, i);
                var segment = ObjectTemplate.AddChild(bone, "Segment");
                segment.Transform.LocalPosition = new Vector3(0, SegmentLength / 2, 0);
                var width = 0.55f - 0.08f * i;
                segment.Transform.LocalScale = new Vector3(width, SegmentLength, width);
                var renderer = segment.AddComponent<PrimitiveRenderer>();
                renderer.Shape = i == BonesPerTentacle ? PrimitiveType.Sphere : PrimitiveType.Cylinder;
                renderer.Material = skin;
                parent = bone;
            }
        }
        return animator;
    }

    static Quaternion RestPose(int tentacle, int index) =>
        index == 1 ? Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Lean[tentacle] * MathF.PI / 180) : Quaternion.CreateFromAxisAngle(Vector3.UnitX, 4 * MathF.PI / 180);

    // Every bone has keys, so the idle sway always starts from the sampled pose.
    static AnimationClip BuildAttackClip()
    {
        var clip = new AnimationClip(GraphClipName, ClipLength);
        for (var t = 0; t < Tentacles.Length; t++)
            for (var i = 1; i <= BonesPerTentacle; i++)
            {
                var rest = RestPose(t, i);
                var bend = i == 1 ? 1f : 0.6f;
                clip.SetKey(BoneName(Tentacles[t], i), 0, rest);
                clip.SetKey(BoneName(Tentacles[t], i), 0.3f, rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -14 * bend * MathF.PI / 180));
                clip.SetKey(BoneName(Tentacles[t], i), 0.6f, rest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 18 * bend * MathF.PI / 180));
                clip.SetKey(BoneName(Tentacles[t], i), ClipLength, rest);
            }
        return clip;
    }

    const string GraphClipName = "Tentakel Attack";
}
