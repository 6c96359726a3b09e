using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Server.Client;

namespace Zav.Game.UI;

// The leader's role editor: one button per custom role, a name and the nine permission groups.
public sealed partial class UIGuildRoles
{
    public const string NewRoleText = "Yeni rütbe: bir ad gir ve yapabileceği işlemleri seç.";
    public const string EditRoleText = "Rütbeyi düzenle. Silersen bağlı üyeler Üye rütbesine döner.";
    public const string SavingText = "Kaydediliyor…";
    public const string DeletingText = "Siliniyor…";

    /// <summary>The editor's frame; false when it closed because the captain no longer leads.</summary>
    bool UpdateEditor(Guild view, bool leader)
    {
        if (!leader)
        {
            editorPanel!.SetActive(false);
            return false;
        }
        if (!ReferenceEquals(view.customRoles, lastRoles)) RefreshRoles();
        if (saveRoleButton != null) saveRoleButton.Interactable = !waiting && !string.IsNullOrWhiteSpace(roleNameInput?.Text);
        if (deleteRoleButton != null) deleteRoleButton.Interactable = !waiting && selectedRoleId > 0;
        if (newRoleButton != null) newRoleButton.Interactable = !waiting;
        if (roleNameInput != null) roleNameInput.Interactable = !waiting;
        var administrator = permissionToggles.Length > 0 && permissionToggles[0].IsOn;
        for (var i = 0; i < permissionToggles.Length; i++) permissionToggles[i].Interactable = !waiting && (i == 0 || !administrator);
        MarkSelectedRole();
        return true;
    }

    public void OpenEditor()
    {
        if (LocalFleet() is not { } local || !local.view.IsLeader(local.player.Name)) return;
        memberPanel?.SetActive(false);
        Front(editorPanel);
        waiting = false;
        NewRole();
        RefreshRoles();
    }

    /// <summary>One button per custom role, in the fleet's order; the role just saved or the one being edited stays selected.</summary>
    public void RefreshRoles()
    {
        var roles = LocalFleet()?.view.customRoles;
        lastRoles = roles;
        foreach (var button in roleButtons) EngineObject.Destroy(button.SceneObject);
        roleButtons.Clear();
        if (roleList != null && roleButtonTemplate != null)
            foreach (var role in roles ?? [])
            {
                var button = EngineObject.Instantiate(roleButtonTemplate, roleList);
                button.SceneObject.SetActive(true);
                UIGuildWidgets.SetLabel(button, role.name ?? "");
                button.OnClick.Set(() => SelectRole(role));
                roleButtons.Add(button);
            }
        Reselect(roles ?? []);
    }

    /// <summary>
    /// The role just saved once it is listed, else the role being edited again, or a new role when
    /// it is gone. A selection the list brings back is not the captain's own: the status line keeps
    /// what it said (the save's answer or its progress).
    /// </summary>
    void Reselect(GuildRole[] roles)
    {
        if (pendingName == "" && selectedRoleId <= 0) return;
        var index = pendingName != "" ? Array.FindIndex(roles, r => r.name == pendingName) : Array.FindIndex(roles, r => r.id == selectedRoleId);
        if (index < 0)
        {
            if (pendingName == "") NewRole();
            return;
        }
        pendingName = "";
        var shown = editorStatus?.Text;
        SelectRole(roles[index]);
        if (editorStatus != null) editorStatus.Text = shown ?? "";
    }

    public void NewRole()
    {
        selectedRoleId = 0;
        pendingName = "";
        if (roleNameInput != null) roleNameInput.Text = "";
        foreach (var toggle in permissionToggles) toggle.SetIsOnWithoutNotify(false);
        if (editorStatus != null) editorStatus.Text = Shown(NewRoleText);
    }

    /// <summary>A role with the administrator bit shows only the first group on.</summary>
    public void SelectRole(GuildRole role)
    {
        selectedRoleId = role.id;
        if (roleNameInput != null) roleNameInput.Text = role.name ?? "";
        var granted = GuildRolePermissionGroups.Normalize(role.permissions);
        for (var i = 0; i < permissionToggles.Length && i < GuildRolePermissionGroups.Masks.Length; i++)
        {
            var mask = GuildRolePermissionGroups.Masks[i];
            permissionToggles[i].SetIsOnWithoutNotify((granted & mask) == mask);
        }
        if (editorStatus != null) editorStatus.Text = Shown(EditRoleText);
    }

    /// <summary>Every group switched on is sent, also under the administrator group: the server reduces them.</summary>
    public void SaveRole()
    {
        if (waiting || boundGuild == null) return;
        var bits = GuildPermission.None;
        for (var i = 0; i < permissionToggles.Length && i < GuildRolePermissionGroups.Masks.Length; i++)
            if (permissionToggles[i].IsOn) bits |= GuildRolePermissionGroups.Masks[i];
        waiting = true;
        pendingName = (roleNameInput?.Text ?? "").Trim();
        if (editorStatus != null) editorStatus.Text = Shown(SavingText);
        boundGuild.RequestSaveGuildRole(selectedRoleId, pendingName, (int)bits);
    }

    public void DeleteRole()
    {
        if (waiting || selectedRoleId <= 0 || boundGuild == null) return;
        pendingName = "";
        waiting = true;
        if (editorStatus != null) editorStatus.Text = Shown(DeletingText);
        boundGuild.RequestDeleteGuildRole(selectedRoleId);
    }

    /// <summary>The selected role's button reads in gold, the others in the plain text colour.</summary>
    void MarkSelectedRole()
    {
        var roles = lastRoles ?? [];
        for (var i = 0; i < roleButtons.Count && i < roles.Length; i++)
            if (roleButtons[i].GetComponentInChildren<TextLabel>() is { } label)
                label.Color = roles[i].id == selectedRoleId ? NavalUiWidgets.GoldColor : NavalUiWidgets.TextColor;
    }
}
