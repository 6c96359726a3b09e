using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Skills;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The fire-breathing boss. While it casts its breath at a living target, everything follows the
/// cast's progress: on the server it stands still (stopped once per cast, and again if it moves)
/// turned toward its target; on each client its animation breathes, its chest glows as the breath
/// winds up and cools after the release, and its mouth spits four fireballs between 0.3 and 0.375
/// of the cast. The boss's ordinary projectile visuals are skipped for it: it draws its own.
/// </summary>
public sealed class TiamatBreathController : Behaviour
{
    public const int ShotCount = 4;
    public const string Breathing = "BREATHING";
    public const string BreathTime = "BREATH_TIME";
    public const string ChestHeat = "_ChestHeat";
    public const string MouthName = "Mouth";
    public const string BreathSkillName = "TiamatFlameBreath";
    public const string LegacyCannonSkillName = "KorsanTopAttack";
    /// <summary>A shot further than this behind the progress of a newly seen cast is skipped.</summary>
    public const float LateShotWindow = 0.035f;

    public Monster? monster;
    public ScriptableSkill? breathSkill;
    public ScriptableSkill? legacyCannonSkill;
    public Material? fireballMaterial;
    public Material? coreMaterial;
    public float windupFraction = 0.3f;
    public float releaseFraction = 0.375f;
    public float fireballRadius = 0.32f;
    public float fireballSpeed = 7;
    public float targetHeightFraction = 0.55f;
    public float fireballArcHeight = 2.5f;

    [NotCloned] readonly List<TiamatFireballVisual> shots = new();
    [NotCloned] readonly List<Renderer> heatRenderers = new();
    [NotCloned] Transform? mouth;
    [NotCloned] Animator? animator;
    [NotCloned] double castEnd;
    [NotCloned] double visualCastEnd = double.MinValue;
    [NotCloned] double stoppedCastEnd = double.MinValue;
    [NotCloned] int nextShot;

    public bool Casting { get; private set; }
    public float Progress { get; private set; }
    public float Heat { get; private set; }
    public int NextShot => nextShot;
    public int StopCount { get; private set; }
    public IReadOnlyList<TiamatFireballVisual> Shots => shots;
    public Transform? Mouth => mouth;

    protected override void OnEnable()
    {
        monster ??= GetComponent<Monster>();
        breathSkill ??= ScriptableSkill.TryGetByName(BreathSkillName, out var breath) ? breath : null;
        legacyCannonSkill ??= ScriptableSkill.TryGetByName(LegacyCannonSkillName, out var cannon) ? cannon : null;
        animator = GetComponentInChildren<Animator>(includeInactive: true);
        mouth = animator?.FindBone(MouthName);
        visualCastEnd = double.MinValue;
        heatRenderers.Clear();
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
            if (renderer is not ParticleSystem) heatRenderers.Add(renderer);
    }

    protected override void OnDisable()
    {
        Casting = false;
        SetChestHeat(0);
        foreach (var shot in shots)
            if (!shot.IsDestroyed) Destroy(shot.SceneObject);
        shots.Clear();
        if (OnClient) animator?.SetBool(Breathing, false);
    }

    bool OnClient => World is { IsClient: true };

    public bool IsBreathSkill(ScriptableSkill? skill) => skill != null && (skill == breathSkill || skill == legacyCannonSkill);

    /// <summary>The cast progress of shot i: from the wind-up to the release in three even steps.</summary>
    public float ShotFraction(int index) => windupFraction + Math.Clamp(index / 3f, 0, 1) * (releaseFraction - windupFraction);

    /// <summary>The chest's glow at a progress: rising smoothly to full at the wind-up, flickering a little, fading from the release to the end.</summary>
    public float HeatAt(float progress)
    {
        var rise = Smoothstep(Math.Clamp(progress / MathF.Max(windupFraction, 0.01f), 0, 1));
        var fade = Smoothstep(Math.Clamp((progress - releaseFraction) / MathF.Max(1 - releaseFraction, 0.01f), 0, 1));
        return (0.95f + 0.05f * MathF.Sin(progress * MathF.PI * 16)) * rise * (1 - fade);
    }

    static float Smoothstep(float x) => x * x * (3 - 2 * x);

    /// <summary>Writes the heat into every body renderer's own overrides, leaving their other properties.</summary>
    public void SetChestHeat(float heat)
    {
        Heat = heat;
        foreach (var renderer in heatRenderers)
        {
            if (renderer.IsDestroyed) continue;
            renderer.PropertyBlock ??= new MaterialPropertyBlock();
            renderer.PropertyBlock.SetFloat(ChestHeat, heat);
        }
    }

    protected override void Update()
    {
        Casting = ReadCast(out var skill);
        if (Casting)
        {
            castEnd = skill.castTimeEnd;
            Progress = Math.Clamp(1 - skill.CastTimeRemaining() / MathF.Max(skill.castTime, 0.01f), 0, 1);
        }
        if (World is { IsServer: true } && Casting) HoldStill();
        if (!OnClient) return;
        if (animator != null)
        {
            animator.SetBool(Breathing, Casting);
            animator.SetFloat(BreathTime, Casting ? Progress : 0);
        }
        SetChestHeat(Casting ? HeatAt(Progress) : 0);
    }

    bool ReadCast(out Skill skill)
    {
        skill = default;
        if (monster?.skills is not { } set || monster.health == null || monster.health.current <= 0) return false;
        if (monster.state != Monster.StateCasting || set.currentSkill < 0 || set.currentSkill >= set.skills.Count) return false;
        skill = set.skills[set.currentSkill];
        if (!IsBreathSkill(skill.data) || monster.target == null) return false;
        return monster.target.health is { current: > 0 };
    }

    // Once per cast, and whenever something set it moving again.
    void HoldStill()
    {
        if (monster!.movement is not { } movement) return;
        if (stoppedCastEnd != castEnd || movement.IsMoving())
        {
            movement.Reset();
            stoppedCastEnd = castEnd;
            StopCount++;
        }
        movement.LookAtY(monster.target!.Transform.Position);
    }

    protected override void LateUpdate()
    {
        shots.RemoveAll(s => s.IsDestroyed);
        if (!Casting)
        {
            visualCastEnd = double.MinValue;
            return;
        }
        if (monster!.target is { } target && monster.movement is { } movement) movement.LookAtY(target.Transform.Position);
        if (!OnClient || mouth == null || fireballMaterial == null) return;
        if (castEnd != visualCastEnd)
        {
            visualCastEnd = castEnd;
            nextShot = FirstShotDue(Progress);
        }
        for (; nextShot < ShotCount && Progress >= ShotFraction(nextShot); nextShot++)
            shots.Add(TiamatFireballVisual.Launch(mouth.Position, monster.target!, fireballMaterial, coreMaterial, fireballRadius, fireballSpeed,
                targetHeightFraction, fireballArcHeight, cannonballVisual: false, arcVariation: 1));
    }

    /// <summary>The first shot not long overdue for a cast first seen at the progress; 4 when none is left.</summary>
    public int FirstShotDue(float progress)
    {
        for (var i = 0; i < ShotCount; i++)
            if (progress - LateShotWindow <= ShotFraction(i)) return i;
        return ShotCount;
    }
}
