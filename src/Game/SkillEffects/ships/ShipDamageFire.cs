using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.SkillEffects;

/// <summary>
/// Up to three flames on a player or NPC ship, more as its health falls: one at or below 40 %,
/// two at 30 %, three at 15 % (an NPC with a damaged model burns from its own threshold). Health is checked ten times a second; flames are made once and then
/// only switched, and they are not drawn while the ship is off screen.
/// </summary>
public sealed class ShipDamageFire : Behaviour
{
    public const float FramesPerSecond = 20;
    public const string FramesFolder = "Effects/ShipDamageFire/Frames";
    public const string MaterialPath = "Effects/CannonShipImpact/ShipImpact";
    public const float DefaultThreshold = 0.3f;
    public const double CheckInterval = 0.1;
    const float ViewportMargin = 0.1f;

    static readonly (Vector3 position, float scale)[] Placement =
    [
        (new Vector3(0, 0.18f, -0.6f), 1.8f),
        (new Vector3(0.12f, 0.18f, 0.45f), 1.8f),
        (new Vector3(-0.16f, 0.18f, -0.02f), 1.8f),
    ];

    static Sprite[]? frames;
    static Material? material;

    Entity? owner;
    NpcDamageVisual? npcVisual;
    readonly SpriteRenderer?[] flames = new SpriteRenderer?[3];
    double nextCheck;
    float phase;
    public int count;

    /// <summary>Adds the flames to a player or NPC ship that is not a tower and has none yet.</summary>
    public static void Attach(Entity? entity)
    {
        if (entity == null || entity.World is not { IsHeadless: false }) return;
        if (entity is not Player && entity.type != EntityType.NPCShip) return;
        if (entity.GetComponent<IIslandTower>() != null || entity.GetComponent<ShipDamageFire>() != null) return;
        entity.SceneObject.AddComponent<ShipDamageFire>();
    }

    public static void Install() => EntityPresentation.DamageFireHandler = Attach;

    public static int FlameCount(int current, int maximum, float damagedThreshold)
    {
        if (current <= 0 || maximum <= 0) return 0;
        var share = (double)current / maximum;
        double threshold = float.IsFinite(damagedThreshold) ? Math.Clamp(damagedThreshold, 0, 0.9f) : DefaultThreshold;
        if (share <= threshold / 2) return 3;
        if (share <= threshold) return 2;
        return share <= threshold + 0.1 ? 1 : 0;
    }

    /// <summary>Forgets the shared frames and material (a reload of the content).</summary>
    public static void ResetCache() => (frames, material) = (null, null);

    public SpriteRenderer? Flame(int index) => flames[index];

    protected override void Awake()
    {
        owner = GetComponent<Entity>();
        npcVisual = GetComponent<NpcDamageVisual>();
        phase = Math.Clamp((float)(SceneObject.InstanceId * 0.173 % 1.5), 0, 1.5f);
    }

    protected override void OnDisable()
    {
        foreach (var flame in flames) flame?.SceneObject.SetActive(false);
        count = 0;
        nextCheck = 0;
    }

    protected override void LateUpdate()
    {
        if (owner == null || World is not { IsClient: true, IsHeadless: false }) return;
        if (GameTime.UnscaledTime >= nextCheck)
        {
            nextCheck = GameTime.UnscaledTime + CheckInterval;
            SetCount(DesiredCount(owner, npcVisual != null ? npcVisual.damagedHealthPercent / 100 : DefaultThreshold));
        }
        if (count > 0 && frames is { Length: > 0 } && Camera.Main is { } camera) Animate(camera, frames);
    }

    static int DesiredCount(Entity ship, float threshold) =>
        ship.health is { max: > 0 } health && !ship.IsHidden() && ship.state != "DEAD"
            ? FlameCount(health.current, health.max, threshold)
            : 0;

    void SetCount(int desired)
    {
        if (desired == count) return;
        if (desired > 0 && !LoadShared()) return;
        for (var i = 0; i < flames.Length; i++)
        {
            if (i < desired && flames[i] == null) flames[i] = MakeFlame(i);
            flames[i]?.SceneObject.SetActive(i < desired);
        }
        count = desired;
    }

    // Retried at the next check while the content is missing.
    static bool LoadShared()
    {
        if (frames != null && material != null) return true;
        var loaded = EffectSprites.LoadFolder(FramesFolder);
        var shared = Material.Load(MaterialPath);
        if (loaded.Length == 0 || shared == null) return false;
        // The flames stand low on the ship, inside a hull drawn taller than they are: drawn in the
        // overlay queue they show over it instead of being buried in it.
        (frames, material) = (loaded, new Material(shared) { Name = shared.Name + " (over hull)", Queue = RenderQueue.Overlay });
        return true;
    }

    SpriteRenderer MakeFlame(int index)
    {
        var flame = new SceneObject($"Damage fire {index + 1} (local)");
        flame.Transform.SetParent(Transform, worldPositionStays: false);
        flame.Transform.LocalPosition = Placement[index].position;
        flame.Transform.LocalScale = new Vector3(Placement[index].scale);
        var renderer = flame.AddComponent<SpriteRenderer>();
        renderer.Material = material;
        renderer.Sprite = frames![0];
        return renderer;
    }

    void Animate(Camera camera, Sprite[] sequence)
    {
        var view = camera.WorldToViewportPoint(Transform.Position);
        var visible = view.X > -ViewportMargin && view.X < 1 + ViewportMargin && view.Y > -ViewportMargin && view.Y < 1 + ViewportMargin && view.Z > 0;
        for (var i = 0; i < count; i++)
        {
            if (flames[i] is not { } flame) continue;
            flame.Enabled = visible;
            if (!visible) continue;
            var frame = (int)Math.Floor((GameTime.Time + phase + 0.37 * i) * FramesPerSecond) % sequence.Length;
            flame.Sprite = sequence[frame];
            flame.Transform.Rotation = camera.Transform.Rotation;
        }
    }
}
