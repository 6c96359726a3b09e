/*
 * Checks how the auction window turns listings and a server time into text, colours, refresh
 * requests and bids. Most tests call Captain to install a local player, show the window and pass
 * listings through Answer, which also runs a frame so that the window can react. Row, Text and
 * Count then read back the rows, the localized text and the log. xUnit builds the class anew for
 * each test case, so each gets its own client rig and log, while the captain's template is built
 * once and shared. World objects are reached through client.OnWorld.
 */
using Zav.Engine.Core;
using System.Numerics;
using Zav.Engine.Mathematics;
using Zav.Engine.Rendering;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Bazaar;

/// <summary>
/// The auction window on the client's screens without a server: newcomers built from the shipped
/// player class stand in as the local captain, and a test hands their auction bridge the listings
/// and clock a server answer would bring. With no connection, every request the window makes shows
/// as the bridge's refusal line, which is how the forced refreshes are counted.
/// </summary>
public sealed class AuctionWindowTests : IDisposable
{
    /// <summary>
    /// Count compares whole lines, so this has to match the bridge's log text exactly, down to the
    /// final full stop.
    /// </summary>
    const string ForcedLine = "[PlayerAuctionRequest] RequestAuctionDataForce called without an active client; ignored.";
    const string BidLine = "[PlayerAuctionRequest] PlaceBid called without an active client; ignored.";
    /// <summary>
    /// Server time in Unix seconds. Listings give their end as an offset from it, so Now + 61
    /// answered at Now leaves 61 seconds.
    /// </summary>
    const long Now = 1_800_000_000;
    /// <summary>
    /// Built on the first call to Captain and then reused; each captain is a separate instance of
    /// it.
    /// </summary>
    static readonly Lazy<ObjectTemplate> template = new(() => PlayerTemplate.Build<PlayerSkills, TestShipMovement>(
        PlayerTemplate.StarterClass ?? throw new InvalidOperationException("no Player class"), "AuctionTest Captain"));
    readonly ClientScreenRig client = new(hud: true);

    public void Dispose() => client.Dispose();

    UIAuction Window => client.OnWorld(() => client.Hud!.Canvas.SceneObject.GetComponent<UIAuction>()!);

    /// <summary>
    /// Gold is set after the fill, so the requested amount is the one that stands. A second call
    /// replaces Player.localPlayer but leaves the earlier captain's object alive, which the
    /// rebinding test needs.
    /// </summary>
    Player Captain(long gold = 5000) => client.OnWorld(() =>
    {
        var captain = template.Value.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        PlayerTemplate.FillNewCharacter(captain, PlayerTemplate.StarterClass!);
        captain.gold = gold;
        Player.localPlayer = captain;
        return captain;
    });

    /// <summary>
    /// The current bid is 0 in every listing, so the bid tests are limited by the captain's gold
    /// and not by an earlier offer.
    /// </summary>
    static AuctionItem Listing(int id, string item, int amount, long endsAt, string bidder = "", string winner = "") =>
        new() { auctionId = id, itemName = item, itemAmount = amount, currentBid = 0, currentBidder = bidder, lastWinner = winner, endsAtUnix = endsAt };

    /// <summary>The bridge's client half receives a server answer.</summary>
    void Answer(Player captain, long serverTime, params AuctionItem[] listings)
    {
        // The answer goes to the given captain's own bridge, which need not be the local player's.
        // The frame after it adds no time, so the window can react without its timers moving on.
        client.OnWorld(() => { captain.GetComponent<PlayerAuctionRequest>()!.TargetUpdateAuctionData(listings, serverTime); return 0; });
        client.Frame(1, 0);
    }

    /// <summary>
    /// Counts over the whole log so far, so a test compares either a total or the difference from
    /// an earlier count.
    /// </summary>
    int Count(string line) => client.Lines.Count(l => l == line);

    /// <summary>
    /// Window enters OnWorld again inside this call, and tests call Row from within OnWorld too, so
    /// nested calls have to work.
    /// </summary>
    UIAuctionItem Row(int index) => client.OnWorld(() => Window.spawnedItems[index].GetComponent<UIAuctionItem>()!);

