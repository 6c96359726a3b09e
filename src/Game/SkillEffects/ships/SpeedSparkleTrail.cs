using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Game.Model;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The sparkles around a ship under a speed buff: a box of billboard sparks playing the "Speed"
/// frames, at most 40 at a time, paused off screen. They play (with a first burst of 7) while the
/// ship is alive, on a client and not hidden, and stop and clear otherwise. Missing frames or
/// material give no sparkles and no error; the build is tried again at the next enable.
/// </summary>
public sealed class SpeedSparkleTrail : Behaviour
{
    public const string ObjectName = "Speed sparkles (local)";
    public const string FramesName = "Speed";
    public const string MaterialPath = "Effects/MapSpriteEffects/SpeedSparkles";
    public const int MaxSparkles = 40;
    public const float SparklesPerSecond = 23;
    public const int FirstBurst = 7;
    public static readonly Vector3 LocalPosition = new(0, 0.45f, 0);
    public static readonly Vector3 BoxSize = new(0.95f, 0.2f, 1.75f);

    /// <summary>The frames' name under the sprite-frame effects and the material's path.</summary>
    public string frames = FramesName;
    public string material = MaterialPath;
    public ParticleSystem? sparkles;
    public Entity? owner;

    /// <summary>A world that draws: a client that is not headless.</summary>
    public static bool Draws(World? world) => world is { IsHeadless: false, IsClient: true };

    /// <summary>An inactive sparkle object under the parent, or none where nothing is drawn.</summary>
    public static SpeedSparkleTrail? Create(Transform parent)
    {
        if (!Draws(parent.World)) return null;
        var sparkle = new SceneObject(ObjectName);
        sparkle.SetActive(false);
        sparkle.Transform.SetParent(parent, worldPositionStays: false);
        sparkle.Transform.LocalPosition = LocalPosition;
        return sparkle.AddComponent<SpeedSparkleTrail>();
    }

    protected override void OnEnable()
    {
        if (!Draws(World)) return;
        owner = GetComponentInParent<Entity>();
        if (sparkles == null) sparkles = Build();
        if (sparkles != null && CanShow()) PlayBurst(sparkles);
    }

    protected override void LateUpdate()
    {
        if (sparkles == null) return;
        var show = CanShow();
        if (show && !sparkles.IsEmitting) PlayBurst(sparkles);
        else if (!show && sparkles.IsEmitting) Halt(sparkles);
    }

    protected override void OnDisable()
    {
        if (sparkles != null) Halt(sparkles);
    }

    bool CanShow() => owner != null && owner.World is { IsClient: true } && owner.health is { current: > 0 } && !owner.IsHidden();

    static void PlayBurst(ParticleSystem system)
    {
        system.Play(withChildren: true);
        system.Emit(FirstBurst);
    }

    static void Halt(ParticleSystem system)
    {
        system.Stop(withChildren: true);
        system.Clear(withChildren: true);
    }

    ParticleSystem? Build()
    {
        var sheet = LocalSpriteSequence.LoadFrames(frames);
        var shared = Resources.Load<Material>(material);
        if (sheet.Length == 0 || shared == null) return null;
        var system = SceneObject.AddComponent<ParticleSystem>();
        Halt(system);
        system.PlayOnAwake = false;
        system.Loop = true;
        system.Duration = 5;
        system.WorldSpace = true;
        system.Culling = ParticleCulling.PauseWhenOffScreen;
        system.MaxParticles = MaxSparkles;
        system.StartLifetime = (0.7f, 1.15f);
        system.StartSize = (0.4f, 0.8f);
        system.StartSpeed = (0.02f, 0.12f);
        system.StartRotation = (-0.35f, 0.35f);
        system.RateOverTime = SparklesPerSecond;
        system.Shape = ParticleShape.Box;
        system.ShapeScale = BoxSize;
        system.SheetSprites = sheet;
        system.FrameOverLifetime = [(0, 0), (1, 1)];
        system.SheetCycles = 1;
        system.ColorOverLifetime = new ColorGradient([(0, Color.White), (1, Color.White)], [(0, 0.65f), (0.15f, 1), (0.65f, 0.8f), (1, 0)]);
        system.RenderMode = ParticleRenderMode.Billboard;
        system.Material = shared;
        return system;
    }
}
