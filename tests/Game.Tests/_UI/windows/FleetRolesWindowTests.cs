/*
 * Tests the fleet window's role and emblem widgets by placing guild records directly in the
 * captain's PlayerGuild. SeeAs names the captain, gives him a fleet and opens the panel; Sync then
 * swaps in a changed copy and runs a frame, after which the test reads the widgets. The captain's
 * rights follow from the member entry bearing his name, so a test changes them by choosing another
 * name or editing that entry. Where a server's answer is needed, the test sets the waiting fields
 * or calls OnRoleResult itself. xUnit creates the class anew for each test, so the HUD, fleet and
 * view are not shared between tests.
 */
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The role editor, the member panel and the leadership confirmation over views of one fleet, on
/// the HUD with a stand-in captain: the controls follow the fleet rules, the synchronised role list
/// drives the selection, and the panels close when their premise goes.
/// </summary>
public sealed class FleetRolesWindowTests : IDisposable
{
    /// <summary>
    /// None of the ids is 0, because 0 stands for "no custom role" on a member and for "new role"
    /// in the editor's selection.
    /// </summary>
    const int Scouts = 7, Assigners = 8, Admins = 9, Kickers = 10;
    readonly StandInWindows hud = new();
    readonly PlayerGuild fleet;
    readonly FleetWindowsView view;

    public FleetRolesWindowTests()
    {
        view = new FleetWindowsView(hud.Client);
        // The assignment also yields the added component, so this field and the captain's guild
        // are the same object and a record stored here is what the widgets read.
        fleet = view.On(() => hud.Captain.guild = hud.Captain.SceneObject.AddComponent<PlayerGuild>());
    }

    public void Dispose() => hud.Dispose();

    UIGuildRoles Roles => view.Roles;

    static GuildMember Member(string name, GuildRank rank, int role = 0) => new() { name = name, level = 3, online = true, rank = rank, customRoleId = role };

    static GuildRole Role(int id, string name, GuildPermission permissions) => new() { id = id, name = name, permissions = permissions };

    /// <summary>
    /// Without members it builds five: a leader, a Vice, a plain member and two whose rights come
    /// from a custom role. An empty member list therefore cannot be made here. The roles' order
    /// matters, since tests pick them by position: index 2 is "Yönetim". Nobody holds "Atıcı", but
    /// it can still be offered.
    /// </summary>
    static Guild Fleet(string name = "Sea_Wolves", GuildRole[]? roles = null, params GuildMember[] members) => new()
    {
        name = name,
        abbreviation = "SW",
        guildId = 1000,
        notice = "",
        members = members.Length > 0 ? members
            : [Member("Lead", GuildRank.Master), Member("Second", GuildRank.Vice), Member("Plain", GuildRank.Member),
                Member("Assigner", GuildRank.Member, Assigners), Member("Scout", GuildRank.Member, Scouts)],
        customRoles = roles ??
        [
            Role(Scouts, "Gözcü", GuildRolePermissionGroups.Masks[1]),
            Role(Assigners, "Atayıcı", GuildPermission.AssignRole | GuildRolePermissionGroups.Masks[1]),
            Role(Admins, "Yönetim", GuildPermission.Administrator),
            Role(Kickers, "Atıcı", GuildPermission.KickMember),
        ],
    };

    /// <summary>The captain of that name sees the fleet, its panel open.</summary>
    void SeeAs(string captain, Guild guild)
    {
        // Name and fleet change within one call, so no frame sees the new name with the old fleet.
        // It may be called again in the same test to look at a fleet as someone else.
        view.On(() =>
        {
            hud.Captain.SceneObject.Name = captain;
            fleet.guild = guild;
            hud.Bar.newGuildPanel!.SetActive(true);
        });
        hud.Client.Frame(2);
    }

    /// <summary>A new copy of the fleet's view, as the next synchronisation brings it.</summary>
    void Sync(Func<Guild, Guild> change)
    {
        // The change gets the current record and returns a new one, which replaces it; the tests
        // use with-expressions and new arrays and leave the old record as it was.
        view.On(() => fleet.guild = change(fleet.guild));
        hud.Client.Frame();
    }

