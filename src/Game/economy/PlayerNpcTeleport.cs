using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Worlds;

namespace Zav.Game.Economy;

/// <summary>The captain's free passage to the targeted NPC's teleport destination.</summary>
public class PlayerNpcTeleport : NetworkBehaviour, INpcTeleportRequest
{
    public Player? player;

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
    }

    public void RequestNpcTeleport() => SendCommand(CmdNpcTeleport);

    /// <summary>Warps the ship to the destination and clears its target.</summary>
    [Command]
    public void CmdNpcTeleport()
    {
        if (NpcServiceCheck.ServingNpc(player, npc => npc.teleport is { destination: not null }) is not { teleport.destination: { } destination }) return;
        if (player!.movement is not { } movement) return;
        movement.Warp(destination.Position);
        player.target = null;
    }
}
