using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

// Applying to a fleet, and the officers' list of applications with their answers.
public partial class PlayerGuild
{
    /// <summary>Client: the applications the server sent last.</summary>
    public readonly List<GuildApplicationSyncData> syncApplications = new();

    public void RequestApplyToGuild(string guildName) => SendCommand(CmdApplyToGuild, guildName);
    public void RequestCancelApplication(string guildName) => SendCommand(CmdCancelApplication, guildName);
    public void RequestApplications() => SendCommand(CmdRequestApplications);
    public void RequestAcceptApplication(string applicantName) => SendCommand(CmdAcceptApplication, applicantName);
    public void RequestDeclineApplication(string applicantName) => SendCommand(CmdDeclineApplication, applicantName);

    [Command]
    public void CmdApplyToGuild(string targetGuildName)
    {
        if (!InGuild && PassThrottle()) GuildSystem.ApplyToGuild(targetGuildName, Name);
    }

    [Command]
    public void CmdCancelApplication(string targetGuildName)
    {
        if (!InGuild && PassThrottle()) GuildSystem.CancelApplication(targetGuildName, Name);
    }

    /// <summary>A captain who may not see applications gets an empty list at once, without touching his throttle.</summary>
    [Command]
    public void CmdRequestApplications()
    {
        if (!Holds(GuildPermission.ViewApplications))
        {
            SendTarget(connectionToClient, TargetRpcApplications, Array.Empty<GuildApplicationSyncData>());
            return;
        }
        if (!PassThrottle()) return;
        SendTarget(connectionToClient, TargetRpcApplications, ApplicationRows());
    }

    // Online applicants with their live level and experience, the others as stored; unknown captains are left out.
    GuildApplicationSyncData[] ApplicationRows()
    {
        var rows = new List<GuildApplicationSyncData>();
        foreach (var application in guild.applications ?? [])
        {
            var name = application.characterName;
            if (name != null && Player.onlinePlayers.TryGetValue(name, out var online))
                rows.Add(new GuildApplicationSyncData { playerName = online.Name, playerLevel = online.level?.current ?? 1, playerXp = online.experience?.current ?? 0, applicationTime = application.time });
            else if (name != null && Database.Database.singleton?.GetCharacterByName(name) is { } stored)
                rows.Add(new GuildApplicationSyncData { playerName = stored.name, playerLevel = stored.level, playerXp = stored.experience, applicationTime = application.time });
        }
        return rows.ToArray();
    }

    /// <summary>Client: how many application lists the server has sent, so a window can tell an answered request from a dropped one.</summary>
    public int applicationAnswers;

    [TargetRpc]
    public void TargetRpcApplications(GuildApplicationSyncData[] apps)
    {
        syncApplications.Clear();
        syncApplications.AddRange(apps ?? []);
        applicationAnswers++;
    }

    [Command]
    public void CmdAcceptApplication(string applicantName)
    {
        if (!Holds(GuildPermission.AcceptApplication) || !PassThrottle() || ApplicantLevel(applicantName) is not { } level) return;
        GuildSystem.AcceptApplication(guild.name!, Name, applicantName, level);
    }

    // The online captain's level, else the stored one; none for a captain who does not exist.
    static int? ApplicantLevel(string? applicantName)
    {
        if (applicantName == null) return null;
        if (Player.onlinePlayers.TryGetValue(applicantName, out var online)) return online.level?.current ?? 1;
        return Database.Database.singleton?.GetCharacterByName(applicantName)?.level;
    }

    [Command]
    public void CmdDeclineApplication(string applicantName)
    {
        if (Holds(GuildPermission.RejectApplication) && PassThrottle()) GuildSystem.DeclineApplication(guild.name!, Name, applicantName);
    }
}