    string Text(string key, params object?[] args) => client.OnWorld(() => LocalizationManager.Get(key, args));

    /// <summary>
    /// A null expectation stands for the localized "ended" text. Hours are not folded into days: 3
    /// * 86400 + 61 is 259261 seconds, which is 72 hours, 1 minute and 1 second.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(86399, "23:59:59")]
    [InlineData(90000, "25:00:00")]
    [InlineData(3 * 86400 + 61, "72:01:01")]
    [InlineData(0, null)]
    [InlineData(-30, null)]
    public void The_time_left_counts_total_hours_and_reads_ended_when_it_is_over(long seconds, string? shown) =>
        Assert.Equal(shown == null ? Text("ui_auction_ended") : Text("ui_auction_remaining", shown), client.OnWorld(() => UIAuction.RemainingText(seconds)));

    /// <summary>
    /// The end time equals the server time in the first answer, so zero seconds are left: that
    /// already counts as ended and logs the first refresh.
    /// </summary>
    [Fact]
    public void A_round_that_ends_is_refreshed_once_and_again_only_after_a_round_more_than_a_minute_away()
    {
        var captain = Captain();
        client.OnWorld(() => { Window.Show(); return 0; });
        Assert.Equal(1, Count(ForcedLine));
        const string ended = "[UIAuction] Auction time ended - forcing server refresh...";

        Answer(captain, Now, Listing(1, "Parrot", 1, Now));
        Assert.Equal(Text("ui_auction_ended"), client.OnWorld(() => Window.remainingTimeText!.Text));
        Assert.Equal(1, Count(ended));
        // None of these three may refresh again: the round is still over, then has 30 seconds
        // left, which is too little to re-arm the refresh, then is over once more.
        Answer(captain, Now, Listing(1, "Parrot", 1, Now));
        Answer(captain, Now, Listing(1, "Parrot", 1, Now + 30));
        Answer(captain, Now + 30, Listing(1, "Parrot", 1, Now));
        Assert.Equal(1, Count(ended));

        // With 61 seconds left the refresh is armed again, so the end reached in the next answer
        // logs the second one.
        Answer(captain, Now, Listing(1, "Parrot", 1, Now + 61));
        Assert.Equal(Text("ui_auction_remaining", "00:01:01"), client.OnWorld(() => Window.remainingTimeText!.Text));
        Answer(captain, Now + 61, Listing(1, "Parrot", 1, Now + 61));
        Assert.Equal(2, Count(ended));
    }

    [Fact]
    public void Without_a_captain_it_tries_every_2_s_gives_up_after_30_and_binds_at_once_when_one_appears()
    {
        Assert.Contains(client.Lines, l => l.StartsWith("[UIAuction] Starting", StringComparison.Ordinal));
        // Steps until the count is reached, then demands equality, so a frame that made two
        // attempts at once would fail. The result is world time, while realSeconds only limits the
        // wait.
        double At(int attempts, double frame)
        {
            Assert.True(client.StepUntil(() => client.OnWorld(() => Window.retryCount) >= attempts, realSeconds: 60, frameSeconds: frame),
                client.OnWorld(() => $"{Window.retryCount} attempts at {client.World.Clock.Time}"));
            Assert.Equal(attempts, client.OnWorld(() => Window.retryCount));
            return client.OnWorld(() => client.World.Clock.Time);
        }
        var first = At(1, 0.1);
        // Time is seen only at frame ends, so a 2 s interval may read up to one 0.1 s frame long.
        Assert.InRange(At(2, 0.1) - first, 2, 2.1);
        // The 28 attempts left take about 56 simulated seconds, so longer frames keep the number
        // of steps low.
        At(30, 1);
        // Ten more seconds would hold five further attempts if the window had not given up.
        client.Frame(10, 1);
        Assert.Equal(30, client.OnWorld(() => Window.retryCount));
        Assert.Equal(1, Count("[UIAuction] Player.localPlayer is null - waiting..."));
        Assert.Equal(1, Count("[UIAuction] Maximum retry attempts reached. Player.localPlayer is still null after 1 minute."));

        // Binding must still work after the window has given up. The expected line says 1 attempt,
        // so the count starts over instead of going on from 30.
        var captain = Captain();
        client.Frame(1, 0);
        Assert.Same(client.OnWorld(() => captain.GetComponent<PlayerAuctionRequest>()), client.OnWorld(() => Window.auctionRequest));
        Assert.Contains("[UIAuction] Connected to PlayerAuctionRequest - events subscribed (after 1 attempts)", client.Lines);
    }

