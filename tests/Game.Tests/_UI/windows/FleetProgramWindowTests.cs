/*
 * Plays one fleet story across a separate server process and three clients, in steps that build on
 * each other: Found leaves A alone in the fleet, Apply leaves B's application open, Accept makes
 * them two and Invite makes them three. Each step takes the views of the clients it touches and
 * checks what one shows after another has acted. StepTogether links the clients' frames, so
 * waiting on A also moves B and C. GiveStoredGold prepares A by editing the database between
 * logout and login.
 */
using System.Numerics;
using SQLite;
using Zav.Engine.Prefs;
using Zav.Engine.Rendering;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server;
using Zav.Game.Server.Client;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;
using static Zav.Game.Tests.Client.SignInSteps;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The fleet windows under Xvfb against the `--server` program and its SQLite file: captain A
/// (with the founding price in his stored gold) founds a fleet from the browser, B finds it and
/// applies, A accepts him, and C, targeted beside A, is invited through the target strip and
/// answers the popup. A's window is the one on screen; B and C are clients without a window, each
/// stepped with the others. Kept as "fleet-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FleetProgramWindowTests : IDisposable
{
    const string Password = ReconnectAtSeaTests.Password;
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-fleet-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Joins the server at the given port without opening a window, but with the HUD, so its
    /// buttons and popups can still be clicked and read. Preferences stay in memory and leave
    /// nothing on disk.
    /// </summary>
    internal static ClientScreenRig Windowless(int port) => new(Preferences.InMemory(), new Dictionary<string, string>
    {
        [GameWorlds.ServerPortVariable] = port.ToString(),
        [LoginCredentialVault.BusAddressVariable] = "",
    }, window: null, hud: true);

    // Each client's frame steps the others too, so none falls silent while another is waited on.
    internal static void StepTogether(params ClientScreenRig[] clients)
    {
        // Links every ordered pair, so three clients get six links and none is tied to itself.
        // Call it once all clients exist, since one created later would not be linked.
        foreach (var client in clients)
            foreach (var other in clients)
                if (other != client) client.StepWith(other.World);
    }

    /// <summary>The captain logs out cleanly, his stored gold is set in the server's file, and he signs in again.</summary>
    internal static void GiveStoredGold(ClientScreenRig client, ServerProcess server, string account, long gold)
    {
        var view = new FleetWindowsView(client);
        // A hunter that noticed him keeps him in combat until it loses him or sinks him (a sunk captain
        // rises first, anywhere on the map).
        var place = client.OnWorld(() => Player.localPlayer!.Transform.Position);
        // The quit counts as done when the ship is gone and the login screen is back. The client's
        // lines are handed over as the text for a failure.
        StartWatersHunters.QuitCleanly(client, () => client.Click(client.Hud!.Shortcuts.quitButton!),
            () => LocalShip(client) == null && client.Scene.Login.IsVisible, () => string.Join("\n", client.Lines));
        using (var store = new SQLiteConnection(Path.Combine(server.DataDir, "Database.sqlite")))
        {
            // The logout's save marks the row offline; written before it, the gold would be saved over.
            Assert.True(client.StepInRealTimeUntil(() => store.ExecuteScalar<int>("SELECT online FROM characters WHERE name=?", account) == 0, 15), "the logout was not saved");
            // Execute returns the number of rows changed, so 1 proves that the account's name
            // matched a character. The connection closes before the captain signs in again.
            Assert.Equal(1, store.Execute("UPDATE characters SET gold=? WHERE name=?", gold, account));
        }
        SignIn(client, account, Password, remember: false);
        Assert.True(client.StepUntil(() => LocalShip(client) != null && !client.Scene.Loading.IsVisible, 45), string.Join("\n", client.Lines));
        // The ship can appear before its gold does, so the amount has its own wait.
        Assert.True(client.StepUntil(() => view.Ship.gold == gold), "the stored gold did not come back");
        // A hunter may have sunk him before the logout: founding, trading and inviting need a captain
        // afloat, and the respawn puts him anywhere on the map, away from the others (he signs in
        // where he quit).
        if (RiseIfSunk(client) || Vector3.Distance(client.OnWorld(() => Player.localPlayer!.Transform.Position), place) > 1) SailTo(client, place);
    }

    [DisplayFact]
    public void A_captain_founds_a_fleet_another_applies_and_is_accepted_and_a_third_answers_an_invitation()
    {
        using var server = new ServerProcess(Path.Combine(root, "data"));
        using var a = ReconnectAtSeaTests.ClientOf(server.Port, SeaViewWindowTests.OpenWindow);
        using var b = Windowless(server.Port);
        using var c = Windowless(server.Port);
        // Must come before the first sign-in, because each newcomer takes a while to sail out and
        // the clients already connected have to keep answering meanwhile.
        StepTogether(a, b, c);
        SailOutAsNewcomer(a, "Amiral", Password);
        SailOutAsNewcomer(b, "Bosun", Password);
        SailOutAsNewcomer(c, "Cadet", Password);
        // He gets exactly the founding price, so Found can take a balance of 0 as proof that the
        // whole price was charged.
        GiveStoredGold(a, server, "Amiral", GuildSystem.CreationPrice);
        var viewA = new FleetWindowsView(a);
        var viewB = new FleetWindowsView(b);

        Found(viewA);
        Apply(viewB, viewA);
        Accept(viewA, viewB);
        Invite(viewA, new FleetWindowsView(c));
    }

    /// <summary>
    /// The same button opens and closes, so call this only while the window is shut. It leads to
    /// the browser for a captain without a fleet and to the panel for a member.
    /// </summary>
    static void OpenFleetWindow(FleetWindowsView view)
    {
        view.Client.Click(view.Client.Hud!.Shortcuts.guildButton!);
        view.Client.Frame(2);
    }

    static void Found(FleetWindowsView a)
    {
        var browser = a.Browser;
        OpenFleetWindow(a);
        Assert.True(a.Shown(browser.panel) && a.Shown(browser.browseView));
        // Opening the browser sends a search by itself. Its answer is awaited first, so the empty
        // text below reports a real result and not a list still unfilled.
        Assert.True(a.Client.StepUntil(() => a.On(() => a.Fleet.searchResultsRevision) > 0), "the opening search was not answered");
        Assert.Equal(UINewGuildManagement.EmptyText, a.Text(browser.emptyState));
        Assert.Equal("0" + UINewGuildManagement.SummarySuffix, a.Text(browser.resultSummary));
        a.Client.Shot("fleet-01-browser-empty.png");

        a.Client.Click(browser.createTab!);
        Assert.True(a.Shown(browser.createView));
        Assert.Equal("500000", a.Text(browser.createPriceText));
        // The seventeenth letter cannot be typed.
        Assert.Equal("Seventeen_Letter", TypedInto(a, browser.createNameInput!, "Seventeen_Letters"));
        // One fault each: a space in the name, a letter outside plain ASCII, a tag of blanks, and
        // an empty name. The other field is valid in each case, so the button can only be off for
        // that fault.
        foreach (var (name, tag) in new[] { ("Sea Wolves", "SW"), ("Sea_Wölves", "SW"), ("Sea_Wolves", "  "), ("", "SW") })
        {
            a.Client.Type(browser.createNameInput!, name);
            a.Client.Type(browser.createAbbreviationInput!, tag);
            a.Client.Frame();
            Assert.False(a.Enabled(browser.createButton), $"founding allowed with \"{name}\" [{tag}]");
        }
        a.Client.Type(browser.createNameInput!, "Sea_Wolves");
        a.Client.Type(browser.createAbbreviationInput!, "SW");
        a.Client.Frame();
        Assert.True(a.Enabled(browser.createButton));
        a.Client.Shot("fleet-02-browser-create.png");
        a.Client.Click(browser.createButton!);
        Assert.False(a.Shown(browser.panel));
        // Membership and payment are awaited together, as they may reach the client in different
        // frames.
        Assert.True(a.Client.StepUntil(() => a.On(() => a.Fleet.InGuild) && a.Ship.gold == 0),
            a.On(() => $"the fleet was not founded for its price: health {a.Ship.health!.current}, gold {a.Ship.gold}\n") + string.Join("\n", a.Client.Lines));

        OpenFleetWindow(a);
        var panel = a.Panel;
        Assert.True(a.Shown(panel.panel));
        Assert.False(a.Shown(browser.panel));
        // The founder is the only member yet, 1 of 50, and the leave button offers to disband as
        // well.
        Assert.Equal(("[SW] - Sea_Wolves", "Amiral", "1", "50"), a.On(() => (panel.nameText!.Text, panel.masterText!.Text, panel.currentCapacityText!.Text, panel.maximumCapacityText!.Text)));
        Assert.Equal(LocalizationManager.TranslateVisibleText(UINewGuildPanel.DisbandAndLeaveText), a.Label(panel.leaveButton!));
        a.Client.Shot("fleet-03-panel-founded.png");
        a.Client.Click(a.Client.Hud!.Shortcuts.guildButton!);
    }

    /// <summary>
    /// Returns what the field kept, not what was typed: of the 17 characters in "Seventeen_Letters"
    /// it holds the first 16.
    /// </summary>
    static string TypedInto(FleetWindowsView view, Engine.UI.InputField field, string text)
    {
        view.Client.Type(field, text);
        return view.On(() => field.Text);
    }

    static void Apply(FleetWindowsView b, FleetWindowsView a)
    {
        var browser = b.Browser;
        OpenFleetWindow(b);
        // B's browser searches on opening, so A's fleet shows up without anything being typed.
        Assert.True(b.Client.StepUntil(() => b.Rows<UIGuildSearchResultSlot>(browser.searchContent).Count == 1), "the founded fleet was not listed");
        var row = b.Rows<UIGuildSearchResultSlot>(browser.searchContent)[0];
        Assert.Equal(("SW", "Sea_Wolves", "Amiral", "1 / 50", UINewGuildManagement.OpenText), b.On(() => (row.abbreviationText!.Text, row.nameText!.Text, row.leaderText!.Text, row.membersText!.Text, row.statusText!.Text)));
        Assert.Equal(new Color(0.40f, 0.72f, 0.52f, 1), b.On(() => row.statusText!.Color));
        Assert.Equal("1" + UINewGuildManagement.SummarySuffix, b.Text(browser.resultSummary));
        Assert.False(b.Shown(browser.emptyState!.SceneObject));
        Assert.True(b.Client.StepUntil(() => b.Enabled(row.applyButton)));
        // Taken before the click, so that an answer already received cannot pass for the
        // confirmation.
        var searched = b.On(() => b.Fleet.searchResultsRevision);
        b.Client.Click(row.applyButton!);
        Assert.Equal((UINewGuildManagement.AppliedText, LocalizationManager.TranslateVisibleText(UINewGuildManagement.CancelText)), b.On(() => (row.statusText!.Text, row.applyButtonText!.Text)));
        // The row shows the application at once; only a search answered after the click confirms it.
        Assert.True(a.Client.StepUntil(() => b.On(() => b.Fleet.searchResultsRevision > searched && !b.Browser.waitingForResults)), "no search was answered after the application");
        Assert.True(b.On(() => b.Fleet.searchResults.Count == 1 && b.Fleet.searchResults[0].hasApplied), "the next search did not confirm the application");
        Assert.Equal(UINewGuildManagement.AppliedText, b.Text(row.statusText));
    }

    static void Accept(FleetWindowsView a, FleetWindowsView b)
    {
        var panel = a.Panel;
        OpenFleetWindow(a);
        a.Client.Click(panel.applyButton!);
        Assert.True(a.Shown(panel.applyPanel));
        // The failure text gathers the counts on each stage of the list and the state of the
        // action gate, which shows where an application got stuck.
        Assert.True(a.Client.StepUntil(() => a.Rows<UIGuildApplicationsSlot>(panel.applicationsContent).Count == 1), "B's application was not listed: " + a.On(() =>
            $"answers {a.Fleet.applicationAnswers}, held {a.Fleet.syncApplications.Count}, view lists {a.View.applications?.Length ?? -1}, gate {RiskyActionGate.Current.Ready(a.Ship)} (network time {Zav.Engine.Networking.NetworkTime.time:F2}, wait ends {a.Ship.nextRiskyActionTime:F2})"));
        var row = a.Rows<UIGuildApplicationsSlot>(panel.applicationsContent)[0];
        // The expected level and experience come from B's own client, so the row is checked
        // against what he really has.
        var (level, experience) = b.On(() => (b.Ship.level!.current, b.Ship.experience!.current));
        Assert.Equal(("Bosun", level.ToString(), experience.ToString()), a.On(() => (row.playerNameText!.Text, row.playerLevelText!.Text, row.playerXpText!.Text)));
        // Only the shape is checked, two digits, two digits, four digits and a time, because the
        // moment of applying differs from run to run.
        Assert.Matches(@"^\d\d/\d\d/\d{4} \d\d:\d\d$", a.Text(row.playerAppTimeText));
        Assert.True(a.Client.StepUntil(() => a.Enabled(row.acceptButton)), "accepting never became possible");
        a.Client.Shot("fleet-04-panel-applications.png");
        a.Client.Click(row.acceptButton!);
        // The row goes at the click, before the server's answer, so its absence proves nothing
        // about the joining. That is what the next wait is for, on both clients.
        Assert.Empty(a.Rows<UIGuildApplicationsSlot>(panel.applicationsContent));
        Assert.True(a.Client.StepUntil(() => a.View.members?.Length == 2 && b.On(() => b.Fleet.InGuild)), "B did not join");
        a.Client.Click(panel.mainButton!);
        Assert.True(a.Client.StepUntil(() => a.Rows<UIGuildMemberSlot>(panel.memberContent).Count == 2));
        // Apply left B's browser open. Now that he belongs to a fleet, the button must bring up
        // the panel with no browser beside it.
        OpenFleetWindow(b);
        Assert.True(b.Shown(b.Panel.panel));
        Assert.False(b.Shown(b.Browser.panel), "the browser stayed open beside the member's panel");
        // Both clients must list the same two members in the same order, the leader first.
        foreach (var view in new[] { a, b })
            Assert.Equal(["Amiral", "Bosun"], view.Rows<UIGuildMemberSlot>(view.Panel.memberContent).Select(r => view.Text(r.nameText)));
        Assert.Equal(LocalizationManager.TranslateVisibleText(UINewGuildPanel.LeaveText), b.Label(b.Panel.leaveButton!));
        // While A was alone he could leave by disbanding. With B aboard both ways are shut to him.
        Assert.False(a.Enabled(panel.leaveButton), "a leader with members could leave");
        Assert.False(a.Enabled(panel.terminateButton), "a leader with members could disband");
        a.Client.Shot("fleet-05-panel-members.png");
        a.Client.Click(a.Client.Hud!.Shortcuts.guildButton!);
    }

    static void Invite(FleetWindowsView a, FleetWindowsView c)
    {
        var strip = a.TargetActions;
        Assert.False(a.Shown(strip.panel));
        // A's client knows only the ships the server has shown it, so C must be among its active
        // entities before he can be targeted.
        Assert.True(a.Client.StepUntil(() => a.On(() => Zav.Game.Model.Entity.activeEntities.OfType<Player>().Any(p => p.Name == "Cadet"))), "C was never shown to A");
        var target = a.On(() => Zav.Game.Model.Entity.activeEntities.OfType<Player>().Single(p => p.Name == "Cadet"));
        // Inviting needs C close by. This holds only because GiveStoredGold brings A back to the
        // place where he quit.
        Assert.True(a.On(() => Utils.ClosestDistance(a.Ship, target) <= a.Ship.interactionRange), "C is not within A's reach");
        a.On(() => a.Ship.RequestTargetSelection(target.GetComponent<Engine.Networking.NetworkIdentity>()));
        Assert.True(a.Client.StepUntil(() => a.Shown(strip.panel)), "the target strip did not show for a captain");
        Assert.True(a.Client.StepUntil(() => a.Enabled(strip.inviteButton)));
        Assert.Equal(LocalizationManager.Get(UITargetActions.InviteKey), a.Label(strip.inviteButton!));
        a.Client.Shot("fleet-06-target-strip.png");
        a.Client.Click(strip.inviteButton!);
        // The popup belongs to C's client, while the waits step A's; the linked frames deliver the
        // invitation.
        var popup = c.Invite;
        Assert.True(a.Client.StepUntil(() => c.Shown(popup.panel)), "C's invitation popup did not show");
        Assert.Equal("Amiral", c.Text(popup.nameText));
        // Declining comes first, since it leaves C without a fleet and free to be invited again.
        c.Client.Click(popup.declineButton!);
        Assert.True(a.Client.StepUntil(() => !c.Shown(popup.panel)));
        Assert.False(c.On(() => c.Fleet.InGuild));

        // The invite button stays off for a time after an invitation, so this waits in real time,
        // up to 10 seconds.
        Assert.True(a.Client.StepInRealTimeUntil(() => a.Enabled(strip.inviteButton), 10), "the next invitation never became possible");
        a.Client.Click(strip.inviteButton!);
        Assert.True(a.Client.StepUntil(() => c.Shown(popup.panel)));
        c.Client.Click(popup.acceptButton!);
        // Three signs from two clients: C's popup is gone, C is in a fleet, and A's view has grown
        // from two members to three.
        Assert.True(a.Client.StepUntil(() => !c.Shown(popup.panel) && c.On(() => c.Fleet.InGuild) && a.View.members?.Length == 3), "C did not join");
        Assert.Equal("Sea_Wolves", c.View.name);
    }
}
