using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

// Founding, invitations, leaving, kicking, ranks and the notice.
public partial class PlayerGuild
{
    // ---- client: the fleet windows' requests ----

    public void RequestCreate(string guildName, string abbreviation) => SendCommand(CmdCreate, guildName, abbreviation);
    public void RequestInviteTarget() => SendCommand(CmdInviteTarget);
    public void RequestInviteAccept() => SendCommand(CmdInviteAccept);
    public void RequestInviteDecline() => SendCommand(CmdInviteDecline);
    public void RequestKick(string memberName) => SendCommand(CmdKick, memberName);
    public void RequestPromote(string memberName) => SendCommand(CmdPromote, memberName);
    public void RequestDemote(string memberName) => SendCommand(CmdDemote, memberName);
    public void RequestSetNotice(string notice) => SendCommand(CmdSetNotice, notice);
    public void RequestTerminate() => SendCommand(CmdTerminate);
    public void RequestLeave() => SendCommand(CmdLeave);

    // ---- server ----

    /// <summary>A living captain outside any fleet with the price founds one; a refused founding is told "guild_name_invalid".</summary>
    [Command]
    public void CmdCreate(string guildName, string abbreviation)
    {
        if (player == null || player.health is not { current: > 0 } || player.gold < GuildSystem.CreationPrice || InGuild) return;
        if (!GuildSystem.CreateGuildFor(player, guildName, abbreviation, GuildSystem.CreationPrice))
            player.ShowGlobalNotification("LOC:guild_name_invalid", 5);
    }

    /// <summary>Invites the current target within reach; whatever happens, the next invitation waits 3 s.</summary>
    [Command]
    public void CmdInviteTarget()
    {
        if (player == null) return;
        var now = Now;
        if (player.target is Player { guild: { } invited } target && InGuild && !invited.InGuild
            && guild.CanInvite(Name, target.Name) && now >= player.nextRiskyActionTime
            && Utils.ClosestDistance(player, target) <= player.interactionRange)
        {
            invited.inviteFrom = Name;
            GuildSystem.News(guild.name, "Davet", Name + ", " + target.Name + " adlı oyuncuyu filoya davet etti.", GuildPermission.ViewApplications);
            player.InfoRateLimited("guild-invite", "[PlayerGuild] " + Name + " invited " + target.Name + " to guild");
        }
        player.nextRiskyActionTime = now + inviteWaitSeconds;
    }

    [Command]
    public void CmdInviteAccept()
    {
        if (!InGuild && Inviter() is { } inviter)
            GuildSystem.AddToGuild(inviter.guild.name!, inviter.Name, Name, player?.level?.current ?? 1, fromApplication: false);
        inviteFrom = "";
    }

    [Command]
    public void CmdInviteDecline()
    {
        if (Inviter() is { } inviter)
            GuildSystem.News(inviter.guild.name, "Davet", Name + ", " + inviter.Name + " tarafından gönderilen filo davetini reddetti.", GuildPermission.ViewApplications);
        inviteFrom = "";
    }

    // The captain who invited this one, when he is online and still in a fleet.
    PlayerGuild? Inviter() =>
        inviteFrom.Length > 0 && Player.onlinePlayers.TryGetValue(inviteFrom, out var inviter) && inviter.guild is { InGuild: true } fleet ? fleet : null;

    [Command]
    public void CmdKick(string memberName)
    {
        if (InGuild) GuildSystem.KickFromGuild(guild.name!, Name, memberName);
    }

    [Command]
    public void CmdPromote(string memberName)
    {
        if (InGuild) GuildSystem.PromoteMember(guild.name!, Name, memberName);
    }

    [Command]
    public void CmdDemote(string memberName)
    {
        if (InGuild) GuildSystem.DemoteMember(guild.name!, Name, memberName);
    }

    /// <summary>Whatever happens, the next notice waits 5 s; an early one changes nothing and pushes the wait on.</summary>
    [Command]
    public void CmdSetNotice(string notice)
    {
        if (player == null) return;
        var now = Now;
        if (InGuild && now >= player.nextRiskyActionTime) GuildSystem.SetGuildNotice(guild.name!, Name, notice);
        player.nextRiskyActionTime = now + GuildSystem.NoticeWaitSeconds;
    }

    [Command]
    public void CmdTerminate()
    {
        if (InGuild) GuildSystem.TerminateGuild(guild.name!, Name);
    }

    /// <summary>A member leaves; a lone leader disbands the fleet; a leader with members stays.</summary>
    [Command]
    public void CmdLeave()
    {
        if (!InGuild) return;
        if (guild.CanTerminate(Name)) GuildSystem.TerminateGuild(guild.name!, Name);
        else GuildSystem.LeaveGuild(guild.name!, Name, kickedBy: null);
    }
}
