using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Social;

// The leader passes the leadership on or disbands the fleet. Both name the fleet the client's
// window acts on, so a window left open from an earlier fleet cannot act on the current one.
public partial class PlayerGuild
{
    public void RequestTransferGuildLeadership(string targetName, string expectedGuildName) =>
        SendCommand(CmdTransferGuildLeadership, targetName, expectedGuildName);

    public void RequestDisbandGuild(string expectedGuildName) => SendCommand(CmdDisbandGuild, expectedGuildName);

    /// <summary>The leader makes another member leader and becomes a plain Member; both lose their custom roles.</summary>
    [Command]
    public void CmdTransferGuildLeadership(string? targetName, string? expectedGuildName)
    {
        if (RoleGate() is { } fleet) AnswerRole(TransferLeadership(fleet, targetName, expectedGuildName));
    }

    [Command]
    public void CmdDisbandGuild(string? expectedGuildName)
    {
        if (RoleGate() is not { } fleet) return;
        if (fleet.name != expectedGuildName || !fleet.IsLeader(Name)) AnswerRole((false, "Filoyu yalnızca lider silebilir."));
        else if (GuildSystem.DisbandGuild(fleet.name!, Name)) AnswerRole((true, "Filo silindi; tüm üyeler ayrıldı."));
        else AnswerRole((false, "Filo silinemedi."));
    }

    (bool, string) TransferLeadership(Guild fleet, string? targetName, string? expectedGuildName)
    {
        if (fleet.name != expectedGuildName || !fleet.IsLeader(Name) || targetName == Name || !fleet.IsMember(targetName))
            return (false, "Liderlik yalnızca başka bir filo üyesine devredilebilir.");
        var members = (GuildMember[])fleet.members!.Clone();
        var own = fleet.GetMemberIndex(Name);
        var heir = fleet.GetMemberIndex(targetName);
        members[own] = members[own] with { rank = GuildRank.Member, customRoleId = 0 };
        members[heir] = members[heir] with { rank = GuildRank.Master, customRoleId = 0 };
        if (!GuildSystem.PublishRoleChange(fleet with { members = members })) return (false, RoleStoreFailedText);
        GuildSystem.News(fleet.name, "Liderlik", Name + " liderliği " + targetName + " adlı üyeye devretti.", GuildPermission.None);
        return (true, "Liderlik devredildi. Sen artık Üye rütbesindesin.");
    }
}
