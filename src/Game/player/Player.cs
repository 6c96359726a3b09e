using Zav.Engine.Core;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>
/// A captain's ship. This part holds what the entity base and the level-up gate need: the local
/// player of this client, the class name, the journal, the pending skill and the target command.
/// </summary>
public class Player : Entity
{
    static readonly WorldLocal<Player?> local = new();

    /// <summary>The player of this client; null on a dedicated server.</summary>
    public static Player? localPlayer
    {
        get => local.Value;
        set => local.Value = value;
    }

    public string className = "";
    public PlayerQuests? quests;
    /// <summary>The skill to use once the target is close enough; -1 for none.</summary>
    public int useSkillWhenCloser = -1;

    public override void OnStartLocalPlayer() => local.Set(World!, this);

    public override void OnStopLocalPlayer()
    {
        if (local.Get(World!) == this) local.Set(World!, null);
    }

    protected override string UpdateServer() => state;

    protected override void UpdateClient() { }

    public override void OnInteract() { }

    /// <summary>Server: sets the target directly; on the owning client asks the server with <see cref="CmdSetTarget"/>.</summary>
    public void RequestTargetSelection(NetworkIdentity? identity)
    {
        if (ServerOnly.IsActive(this)) ServerSetTarget(identity);
        else SendCommand(CmdSetTarget, identity);
    }

    [Command]
    public void CmdSetTarget(NetworkIdentity? identity) => ServerSetTarget(identity);

    /// <summary>Server: the target follows the choice in the states where a captain may pick one.</summary>
    public void ServerSetTarget(NetworkIdentity? identity)
    {
        if (!ServerOnly.Check(this, nameof(ServerSetTarget))) return;
        if (state is not ("IDLE" or "MOVING" or "STUNNED" or "ATTACKING")) return;
        target = identity?.GetComponent<Entity>();
    }
}
