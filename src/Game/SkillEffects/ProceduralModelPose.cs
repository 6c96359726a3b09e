using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The pose of a model built in code, read from its animator's flags: sails fill while the ship
/// is under way and are reefed at rest, a stunned hull rocks from side to side, a casting one
/// dips its bow.
/// </summary>
public sealed class ProceduralModelPose : Behaviour
{
    public const float ReefedSail = 0.55f;
    const float EaseRate = 4;
    const float RockDegrees = 9;
    const float CastDipDegrees = 4;

    public Animator? animator;
    public readonly List<Transform> sails = new();
    readonly List<Vector3> sailScales = new();
    /// <summary>1 with full sails, <see cref="ReefedSail"/> reefed.</summary>
    public float sailFill = ReefedSail;

    ShipSway? sway;

    protected override void Start()
    {
        sway = GetComponent<ShipSway>();
        foreach (var sail in sails) sailScales.Add(sail.LocalScale);
    }

    protected override void LateUpdate()
    {
        if (animator == null) return;
        var wanted = animator.GetBool(EntityAnimatorFlags.Moving) ? 1 : ReefedSail;
        sailFill += (wanted - sailFill) * Math.Clamp(EaseRate * GameTime.DeltaTime, 0, 1);
        for (var i = 0; i < sails.Count && i < sailScales.Count; i++)
            sails[i].LocalScale = sailScales[i] with { Y = sailScales[i].Y * sailFill };
        var roll = animator.GetBool(EntityAnimatorFlags.Stunned) ? MathF.Sin((float)GameTime.Time * 6) * RockDegrees : 0;
        var pitch = animator.GetBool(EntityAnimatorFlags.Casting) ? CastDipDegrees : 0;
        // A swaying hull keeps its sway under the pose.
        var under = sway is { Enabled: true } ? sway.Rotation : Quaternion.Identity;
        Transform.LocalRotation = under * Quaternion.CreateFromYawPitchRoll(0, pitch * MathF.PI / 180, roll * MathF.PI / 180);
    }
}
