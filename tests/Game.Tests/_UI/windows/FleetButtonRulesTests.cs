using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The fleet panel's buttons over views of one fleet, on the HUD with a stand-in captain: each
/// button is enabled exactly when the fleet rules the server runs allow its command.
/// </summary>
public sealed class FleetButtonRulesTests : IDisposable
{
    /// <summary>
    /// Ids that link a member's customRoleId to a role in Fleet. The default of 0 in Member matches
    /// neither role.
    /// </summary>
    const int Kickers = 7, Assigners = 8;
    readonly StandInWindows hud = new();
    readonly PlayerGuild fleet;
    readonly FleetWindowsView view;

    public FleetButtonRulesTests()
    {
        view = new FleetWindowsView(hud.Client);
        // The captain and the tests share this one component, so what a test writes to fleet is
        // what the windows read.
        fleet = view.On(() => hud.Captain.guild = hud.Captain.SceneObject.AddComponent<PlayerGuild>());
    }

    public void Dispose() => hud.Dispose();

    static GuildMember Member(string name, GuildRank rank, int role = 0) => new() { name = name, level = 3, online = true, rank = rank, customRoleId = role };

    static Guild Fleet(params GuildMember[] members) => new()
    {
        name = "Sea_Wolves",
        abbreviation = "SW",
        guildId = 1000,
        notice = "",
        members = members,
        customRoles =
        [
            new GuildRole { id = Kickers, name = "Kickers", permissions = GuildPermission.KickMember },
            new GuildRole { id = Assigners, name = "Assigners", permissions = GuildPermission.AssignRole },
        ],
    };

    /// <summary>
    /// One member for each rank and role combination the tables use. It is static and shared by the
    /// cases, so a test must not change it; build another with Fleet instead.
    /// </summary>
    static readonly Guild Whole = Fleet(Member("Lead", GuildRank.Master), Member("Second", GuildRank.Vice), Member("Plain", GuildRank.Member),
        Member("Kicker", GuildRank.Member, Kickers), Member("Assigner", GuildRank.Member, Assigners));

    /// <summary>The captain of that name sees the fleet, its panel open on the members page.</summary>
    void SeeAs(string captain, Guild guild)
    {
        view.On(() =>
        {
            // The name decides who the captain is: it has to equal a member's name for that
            // member's rank and role to apply.
            hud.Captain.SceneObject.Name = captain;
            fleet.guild = guild;
            hud.Bar.newGuildPanel!.SetActive(true);
        });
        // Gives the panel frames to take in the new fleet before any button is read.
        hud.Client.Frame(2);
    }

    (bool promote, bool demote, bool kick) ButtonsOf(string member)
    {
        // Rows are found by the name they show, so a missing or doubled row throws instead of
        // giving false buttons.
        var row = view.Rows<UIGuildMemberSlot>(view.Panel.memberContent).Single(r => view.Text(r.nameText) == member);
        return (view.Enabled(row.promoteButton), view.Enabled(row.demoteButton), view.Enabled(row.kickButton));
    }

    /// <summary>
    /// Kicker may kick Plain but not Assigner, although both hold the Member rank, so a custom role
    /// on the target matters too. Second outranks Plain yet may only kick, and no captain gets a
    /// button against their own row.
    /// </summary>
    public static TheoryData<string, string, bool, bool, bool> MemberCases => new()
    {
        // captain, member: promote, demote, kick
        { "Lead", "Plain", true, false, true },
        { "Lead", "Second", false, true, true },
        { "Lead", "Lead", false, false, false },
        { "Second", "Plain", false, false, true },
        { "Second", "Lead", false, false, false },
        { "Second", "Second", false, false, false },
        { "Kicker", "Plain", false, false, true },
        { "Kicker", "Assigner", false, false, false },
        { "Plain", "Kicker", false, false, false },
    };

    [Theory]
    [MemberData(nameof(MemberCases))]
    public void Member_buttons_follow_the_rank_and_role_rules(string captain, string member, bool promote, bool demote, bool kick)
    {
        SeeAs(captain, Whole);
        Assert.Equal((promote, demote, kick), ButtonsOf(member));
        // The row at a member's index must show that member's role, which also checks that the
        // rows keep the order of the members array.
        Assert.Equal(Whole.RoleName(Whole.members![Whole.GetMemberIndex(member)]), view.Text(view.Rows<UIGuildMemberSlot>(view.Panel.memberContent)[Whole.GetMemberIndex(member)].rankText));
    }

    public static TheoryData<string, bool, bool, bool, string> LeaveCases => new()
    {
        // captain, alone: leave, terminate, leave label
        { "Lead", false, false, false, UINewGuildPanel.LeaveText },
        { "Plain", false, true, false, UINewGuildPanel.LeaveText },
        { "Lead", true, true, true, UINewGuildPanel.DisbandAndLeaveText },
    };

    [Theory]
    [MemberData(nameof(LeaveCases))]
    public void A_leader_with_members_can_neither_leave_nor_disband_and_a_lone_leader_disbands_by_leaving(string captain, bool alone, bool leave, bool terminate, string label)
    {
        // The lone case builds a fleet whose only member is its Master; the others use the
        // five-member fleet.
        SeeAs(captain, alone ? Fleet(Member(captain, GuildRank.Master)) : Whole);
        var panel = view.Panel;
        Assert.Equal((leave, terminate), (view.Enabled(panel.leaveButton), view.Enabled(panel.terminateButton)));
        Assert.Equal(LocalizationManager.TranslateVisibleText(label), view.Label(panel.leaveButton!));
        Assert.Equal("[SW] - Sea_Wolves", view.Text(panel.nameText));
    }

