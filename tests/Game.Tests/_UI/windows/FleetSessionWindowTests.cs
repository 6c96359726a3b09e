/*
 * Drives a captain's fleet windows by clicks and typing, and checks both what they show and what
 * the server then holds. The session field runs client and server together: view reads the
 * client's windows and fleet component, and OnServer reads or changes the server's state. A step
 * acts on the client, waits with StepUntil for the answer to come back, and then asserts. Fleet
 * requests share one throttle, so WaitForThrottle stands before actions that must go through, and
 * Received counts commands to prove that others were not sent. The first test founds Sea_Wolves
 * and then runs Notice and Diplomacy on it, in that order.
 */
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Windows;

/// <summary>
/// The fleet windows of one captain under Xvfb against the game's server on a memory hub with its
/// store, the other fleets founded on the server by its own rules: the browser's states, the
/// notice, the diplomacy page with its throttled search, the NPC fleet desk and the classic window.
/// Kept as "fleet-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class FleetSessionWindowTests : IDisposable
{
    readonly HudSession session = new(SeaViewWindowTests.OpenWindow);
    readonly FleetWindowsView view;

    /// <summary>
    /// The view needs the client that the session creates. Field initializers run before the
    /// constructor body, so session.Client exists here.
    /// </summary>
    public FleetSessionWindowTests() => view = new FleetWindowsView(session.Client);

    public void Dispose() => session.Dispose();

    ClientScreenRig Client => session.Client;

    /// <summary>
    /// Counts the commands of this name that the server has received for PlayerGuild. The count
    /// runs over the whole session, so a test takes it before an action and compares the
    /// difference, unless nothing earlier could have sent the command.
    /// </summary>
    int Received(string command) => session.Received(typeof(PlayerGuild), command);

    long Gold
    {
        // Gold belongs to the server: the setter writes it there and steps until the client's copy
        // agrees. Without that wait, the next click or typing could still meet a window that
        // thinks the captain cannot pay.
        set
        {
            session.OnServer(() => session.ServerShip!.gold = value);
            Assert.True(Client.StepUntil(() => view.Ship.gold == value));
        }
    }

    /// <summary>A fleet of captains who are not at sea, founded and filled by the fleet rules.</summary>
    void Found(string leader, string name, string tag, int members = 1)
    {
        // The whole fleet is made in one server action. The leader is already a member, so the
        // loop starts at 1: members = 1 adds nobody, and members = 3 with the tag "FA" adds "FA01"
        // and "FA02". The names come from the tag, so two fleets filled in one test need different
        // tags.
        session.OnServer(() =>
        {
            Assert.True(GuildSystem.CreateGuild(leader, 5, name, tag));
            for (var i = 1; i < members; i++) Assert.True(GuildSystem.AddToGuild(name, leader, $"{tag}{i:00}", 2, fromApplication: false));
        });
    }

    void OpenFleetWindow()
    {
        // The same bar button opens the browser for a captain without a fleet and the fleet panel
        // for one who has a fleet, so this must be called after the client knows of its fleet.
        Client.Click(session.Bar.guildButton!);
        Client.Frame(2);
    }

    /// <summary>
    /// Two clocks must agree in the same step: the client's gate has to be ready and the server's
    /// next allowed time has to be past. With the gate alone, the server could still drop the
    /// request; with the server's time alone, the window could still hold the button back.
    /// </summary>
    void WaitForThrottle() => Assert.True(Client.StepUntil(() => view.On(() => RiskyActionGate.Current.Ready(view.Ship)) && session.OnServer(() => NetworkTime.time >= session.ServerShip!.nextRiskyActionTime)));

    [DisplayFact]
    public void The_browser_shows_open_full_and_applied_fleets_and_the_panel_keeps_its_notice_and_diplomacy()
    {
        // Rivals is founded before Riptide but expected after it in the list below, so the
        // assertion on names also proves that the browser sorts by name and not by founding.
        Found("Rakip", "Rivals", "RV");
        Found("Dalga", "Riptide", "RP");
        Found("Tam", "Full_One", "FA", GuildSystem.Capacity);
        Found("Dolu", "Full_Two", "FB", GuildSystem.Capacity);
        // Full_One is both full and applied to. Its row is expected to show the application, with
        // a button to cancel it, so an application takes precedence over a full roster.
        session.OnServer(() => GuildSystem.ApplyToGuild("Full_One", HudSession.Account));
        var browser = view.Browser;

        // An invitation whose inviter is not at sea: the popup shows it, and declining only clears it.
        session.OnServer(() => session.ServerShip!.guild!.inviteFrom = "Rakip");
        var popup = view.Invite;
        Assert.True(Client.StepUntil(() => view.Shown(popup.panel)));
        Assert.Equal("Rakip", view.Text(popup.nameText));
        Client.Shot("fleet-12-invitation.png");
        Client.Click(popup.declineButton!);
        Assert.True(Client.StepUntil(() => !view.Shown(popup.panel)));
        // Declining must leave the captain without a fleet: the browser opened next, and the
        // founding at the end of this test, depend on it.
        Assert.False(view.On(() => view.Fleet.InGuild));

        Client.Click(session.Bar.guildButton!);
        // Read straight after the click, before the server's answer can be shown; this is the
        // moment when both the summary and the empty list must carry the loading text.
        Assert.True(view.Browser.waitingForResults);
        Assert.Equal(UINewGuildManagement.LoadingText, view.Text(browser.resultSummary));
        Assert.Equal(UINewGuildManagement.LoadingText, view.Text(browser.emptyState));
        Assert.True(Client.StepUntil(() => !view.Browser.waitingForResults));
        Assert.Equal("4" + UINewGuildManagement.SummarySuffix, view.Text(browser.resultSummary));
        var rows = view.Rows<UIGuildSearchResultSlot>(browser.searchContent);
        Assert.Equal(["Full_One", "Full_Two", "Riptide", "Rivals"], rows.Select(r => view.Text(r.nameText)));
        // The search has just been sent. Waiting here makes the button states below tell each
        // fleet's own condition and not the throttle's.
        WaitForThrottle();
        // Text, colour, button state and button text are gathered for each row in the sorted
        // order, so index 0 is Full_One (applied), 1 is Full_Two (full) and 3 is Rivals (open).
        var states = rows.Select(r => (view.Text(r.statusText), view.On(() => r.statusText!.Color), view.Enabled(r.applyButton), view.Text(r.applyButtonText))).ToList();
        Assert.Equal((UINewGuildManagement.AppliedText, new Color(0.88f, 0.75f, 0.34f, 1), true, LocalizationManager.TranslateVisibleText("İptal et")), states[0]);
        Assert.Equal((UINewGuildManagement.FullText, new Color(0.70f, 0.65f, 0.62f, 1), false, LocalizationManager.TranslateVisibleText("Başvur")), states[1]);
        Assert.Equal((UINewGuildManagement.OpenText, new Color(0.40f, 0.72f, 0.52f, 1), true, LocalizationManager.TranslateVisibleText("Başvur")), states[3]);
        // Found was given GuildSystem.Capacity, which makes 50: the leader and 49 added captains.
        Assert.Equal("50 / 50", view.Text(rows[1].membersText));
        Client.Shot("fleet-07-browser-states.png");

        // No founded fleet has "zzz" in its name, so the answer is an empty list, which must
        // replace the loading text with the text for no results.
        Client.Type(browser.searchInput!, "zzz");
        WaitForThrottle();
        Client.Click(browser.searchButton!);
        Assert.True(Client.StepUntil(() => !view.Browser.waitingForResults));
        Assert.Equal(UINewGuildManagement.EmptyText, view.Text(browser.emptyState));

        Client.Click(browser.createTab!);
        // A precondition of the next check: with enough gold at the start, the locked inputs would
        // prove nothing.
        Assert.True(view.Ship.gold < GuildSystem.CreationPrice);
        Assert.False(view.On(() => browser.createNameInput!.Interactable || browser.createAbbreviationInput!.Interactable), "the inputs were editable without the price");
        // Exactly the price is given, and it must reach the client before typing, since the inputs
        // stay locked until then.
        Gold = GuildSystem.CreationPrice;
        Client.Type(browser.createNameInput!, "Sea_Wolves");
        Client.Type(browser.createAbbreviationInput!, "SW");
        Client.Click(browser.createButton!);
        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.InGuild)));

        // From here the bar button leads to the panel. Notice runs first because it compares whole
        // counts of CmdSetNotice (0, then 1), and both methods need the fleet Sea_Wolves founded
        // above.
        OpenFleetWindow();
        Notice();
        Diplomacy();
    }

    void Notice()
    {
        var panel = view.Panel;
        Client.Click(panel.noticeEditButton!);
        // One character more than the input takes: of 31 typed, 30 must remain.
        Client.Type(panel.noticeInput!, new string('x', 31));
        Assert.Equal(30, view.On(() => panel.noticeInput!.Text.Length));
        // An empty notice and one of spaces are both refused on the client. Saving still ends
        // editing, so each pass opens the editor again for the next text.
        foreach (var unsent in new[] { "", "   " })
        {
            Client.Type(panel.noticeInput!, unsent);
            WaitForThrottle();
            Client.Click(panel.noticeSetButton!);
            Assert.False(view.On(() => panel.noticeInput!.Interactable), "saving did not end editing");
            Client.Click(panel.noticeEditButton!);
        }
        // The editor is open again from the last pass and nothing has been typed since, so this
        // save must send nothing either.
        WaitForThrottle();
        Client.Click(panel.noticeSetButton!);
        // Lets commands already on their way arrive. Without it, a count of 0 could mean that a
        // wrongly sent command was still travelling.
        session.AwaitCommands();
        Assert.Equal(0, Received(nameof(PlayerGuild.CmdSetNotice)));

        WaitForThrottle();
        Client.Click(panel.noticeEditButton!);
        Client.Type(panel.noticeInput!, "Pazar akşamı baskın");
        Client.Click(panel.noticeSetButton!);
        Assert.True(Client.StepUntil(() => view.View.notice == "Pazar akşamı baskın"));
        Assert.Equal(1, Received(nameof(PlayerGuild.CmdSetNotice)));
        // The notice just saved has started the throttle, so the applications page opens with its
        // refresh button disabled.
        Client.Click(panel.applyButton!);
        Assert.False(view.Enabled(panel.refreshApplicationsButton));
        Client.Click(panel.noticeEditButton!);
        Assert.False(view.Enabled(panel.noticeSetButton));
        // Four seconds lie inside the notice's five-second wait, so saving must still be disabled.
        // The next wait allows 3 more, so both buttons must be back by about the seventh second.
        Client.StepFor(4);
        Assert.False(view.Enabled(panel.noticeSetButton), "saving came back before the notice's five seconds");
        Assert.True(Client.StepUntil(() => view.Enabled(panel.noticeSetButton) && view.Enabled(panel.refreshApplicationsButton), 3));
        // The button works again, but the text is the one already saved, so the count of sent
        // notices stays at 1.
        Client.Click(panel.noticeSetButton!);
        session.AwaitCommands();
        Assert.Equal(1, Received(nameof(PlayerGuild.CmdSetNotice)));
    }

    void Diplomacy()
    {
        var panel = view.Panel;
        Client.Click(panel.diplomacyButton!);
        Assert.True(view.Shown(panel.diplomacyPanel));
        WaitForThrottle();
        // Taken as a baseline, because clears may have been sent before this point; the check
        // below asks for exactly one more.
        var clears = Received(nameof(PlayerGuild.CmdClearSearchResults));
        // A single letter is too short to search for: the page asks the server to clear the
        // results instead.
        Client.Type(panel.diplomacySearchInput!, "S");
        session.AwaitCommands();
        Assert.Equal(clears + 1, Received(nameof(PlayerGuild.CmdClearSearchResults)));

        // Only the own fleet matches: it is never offered a relation.
        WaitForThrottle();
        Client.Type(panel.diplomacySearchInput!, "Sea");
        // Waits for the fleet's raw results and not for rows. The list of candidates is empty
        // before the answer too, so checking it without this wait would pass without any search.
        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.searchResults.Count) == 1));
        Assert.Empty(view.Rows<UIGuildDiplomacyAddSlot>(panel.diplomacyAddContent));

        // Typed faster than the server answers searches: the last text is searched once the throttle allows.
        WaitForThrottle();
        // The texts are "Ri", "Riv" and "Riva", and two searches are expected. "Ri" goes out at
        // once; "Riv" and "Riva" fall inside the throttle, where the later text replaces the
        // earlier as the pending one, so one search for "Riva" follows.
        var searches = Received(nameof(PlayerGuild.CmdSearchGuilds));
        // Type replaces what the input holds, while TypeText below adds one letter to it. A frame
        // after each letter lets the page see every text on its own.
        Client.Type(panel.diplomacySearchInput!, "Ri");
        foreach (var letter in new[] { "v", "a" })
        {
            Client.Input.TypeText(letter);
            Client.Frame();
        }
        // "Ri" finds both Riptide and Rivals, so Rivals alone shows that a later text was
        // answered. The pending search must also be null, or another command could still go out
        // after the count is taken.
        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.searchResults.Select(r => r.name).SequenceEqual(["Rivals"]) && view.Panel.pendingDiplomacySearch == null)));
        session.AwaitCommands();
        Assert.Equal(searches + 2, Received(nameof(PlayerGuild.CmdSearchGuilds)));

        var candidate = view.Rows<UIGuildDiplomacyAddSlot>(panel.diplomacyAddContent).Single();
        Assert.Equal("Rivals", view.Text(candidate.guildNameText));
        // With the throttle over, the disabled button can be put down to the missing choice alone.
        WaitForThrottle();
        Assert.False(view.Enabled(candidate.addButton), "add was possible with no choice made");
        Client.Click(candidate.toggleAlly!.TargetGraphic!);
        Assert.True(view.Enabled(candidate.addButton));
        Client.Click(candidate.toggleEnemy!.TargetGraphic!);
        // The two choices exclude each other: choosing enemy after ally must turn ally off, or the
        // request would have no single type.
        Assert.Equal((true, false), view.On(() => (candidate.toggleEnemy.IsOn, candidate.toggleAlly.IsOn)));
        Client.Shot("fleet-08-panel-diplomacy-search.png");
        Client.Click(candidate.addButton!);
        Assert.True(Client.StepUntil(() => view.Rows<UIGuildDiplomacyListSlot>(panel.diplomacyListContent).Count == 1), "the war was not listed");
        var war = view.Rows<UIGuildDiplomacyListSlot>(panel.diplomacyListContent)[0];
        Assert.Equal(("Rivals", "[RV]", LocalizationManager.Get("ui_guild_dip_war")), view.On(() => (war.guildNameText!.Text, war.guildTagText!.Text, war.statusText!.Text)));
        // Read from the other fleet's side: Sea_Wolves declared the war, yet Rivals must carry it
        // too. A war holds at once, while the alliance below stays a request until it is answered.
        Assert.Equal(GuildDiplomacyType.War, session.OnServer(() => GuildSystem.guilds["Rivals"].GetDiplomacyWith("Sea_Wolves")));
        // Adding a relation empties the search box, so the next search starts from a clean input.
        Assert.Equal("", view.On(() => panel.diplomacySearchInput!.Text));

        WaitForThrottle();
        // Four letters are needed to part the two names: "Ri" would list both Riptide and Rivals,
        // and the wait below asks for a single candidate.
        Client.Type(panel.diplomacySearchInput!, "Ript");
        Assert.True(Client.StepUntil(() => view.Rows<UIGuildDiplomacyAddSlot>(panel.diplomacyAddContent).Count == 1));
        candidate = view.Rows<UIGuildDiplomacyAddSlot>(panel.diplomacyAddContent)[0];
        // The choice is made before the wait and the button pressed after it, so the row has to
        // keep its choice while the throttle runs.
        Client.Click(candidate.toggleAlly!.TargetGraphic!);
        WaitForThrottle();
        Client.Click(candidate.addButton!);
        Assert.True(Client.StepUntil(() => session.OnServer(() => GuildSystem.guilds["Riptide"].diplomacyRequests!.Any(r => r.fromGuild == "Sea_Wolves" && r.type == GuildDiplomacyType.Alliance))), "the alliance request did not reach Riptide");

        // Rivals, at war, offers an alliance in return; the offer shows and is accepted.
        session.OnServer(() => GuildSystem.SendDiplomacyRequest("Rivals", "Rakip", "Sea_Wolves", GuildDiplomacyType.Alliance));
        WaitForThrottle();
        // The offer was made directly on the server, so the page is made to fetch it with its
        // refresh button.
        Client.Click(panel.refreshDiplomacyButton!);
        Assert.True(Client.StepUntil(() => view.Rows<UIGuildDiplomacyRequestSlot>(panel.diplomacyRequestsContent).Count == 1));
        var offer = view.Rows<UIGuildDiplomacyRequestSlot>(panel.diplomacyRequestsContent)[0];
        Assert.Equal(("Rivals", "[RV]", LocalizationManager.Get("ui_guild_req_alliance")), view.On(() => (offer.guildNameText!.Text, offer.guildTagText!.Text, offer.statusText!.Text)));
        Client.Shot("fleet-09-panel-diplomacy.png");

        WaitForThrottle();
        // The war variable is the row taken when the war was listed, so this relies on that row
        // living through the refresh. Removing it must empty the list and clear Rivals' record of
        // Sea_Wolves as well.
        Client.Click(war.removeButton!);
        Assert.True(Client.StepUntil(() => view.Rows<UIGuildDiplomacyListSlot>(panel.diplomacyListContent).Count == 0), "the war did not end");
        Assert.Null(session.OnServer(() => GuildSystem.guilds["Rivals"].GetDiplomacyWith("Sea_Wolves")));
    }

    [DisplayFact]
    public void An_officer_who_opens_his_panel_inside_the_servers_wait_asks_for_the_applications_once_it_is_over()
    {
        // Founding by the server's rules skips the browser and the price, and leaves the captain
        // as leader with the right to see applications.
        session.OnServer(() => Assert.True(GuildSystem.CreateGuild(HudSession.Account, 5, "Sea_Wolves", "SW")));
        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.InGuild)), "the fleet was not founded");
        // Any wait already running must end first, so that the only wait in force later is the two
        // seconds set by hand.
        WaitForThrottle();
        var asked = Received(nameof(PlayerGuild.CmdRequestApplications));

        // A request sent now would be dropped by the server, and the page would keep its old list.
        var waitEnds = session.OnServer(() => session.ServerShip!.nextRiskyActionTime = NetworkTime.time + 2);
        // The click must not come before the client has learned of the new wait; a gate that still
        // looked ready would send the request at once.
        Assert.True(Client.StepUntil(() => !view.On(() => RiskyActionGate.Current.Ready(view.Ship))), "the client never saw the server's wait");
        OpenFleetWindow();
        Client.Click(view.Panel.applyButton!);
        // Gives a request sent too early the time to arrive, so that the unchanged count proves
        // the page held it back.
        session.AwaitCommands();
        Assert.Equal(asked, Received(nameof(PlayerGuild.CmdRequestApplications)));

        Assert.True(Client.StepUntil(() => Received(nameof(PlayerGuild.CmdRequestApplications)) == asked + 1), "the applications were never asked for");
        session.AwaitCommands();
        // Let through, the request set the next wait after the one it waited for.
        Assert.True(session.OnServer(() => session.ServerShip!.nextRiskyActionTime) > waitEnds, "the request went out inside the wait");
        // Checked again after the commands have settled: opening the window and then its
        // applications tab must end in one request, not one for each.
        Assert.Equal(asked + 1, Received(nameof(PlayerGuild.CmdRequestApplications)));
    }

    // The gate reads the server's clock as the client estimates it: a request can still land inside
    // the server's wait (or be lost) and get no answer, so an unanswered one is asked again.
    [DisplayFact]
    public void An_applications_request_that_gets_no_answer_is_asked_again()
    {
        session.OnServer(() => Assert.True(GuildSystem.CreateGuild(HudSession.Account, 5, "Sea_Wolves", "SW")));
        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.InGuild)), "the fleet was not founded");
        WaitForThrottle();
        var asked = Received(nameof(PlayerGuild.CmdRequestApplications));
        // A counter of answers, not the list itself: this fleet has no applications, so its list
        // would look the same before and after an answer.
        var answers = view.On(() => view.Fleet.applicationAnswers);
        var serverPort = session.OnServer(() => NetworkServer.Current.listenPort);

        // Drops what is sent to the server's port; packets from the server still arrive. It must
        // be in place before the window opens, as opening it may already send a request.
        session.Hub.Drop = packet => packet.ToPort == serverPort;
        OpenFleetWindow();
        Client.Click(view.Panel.applyButton!);
        // Long enough for the page's request and the tab's (sent after the gate's half second) to be lost.
        Client.StepFor(1);
        session.Hub.Drop = null;
        // Confirms that the loss worked: had an answer come through, the repeat awaited below
        // would prove nothing.
        Assert.Equal(answers, view.On(() => view.Fleet.applicationAnswers));

        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.applicationAnswers) > answers), "the lost request was never asked again");
        // The lost ones never reached the server; the one asked again was answered, and no other followed.
        Client.StepFor(UINewGuildPanel.ApplicationsAnswerSeconds + 0.5);
        // The server's count rises by one although the client sent more, because the dropped
        // requests were never received. The extra half second goes past the time for an answer, so
        // a needless repeat would show here.
        Assert.Equal(asked + 1, Received(nameof(PlayerGuild.CmdRequestApplications)));
    }

    [DisplayFact]
    public void The_fleet_desk_founds_and_disbands_and_the_classic_window_toggles_with_G()
    {
        var desk = view.Desk;
        // Meeting the desk opens its dialogue, and Single below requires that it offers exactly
        // one button.
        var (_, npc) = session.Meet("Fleet Desk");
        var offers = view.Rows<Button>(view.On(() => UINpcDialogue.singleton!.offerPanel));
        Client.Click(offers.Single());
        Assert.True(view.Shown(desk.panel));
        // Written as a literal and not taken from GuildSystem.CreationPrice, so a change of the
        // price shown makes this test fail.
        Assert.Equal("500000", view.Text(desk.createPriceText));
        Assert.False(view.On(() => desk.createNameInput!.Interactable), "the name was editable without the price");
        Gold = GuildSystem.CreationPrice;
        Client.Type(desk.createNameInput!, "Sea_Wolves");
        // The desk needs both a name and a tag before it lets the captain found a fleet; the tag
        // follows and enables the button.
        Assert.False(view.Enabled(desk.createButton), "founding allowed without a tag");
        Client.Type(desk.createAbbreviationInput!, "SW");
        Assert.True(view.Enabled(desk.createButton));
        Assert.False(view.Enabled(desk.terminateButton));
        Client.Shot("fleet-10-npc-desk.png");
        Client.Click(desk.createButton!);
        Assert.True(Client.StepUntil(() => view.On(() => view.Fleet.InGuild) && view.Enabled(desk.terminateButton)), "the desk did not found the fleet");
        // The captain was given exactly the price, so a founding paid once leaves 0.
        Assert.Equal(0, view.Ship.gold);

        // G is read from InputState, so a simulated source takes its place there. Clicks still go
        // through the rig's own input.
        var keys = view.On(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        void Tap()
        {
            // A frame while the key is down lets the window see the press, and a frame after the
            // release lets the next Tap count as a new press.
            keys.Press(KeyCode.G);
            Client.Frame();
            keys.Release(KeyCode.G);
            Client.Frame();
        }
        var classic = view.Classic;
        Tap();
        Assert.True(view.Shown(classic.panel));
        // Two members are added and Yelken is promoted, so the three rows show three different
        // ranks and the count reads 3 of 50.
        session.OnServer(() =>
        {
            Assert.True(GuildSystem.AddToGuild("Sea_Wolves", HudSession.Account, "Gabya", 2, fromApplication: false));
            Assert.True(GuildSystem.AddToGuild("Sea_Wolves", HudSession.Account, "Yelken", 3, fromApplication: false));
            GuildSystem.PromoteMember("Sea_Wolves", HudSession.Account, "Yelken");
        });
        Assert.True(Client.StepUntil(() => view.Rows<UIGuildMemberSlot>(classic.memberContent).Count == 3));
        var rows = view.Rows<UIGuildMemberSlot>(classic.memberContent);
        Assert.Equal(["Master", "Member", "Vice"], rows.Select(r => view.Text(r.rankText)));
        Assert.Equal(("Sea_Wolves", HudSession.Account, "3", "50"), view.On(() => (classic.nameText!.Text, classic.masterText!.Text, classic.currentCapacityText!.Text, classic.maximumCapacityText!.Text)));
        Assert.False(view.Enabled(classic.leaveButton), "the leader could leave");
        // Row 1 is the plain member: there is a rank above it but none below, so it can be
        // promoted and kicked but not demoted.
        Assert.Equal((true, false, true), view.On(() => (rows[1].promoteButton!.Interactable, rows[1].demoteButton!.Interactable, rows[1].kickButton!.Interactable)));
        Assert.False(view.Shown(classic.islandControlPanel), "a separate server's islands showed an owner");
        Client.Shot("fleet-11-classic-window.png");
        // The desk is still open beside the classic window and must follow the roster: with three
        // members, disbanding is locked until only the leader is left.
        Assert.False(view.Enabled(desk.terminateButton), "a leader with members could disband at the desk");

        // With the chat input selected, G is text and not a shortcut, so the window must stay
        // open. The selection is cleared afterwards, or the later Tap that closes the window would
        // be swallowed as well.
        Client.Click(Client.Hud!.Chat.messageInput!);
        Tap();
        Assert.True(view.Shown(classic.panel), "G reached the window while typing");
        view.On(() => Client.Ui.Events.SetSelected(null));

        // Kicked down to its leader, the fleet can be disbanded at the desk.
        foreach (var member in new[] { "Gabya", "Yelken" })
        {
            // The row is looked up by name on each pass, since a kick changes the list and an
            // index from before would point elsewhere.
            var row = view.Rows<UIGuildMemberSlot>(classic.memberContent).Single(r => view.Text(r.nameText) == member);
            Client.Click(row.kickButton!);
            Assert.True(Client.StepUntil(() => !view.View.IsMember(member)), member + " was not kicked");
        }
        Assert.True(Client.StepUntil(() => view.Enabled(desk.terminateButton)));
        Client.Click(desk.terminateButton!);
        Assert.True(Client.StepUntil(() => !view.On(() => view.Fleet.InGuild)), "the desk did not disband the fleet");
        Assert.False(session.OnServer(() => GuildSystem.guilds.ContainsKey("Sea_Wolves")));
        // The window was still open when the fleet was disbanded; G must close it for a captain
        // without a fleet too.
        Tap();
        Assert.False(view.Shown(classic.panel));

        // The desk closes once its NPC is no longer the target, or no longer within reach.
        Assert.True(view.Shown(desk.panel));
        // The target is cleared on the server, so the desk closes only after the change has
        // reached the client, hence the wait and not a single frame.
        session.OnServer(() => session.ServerShip!.target = null);
        Assert.True(Client.StepUntil(() => !view.Shown(desk.panel)), "the desk stayed open without its target");
        (_, npc) = session.Meet("Fleet Desk");
        Client.Click(view.Rows<Button>(view.On(() => UINpcDialogue.singleton!.offerPanel)).Single());
        Assert.True(view.Shown(desk.panel));
        // The NPC is moved in the client's world alone. The desk measures the distance there, so
        // one frame is enough, with no answer from the server to wait for.
        session.OnClient(() => npc.Transform.Position += new System.Numerics.Vector3(60, 0, 0));
        Client.Frame();
        Assert.False(view.Shown(desk.panel));
    }
}