    /// <summary>
    /// Works only for a captain who leads, since the button is disabled for others.
    /// </summary>
    void OpenEditor()
    {
        hud.Client.Click(Roles.openEditorButton!);
        Assert.True(view.Shown(Roles.editorPanel));
    }

    /// <summary>
    /// Values come in the order of GuildRolePermissionGroups.Names, so index 0 is the administrator
    /// group.
    /// </summary>
    bool[] Toggles(Func<Toggle, bool> read) => view.On(() => Roles.permissionToggles.Select(read).ToArray());

    void Tick(int index) => hud.Client.Click(FleetRolesProgramWindowTests.Box(view, view.On(() => Roles.permissionToggles[index])));

    [Fact]
    public void The_administrator_group_disables_the_other_groups_without_changing_them_and_an_administrator_role_shows_it_alone()
    {
        SeeAs("Lead", Fleet());
        OpenEditor();
        Assert.Equal(9, Roles.permissionToggles.Length);
        Assert.Equal(GuildRolePermissionGroups.Names, view.On(() => Roles.permissionToggles.Select(t => t.GetComponentInChildren<TextLabel>()!.Text).ToArray()));
        // Groups 2 and 7 must be ticked before 0, because ticking 0 stops the others from taking
        // clicks. Afterwards 0, 2 and 7 are on and only 0 can be changed; unticking 0 frees all
        // nine.
        Tick(2);
        Tick(7);
        Tick(0);
        Assert.Equal([true, false, true, false, false, false, false, true, false], Toggles(t => t.IsOn));
        Assert.Equal([true, false, false, false, false, false, false, false, false], Toggles(t => t.Interactable));
        Tick(0);
        Assert.All(Toggles(t => t.Interactable), Assert.True);

        var rows = view.On(() => Roles.roleButtons.ToList());
        Assert.Equal(["Gözcü", "Atayıcı", "Yönetim", "Atıcı"], view.On(() => rows.Select(b => b.GetComponentInChildren<TextLabel>()!.Text).ToArray()));
        hud.Client.Click(rows[2]);
        Assert.Equal(Admins, Roles.selectedRoleId);
        // The role holds only the Administrator permission, and the editor ticks just that group,
        // not the others it covers.
        Assert.Equal([true, false, false, false, false, false, false, false, false], Toggles(t => t.IsOn));
        Assert.Equal(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.EditRoleText)), view.Text(Roles.editorStatus));
        hud.Client.Click(rows[1]);
        // "Atayıcı" joins AssignRole with the mask of group 1, which appears as groups 1 and 3.
        Assert.Equal([false, true, false, true, false, false, false, false, false], Toggles(t => t.IsOn));
    }

    [Fact]
    public void Save_needs_a_name_delete_a_stored_role_and_while_waiting_nothing_can_send()
    {
        SeeAs("Lead", Fleet());
        OpenEditor();
        Assert.False(view.Enabled(Roles.saveRoleButton));
        Assert.False(view.Enabled(Roles.deleteRoleButton));
        // Three spaces are not empty, so this shows that a name of nothing but blanks counts as
        // missing.
        hud.Client.Type(Roles.roleNameInput!, "   ");
        Assert.False(view.Enabled(Roles.saveRoleButton), "a blank name could be saved");
        hud.Client.Type(Roles.roleNameInput!, "Topçu");
        Assert.True(view.Enabled(Roles.saveRoleButton));
        Assert.False(view.Enabled(Roles.deleteRoleButton), "a role not yet stored could be deleted");
        hud.Client.Click(view.On(() => Roles.roleButtons[0]));
        Assert.True(view.Enabled(Roles.deleteRoleButton));

        // Set by hand to put the editor in the state it has between sending a command and its
        // answer.
        view.On(() => Roles.waiting = true);
        hud.Client.Frame();
        Assert.False(view.Enabled(Roles.saveRoleButton) || view.Enabled(Roles.deleteRoleButton) || view.Enabled(Roles.newRoleButton));
        Assert.False(view.On(() => Roles.roleNameInput!.Interactable || Roles.permissionToggles.Any(t => t.Interactable)));

        // A hidden window must drop the waiting state, or the editor would still be locked when
        // opened again.
        view.On(() => hud.Bar.newGuildPanel!.SetActive(false));
        hud.Client.Frame();
        Assert.False(Roles.waiting, "hiding the window left the editor waiting");
        Assert.False(view.Shown(Roles.editorPanel));
    }

    [Fact]
    public void A_saved_role_is_selected_once_listed_a_refused_save_selects_nothing_and_a_deleted_selection_becomes_a_new_role()
    {
        SeeAs("Lead", Fleet());
        OpenEditor();
        // Puts the editor in the state after a save was sent: the name is remembered so that the
        // role can be found once it is listed.
        view.On(() =>
        {
            Roles.pendingName = "Topçu";
            Roles.waiting = true;
        });
        // The array is new but its roles are the same. A list without the pending name must
        // neither select anything nor forget the name.
        Sync(g => g with { customRoles = [.. g.customRoles!] });
        Assert.Equal((0, "Topçu"), (Roles.selectedRoleId, Roles.pendingName));
        view.On(() => Roles.OnRoleResult(true, "Rütbe kaydedildi."));
        // Only now does a role named "Topçu" exist, so id 11 is selected and the pending name
        // cleared. The status must keep the server's answer and not fall back to the editing hint.
        Sync(g => g with { customRoles = [.. g.customRoles!, Role(11, "Topçu", GuildPermission.KickMember)] });
        Assert.Equal((11, ""), (Roles.selectedRoleId, Roles.pendingName));
        Assert.Equal("Rütbe kaydedildi.", view.Text(Roles.editorStatus));
        // Index 4 is the role just added, after the four default ones.
        Assert.Equal(Game.Server.Client.NavalUiWidgets.GoldColor, view.On(() => Roles.roleButtons[4].GetComponentInChildren<TextLabel>()!.Color));

        // A refusal must clear the pending name. Otherwise the role of that name arriving next,
        // with id 12, would be selected in place of 11.
        view.On(() => Roles.pendingName = "Gözcü2");
        view.On(() => Roles.OnRoleResult(false, "Bu rütbe adı kullanılıyor."));
        Sync(g => g with { customRoles = [.. g.customRoles!, Role(12, "Gözcü2", GuildPermission.None)] });
        Assert.Equal((11, ""), (Roles.selectedRoleId, Roles.pendingName));
        Assert.Equal("Bu rütbe adı kullanılıyor.", view.Text(Roles.editorStatus));

        // Takes away the selected role, so the editor falls back to id 0 with an empty name field.
        Sync(g => g with { customRoles = g.customRoles!.Where(r => r.id != 11).ToArray() });
        Assert.Equal(0, Roles.selectedRoleId);
        Assert.Equal(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.NewRoleText)), view.Text(Roles.editorStatus));
        Assert.Equal("", view.On(() => Roles.roleNameInput!.Text));
    }

    [Fact]
    public void The_editor_is_the_leaders_alone_and_closes_when_he_stops_leading()
    {
        SeeAs("Second", Fleet());
        Assert.False(view.Enabled(Roles.openEditorButton));
        Assert.False(view.Shown(Roles.disbandButton!.SceneObject));
        SeeAs("Lead", Fleet());
        Assert.True(view.Shown(Roles.disbandButton!.SceneObject));
        OpenEditor();
        // Both ranks change in one step, so the fleet always has one leader, while the captain
        // keeps the name "Lead" and loses his rights.
        Sync(g => g with { members = g.members!.Select(m => m.name == "Lead" ? m with { rank = GuildRank.Member } : m.name == "Second" ? m with { rank = GuildRank.Master } : m).ToArray() });
        Assert.False(view.Shown(Roles.editorPanel));
        Assert.False(view.Enabled(Roles.openEditorButton));
    }

    /// <summary>
    /// Single throws if the name is missing or listed twice, so member names must be unique in a
    /// test's fleet.
    /// </summary>
    void OpenMember(string name)
    {
        hud.Client.Click(view.Rows<UIGuildMemberSlot>(view.Panel.memberContent).Single(r => view.Text(r.nameText) == name).permissionsButton!);
        Assert.True(view.Shown(Roles.memberPanel));
        Assert.Equal(name, view.Text(Roles.memberNameText));
    }

    string[] Entries() => view.On(() => Roles.memberRoleDropdown!.Options.Select(o => o.Text).ToArray());

    [Fact]
    public void The_leader_sees_a_vices_rank_selected_among_every_role_and_cannot_confirm_it()
    {
        SeeAs("Lead", Fleet());
        OpenMember("Second");
        Assert.Equal(["Üye", "Yardımcı", "Gözcü", "Atayıcı", "Yönetim", "Atıcı"], Entries());
        Assert.Equal(1, view.On(() => Roles.memberRoleDropdown!.Value));
        // These ids run parallel to the entries: position 0 is the plain member, position 1 the
        // marker for Vice, then the custom roles in fleet order.
        Assert.Equal([0, UIGuildRoles.ViceEntry, Scouts, Assigners, Admins, Kickers], Roles.dropdownRoleIds);
        // The entry chosen is the rank he already has, so there is nothing to confirm.
        Assert.False(view.Enabled(Roles.memberConfirmButton));
        Assert.True(view.Shown(Roles.transferLeadershipButton!.SceneObject));
        // The permission text follows the new value at once, but the confirm button is read only
        // after a frame.
        view.On(() => Roles.memberRoleDropdown!.Value = 0);
        Assert.Equal(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.NoPermissionsText)), view.Text(Roles.memberPermissionsText));
        hud.Client.Frame();
        Assert.True(view.Enabled(Roles.memberConfirmButton));
        // Index 4 is "Yönetim". The panel lists every group for an administrator, whereas the
        // editor ticks only the first.
        view.On(() => Roles.memberRoleDropdown!.Value = 4);
        Assert.Equal(string.Join("\n", GuildRolePermissionGroups.Names.Select(n => "• " + n)), view.Text(Roles.memberPermissionsText));
    }

    [Fact]
    public void An_assigner_is_offered_only_roles_within_his_rights_and_the_targets_own()
    {
        SeeAs("Assigner", Fleet());
        OpenMember("Scout");
        // His own rights hold recruitment and role assignment, not removing members.
        Assert.Equal(["Üye", "Gözcü", "Atayıcı"], Entries());
        Assert.True(view.On(() => Roles.memberRoleDropdown!.Interactable));
        Assert.False(view.Shown(Roles.transferLeadershipButton!.SceneObject), "a member who does not lead could hand the leadership over");
        // The target's present role is now beyond the assigner's rights. It is still listed and
        // selected, at index 3, so that the panel shows the true state, but the dropdown is
        // locked.
        Sync(g => g with { members = g.members!.Select(m => m.name == "Scout" ? m with { customRoleId = Admins } : m).ToArray() });
        OpenMember("Scout");
        Assert.Equal(["Üye", "Gözcü", "Atayıcı", "Yönetim"], Entries());
        Assert.Equal(3, view.On(() => Roles.memberRoleDropdown!.Value));
        Assert.False(view.On(() => Roles.memberRoleDropdown!.Interactable), "an assigner could change an administrator's role");
    }

    [Fact]
    public void The_kick_toggle_takes_the_dropdown_and_goes_off_when_the_kick_is_not_allowed()
    {
        SeeAs("Lead", Fleet());
        OpenMember("Plain");
        Assert.Equal(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.NoPermissionsText)), view.Text(Roles.memberPermissionsText));
        // Counts the toggle's events from here on. The click brings it to 1, and it must still be
        // 1 after the toggle is forced off, which shows that no event was raised.
        var changes = 0;
        view.On(() => Roles.kickToggle!.OnValueChanged.AddListener(_ => changes++));
        hud.Client.Click(FleetRolesProgramWindowTests.Box(view, Roles.kickToggle!));
        Assert.Equal(1, changes);
        Assert.Equal(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.KickNoticeText)), view.Text(Roles.memberPermissionsText));
        Assert.False(view.On(() => Roles.memberRoleDropdown!.Interactable), "the dropdown stayed usable beside the kick");
        Assert.True(view.Enabled(Roles.memberConfirmButton));

        // The captain loses the right to remove members: the toggle goes off, silently.
        Sync(g => g with { members = g.members!.Select(m => m.name == "Lead" ? m with { rank = GuildRank.Member } : m.name == "Second" ? m with { rank = GuildRank.Master } : m).ToArray() });
        Assert.False(view.On(() => Roles.kickToggle!.IsOn));
        Assert.False(view.On(() => Roles.kickToggle!.Interactable));
        Assert.Equal(1, changes);
        Assert.False(view.Enabled(Roles.memberConfirmButton));
    }

    [Fact]
    public void A_member_who_left_closes_his_panel()
    {
        SeeAs("Lead", Fleet());
        OpenMember("Plain");
        // Only the member whose panel is open disappears; the captain's own entry and rights stay
        // as they were.
        Sync(g => g with { members = g.members!.Where(m => m.name != "Plain").ToArray() });
        Assert.False(view.Shown(Roles.memberPanel));
    }

    [Theory]
    [InlineData("another fleet")]
    [InlineData("no longer leading")]
    public void A_confirmation_closes_when_its_fleet_or_leadership_goes_and_accepting_then_does_nothing(string change)
    {
        SeeAs("Lead", Fleet("A"));
        hud.Client.Click(Roles.disbandButton!);
        Assert.True(view.Shown(Roles.confirmationPanel));
        // The confirmation remembers which fleet and action it was opened for, which is what a
        // later change of fleet is measured against.
        Assert.Equal(("A", UIGuildRoles.DisbandAction), (Roles.confirmationGuild, Roles.confirmationAction));
        Assert.Equal(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.DisbandTitle)), view.Text(Roles.confirmationTitle));
        // Each case changes one condition: the first renames the fleet and leaves "Lead" its
        // leader, the second keeps the fleet and lowers him to Vice.
        if (change == "another fleet") Sync(g => g with { name = "B" });
        else Sync(g => g with { members = g.members!.Select(m => m.name == "Lead" ? m with { rank = GuildRank.Vice } : m).ToArray() });
        Assert.False(view.Shown(Roles.confirmationPanel));
        // The button is hidden by now, so the method is called directly: it has to refuse by
        // itself, without relying on the closed panel.
        view.On(() => Roles.ConfirmLeadershipAction());
        Assert.False(Roles.waiting, "accepting after the fleet changed sent the command");
        Assert.NotEqual(view.On(() => LocalizationManager.TranslateVisibleText(UIGuildRoles.ApplyingText)), view.Text(Roles.confirmationMessage));
    }

    [Fact]
    public void The_emblem_widget_follows_a_new_local_captain_and_shows_the_hint()
    {
        SeeAs("Lead", Fleet());
        var emblem = view.Emblem;
        Assert.Same(fleet, view.On(() => emblem.boundGuild));
        // An error is shown first, so that the hint seen at the end proves the status was reset
        // and had not simply stayed.
        view.On(() => emblem.SetStatus(UIGuildEmblem.InvalidKey));
        var next = view.On(() =>
        {
            // The new captain has the same name and the same fleet record, so only his PlayerGuild
            // component differs. The widget must follow that component, even though the fleet
            // looks unchanged.
            var captain = new Engine.Core.SceneObject("Lead").AddComponent<Game.Players.Player>();
            captain.guild = captain.SceneObject.AddComponent<PlayerGuild>();
            captain.guild.guild = fleet.guild;
            // Set last, when the new captain already has his guild component and fleet.
            Game.Players.Player.localPlayer = captain;
            return captain.guild;
        });
        hud.Client.Frame();
        Assert.Same(next, view.On(() => emblem.boundGuild));
        Assert.Equal((view.On(() => LocalizationManager.Get(UIGuildEmblem.HintKey)), UIGuildEmblem.StatusColor), view.On(() => (emblem.statusText!.Text, emblem.statusText.Color)));
        Assert.True(view.Shown(emblem.uploadButton!.SceneObject));
    }
}