    [Theory]
    [InlineData("Lead", 1)]
    [InlineData("Second", 1)]
    [InlineData("Plain", 0)]
    [InlineData("Kicker", 0)]
    public void Applicants_show_only_to_captains_who_may_view_applications(string captain, int rows)
    {
        SeeAs(captain, Whole);
        // The application goes into every captain's list, even one who may not view it, so the
        // permission and not missing data decides the result.
        view.On(() => fleet.syncApplications.Add(new GuildApplicationSyncData { playerName = "Bosun", playerLevel = 4, playerXp = 120, applicationTime = "01/03/2026 12:00" }));
        hud.Client.Click(view.Panel.applyButton!);
        Assert.Equal(rows, view.Rows<UIGuildApplicationsSlot>(view.Panel.applicationsContent).Count);
        // For a captain without the right, the list itself must end up empty, not just the page.
        Assert.Equal(rows, view.On(() => fleet.syncApplications.Count));
    }

    [Fact]
    public void The_refresh_and_notice_buttons_wait_for_the_risky_action_time()
    {
        SeeAs("Lead", Whole);
        var panel = view.Panel;
        // Opens the notice for editing first, since its set button is checked at the end of both
        // passes.
        hud.Client.Click(panel.noticeEditButton!);
        Assert.True(view.On(() => panel.noticeInput!.Interactable));
        // The closed gate is tried first. Ten seconds outlast the pass, whose two waits take about
        // 1.2 seconds at a spacing of half a second; -1 puts the time in the past and opens the
        // gate.
        foreach (var (wait, enabled) in new[] { (10.0, false), (-1.0, true) })
        {
            view.On(() => hud.Captain.nextRiskyActionTime = NetworkTime.time + wait);
            foreach (var page in new[] { panel.applyButton!, panel.diplomacyButton! })
            {
                hud.Client.Click(page);
                var refresh = page == panel.applyButton ? panel.refreshApplicationsButton : panel.refreshDiplomacyButton;
                // Opening a page asks for the applications, a throttled request of its own: it waits for
                // the gate, behind the one still owed from the closed gate, and closes it for its half second.
                if (enabled) Assert.True(hud.Client.StepUntil(() => view.Enabled(refresh), 2 * PlayerGuild.RequestSpacing + 0.2), "the refresh stayed closed");
                else
                {
                    hud.Client.StepFor(PlayerGuild.RequestSpacing + 0.1);
                    Assert.False(view.Enabled(refresh));
                }
            }
            Assert.Equal(enabled, view.Enabled(panel.noticeSetButton));
        }
    }

    [Fact]
    public void G_opens_an_empty_classic_window_without_a_fleet_but_not_while_typing()
    {
        // Replaces the client's input source, so that only the keys pressed here reach the window.
        var keys = view.On(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        // Press and release each get a frame, so every Tap counts as a new key press.
        void Tap()
        {
            keys.Press(KeyCode.G);
            hud.Client.Frame();
            keys.Release(KeyCode.G);
            hud.Client.Frame();
        }
        var classic = view.Classic;
        Tap();
        Assert.True(view.Shown(classic.panel));
        Assert.Empty(view.Rows<UIGuildMemberSlot>(classic.memberContent));
        // Without a fleet the window shows an empty name, 0 members and a capacity of 50.
        Assert.Equal(("", "0", "50"), view.On(() => (classic.nameText!.Text, classic.currentCapacityText!.Text, classic.maximumCapacityText!.Text)));
        Assert.False(view.Shown(classic.islandControlPanel));
        Assert.False(view.Enabled(classic.leaveButton));
        var field = view.On(() => Game.Server.Client.NavalUiWidgets.Input(hud.Client.Hud!.Canvas, "Typing", "", 20, -200, 200, 36));
        hud.Client.Click(field);
        Tap();
        // G toggles this window, so a key press that got past the text field would have closed it.
        Assert.True(view.Shown(classic.panel), "G reached the window while typing");
        // Dropping the selection ends the typing; the next Tap must then close the window, which
        // proves that the key still works.
        view.On(() => hud.Client.Ui.Events.SetSelected(null));
        Tap();
        Assert.False(view.Shown(classic.panel));
    }

    [Fact]
    public void The_target_strip_shows_for_another_captain_and_invites_only_when_the_fleet_may()
    {
        var strip = view.TargetActions;
        var other = view.On(() => new SceneObject("Yabanci").AddComponent<Player>());
        // The other captain comes last on purpose: that target stays set for the invitation checks
        // below, which need the strip to be shown.
        foreach (var (target, shown) in new (Entity?, bool)[] { (null, false), (hud.Captain, false), (other, true) })
        {
            view.On(() => hud.Captain.target = target);
            hud.Client.Frame();
            Assert.Equal(shown, view.Shown(strip.panel));
        }
        Assert.False(view.Enabled(strip.inviteButton), "a captain without a fleet could invite");
        SeeAs("Plain", Whole);
        view.On(() => hud.Bar.newGuildPanel!.SetActive(false));
        Assert.False(view.Enabled(strip.inviteButton), "a plain member could invite");
        // Second holds the Vice rank, which may invite; only the captain differs from the refused
        // case before it.
        SeeAs("Second", Whole);
        Assert.True(view.Enabled(strip.inviteButton));
        // Three seconds ahead closes the throttle, so the button must go off although the rank
        // still allows the invitation.
        view.On(() => hud.Captain.nextRiskyActionTime = NetworkTime.time + 3);
        hud.Client.Frame();
        Assert.False(view.Enabled(strip.inviteButton), "an invitation inside the throttle was offered");
        Assert.Equal(LocalizationManager.Get(UITargetActions.InviteKey), view.Label(strip.inviteButton!));
    }
}
