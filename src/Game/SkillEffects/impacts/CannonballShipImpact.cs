using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.SkillEffects;

/// <summary>
/// The splintering wood a cannonball leaves on a hull: a short flipbook that rides with the ship,
/// facing the camera. Impacts are pooled per world (64 kept), and hits off screen are skipped.
/// Critical hits play the larger "CriticalHit" frames on anything, even a monster or a tower.
/// </summary>
public sealed class CannonballShipImpact : Behaviour
{
    public const float FramesPerSecond = 24;
    public const int MaxRetained = 64;
    public const float ViewportMargin = 0.1f;
    public const string FramesFolder = "Effects/CannonShipImpact/Frames";
    public const string MaterialPath = "Effects/CannonShipImpact/ShipImpact";
    public const int CriticalSortingOrder = 20;
    /// <summary>Metres the sprite is drawn towards the camera, so the hull's own model does not hide it.</summary>
    public const float CameraPull = 2.5f;

    static readonly WorldLocal<Stack<CannonballShipImpact>> pool = new(() => new Stack<CannonballShipImpact>());

    Sprite[] playingFrames = [];
    Transform? victim;
    Vector3 localAnchor;
    SpriteRenderer? image;
    double started;
    int shown;

    /// <summary>The impacts waiting for reuse in the current world.</summary>
    public static int Pooled => pool.Value.Count;

    public Transform? Victim => victim;
    public SpriteRenderer? Image => image;

    /// <summary>Shows one impact on the target; null when nothing is shown.</summary>
    public static CannonballShipImpact? Play(bool cannonball, bool healing, Transform? target, bool critical)
    {
        if (healing || !cannonball || target == null || target.IsDestroyed || !ClientEffects.Active(target)) return null;
        if (target.GetComponent<Entity>() is not { } entity) return null;
        if (!critical && (entity.GetComponent<IIslandTower>() != null || entity is not Player && entity.type != EntityType.NPCShip)) return null;
        if (!ImpactViewport.OnScreen(target.Position, ViewportMargin)) return null;
        var frames = critical ? LocalSpriteSequence.LoadFrames("CriticalHit") : EffectSprites.LoadFolder(FramesFolder);
        var material = Material.Load(MaterialPath);
        if (frames.Length == 0 || material == null) return null;
        var impact = Take(material);
        impact.Begin(frames, target, critical);
        return impact;
    }

    static CannonballShipImpact Take(Material material)
    {
        var stack = pool.Value;
        while (stack.Count > 0)
        {
            var pooled = stack.Pop();
            if (!pooled.IsDestroyed) return pooled;
        }
        var created = new SceneObject("Cannonball ship impact (local)");
        created.SetActive(false);
        var renderer = created.AddComponent<SpriteRenderer>();
        renderer.Material = material;
        var impact = created.AddComponent<CannonballShipImpact>();
        impact.image = renderer;
        return impact;
    }

    void Begin(Sprite[] frames, Transform target, bool critical)
    {
        playingFrames = frames;
        victim = target;
        image!.SortingOrder = critical ? CriticalSortingOrder : 0;
        var random = Random.Shared;
        var along = Between(random, 0.18f, 0.65f);
        var aft = random.NextDouble() < 0.5;
        var across = Between(random, -0.28f, 0.28f);
        localAnchor = new Vector3(across, 0.15f, aft ? -along : along);
        started = GameTime.Time;
        shown = 0;
        image.Sprite = frames[0];
        Transform.LocalScale = new Vector3(critical ? Between(random, 3.6f, 4.2f) : Between(random, 1.32f, 1.56f));
        if (Camera.Main is { } camera) Follow(camera);
        SceneObject.SetActive(true);
    }

    static float Between(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>Sits at its anchor on the hull, so it moves and turns with the ship, and faces the camera.</summary>
    public void Follow(Camera camera)
    {
        if (victim == null) return;
        Transform.Position = TowardsCamera(victim.TransformPoint(localAnchor), camera, CameraPull);
        Transform.Rotation = camera.Transform.Rotation;
    }

    /// <summary>The point moved along its line of sight towards the camera: the same place on the screen, in front of the model.</summary>
    public static Vector3 TowardsCamera(Vector3 point, Camera camera, float metres)
    {
        var toCamera = camera.Transform.Position - point;
        var length = toCamera.Length();
        return length <= metres ? point : point + toCamera / length * metres;
    }

    protected override void LateUpdate()
    {
        if (victim is { IsDestroyed: false } && victim.SceneObject.ActiveInHierarchy && ClientEffects.Active(this))
        {
            var frame = (int)Math.Floor((GameTime.Time - started) * FramesPerSecond);
            if (frame < playingFrames.Length)
            {
                if (frame != shown && image != null)
                {
                    image.Sprite = playingFrames[frame];
                    shown = frame;
                }
                if (Camera.Main is { } camera) Follow(camera);
                return;
            }
        }
        Release();
    }

    /// <summary>Ends the impact: back into the pool, or destroyed when 64 already wait there.</summary>
    public void Release()
    {
        victim = null;
        SceneObject.SetActive(false);
        var stack = pool.Get(World!);
        if (stack.Count < MaxRetained) stack.Push(this);
        else Destroy(SceneObject);
    }
}
