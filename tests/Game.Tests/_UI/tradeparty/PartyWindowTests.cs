/*
 * Drives one client's party window, party HUD and invitation popup and checks what they show and
 * which commands reach the server. xUnit builds a new instance for each test, so each gets its own
 * TwoCaptainSession, which Dispose ends. The roster tests write a party on the server through
 * SetParty, which returns once the client holds that value and has run a frame. The other tests
 * act on the client alone, by simulated keys or by setting the inviter's name there. Wherever
 * commands are counted, AwaitCommands runs first, so that a command still on its way is not
 * missed.
 */
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Mathematics;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Model.Settings;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.TradeParty;

/// <summary>
/// The party window, HUD and invitation of captain Kaptan on the game's server (memory hub) with
/// Bosun beside him and "Cadet", a member this client does not know: the share switches, the pooled
/// rows after a member leaves, the HUD's fading and its bars, the P key and the invitation's lock.
/// </summary>
public sealed class PartyWindowTests : IDisposable
{
    const string Cadet = "Cadet";
    readonly TwoCaptainSession captains = new();

    public void Dispose() => captains.Dispose();

    TradePartyView View => captains.View;
    ClientScreenRig Client => captains.Client;

    /// <summary>
    /// The master is put at the head of the member list, so Rows[0] is the master's row and Rows[1]
    /// belongs to the first name in members. The party id stays 7, so a second call reads as a
    /// change to the same party and not as a new one. Only this captain's party component is
    /// written, not the partner's.
    /// </summary>
    void SetParty(string master, bool shareExperience, params string[] members)
    {
        var party = new Party { partyId = 7, members = [master, .. members], shareExperience = shareExperience };
        captains.Session.OnServer(() => captains.ServerShip.party!.party = party);
        // Waiting for the value is not enough for the checks that follow: the extra frame after it
        // lets the window and HUD redraw from the new roster.
        Assert.True(Client.StepUntil(() => View.On(() => View.Ship.party!.party) == party), "the party did not reach the client");
        Client.Frame();
    }

    List<UIPartyMemberSlot> Rows => View.Rows<UIPartyMemberSlot>(View.Party.memberContent);

    /// <summary>
    /// A running total since the session began, so a test compares it with all clicks so far and
    /// not with the last one.
    /// </summary>
    int ShareCommands => captains.Received<PlayerParty>(nameof(PlayerParty.CmdSetExperienceShare));

    [Fact]
    public void The_share_switch_shows_the_partys_value_without_sending_and_one_click_sends_one_command()
    {
        View.On(() => View.Party.panel!.SetActive(true));
        SetParty(HudSession.Account, shareExperience: false, TwoCaptainSession.Partner);
        var toggle = View.Party.experienceShareToggle!;
        Assert.True(View.On(() => toggle.Interactable), "the master could not change the share");
        SetParty(HudSession.Account, shareExperience: true, TwoCaptainSession.Partner);
        Assert.True(View.On(() => toggle.IsOn));
        // Setting the switch from the server's value could itself raise a change and send a
        // command. Five frames give that time to happen, and AwaitCommands lets it arrive before
        // the count is expected to be 0.
        Client.Frame(5);
        captains.Session.AwaitCommands();
        Assert.Equal(0, ShareCommands);

        // The box takes the click; the text beside it catches none.
        Client.Click(View.On(() => toggle.TargetGraphic!));
        captains.Session.AwaitCommands();
        Assert.Equal(1, ShareCommands);
        // The server's answer to the click changes the party again. The total must still be 1
        // after these frames, or the answer would have set off a second command.
        Client.Frame(5);
        captains.Session.AwaitCommands();
        Assert.Equal(1, ShareCommands);

        // The roles are swapped: the partner is now master and this captain the second member, so
        // both share switches must be closed to him and the master's row offers him no action.
        SetParty(TwoCaptainSession.Partner, shareExperience: false, HudSession.Account);
        Assert.False(View.On(() => toggle.Interactable || View.Party.goldShareToggle!.Interactable), "a member could change the share");
        Assert.False(View.Shown(Rows[0].actionButton!.SceneObject), "a member sees an action on the master's row");
    }

