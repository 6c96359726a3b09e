using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;

namespace Zav.Game.UI;

// The member panel: a member's rank and rights, the roles the captain may give him, and the kick.
public sealed partial class UIGuildRoles
{
    public const string PlainMemberText = "Üye";
    public const string MemberHintText = "Rütbeyi seç veya yetkin varsa üyeyi filodan çıkar.";
    public const string KickNoticeText = "Onayladığında bu üye filodan çıkarılacak.";
    public const string NoPermissionsText = "Bu rütbeye işlem yetkisi verilmemiş.";
    public const string AssigningText = "Rütbe atanıyor…";
    public const string CurrentRoleKey = "ui_guild_roles_current";

    void UpdateMemberPanel(Guild view, string captain, bool leader)
    {
        if (!view.IsMember(targetName))
        {
            memberPanel!.SetActive(false);
            return;
        }
        if (!ReferenceEquals(view.customRoles, lastRoles)) PopulateMemberDropdown();
        if (transferLeadershipButton != null)
        {
            transferLeadershipButton.SceneObject.SetActive(leader && targetName != captain);
            transferLeadershipButton.Interactable = !waiting;
        }
        var mayAssign = view.CanAssignRole(captain, targetName);
        var mayKick = view.CanKick(captain, targetName);
        var kicking = kickToggle is { IsOn: true };
        if (memberRoleDropdown != null) memberRoleDropdown.Interactable = !waiting && mayAssign && !kicking;
        if (kickToggle != null)
        {
            kickToggle.Interactable = !waiting && mayKick;
            if (!mayKick && kicking)
            {
                kickToggle.SetIsOnWithoutNotify(false);
                kicking = false;
            }
        }
        if (memberConfirmButton != null)
            memberConfirmButton.Interactable = !waiting && (kicking ? mayKick : mayAssign && SelectedEntry() is >= 0);
    }

    /// <summary>Opened from a member row of the fleet window.</summary>
    public void OpenMember(string memberName)
    {
        if (LocalFleet() is not { } local || !local.view.IsMember(memberName)) return;
        targetName = memberName;
        editorPanel?.SetActive(false);
        Front(memberPanel);
        waiting = false;
        kickToggle?.SetIsOnWithoutNotify(false);
        if (memberNameText != null) memberNameText.Text = memberName;
        if (memberStatus != null) memberStatus.Text = Shown(MemberHintText);
        PopulateMemberDropdown();
    }

    /// <summary>
    /// "Üye", the member's built-in rank when he holds no custom role, and the custom roles the
    /// captain may hand out (all for the leader, else those within his own rights, and always the
    /// member's own), the member's current entry selected.
    /// </summary>
    public void PopulateMemberDropdown()
    {
        if (LocalFleet() is not { } local) return;
        var view = local.view;
        lastRoles = view.customRoles;
        var index = view.GetMemberIndex(targetName);
        if (index < 0) return;
        var member = view.members![index];
        var own = view.PermissionsFor(local.player.Name);
        var leader = view.IsLeader(local.player.Name);
        dropdownRoleIds.Clear();
        var names = new List<string> { Shown(PlainMemberText) };
        dropdownRoleIds.Add(0);
        if (member.customRoleId == 0 && member.rank != GuildRank.Member)
        {
            names.Add(Shown(view.RoleName(member) ?? ""));
            dropdownRoleIds.Add(member.rank == GuildRank.Master ? MasterEntry : ViceEntry);
        }
        foreach (var role in view.customRoles ?? [])
            if (leader || (role.permissions & ~own) == 0 || role.id == member.customRoleId)
            {
                names.Add(role.name ?? "");
                dropdownRoleIds.Add(role.id);
            }
        ShowEntries(names, CurrentEntry(member));
        if (memberCurrentRoleText != null) memberCurrentRoleText.Text = LocalizationManager.Get(CurrentRoleKey, RoleText(view, member));
        RefreshMemberDescription();
    }

    static int CurrentEntry(GuildMember member) => member switch
    {
        { customRoleId: > 0 } => member.customRoleId,
        { rank: GuildRank.Master } => MasterEntry,
        { rank: GuildRank.Vice } => ViceEntry,
        _ => 0,
    };

    /// <summary>A built-in rank's name in the captain's language; a custom role's as the leader wrote it.</summary>
    static string RoleText(Guild view, GuildMember member)
    {
        var name = view.RoleName(member) ?? "";
        var custom = member.rank != GuildRank.Master && (view.customRoles ?? []).Any(r => r.id > 0 && r.id == member.customRoleId);
        return custom ? name : Shown(name);
    }

    void ShowEntries(List<string> names, int current)
    {
        if (memberRoleDropdown == null) return;
        memberRoleDropdown.ClearOptions();
        memberRoleDropdown.AddOptions(names);
        memberRoleDropdown.SetValueWithoutNotify(Math.Max(0, dropdownRoleIds.IndexOf(current)));
        memberRoleDropdown.RefreshShownValue();
    }

    /// <summary>The role id behind the dropdown's entry, or none when the entry is not one of them.</summary>
    int? SelectedEntry() =>
        memberRoleDropdown is { } dropdown && dropdown.Value >= 0 && dropdown.Value < dropdownRoleIds.Count ? dropdownRoleIds[dropdown.Value] : null;

    /// <summary>The rights the member would hold with the chosen entry, one group a line; the kick's notice while it is on.</summary>
    public void RefreshMemberDescription()
    {
        if (LocalFleet() is not { } local || targetName == "" || memberPermissionsText == null) return;
        if (kickToggle is { IsOn: true })
        {
            memberPermissionsText.Text = Shown(KickNoticeText);
            return;
        }
        var view = local.view;
        var shown = view.PermissionsFor(targetName);
        if (view.CanAssignRole(local.player.Name, targetName) && SelectedEntry() is { } id)
        {
            if (id == 0) shown = GuildPermission.None;
            else if (id > 0)
                shown = (view.customRoles ?? []).FirstOrDefault(r => r.id == id) is { id: > 0 } role
                    ? GuildRolePermissionGroups.Effective(role.permissions) : GuildPermission.None;
        }
        memberPermissionsText.Text = PermissionLines(shown);
    }

    /// <summary>"• group" for every permission group the rights touch, or the notice that there is none.</summary>
    public static string PermissionLines(GuildPermission permissions)
    {
        var lines = new List<string>();
        for (var i = 0; i < GuildRolePermissionGroups.Masks.Length; i++)
            if ((GuildRolePermissionGroups.Masks[i] & permissions) != 0) lines.Add("• " + Shown(GuildRolePermissionGroups.Names[i]));
        return lines.Count == 0 ? Shown(NoPermissionsText) : string.Join("\n", lines);
    }

    public void ConfirmMember()
    {
        if (waiting || boundGuild == null || LocalFleet() is not { } local) return;
        var view = local.view;
        var captain = local.player.Name;
        if (kickToggle is { IsOn: true } && view.CanKick(captain, targetName))
        {
            boundGuild.RequestKick(targetName);
            memberPanel?.SetActive(false);
            return;
        }
        if (!view.CanAssignRole(captain, targetName) || SelectedEntry() is not { } id) return;
        waiting = true;
        if (memberStatus != null) memberStatus.Text = Shown(AssigningText);
        boundGuild.RequestAssignGuildRole(targetName, id);
    }
}
