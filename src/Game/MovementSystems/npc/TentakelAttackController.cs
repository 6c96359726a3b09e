using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Mathematics;
using Zav.Engine.Navigation;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;

namespace Zav.Game.MovementSystems;

/// <summary>
/// The stationary tentacle monster. On the server it pins the monster to its start position after
/// every frame, whatever its state machine asked. On every side it turns the monster to its target
/// while it casts. On clients the attack clip follows the cast's progress instead of a clock, the
/// three tentacles sway while idle, and each of the three mouths spits a slime shot at its release
/// point of the cast; a client that sees a cast late skips the shots that are long overdue.
/// </summary>
public sealed class TentakelAttackController : Behaviour
{
    public const string GraphName = "Tentakel Attack";
    public const string OutputName = "Tentakel Bones";
    public static readonly string[] MouthBones = ["Center_05", "Left_05", "Right_05"];
    public static readonly string[] SwayBoneNames = ["Center_01", "Left_01", "Right_01"];
    /// <summary>Cast progress between the mouths' release points.</summary>
    public const float ReleaseStep = 0.1f;
    /// <summary>A release point further than this behind the progress of a newly seen cast is skipped.</summary>
    public const float StaleShotWindow = 0.1f;
    public const float MinimumFlightTime = 0.1f;
    const float MissingMouthHeight = 2;
    const float SwayDegrees = 2.5f;

    public Monster? monster;
    public Animator? visualAnimator;
    public AnimationClip? attackClip;
    public Material? slimeMaterial;
    public ObjectTemplate? slimePrefab;
    public float releaseFraction = 0.35f;

    [NotCloned] AnimationGraph? graph;
    [NotCloned] readonly Transform?[] mouths = new Transform?[3];
    [NotCloned] readonly Transform?[] swayBones = new Transform?[3];
    [NotCloned] NavMeshAgent? agent;
    [NotCloned] public double observedCastEnd = double.MaxValue;
    [NotCloned] public int nextShot;

    /// <summary>The manual graph exists (an animator and a clip were given).</summary>
    public bool HasGraph => graph is { IsValid: true };
    /// <summary>The progress of the cast being shown, 0 when not casting.</summary>
    public float CastProgress { get; private set; }

    protected override void OnEnable()
    {
        monster ??= GetComponent<Monster>();
        if (monster != null)
        {
            monster.moveProbability = 0;
            monster.moveDistance = 0;
        }
        agent = GetComponent<NavMeshAgent>();
        if (visualAnimator == null || attackClip == null) return;
        visualAnimator.ApplyRootMotion = false;
        visualAnimator.AnimateWhenInvisible = true;
        graph = AnimationGraph.Create(GraphName, visualAnimator, attackClip, OutputName);
        for (var i = 0; i < 3; i++)
        {
            mouths[i] = visualAnimator.FindBone(MouthBones[i]);
            swayBones[i] = visualAnimator.FindBone(SwayBoneNames[i]);
        }
        observedCastEnd = double.MaxValue;
    }

    protected override void OnDisable()
    {
        graph?.Destroy();
        graph = null;
    }

    protected override void LateUpdate()
    {
        if (monster == null) return;
        if (World is { IsServer: true }) Pin(monster);
        var casting = TryCastProgress(monster, out var progress, out var skill);
        CastProgress = casting ? progress : 0;
        if (casting) monster.movement?.LookAtY(monster.target!.Transform.Position);
        if (World is not { IsClient: true } || !HasGraph) return;
        if (casting) ShowCast(progress, skill);
        else ShowIdle();
    }

    // The agent may have been given a path or velocity during the frame: all of it is undone.
    void Pin(Monster owner)
    {
        var start = owner.startPosition;
        if (agent != null && agent.IsActiveAndEnabled && agent.IsOnNavMesh)
        {
            if (agent.HasPath || agent.PathPending) agent.ResetPath();
            agent.IsStopped = true;
            agent.UpdatePosition = false;
            agent.Velocity = Vector3.Zero;
            agent.NextPosition = start;
        }
        Transform.Position = start;
    }

    static bool TryCastProgress(Monster owner, out float progress, out Skill skill)
    {
        progress = 0;
        skill = default;
        var set = owner.skills;
        if (owner.health is not { current: > 0 } || owner.state != Monster.StateCasting || !owner.target || set == null) return false;
        if (set.currentSkill < 0 || set.currentSkill >= set.skills.Count) return false;
        skill = set.skills[set.currentSkill];
        progress = Math.Clamp(1 - skill.CastTimeRemaining() / MathF.Max(skill.castTime, 0.01f), 0, 1);
        return true;
    }

    void ShowCast(float progress, Skill skill)
    {
        graph!.SetTime(progress * attackClip!.Length);
        graph.Evaluate();
        if (skill.castTimeEnd != observedCastEnd)
        {
            observedCastEnd = skill.castTimeEnd;
            nextShot = StaleShots(progress, releaseFraction);
        }
        while (nextShot < 3 && progress >= ReleasePoint(nextShot, releaseFraction))
        {
            Fire(nextShot, skill);
            nextShot++;
        }
    }

    /// <summary>The cast progress at which mouth k fires.</summary>
    public static float ReleasePoint(int k, float releaseFraction) => k * ReleaseStep + releaseFraction;

    /// <summary>How many release points of a cast first seen at the progress lie more than the window behind it.</summary>
    public static int StaleShots(float progress, float releaseFraction)
    {
        var stale = 0;
        while (stale < 3 && progress - ReleasePoint(stale, releaseFraction) > StaleShotWindow) stale++;
        return stale;
    }

    void Fire(int mouth, Skill skill)
    {
        var owner = monster!;
        var origin = mouths[mouth] is { } bone && bone ? bone.Position : owner.Transform.Position + Vector3.UnitY * MissingMouthHeight;
        TentakelSlimeProjectile.Launch(origin, owner.target, slimePrefab, slimeMaterial, MathF.Max(skill.CastTimeRemaining(), MinimumFlightTime));
    }

    void ShowIdle()
    {
        graph!.SetTime(0);
        graph.Evaluate();
        observedCastEnd = double.MaxValue;
        if (monster!.health is not { current: > 0 }) return;
        var time = (float)GameTime.Time;
        for (var i = 0; i < 3; i++)
        {
            if (swayBones[i] is not { } bone || !bone) continue;
            var degrees = SwayDegrees * MathF.Sin(1.9f * i + 1.4f * time);
            bone.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathUtil.Deg2Rad);
        }
    }
}
