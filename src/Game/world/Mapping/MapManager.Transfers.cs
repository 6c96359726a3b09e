using System.Numerics;
using Zav.Engine.Networking;

namespace Zav.Game.Worlds.Mapping;

// The owner's two transfer requests: across the edge it reported, and through the portal its
// ship is in. Every refusal is silent except the level and family notices.
public sealed partial class MapManager
{
    /// <summary>How far inside the neighbour a ship arrives after crossing an edge.</summary>
    public const float EdgeArrivalInset = 2.5f;

    /// <summary>Owning client: the transfer control asks to cross the reported edge.</summary>
    public void RequestTransferMap() => SendCommand(CmdTransferMap);

    /// <summary>Owning client: the transfer control asks to use the portal the ship is in.</summary>
    public void RequestUseMapPortal(string portalId) => SendCommand(CmdUseMapPortal, portalId);

    [Command]
    public void CmdTransferMap()
    {
        if (Now < nextMapTransferTime || InSpecialMap) return;
        if (currentMap == null || player == null || !onEnterCollider) return;
        var position = Transform.Position;
        if (!IsAtMapEdge(currentMap, direction, position)) return;
        var destination = MapLevelRules.EdgeDestination(currentMap, direction);
        if (!MapLevelRules.CanEnter(destination, player.level?.current ?? 0))
        {
            NotifyLockedMap(destination);
            return;
        }
        var arrival = EdgeArrival(destination!, direction, position);
        currentMap = destination;
        player.movement?.Warp(arrival);
        nextMapTransferTime = Now + MapTransferCooldownSeconds;
        onEnterCollider = false;
        SendMapChanged();
    }

    /// <summary>
    /// 2.5 inside the neighbour, the other coordinates kept: the left neighbour lies towards −x,
    /// the right towards +x, the top towards +z (entered above its smaller z, <see cref="Map.maxY"/>)
    /// and the bottom towards −z (entered below its larger z, <see cref="Map.minY"/>).
    /// </summary>
    static Vector3 EdgeArrival(Map neighbour, Direction edge, Vector3 position) => edge switch
    {
        Direction.ToLeft => position with { X = neighbour.maxX - EdgeArrivalInset },
        Direction.ToRight => position with { X = neighbour.minX + EdgeArrivalInset },
        Direction.ToTop => position with { Z = neighbour.maxY + EdgeArrivalInset },
        _ => position with { Z = neighbour.minY - EdgeArrivalInset },
    };

    [Command]
    public void CmdUseMapPortal(string portalId)
    {
        if (InSpecialMap || player == null || currentMap == null || string.IsNullOrEmpty(portalId) || Now < nextMapTransferTime) return;
        var portals = MapPortal.Active.ToList();
        var portal = portals.FirstOrDefault(p => string.Equals(p.portalId, portalId, StringComparison.Ordinal) && p.sourceMap == currentMap && p.destinationMap != null);
        if (portal == null || !portal.IsPlayerInside(Transform.Position)) return;
        var destination = portal.destinationMap!;
        if (!MapLevelRules.CanEnter(destination, player.level?.current ?? 0))
        {
            NotifyLockedMap(destination);
            return;
        }
        if (!MapLevelRules.FamilyMayUse(portal, player.familyNumber))
        {
            NotifyFamilyOnly(portal);
            return;
        }
        // The client's transfer control has already warned about combat.
        if (portal.IsTransferBlockedByCombat(player)) return;
        if (!portal.TryGetPairedPortal(portals, out var paired) || !TryPortalArrival(paired!, destination, out var arrival)) return;
        player.movement?.Reset();
        currentMap = destination;
        onEnterCollider = false;
        nextMapTransferTime = Now + MapTransferCooldownSeconds;
        player.movement?.Warp(arrival);
        SendMapChanged();
    }

    /// <summary>The centre of the paired portal's box at the ship's height, when it lies inside the destination map.</summary>
    bool TryPortalArrival(MapPortal paired, Map destination, out Vector3 arrival)
    {
        arrival = Vector3.Zero;
        if (paired.GetComponent<Engine.Physics.BoxCollider>() is not { } box || !MapGridCoordinates.TryGetBounds(destination, out var bounds)) return false;
        var centre = box.Bounds.Center;
        arrival = new Vector3(centre.X, Transform.Position.Y, centre.Z);
        return arrival.X >= bounds.Min.X && arrival.X <= bounds.Max.X && arrival.Z >= bounds.Min.Z && arrival.Z <= bounds.Max.Z;
    }
}
