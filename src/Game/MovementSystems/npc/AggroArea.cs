using Zav.Engine.Config;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Game.Model;
using Zav.Game.Ops;

namespace Zav.Game.MovementSystems;

/// <summary>
/// A sphere trigger on a child of an entity: on the server every contact offers the other
/// collider's entity to the owner's target choice, as long as the owner may take targets by
/// proximity. Contacts with the map grounds, and a monster's with the layers that hold no
/// captain, are switched off at creation, so the physics step never pairs them. On a client the
/// ball makes no contacts at all. The pointer goes through it: a click or hover meets what lies
/// inside the ball.
/// </summary>
public sealed class AggroArea : Behaviour, ITriggerListener, IPointerPassThrough
{
    public const string KeepTerrainContactsFlag = "-zav-keep-aggro-terrain-contacts";

    /// <summary>
    /// Where the map grounds lie: "Terrain" on a dedicated server, "TerrainMinimap" once a client's
    /// radar took them. A ground carries no entity, so its contact (one per ball and physics step) offers nothing.
    /// </summary>
    public static readonly string[] GroundLayers = [MapLayerNames.Terrain, MapLayerNames.TerrainMinimap];

    static readonly OptOutSwitch terrainContactFilter = new(KeepTerrainContactsFlag);

    /// <summary>The entity it serves, set on the object template.</summary>
    public Entity? owner;
    public bool acquireOnProximity = true;

    /// <summary>Process-wide: true unless the command line holds "-zav-keep-aggro-terrain-contacts".</summary>
    public static bool TerrainContactFilterEnabled
    {
        get => terrainContactFilter.On;
        set => terrainContactFilter.On = value;
    }

    /// <summary>Reads the option again, after the arguments changed.</summary>
    public static void ResetTerrainContactFilter() => terrainContactFilter.Reset();

    /// <summary>
    /// The layers of monsters, service NPCs and pets: a monster takes only captains as targets, so
    /// its area's contacts with them would be refused after the work of finding them.
    /// </summary>
    public static readonly string[] NonTargetLayersOfMonsters = ["Monster", "Npc", "Pet"];

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<SphereCollider>() is not { IsTrigger: true } sphere) return;
        // Only a server acts on the ball's contacts; a client's physics step would pair it with every
        // hull in reach for nothing. Queries still meet it, so the pointer passes through it as before.
        if (World is { IsServer: false })
        {
            sphere.MakesContacts = false;
            return;
        }
        // An exclusion refuses before any inclusion at equal priority, so this one needs no raise.
        if (owner is Monster) sphere.ExcludeLayers |= Layers.GetMask(NonTargetLayersOfMonsters);
        var grounds = Layers.GetMask(GroundLayers);
        if (!TerrainContactFilterEnabled || grounds == 0) return;
        sphere.ExcludeLayers |= grounds;
        sphere.LayerOverridePriority = Math.Max(sphere.LayerOverridePriority, 1);
    }

    /// <summary>An owner that may take targets by proximity (a monster asks its own rule).</summary>
    public bool CanAcquireOnProximity =>
        acquireOnProximity && owner != null && (owner is not Monster monster || monster.CanAggroOnProximity);

    public void OnTriggerEnter(Collider other) => TryAcquire(other, entering: true);

    public void OnTriggerStay(Collider other) => TryAcquire(other, entering: false);

    void TryAcquire(Collider other, bool entering)
    {
        if (World is not { IsServer: true } world) return;
        using var timing = ServerPerformanceTelemetry.MeasureSampled(ServerPerformanceTelemetry.Phase.AggroDispatch);
        var allowed = CanAcquireOnProximity;
        var diagnostics = AggroContactDiagnostics.Of(world);
        if (diagnostics.Capturing) diagnostics.Record(owner, other, allowed, entering);
        if (!allowed) return;
        if (other.ComponentInParentCached<Entity>() is { } entity) owner!.OnAggro(entity);
    }
}
