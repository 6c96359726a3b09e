using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Physics;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Worlds;

/// <summary>
/// A trigger that takes a party into its own copy of an instance template. It runs on the server
/// and on the entering captain's own client alike, so the client makes its scenery copy at the
/// same offset as the server; only the server moves the ship and spawns the copy's NPCs. The
/// first member to enter makes the copy, the others join it.
/// </summary>
public sealed class PortalToInstance : Behaviour, ITriggerListener, IMapTriggerPart
{
    public const string NoPartyNotice = "Can't enter instance without a party.";
    public const string LimitReachedNotice = "LOC:instance_limit_reached|";
    public const float LimitNoticeSeconds = 5;

    public Instance? instanceTemplate;

    protected override void Awake() => PlayerMapTriggerFilter.Apply(SceneObject);

    public void OnTriggerEnter(Collider other)
    {
        if (instanceTemplate == null || ShipOf(other) is not { } player) return;
        if (World is not { IsServer: true } && !player.isLocalPlayer) return;
        if ((player.level?.current ?? 0) < instanceTemplate.requiredLevel)
        {
            if (player.isLocalPlayer) Portal.ShowLocalNotice(Portal.LevelNotice + instanceTemplate.requiredLevel);
            return;
        }
        if (player.party is not { InParty: true })
        {
            if (player.isLocalPlayer) Portal.ShowLocalNotice(NoPartyNotice);
            return;
        }
        OnPortal(player);
    }

    /// <summary>
    /// The ship's own collider: on the ship's object, or the hull the map triggers see, which sits
    /// on a child of the ship. Other child colliders (aggro areas and the like) do not count.
    /// </summary>
    static Player? ShipOf(Collider other)
    {
        var owner = other.SceneObject;
        if (owner.GetComponent<Player>() is { } player) return player;
        return owner.Name == MapManager.MapHullName ? owner.Transform.Parent?.SceneObject.GetComponent<Player>() : null;
    }

    /// <summary>Into the party's copy: the one it has, else a new one; the server moves the ship to its entry.</summary>
    public void OnPortal(Player player)
    {
        if (instanceTemplate == null || player.party is not { InParty: true } party) return;
        var partyId = party.party.partyId;
        var isServer = World is { IsServer: true };
        if (instanceTemplate.instances.TryGetValue(partyId, out var existing))
        {
            if (isServer) Enter(player, existing, "existing");
            return;
        }
        var copy = Instance.CreateInstance(instanceTemplate, partyId);
        if (copy == null)
        {
            if (isServer && player.connectionToClient != null)
                player.ShowGlobalNotification(LimitReachedNotice + instanceTemplate.Name, LimitNoticeSeconds);
            return;
        }
        if (isServer) Enter(player, copy, "new");
    }

    static void Enter(Player player, Instance copy, string which)
    {
        if (copy.entry == null)
        {
            Log.Warning("[PortalToInstance] Instance " + copy.Name + " has no entry point; " + player.Name + " stays.");
            return;
        }
        player.movement?.Warp(copy.entry.Position);
        Log.Info("[PortalToInstance] Teleporting " + player.Name + " to " + which + " instance=" + copy.Name + " with partyId=" + copy.partyId);
    }
}