    [Fact]
    public void A_pooled_row_shows_a_member_this_client_does_not_know_without_the_figures_of_the_one_who_left()
    {
        View.On(() => View.Party.panel!.SetActive(true));
        SetParty(HudSession.Account, false, TwoCaptainSession.Partner, Cadet);
        // This row object is kept across the next SetParty on purpose. With the roster captain,
        // Bosun, Cadet it shows Bosun; once Bosun is gone the same object must show Cadet, so
        // anything not cleared would still be Bosun's.
        var row = Rows[1];
        // The expected level comes from Bosun's own client, so the row is compared with a source
        // other than the client under test.
        var level = captains.BosunView.On(() => captains.BosunView.Ship.level!.current.ToString());
        Assert.Equal((TwoCaptainSession.Partner, level), View.On(() => (row.nameText!.Text, row.levelText!.Text)));
        Assert.True(View.On(() => row.icon!.Enabled && row.healthSlider!.SceneObject.ActiveSelf));
        Assert.False(View.Shown(Rows[2].healthSlider!.SceneObject), "the unknown member shows bars");

        SetParty(HudSession.Account, false, Cadet);
        Assert.Equal((Cadet, "", ""), View.On(() => (row.nameText!.Text, row.levelText!.Text, row.guildText!.Text)));
        Assert.False(View.On(() => row.icon!.Enabled || row.healthSlider!.SceneObject.ActiveSelf || row.manaSlider!.SceneObject.ActiveSelf), "the former member's figures stayed");
    }

    [Fact]
    public void The_HUD_fades_members_by_distance_and_hides_its_bars_when_the_setting_is_off()
    {
        var hud = View.PartyHud;
        // Full alpha at distance 0 and none at the whole range, so a member at half the range
        // should be drawn at about 0.5.
        View.On(() => hud.alphaCurve = [(0, 1), (1, 0)]);
        SetParty(HudSession.Account, false, TwoCaptainSession.Partner, Cadet);
        var range = View.On(() => View.Ship.VisRange());
        var half = captains.Session.OnServer(() => captains.ServerShip.Transform.Position + new System.Numerics.Vector3(range / 2, 0, 0));
        captains.Session.OnServer(() => captains.ServerPartner!.movement!.Warp(half));
        // The warp happens on the server and the client's copy of Bosun follows later, so the wait
        // measures the distance as this client sees it, to within 0.5.
        Assert.True(Client.StepUntil(() => View.On(() => System.Numerics.Vector3.Distance(View.Ship.Transform.Position, captains.PartnerOnClient!.Transform.Position)) is var d && MathF.Abs(d - range / 2) < 0.5f), "Bosun did not come to half the range");
        Client.Frame();
        var rows = View.Rows<UIPartyHUDMemberSlot>(hud.memberContent);
        // The roster has three names but the HUD two rows, since the captain himself is left out.
        Assert.Equal([TwoCaptainSession.Partner, Cadet], rows.Select(r => View.Text(r.nameText)));
        View.On(() =>
        {
            // The alpha is worked out again from the present distance, because Bosun may stand up
            // to 0.5 off the exact half.
            var expected = hud.alphaCurve.Evaluate(System.Numerics.Vector3.Distance(View.Ship.Transform.Position, captains.PartnerOnClient!.Transform.Position) / range);
            Assert.InRange(expected, 0.49f, 0.51f);
            foreach (var image in Faded(rows[0])) Assert.Equal(expected, image.Color.A, 4);
            // Cadet has no ship on this client and so no distance to measure; his row is expected
            // to be fully faded.
            foreach (var image in Faded(rows[1])) Assert.Equal(0, image.Color.A, 4);
        });

        View.On(() => ClientSettings.Current.partyHealth = false);
        Client.Frame();
        Assert.False(View.On(() => rows.Any(r => r.healthSlider!.SceneObject.ActiveSelf || r.manaSlider!.SceneObject.ActiveSelf)), "the bars showed with the setting off");
        // The setting is reached through a static and not through the session, so it is put back
        // on before the test ends.
        View.On(() => ClientSettings.Current.partyHealth = true);
    }

