namespace Zav.Game.Model;

// Who may do what in a fleet. Pure functions of the value: the server rules, the commands and the
// fleet windows all ask them. Names compare exactly; an absent list counts as empty.
public partial record struct Guild
{
    /// <summary>Most members a fleet holds.</summary>
    public const int Capacity = 50;
    /// <summary>The lowest rank that may promote or demote.</summary>
    public const GuildRank PromoteMinRank = GuildRank.Master;

    /// <summary>A Vice without a custom role: invite and applications, kick, notice and emblem.</summary>
    public static readonly GuildPermission VicePermissions =
        GuildRolePermissionGroups.Normalize(GuildPermission.InvitePlayer | GuildPermission.KickMember | GuildPermission.EditNotice);

    const GuildPermission DiplomacyPermissions =
        GuildPermission.SendAlliance | GuildPermission.RespondAlliance | GuildPermission.RemoveDiplomacy | GuildPermission.DeclareWar;

    /// <summary>No fleet: every field absent.</summary>
    public static readonly Guild Empty = default;

    /// <summary>A new fleet whose only member is its founder, online and leader.</summary>
    public static Guild Create(string name, string abbreviation, int guildId, string founder, int founderLevel) => new()
    {
        name = name,
        abbreviation = abbreviation,
        guildId = guildId,
        notice = "",
        members = [new GuildMember { name = founder, level = founderLevel, online = true, rank = GuildRank.Master }],
        applications = [],
        diplomacies = [],
        diplomacyRequests = [],
        customRoles = [],
    };

    /// <summary>The leader's name; empty without a member list, null when nobody is leader.</summary>
    public readonly string? master
    {
        get
        {
            if (members == null) return "";
            foreach (var member in members)
                if (member.rank == GuildRank.Master) return member.name;
            return null;
        }
    }

    public readonly int GetMemberIndex(string? memberName)
    {
        if (members == null) return -1;
        for (var i = 0; i < members.Length; i++)
            if (string.Equals(members[i].name, memberName, StringComparison.Ordinal)) return i;
        return -1;
    }

    readonly GuildMember? MemberNamed(string? memberName)
    {
        var index = GetMemberIndex(memberName);
        return index < 0 ? null : members![index];
    }

    public readonly bool IsMember(string? memberName) => GetMemberIndex(memberName) >= 0;

    public readonly bool IsLeader(string? memberName) => MemberNamed(memberName) is { rank: GuildRank.Master };

    /// <summary>
    /// The member's effective rights: everything for the leader; a custom role replaces the rank's
    /// default entirely (a role that no longer exists grants nothing); otherwise the rank's default.
    /// </summary>
    public readonly GuildPermission PermissionsFor(string? memberName)
    {
        if (MemberNamed(memberName) is not { } member) return GuildPermission.None;
        if (member.rank == GuildRank.Master) return GuildPermission.All;
        if (member.customRoleId > 0) return RoleNamed(member.customRoleId) is { } role ? GuildRolePermissionGroups.Effective(role.permissions) : GuildPermission.None;
        return member.rank == GuildRank.Vice ? VicePermissions : GuildPermission.None;
    }

    readonly GuildRole? RoleNamed(int roleId)
    {
        if (customRoles == null) return null;
        foreach (var role in customRoles)
            if (role.id == roleId) return role;
        return null;
    }

    /// <summary>The member holds every bit of the mask (a zero mask: any member).</summary>
    public readonly bool HasPermission(string? memberName, GuildPermission mask) =>
        IsMember(memberName) && (PermissionsFor(memberName) & mask) == mask;

    public readonly bool CanLeave(string? requester) => MemberNamed(requester) is { rank: not GuildRank.Master };

    /// <summary>The leader is the fleet's only member.</summary>
    public readonly bool CanTerminate(string? requester) =>
        members is { Length: 1 } && IsLeader(requester);

    public readonly bool CanNotify(string? requester) => HasPermission(requester, GuildPermission.EditNotice);

    public readonly bool CanInvite(string? requester, string? target) =>
        members != null && members.Length < Capacity && !string.Equals(requester, target, StringComparison.Ordinal)
        && HasPermission(requester, GuildPermission.InvitePlayer);

    public readonly bool CanKick(string? requester, string? target) =>
        members != null && IsMember(target) && HasPermission(requester, GuildPermission.KickMember) && CanManageMember(requester, target);

    /// <summary>
    /// Nobody acts on the leader or on himself. The leader and Administrators act on everyone else;
    /// any other manager only on members whose rights are a subset of his and who cannot assign roles.
    /// </summary>
    public readonly bool CanManageMember(string? requester, string? target)
    {
        if (MemberNamed(requester) is not { } manager || MemberNamed(target) is not { } managed) return false;
        if (string.Equals(requester, target, StringComparison.Ordinal) || managed.rank == GuildRank.Master) return false;
        var own = PermissionsFor(requester);
        if (manager.rank == GuildRank.Master || (own & GuildPermission.Administrator) != 0) return true;
        var theirs = PermissionsFor(target);
        if ((theirs & GuildPermission.AssignRole) != 0) return false;
        return (theirs & ~own) == 0;
    }

    public readonly bool CanAssignRole(string? requester, string? target) =>
        HasPermission(requester, GuildPermission.AssignRole) && CanManageMember(requester, target);

    public readonly bool CanManageApplications(string? requester) => HasPermission(requester, GuildPermission.ViewApplications);

    public readonly bool CanManageDiplomacy(string? requester) => (PermissionsFor(requester) & DiplomacyPermissions) != 0;

    /// <summary>Only the leader promotes, and only a Member (to Vice).</summary>
    public readonly bool CanPromote(string? requester, string? target)
    {
        if (MemberNamed(requester) is not { } promoter || MemberNamed(target) is not { } promoted) return false;
        return promoter.rank >= PromoteMinRank && !string.Equals(requester, target, StringComparison.Ordinal)
            && (int)promoted.rank + 1 < (int)promoter.rank;
    }

    /// <summary>Only the leader demotes, and only a Vice (to Member).</summary>
    public readonly bool CanDemote(string? requester, string? target)
    {
        if (MemberNamed(requester) is not { } demoter || MemberNamed(target) is not { } demoted) return false;
        return demoter.rank >= PromoteMinRank && demoted.rank > GuildRank.Member
            && !string.Equals(requester, target, StringComparison.Ordinal);
    }

    /// <summary>The kind of the first relation with that fleet, or none.</summary>
    public readonly GuildDiplomacyType? GetDiplomacyWith(string? otherGuild)
    {
        if (diplomacies == null) return null;
        foreach (var relation in diplomacies)
            if (string.Equals(relation.guildName, otherGuild, StringComparison.Ordinal)) return relation.type;
        return null;
    }

    /// <summary>The title shown beside a member: the leader's, his custom role's, or his rank's.</summary>
    public readonly string? RoleName(GuildMember member)
    {
        if (member.rank == GuildRank.Master) return "Lider";
        if (member.customRoleId > 0 && RoleNamed(member.customRoleId) is { } role) return role.name;
        return member.rank == GuildRank.Vice ? "Yardımcı" : "Üye";
    }

    /// <summary>What this member may see of the fleet: the applications only with ViewApplications.</summary>
    public readonly Guild ViewFor(string? memberName) =>
        HasPermission(memberName, GuildPermission.ViewApplications) ? this : this with { applications = [] };
}
