/*
 * Carries diplomacy between a captain's client and the server. The client's request methods send
 * commands; the server checks the captain's rights and the throttle, then hands the change to
 * GuildSystem under the fleet and captain names it holds itself. These change commands send no
 * lists back from here: the client's two lists are refilled only when it asks for an update, which
 * the server answers with one message per list.
 */
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// Wars, alliance requests and the end of relations; the lists the diplomacy window shows.
public partial class PlayerGuild
{
    /// <summary>Client: the relations and the received requests the server sent last.</summary>
    public readonly List<GuildDiplomacy> syncDiplomacies = new();
    public readonly List<GuildDiplomacyRequest> syncDiplomacyRequests = new();

    public void RequestDiplomacyUpdate() => SendCommand(CmdRequestDiplomacyUpdate);
    public void RequestSendDiplomacy(string targetGuildName, GuildDiplomacyType type) => SendCommand(CmdSendDiplomacyRequest, targetGuildName, type);
    public void RequestAcceptDiplomacy(string fromGuildName) => SendCommand(CmdAcceptDiplomacyRequest, fromGuildName);
    public void RequestDeclineDiplomacy(string fromGuildName) => SendCommand(CmdDeclineDiplomacyRequest, fromGuildName);
    public void RequestRemoveDiplomacy(string targetGuildName) => SendCommand(CmdRemoveDiplomacy, targetGuildName);

    [Command]
    public void CmdRequestDiplomacyUpdate()
    {
        // Outside a fleet nothing is sent, so the client's lists keep their last contents.
        if (!InGuild) return;
        // A null array goes out as an empty one, which empties the client's list.
        SendTarget(connectionToClient, TargetRpcDiplomacyUpdate, guild.diplomacies ?? []);
        SendTarget(connectionToClient, TargetRpcDiplomacyRequestsUpdate, guild.diplomacyRequests ?? []);
    }

    [TargetRpc]
    public void TargetRpcDiplomacyUpdate(GuildDiplomacy[] diplomacies)
    {
        // Each answer is the whole list, so without the clear a second answer would double the
        // rows.
        syncDiplomacies.Clear();
        syncDiplomacies.AddRange(diplomacies ?? []);
    }

    [TargetRpc]
    public void TargetRpcDiplomacyRequestsUpdate(GuildDiplomacyRequest[] requests)
    {
        syncDiplomacyRequests.Clear();
        syncDiplomacyRequests.AddRange(requests ?? []);
    }

    [Command]
    public void CmdSendDiplomacyRequest(string targetGuildName, GuildDiplomacyType type)
    {
        // Any type other than War falls under the alliance right.
        var needed = type == GuildDiplomacyType.War ? GuildPermission.DeclareWar : GuildPermission.SendAlliance;
        // The right is tested first, so a captain without it never reaches the throttle.
        if (Holds(needed) && PassThrottle()) GuildSystem.SendDiplomacyRequest(guild.name!, Name, targetGuildName, type);
    }

    [Command]
    public void CmdAcceptDiplomacyRequest(string fromGuildName)
    {
        if (Holds(GuildPermission.RespondAlliance) && PassThrottle()) GuildSystem.AcceptDiplomacyRequest(guild.name!, Name, fromGuildName);
    }

    [Command]
    public void CmdDeclineDiplomacyRequest(string fromGuildName)
    {
        // Declining needs the same right as accepting.
        if (Holds(GuildPermission.RespondAlliance) && PassThrottle()) GuildSystem.DeclineDiplomacyRequest(guild.name!, Name, fromGuildName);
    }

    [Command]
    public void CmdRemoveDiplomacy(string targetGuildName)
    {
        // No relation type is passed, so this one right covers ending whichever relation exists.
        if (Holds(GuildPermission.RemoveDiplomacy) && PassThrottle()) GuildSystem.RemoveDiplomacy(guild.name!, Name, targetGuildName);
    }
}
