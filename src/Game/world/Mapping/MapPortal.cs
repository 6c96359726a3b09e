using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Physics;
using Zav.Engine.Rendering;
using Zav.Game.Players;

namespace Zav.Game.Worlds.Mapping;

/// <summary>
/// A sea portal: a box trigger in one map that leads to another. The ship arrives at the one
/// portal of the destination map that leads back (the portal ids play no part in the pairing);
/// a family may be required, and portals to or from "Map 4-4" need combat clearance.
/// </summary>
public sealed class MapPortal : Behaviour, ITriggerListener
{
    public const string VortexPortalPrefix = "Quellmar";
    /// <summary>The stone arch of a plain portal, hidden where a vortex takes its place.</summary>
    public static readonly string[] ArchPartNames = ["Sol taş dikme", "Sağ taş dikme", "Üst kiriş"];
    /// <summary>How far outside its box a ship still counts as inside the portal.</summary>
    public const float InsideTolerance = 1;

    static readonly WorldLocal<List<MapPortal>> active = new(() => new List<MapPortal>());
    static readonly WorldLocal<MapPortal?> localPortal = new();

    /// <summary>What the client sends to use the portal.</summary>
    public string portalId = "";
    public Map? sourceMap;
    public Map? destinationMap;
    /// <summary>0 or less: every family; 1 Crimson, 2 Armada, 3 Venom: that family only.</summary>
    public int requiredFamily;

    /// <summary>The enabled portals of the world, in the order they were enabled (the scene's order).</summary>
    public static IReadOnlyList<MapPortal> Active => active.Value;

    /// <summary>Client: the portal whose trigger holds the local captain's ship, if any.</summary>
    public static MapPortal? LocalPortal
    {
        get => localPortal.Value;
        private set => localPortal.Value = value;
    }

    BoxCollider? Box => GetComponent<BoxCollider>();

    protected override void OnEnable()
    {
        active.Get(World!).Add(this);
        if (!World!.IsHeadless && portalId.StartsWith(VortexPortalPrefix, StringComparison.Ordinal)) ShowAsVortex();
    }

    protected override void OnDisable()
    {
        if (World is not { } world) return;
        active.Get(world).Remove(this);
        if (localPortal.Get(world) == this) localPortal.Set(world, null);
    }

    void ShowAsVortex()
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true))
            if (ArchPartNames.Contains(renderer.Name)) renderer.Enabled = false;
        MapPresentation.Registered?.AddPortalVortex(this);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (IsLocalShip(other)) LocalPortal = this;
    }

    public void OnTriggerExit(Collider other)
    {
        if (IsLocalShip(other) && LocalPortal == this) LocalPortal = null;
    }

    static bool IsLocalShip(Collider other) => other.SceneObject.GetComponentInParent<Player>() is { isLocalPlayer: true };

    /// <summary>The position lies in the portal's box grown by <see cref="InsideTolerance"/>; never for a disabled box or an inactive portal.</summary>
    public bool IsPlayerInside(Vector3 position)
    {
        if (Box is not { Enabled: true } box || !SceneObject.ActiveInHierarchy) return false;
        var bounds = box.Bounds;
        bounds.Extents += new Vector3(InsideTolerance);
        return bounds.Contains(position);
    }

    public bool RequiresCombatClearance =>
        sourceMap?.Name == MapLevelRules.DeepMapName || destinationMap?.Name == MapLevelRules.DeepMapName;

    /// <summary>A portal that needs clearance is closed to a captain who is attacking or still within the combat logout delay.</summary>
    public bool IsTransferBlockedByCombat(Player? player) =>
        RequiresCombatClearance && player != null && (player.isAttacking || player.remainingLogoutTime > 0);

    /// <summary>
    /// The one active portal with an enabled box that leads from this portal's destination back to
    /// its source; none when there is no such portal or more than one.
    /// </summary>
    public bool TryGetPairedPortal(IReadOnlyList<MapPortal?>? portals, out MapPortal? paired)
    {
        paired = null;
        if (sourceMap == null || destinationMap == null || portals == null) return false;
        MapPortal? found = null;
        foreach (var candidate in portals)
        {
            if (candidate == null || candidate == this || !candidate.IsActiveAndEnabled) continue;
            if (candidate.sourceMap != destinationMap || candidate.destinationMap != sourceMap) continue;
            if (candidate.Box is not { Enabled: true }) continue;
            if (found != null) return false;
            found = candidate;
        }
        paired = found;
        return found != null;
    }
}