    /// <summary>
    /// Inactive children are included because an unknown member's bars are hidden, and their images
    /// must be faded as well.
    /// </summary>
    static IEnumerable<Engine.UI.Image> Faded(UIPartyHUDMemberSlot row) =>
        new[] { row.icon! }.Concat(row.healthSlider!.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true))
            .Concat(row.manaSlider!.GetComponentsInChildren<Engine.UI.Image>(includeInactive: true));

    [Fact]
    public void P_toggles_the_window_but_not_while_typing()
    {
        var keys = Client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        // Press and release each get a frame of their own, so that every tap is seen as a new key
        // press and not as a key still held.
        void Tap()
        {
            keys.Press(KeyCode.P);
            Client.Frame();
            keys.Release(KeyCode.P);
            Client.Frame();
        }
        Tap();
        Assert.True(View.Shown(View.Party.panel));
        Client.Click(Client.Hud!.Chat.messageInput!);
        Tap();
        Assert.True(View.Shown(View.Party.panel), "the key reached the window while typing");
        // Dropping the selection ends the typing; with the chat field still selected the last tap
        // would be ignored like the one before it.
        Client.OnWorld(() => { Client.Ui.Events.SetSelected(null); return 0; });
        Tap();
        Assert.False(View.Shown(View.Party.panel));
    }

    [Fact]
    public void An_answer_locks_the_invitation_for_four_seconds_while_it_stands_and_a_new_inviter_unlocks_it()
    {
        var popup = View.Invite;
        var party = View.On(() => View.Ship.party!);
        // Held on this client only: the server, holding no invitation, answers nothing and changes nothing.
        View.On(() => party.inviteFrom = "<b>Ghost</b>");
        Client.Frame();
        Assert.True(View.Shown(popup.panel), "the invitation did not show");
        Assert.Equal("<b>Ghost</b>", View.Text(popup.nameText));
        // The name carries tags on purpose: it must appear letter for letter, with rich text off,
        // so that a player's name cannot style the popup.
        Assert.False(View.On(() => popup.nameText!.RichText), "the inviter's name is read as markup");
        Assert.Equal(LocalizationManager.Get(UIPartyInvite.AcceptKey), View.Label(popup.acceptButton!));
        var buttons = new[] { popup.acceptButton!, popup.declineButton!, popup.closeButton! };
        Client.Click(popup.acceptButton!);
        Assert.False(View.On(() => buttons.Any(b => b.Interactable)), "an answered invitation could be answered again");
        // 4 s of frames after the answer, counted from the click's release.
        Client.Frame(117);
        Assert.True(View.Shown(popup.panel));
        Assert.False(View.On(() => buttons.Any(b => b.Interactable)), "the lock lifted before 4 s");
        // The two checks close in on the lock's length: 117 frames must leave it shut and 122 must
        // have opened it, which puts 4 s at about 120 frames.
        Client.Frame(5);
        Assert.True(View.On(() => buttons.All(b => b.Interactable)), "the lock did not lift after 4 s");
        captains.Session.AwaitCommands();
        Assert.Equal(1, captains.Received<PlayerParty>(nameof(PlayerParty.CmdAcceptInvite)));

        Client.Click(popup.declineButton!);
        Assert.False(View.On(() => buttons.Any(b => b.Interactable)));
        // Declining has just locked the buttons again. One frame after the name changes they must
        // be free, far sooner than the 4 s would allow, so the change itself lifts the lock.
        View.On(() => party.inviteFrom = "Wraith");
        Client.Frame();
        Assert.True(View.On(() => buttons.All(b => b.Interactable)), "a new inviter did not unlock the buttons");
        View.On(() => party.inviteFrom = "");
        Client.Frame();
        Assert.False(View.Shown(popup.panel), "no invitation left the popup shown");
    }
}
