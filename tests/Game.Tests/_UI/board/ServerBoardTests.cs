/*
 * Drives one client's server board in a session with a game server and a second captain, and
 * checks the texts and buttons on the board together with the number of commands the server
 * received. A test acts through `Invite`, `HoldParty` or the board itself, lets the session catch
 * up, and only then reads the result. Board and ship are read inside the client's world through
 * `View.On`, because the server's world has no board instance. The session is the one piece of
 * shared state, and xUnit builds it anew for each test.
 */
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.TradeParty;
using Zav.Game.UI;

namespace Zav.Game.Tests.Board;

/// <summary>
/// Kaptan's server board against the game's server, Bosun beside him: ids checked before anything
/// is sent, the field filled by selecting a ship, the invite button of a full party, the spy search
/// with the server's reply, and a change of language re-rendering what the board shows.
/// </summary>
public sealed class ServerBoardTests : IDisposable
{
    readonly TwoCaptainSession captains = new();

    public void Dispose()
    {
        // Two tests leave the client in English, so Turkish is put back. This goes through the
        // client's world and therefore has to come before the session is disposed.
        captains.Client.OnWorld(() => { LocalizationManager.SetLanguage("TR"); return 0; });
        captains.Dispose();
    }

    /// <summary>
    /// A new view on each read costs little: `BoardView` adds no state of its own and looks the
    /// board up again every time.
    /// </summary>
    BoardView View => new(captains.Client);
    UIServerBoard Board => View.Board;
    int OwnId => View.On(() => View.Ship.playerId);
    int BosunId => View.On(() => captains.PartnerOnClient!.playerId);
    /// <summary>
    /// Counts what reached the server, so a refusal made on the client shows as an unchanged
    /// number.
    /// </summary>
    int Invitations => captains.Received<PlayerParty>(nameof(PlayerParty.CmdInviteById));
    int SpySearches => captains.Session.Received(nameof(Player.CmdSpyPlayer));

    string Status => View.Text(Board.partyStatusText);

    /// <summary>
    /// Typing and pressing happen in one step of the client's world. The wait afterwards lets a
    /// sent command arrive before `Invitations` is read; without it a count of 0 would prove
    /// nothing.
    /// </summary>
    void Invite(string typed)
    {
        View.On(() =>
        {
            Board.playerIdInput!.Text = typed;
            Board.InviteById();
        });
        captains.Session.AwaitCommands();
    }

    [Fact]
    public void Invalid_or_own_ids_are_answered_on_the_board_and_only_another_captains_id_is_sent()
    {
        Assert.Null(captains.Session.OnServer(() => UIServerBoard.Instance));
        View.OpenPage(UIServerBoard.PartyPage);
        // The blanks around the id must not turn it into an invalid one: the answer is still the
        // one for inviting oneself.
        Invite(" " + OwnId + " ");
        Assert.Equal(LocalizationManager.Get("ui_board_invite_self"), Status);
        // Zero, a negative number, a word and an empty field share one answer.
        foreach (var typed in new[] { "0", "-3", "x", "" })
        {
            Invite(typed);
            Assert.Equal(LocalizationManager.Get("ui_board_invite_invalid"), Status);
        }
        // Five attempts so far, own id included, and none was sent.
        Assert.Equal(0, Invitations);

        Invite(BosunId.ToString());
        Assert.Equal(LocalizationManager.Get("ui_board_invite_sent", BosunId), Status);
        Assert.Equal("", View.On(() => Board.playerIdInput!.Text));
        Assert.Equal(1, Invitations);

        View.On(() => LocalizationManager.SetLanguage("EN"));
        // The status must be rendered again from its key and id, not kept as finished text. The
        // check for the English word below rules out both sides having stayed Turkish.
        Assert.Equal(View.On(() => LocalizationManager.Get("ui_board_invite_sent", BosunId)), Status);
        Assert.StartsWith("Invitation", Status);
    }

    [Fact]
    public void Selecting_another_captains_ship_fills_the_id_field_and_ones_own_or_one_without_id_does_not()
    {
        var bosun = captains.PartnerOnClient!;
        var edits = 0;
        // Counts change events, since filling the field by a selection must not look like typing.
        View.On(() => Board.playerIdInput!.OnValueChanged.AddListener(_ => edits++));
        View.On(() => bosun.SelectFromWorldInput());
        Assert.Equal(BosunId.ToString(), View.On(() => Board.playerIdInput!.Text));
        Assert.Equal(0, edits);

        View.On(() =>
        {
            // 77 is a marker: if the own ship, null or a ship with id 0 were accepted, the field
            // would no longer show it.
            Board.playerIdInput!.SetTextWithoutNotify("77");
            Board.SelectPartyInviteTarget(View.Ship);
            Board.SelectPartyInviteTarget(null);
            // The id is zero for a single call and is restored within the same step.
            var id = bosun.playerId;
            bosun.playerId = 0;
            Board.SelectPartyInviteTarget(bosun);
            bosun.playerId = id;
        });
        Assert.Equal("77", View.On(() => Board.playerIdInput!.Text));
    }