    [Fact]
    public void A_new_captain_object_rebinds_at_once_and_refreshes_an_open_window_and_an_empty_cache_is_asked_for_every_5_s()
    {
        var before = Captain();
        client.OnWorld(() => { Window.Show(); return 0; });
        Answer(before, Now, Listing(1, "Parrot", 1, Now + 600));
        // Showing the window has already asked once, so the rebinding is measured against this
        // count.
        var forced = Count(ForcedLine);

        var after = Captain();
        client.Frame(1, 0);
        // A late answer with two listings reaches the old bridge. The single row asserted below
        // shows that the window no longer listens to it.
        Answer(before, Now, Listing(1, "Parrot", 1, Now + 600), Listing(2, "Health Potion", 5, Now + 600));
        Assert.Same(client.OnWorld(() => after.GetComponent<PlayerAuctionRequest>()), client.OnWorld(() => Window.auctionRequest));
        Assert.Equal(forced + 1, Count(ForcedLine));
        Assert.Single(client.OnWorld(() => Window.spawnedItems));

        // The forced refresh emptied the new bridge's cache and no answer comes: every check asks again.
        const string check = "[UIAuction] Connection health check - no cached data, requesting fresh data";
        // Returns the world time of the next health check and fails if one frame logs more than
        // one.
        double NextCheck()
        {
            var checks = Count(check);
            Assert.True(client.StepUntil(() => Count(check) > checks, frameSeconds: 0.1));
            Assert.Equal(checks + 1, Count(check));
            return client.OnWorld(() => client.World.Clock.Time);
        }
        // The first call only finds where the cycle stands; the interval is measured from there to
        // the following check.
        var previous = NextCheck();
        Assert.InRange(NextCheck() - previous, 5, 5.1);
    }

