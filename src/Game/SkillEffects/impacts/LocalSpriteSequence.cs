using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.SkillEffects;

/// <summary>
/// A flipbook on a sprite renderer: loops, or plays once and removes its object. As a service it
/// makes the one-shot bursts on ships (the explosion of a sinking hull), at most 64 alive in a
/// world and only for ships on or near the screen, and tells which damage kinds are critical.
/// </summary>
public sealed class LocalSpriteSequence : Behaviour
{
    public const string FramesFolder = "Effects/MapSpriteEffects/";
    public const string BurstMaterialPath = "Effects/MapSpriteEffects/Burst";
    public const int MaxBursts = 64;
    public const float ViewportMargin = 0.15f;
    public const float BurstLift = 0.25f;

    static readonly WorldLocal<int[]> activeBursts = new(() => new int[1]);

    public Sprite[] frames = [];
    public float framesPerSecond = 24;
    public bool loop;
    public bool transient;
    SpriteRenderer? image;
    double started;
    int shown = -1;

    /// <summary>The bursts alive in the current world.</summary>
    public static int ActiveBursts => activeBursts.Value[0];

    public static Sprite[] LoadFrames(string name) => EffectSprites.LoadFolder(FramesFolder + name);

    public static bool IsShip(Entity? entity) =>
        entity != null && !entity.IsDestroyed && (entity is Player || entity.type == EntityType.NPCShip) && entity.GetComponent<IIslandTower>() == null;

    /// <summary>Critical kinds: Crit, CritPowder, ShieldCritPowder and ShieldCrit, for a hit that did damage.</summary>
    public static bool IsCriticalDamage(int amount, DamageType type) =>
        amount > 0 && type is DamageType.Crit or DamageType.CritPowder or DamageType.ShieldCritPowder or DamageType.ShieldCrit;

    /// <summary>Installs the burst as the entities' burst look (the sinking explosion).</summary>
    public static void Install() => EntityPresentation.BurstHandler = (at, name, scale) => Burst(at.GetComponent<Entity>(), name, scale);

    /// <summary>A one-shot burst of the named frames at the ship, left in place when the ship moves on.</summary>
    public static SceneObject? Burst(Entity? entity, string name, float scale)
    {
        if (!IsShip(entity) || !ClientEffects.Active(entity) || ActiveBursts >= MaxBursts) return null;
        if (!ImpactViewport.OnScreen(entity!.Transform.Position, ViewportMargin)) return null;
        var sequence = LoadFrames(name);
        var material = Material.Load(BurstMaterialPath);
        if (sequence.Length == 0 || material == null) return null;
        var burst = new SceneObject(name + " (local)");
        var position = entity.Transform.Position + Vector3.UnitY * BurstLift;
        burst.Transform.LocalScale = new Vector3(scale);
        if (Camera.Main is { } camera)
        {
            position = CannonballShipImpact.TowardsCamera(position, camera, Entity.SinkExplosionCameraPull);
            burst.Transform.Rotation = camera.Transform.Rotation;
        }
        burst.Transform.Position = position;
        var renderer = burst.AddComponent<SpriteRenderer>();
        renderer.Material = material;
        renderer.Sprite = sequence[0];
        var flipbook = burst.AddComponent<LocalSpriteSequence>();
        flipbook.frames = sequence;
        flipbook.transient = true;
        activeBursts.Value[0]++;
        return burst;
    }

    protected override void OnEnable()
    {
        image = GetComponent<SpriteRenderer>();
        started = GameTime.Time;
        shown = -1;
        if (World is { IsHeadless: true }) Enabled = false;
    }

    protected override void LateUpdate()
    {
        if (frames.Length == 0) return;
        var frame = (int)Math.Floor((GameTime.Time - started) * MathF.Max(framesPerSecond, 1));
        if (!loop && frame >= frames.Length)
        {
            Destroy(SceneObject);
            return;
        }
        var index = frame % frames.Length;
        if (index == shown || image == null) return;
        // Frames of a sprite nobody sees are not worth a change; the first one is always set.
        if (shown >= 0 && !RenderPipeline.Current.IsVisibleToAnyCamera(image)) return;
        image.Sprite = frames[index];
        shown = index;
    }

    protected override void OnDestroy()
    {
        if (!transient || World is not { } world) return;
        var count = activeBursts.Get(world);
        count[0] = Math.Max(count[0] - 1, 0);
    }
}