    /// <summary>
    /// Sets the party directly on the server's ship, without invitations, and waits until the
    /// client holds it; refreshing earlier would draw the previous party. No names means a default
    /// `Party`, which is how a captain leaves his party here.
    /// </summary>
    void HoldParty(params string[] members)
    {
        var party = members.Length == 0 ? new Party() : new Party { partyId = 5, members = members };
        captains.Session.OnServer(() => captains.ServerShip.party!.party = party);
        Assert.True(captains.Client.StepUntil(() => View.On(() => View.Ship.party!.party) == party));
        View.On(() => Board.RefreshParty());
    }

    [Fact]
    public void A_full_party_disables_the_invite_button_and_a_captain_outside_any_party_may_always_invite()
    {
        View.OpenPage(UIServerBoard.PartyPage);
        Assert.Equal(432f, View.Height);
        Assert.True(View.Enabled(Board.inviteButton));
        Assert.False(View.Enabled(Board.partyDetailsButton));
        Assert.True(View.Shown(Board.emptyPartyState));

        // With a capacity of 8 this gives Tayfa1 to Tayfa6, which together with the two captains
        // fill the party.
        var crew = Enumerable.Range(1, Party.Capacity - 2).Select(i => "Tayfa" + i);
        HoldParty([HudSession.Account, TwoCaptainSession.Partner, .. crew]);
        Assert.False(View.Enabled(Board.inviteButton));
        Assert.Equal("8 / 8", View.Text(Board.partyCountText));
        Assert.Equal(8, View.RosterRows.Count);
        // Row 7 is Tayfa6, a made-up name, so the row shows the far text in place of a health
        // value.
        Assert.Equal(LocalizationManager.Get(UIPartyRosterRow.FarKey), View.Text(View.RosterRows[7].healthText));

        // Dropping Tayfa1 leaves seven members and one free place. Bosun now stands first, so
        // Kaptan is no longer the leader and his button reads leave.
        HoldParty([TwoCaptainSession.Partner, HudSession.Account, .. crew.Skip(1)]);
        Assert.True(View.Enabled(Board.inviteButton));
        Assert.Equal(7, View.RosterRows.Count);
        // The eighth row object is kept and merely hidden, hence 8 rows in the list but 7 shown.
        Assert.Equal(8, View.On(() => Board.partyRows.Count));
        Assert.Equal(LocalizationManager.Get(UIServerBoard.LeaveKey), View.Label(Board.partyLeaveButton!));
        View.On(() => Board.LeaveOrDismissParty());
        captains.Session.AwaitCommands();
        // One button serves both cases; for a member who does not lead it must send the leave
        // command and not the dismissal.
        Assert.Equal((1, 0), (captains.Received<PlayerParty>(nameof(PlayerParty.CmdLeave)), captains.Received<PlayerParty>(nameof(PlayerParty.CmdDismiss))));

        HoldParty();
        Assert.True(View.Enabled(Board.inviteButton));
        Assert.False(View.Shown(Board.partyLeaveButton!.SceneObject));
        Assert.Equal(View.On(() => Board.partyDetailsOriginalSize), View.On(() => Board.partyDetailsRect!.SizeDelta));
        View.OpenPage(UIServerBoard.KillsPage);
        Assert.Equal(330f, View.Height);
    }

    [Fact]
    public void The_spy_search_answers_ones_own_id_on_the_board_and_shows_the_servers_refusal_in_the_captains_language()
    {
        View.OpenPage(2);
        var status = View.On(() => Board.GetComponent<UINavalBoardPresentation>()!.spyStatus!);
        View.On(() =>
        {
            Board.spyIdInput!.Text = OwnId.ToString();
            Board.SearchSpy();
        });
        captains.Session.AwaitCommands();
        Assert.Equal(LocalizationManager.Get("ui_board_spy_invalid"), View.Text(status));
        Assert.Equal(0, SpySearches);

        // A newcomer holds less than the price: the server refuses and takes nothing.
        View.On(() =>
        {
            Board.spyIdInput!.Text = BosunId.ToString();
            Board.SearchSpy();
            // Checked in the same step as the search, before the server's reply can replace the
            // loading text.
            Assert.Equal(LocalizationManager.Get("ui_board_spy_loading"), status.Text);
        });
        Assert.True(captains.Client.StepUntil(() => View.Text(status) == LocalizationManager.Get("ui_board_spy_no_gold")), View.Text(status));
        Assert.Equal(1, SpySearches);

        View.On(() =>
        {
            ServerKillBoard.Add(ServerKillBoard.clientHistory, new ServerKillBoardMsg { killer = "Kaptan", victim = "Bosun" });
            Board.GetComponent<UINavalBoardPresentation>()!.RenderKills();
            // Spoils the drawn row on purpose: the right text can return only if the language
            // change renders the kills again.
            Board.GetComponent<UINavalBoardPresentation>()!.killRows[0].Text = "stale";
            LocalizationManager.SetLanguage("EN");
        });
        captains.Client.Frame(2);
        Assert.Equal(View.On(() => LocalizationManager.Get("ui_board_spy_no_gold")), View.Text(status));
        Assert.StartsWith("Not enough gold", View.Text(status));
        View.OpenPage(UIServerBoard.KillsPage);
        Assert.Equal([View.On(() => LocalizationManager.Get(UINavalBoardPresentation.KillEntryKey, "Kaptan", "Bosun"))], View.KillRows);
    }
}