    [Fact]
    public void Rows_show_amounts_bidders_owned_designs_and_redraw_in_a_new_language()
    {
        var captain = Captain();
        client.OnWorld(() =>
        {
            // The design goes into the hold before the window is shown, so its row is drawn as
            // already owned.
            ScriptableItem.TryGetByName("Kraken Hunter", out var design);
            captain.inventory!.slots[0] = new ItemSlot(new Item(design), 1);
            Window.Show();
            return 0;
        });
        // The four rows cover a large stack with a bidder, a single item without one, an owned
        // design and a name missing from the catalogue. "Teklif Yok" as last winner has to look
        // the same as an empty name.
        Answer(captain, Now, Listing(1, "harpoon_003", 12345, Now + 600, "Kaptan", "Teklif Yok"), Listing(2, "Parrot", 1, Now + 600, "", "Rakip"),
            Listing(3, "Kraken Hunter", 1, Now + 600), Listing(4, "no such item", 2, Now + 600));
        client.OnWorld(() =>
        {
            var (harpoon, parrot, design, unknown) = (Row(0), Row(1), Row(2), Row(3));
            Assert.Equal("12.345", harpoon.itemAmountText!.Text);
            Assert.True(harpoon.amountBadge!.ActiveSelf);
            Assert.False(parrot.amountBadge!.ActiveSelf);
            Assert.EndsWith(" <size=80%><color=#E1BE57>×12.345</color></size>", harpoon.itemNameText!.Text);
            Assert.Equal(("Kaptan", UIAuctionItem.NameColor, Engine.Text.FontStyle.Bold), (harpoon.currentBidderText!.Text, harpoon.currentBidderText.Color, harpoon.currentBidderText.FontStyle));
            var noBids = (LocalizationManager.Get("ui_auction_no_bids"), UIAuctionItem.EmptyColor, Engine.Text.FontStyle.Italic);
            Assert.Equal(noBids, (harpoon.lastWinnerText!.Text, harpoon.lastWinnerText.Color, harpoon.lastWinnerText.FontStyle));
            Assert.Equal(noBids, (parrot.currentBidderText!.Text, parrot.currentBidderText.Color, parrot.currentBidderText.FontStyle));
            Assert.Equal("Rakip", parrot.lastWinnerText!.Text);

            // An owned design is dimmed and its bid field locked, while the parrot, of which he
            // holds none, keeps full opacity and shows a count of 0.
            Assert.Equal(UIAuctionItem.OwnedDesignOpacity, design.ownershipGroup!.Alpha);
            Assert.Equal(LocalizationManager.Get("ui_auction_design_owned"), design.ownedAmountText!.Text);
            Assert.False(design.bidInput!.Interactable);
            Assert.Equal(1, parrot.ownershipGroup!.Alpha);
            Assert.Equal(LocalizationManager.Get("ui_product_owned", "0"), parrot.ownedAmountText!.Text);

            // An unknown item still gets a row: its raw name stands in for the display name, with
            // no icon and an empty description.
            Assert.Equal(UIAuctionItem.NameLine("no such item", 2), unknown.itemNameText!.Text);
            Assert.Null(unknown.itemIcon!.Sprite);
            Assert.Equal("", unknown.descriptionText!.Text);
            return 0;
        });

        var turkish = client.OnWorld(() => (Row(1).itemNameText!.Text, Row(1).descriptionText!.Text));
        // No answer or frame follows the switch, so the rows have to redraw from the language
        // change itself.
        client.OnWorld(() => { LocalizationManager.SetLanguage("EN"); return 0; });
        var english = client.OnWorld(() => (Row(1).itemNameText!.Text, Row(1).descriptionText!.Text));
        Assert.NotEqual(turkish, english);
        var parrotItem = client.OnWorld(() => ScriptableItem.All.Values.First(i => i.name == "Parrot"));
        Assert.Equal((client.OnWorld(() => UIAuctionItem.NameLine(parrotItem.DisplayName, 1)), client.OnWorld(() => UIMarket.Description(parrotItem))), english);
        Assert.Equal(client.OnWorld(() => LocalizationManager.Get("ui_auction_no_bids")), client.OnWorld(() => Row(1).currentBidderText!.Text));
    }

    /// <summary>
    /// With 500 gold, 500 is the highest bid allowed and 501 the first one refused; fractions,
    /// text, zero, negatives and an empty field are refused as well.
    /// </summary>
    [Theory]
    [InlineData("0", false)]
    [InlineData("-5", false)]
    [InlineData("501", false)]
    [InlineData("abc", false)]
    [InlineData("1.5", false)]
    [InlineData("", false)]
    [InlineData("500", true)]
    [InlineData("1", true)]
    public void The_bid_button_lights_only_for_a_whole_number_the_captain_can_pay_and_only_then_sends(string typed, bool sends)
    {
        var captain = Captain(gold: 500);
        client.OnWorld(() => { Window.Show(); return 0; });
        Answer(captain, Now, Listing(7, "Parrot", 1, Now + 600));
        var row = Row(0);
        client.OnWorld(() => { row.bidInput!.Text = typed; return 0; });
        Assert.Equal(sends, client.OnWorld(() => row.bidButton!.Interactable));
        // Calls the handler directly, even when the button is disabled, so the handler must check
        // the amount itself.
        client.OnWorld(() => { row.OnBidClicked(); return 0; });
        Assert.Equal(sends ? 1 : 0, Count(BidLine));
        // Only a bid that was sent clears the field; a refused entry stays as typed.
        Assert.Equal(sends ? "" : typed, client.OnWorld(() => row.bidInput!.Text));
    }
}
