/*
 * Exercises the captain list's request logic and rendering without a server answering. The
 * constructor puts FakePages in place of the request component; it records what the panel asks for
 * and when, and never replies. A test opens the list with OpenList, acts through clicks or direct
 * calls, advances the clock with Step, and hands in a page from PageOf through Answer. Time passes
 * only in Step, so the order of answers, clicks and steps decides whether a request is in flight,
 * spaced or timed out.
 */
using Zav.Engine.Core;
using Zav.Engine.Rendering;
using Zav.Engine.Time;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;
using ListKind = Zav.Game.Model.RankingCategory;
using Page = Zav.Game.UI.UIRankingPanel.RankingCategory;

namespace Zav.Game.Tests.Ranking;

/// <summary>
/// The HUD's captain list on the client's manual clock, its requests caught by a fake request
/// component and its answers handed in by the test: the one request in flight and its spacing, the
/// time-out, answers for another list, errors, reopening, the chips, scrolling, the search with its
/// suggestions and the own-rank card.
/// </summary>
public sealed class CaptainListTests : IDisposable
{
    /// <summary>
    /// At this frame length 12 frames are 0.4 s, just over the 0.35 s spacing, 30 frames are 1 s,
    /// and 130 frames are 4.33 s, past the four-second time-out.
    /// </summary>
    const double Frame = 1.0 / 30;
    readonly HudSession session = new();
    readonly FakePages fake = new();

    /// <summary>
    /// The fake has to be in place before the list is opened, or the first request would not be
    /// recorded.
    /// </summary>
    public CaptainListTests() => session.OnClient(() => Window.pageRequests = fake);

    public void Dispose() => session.Dispose();

    UIRankingPanel Window => session.OnClient(() => UIRankingPanel.singleton!);
    T On<T>(Func<UIRankingPanel, T> read) => session.OnClient(() => read(UIRankingPanel.singleton!));
    void Do(Action<UIRankingPanel> act) => session.OnClient(() => act(UIRankingPanel.singleton!));
    void Step(int frames = 1) => session.Client.Frame(frames, Frame);
    double Now => session.OnClient(() => GameTime.UnscaledTime);

    sealed class FakePages : IRankingPageRequests
    {
        public readonly List<(double at, ListKind category, int page, string search, bool mine)> pages = new();
        public readonly List<(ListKind category, string text)> names = new();

        /// <summary>
        /// The time is noted with each request so that the spacing can be checked afterwards. A
        /// null search is stored as an empty string, so both forms compare equal.
        /// </summary>
        public void RequestRankingPage(ListKind category, int page, string? search, bool jumpToMine) =>
            pages.Add((GameTime.UnscaledTime, category, page, search ?? "", jumpToMine));

        public void RequestCaptainSuggestions(ListKind category, string? text) => names.Add((category, text ?? ""));
    }

    void OpenList()
    {
        Do(w =>
        {
            // Toggle closes an open panel, so it is called only while the panel is hidden.
            if (!w.panel!.ActiveSelf) w.Toggle();
            // The two enums do not match by name: this GlobalExp tab asks for the list kind
            // RankPoint, as the first test checks.
            w.SetCategory(Page.GlobalExp);
        });
        // The category only records a wish; the request is given frames in which to go out.
        Step(2);
    }

    /// <summary>
    /// Builds the answer for one page of 100 captains, with names numbered by position. Without a
    /// given row count the page holds what the total leaves for it: of 950 captains, page 4 has 100
    /// rows from Kaptan401, page 9 has 50, and a total of 0 gives none.
    /// </summary>
    static RankingPage PageOf(int index, int total, int myPosition = 0, string highlight = "", ListKind category = ListKind.RankPoint, int rows = -1)
    {
        var count = rows >= 0 ? rows : Math.Clamp(total - index * 100, 0, 100);
        return new RankingPage
        {
            category = category, page = index, total = total, myPosition = myPosition, refreshMinutes = 10, highlightName = highlight,
            rows = Enumerable.Range(index * 100 + 1, count).Select(p => new RankingInfo { playerName = $"Kaptan{p:000}", score = 100_000 - p }).ToArray(),
        };
    }

    void Answer(RankingPage page) => Do(w => w.OnRankingPageReceived(page));

    /// <summary>
    /// Rows of an earlier page can remain as inactive objects, so they are filtered out.
    /// </summary>
    UIRankingRowDetailed[] Rows() => On(w => w.contentArea!.GetComponentsInChildren<UIRankingRowDetailed>().Where(r => r.SceneObject.ActiveSelf).ToArray());

    /// <summary>
    /// The caption has to match the chip's name exactly, including the long dash, and the chip must
    /// be among those shown for the current page.
    /// </summary>
    Button Chip(string caption) => On(w => w.chipRow!.Find(UIRankingPanel.ChipPrefix + caption)!.SceneObject.GetComponent<Button>()!);

    [Fact]
    public void Requests_go_one_at_a_time_spaced_collapse_into_the_last_wish_give_up_after_four_seconds_and_drop_other_lists()
    {
        OpenList();
        Assert.Single(fake.pages);
        Assert.Equal((ListKind.RankPoint, 0, "", false), (fake.pages[0].category, fake.pages[0].page, fake.pages[0].search, fake.pages[0].mine));
        Assert.True(On(w => w.contentArea!.Find(UIRankingPanel.LoadingName) != null));
        Answer(PageOf(0, 950, myPosition: 720));
        Assert.Equal(100, Rows().Length);

        session.Client.Click(Chip("101–200"));
        Step(12);
        Assert.Equal(2, fake.pages.Count);
        // Page 1 is still in flight, so these two clicks only replace the waiting wish.
        session.Client.Click(Chip("901–950"));
        session.Client.Click(Chip("701–800"));
        Step(30);
        // A full second is well past the spacing, so it is the unanswered request that holds the
        // wish back.
        Assert.Equal(2, fake.pages.Count);
        Answer(PageOf(1, 950, myPosition: 720));
        Step();
        Assert.Equal(3, fake.pages.Count);
        // The later click wins: 701–800 is page 7, and 901–950 is never asked for.
        Assert.Equal(7, fake.pages[2].page);
        Assert.True(fake.pages[2].at - fake.pages[1].at >= UIRankingPanel.PageSpacing);

        // An answer right after the send is spaced too: the next wish waits the 0.35 s out.
        Answer(PageOf(7, 950, myPosition: 720));
        session.Client.Click(Chip("1–100"));
        Step();
        Assert.Equal(3, fake.pages.Count);
        Step(12);
        Assert.Equal(4, fake.pages.Count);
        // The small tolerance absorbs the rounding of a clock that is summed up frame by frame.
        Assert.True(fake.pages[3].at - fake.pages[2].at >= UIRankingPanel.PageSpacing - 1e-9);

        // The request for page 0 is still unanswered, so this wish can go only after that one has
        // timed out. The chip exists because page 7 is still shown and 801–900 is its neighbour.
        session.Client.Click(Chip("801–900"));
        Step(130);
        Assert.Equal(5, fake.pages.Count);
        Assert.True(fake.pages[4].at - fake.pages[3].at > UIRankingPanel.PageTimeout);
        // A time-out leaves the rows that were there; nothing is cleared while the next request
        // runs.
        Assert.Equal((7, 100), (On(w => w.shownPage.page), Rows().Length));
        Assert.Equal("701.", On(_ => Rows()[0].rankText!.Text));

        // An answer for another list kind is ignored as a whole: it neither changes the page nor
        // ends the waiting for the request in flight.
        Answer(PageOf(0, 20, category: ListKind.GlobalExp));
        Assert.Equal((7, true), (On(w => w.shownPage.page), On(w => w.pageLoading)));
    }

    // The server drops a request that reaches it inside its spacing after the one before, so a
    // timed-out page is asked once more; a second time-out gives up without a word.
    [Fact]
    public void A_page_request_that_times_out_is_asked_once_more_for_the_same_page_and_then_given_up()
    {
        OpenList();
        Answer(PageOf(0, 950, myPosition: 720));
        session.Client.Click(Chip("701–800"));
        Step(12);
        Assert.Equal(2, fake.pages.Count);

        // The time-out in frames, rounded up, with two more for the check and for the repeated
        // send.
        Step((int)Math.Ceiling(UIRankingPanel.PageTimeout / Frame) + 2);
        Assert.Equal(3, fake.pages.Count);
        Assert.Equal((7, true), (fake.pages[2].page, On(w => w.pageLoading)));
        Step((int)Math.Ceiling(UIRankingPanel.PageTimeout / Frame) + 2);
        // Two more seconds show that no third attempt follows.
        Step(60);
        Assert.Equal((3, false), (fake.pages.Count, On(w => w.pageLoading)));
        Assert.Equal(0, On(w => w.shownPage.page));

        // A late answer still shows, and the next wish has its own second chance.
        Answer(PageOf(7, 950, myPosition: 720));
        // The arrival clears the mark of the second try, even though the panel had already given
        // up.
        Assert.Equal((7, false), (On(w => w.shownPage.page), On(w => w.pageAskedAgain)));
    }

    [Fact]
    public void An_error_is_logged_and_shown_in_red_a_list_without_a_page_asks_again_reopening_asks_for_page_zero_and_early_wishes_wait_for_the_component()
    {
        OpenList();
        // No page has arrived yet, so after the error the list still has nothing to show. That is
        // what makes it ask again, and the repeat keeps the usual spacing.
        Do(w => w.OnRankingError("veri yok"));
        Assert.Contains("[UIRankingPanel] Ranking hatası: veri yok", session.Client.Lines);
        var error = On(w => w.contentArea!.Find(UIRankingPanel.ErrorName)?.SceneObject.GetComponent<TextLabel>());
        Assert.NotNull(error);
        Assert.Equal((LocalizationManager.Get(UIRankingPanel.ErrorKey, "veri yok"), new Color(1, 0, 0, 1)), On(_ => (error!.Text, error.Color)));
        Step(30);
        Assert.Equal(2, fake.pages.Count);
        Assert.Equal(0, fake.pages[1].page);
        Assert.True(fake.pages[1].at - fake.pages[0].at >= UIRankingPanel.PageSpacing);

        Answer(PageOf(0, 950, myPosition: 720));
        session.Client.Click(Chip("101–200"));
        // The panel is closed while page 1 is wanted. Reopening drops that wish and starts again
        // at page 0.
        Do(w => w.Toggle());
        Step();
        Do(w => w.Toggle());
        Step(30);
        Assert.Equal(0, fake.pages[^1].page);
        Assert.False(On(w => w.hasPage && w.shownPage.page != 0));

        // Without a request component the wish waits, then goes once one is held.
        var sent = fake.pages.Count;
        Do(w =>
        {
            // Both references are cleared so that the panel has no component left to send through.
            // pageLoading is reset by hand, because the request from the reopening was never
            // answered and would hold the new wish back by itself.
            w.pageRequests = null;
            w.rankingRequest = null;
            w.pageLoading = false;
            w.WantPage(3, "", false);
            // The tick is called directly, so the check that nothing was sent covers an attempt
            // that really took place.
            w.TickListPaging();
        });
        Assert.Equal(sent, fake.pages.Count);
        Do(w => w.pageRequests = fake);
        Step(30);
        Assert.Equal(3, fake.pages[^1].page);
    }

    /// <summary>
    /// Up to seven pages show in full; from eight on the list is shortened. A last page with a
    /// single captain is captioned with one number, as with 101 of 101. In the last row the own
    /// page is also the first one, so it adds no chip.
    /// </summary>
    public static readonly TheoryData<int, int, int, string[]> ChipTable = new()
    {
        // total, shown page, own position, captions
        { 0, 0, 0, ["1"] },
        { 100, 0, 5, ["1–100"] },
        { 101, 0, 0, ["1–100", "101"] },
        { 700, 3, 0, ["1–100", "101–200", "201–300", "301–400", "401–500", "501–600", "601–700"] },
        { 800, 0, 0, ["1–100", "101–200", "…", "701–800"] },
        { 950, 4, 720, ["1–100", "…", "301–400", "401–500", "501–600", "…", "701–800", "…", "901–950"] },
        { 950, 9, 1, ["1–100", "…", "801–900", "901–950"] },
    };

    [Theory]
    [MemberData(nameof(ChipTable))]
    public void The_chips_show_every_page_of_a_short_list_else_the_ends_the_neighbours_and_the_own_page(int total, int shown, int myPosition, string[] captions)
    {
        OpenList();
        Answer(PageOf(shown, total, myPosition));
        var chips = On(w => Enumerable.Range(0, w.chipRow!.ChildCount).Select(w.chipRow.GetChild).Where(c => c.SceneObject.ActiveSelf).ToArray());
        Assert.Equal(captions, session.OnClient(() => chips.Select(c => c.SceneObject.GetComponent<TextLabel>()?.Text ?? c.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.Text).ToArray()));
        session.OnClient(() =>
        {
            // Positions count from 1 and pages from 0: 720 gives 7 and 100 gives 0. An unlisted
            // captain gets -1, which matches no chip.
            var myPage = myPosition > 0 ? (myPosition - 1) / 100 : -1;
            foreach (var chip in chips)
            {
                var size = chip.SceneObject.GetComponent<LayoutElement>()!;
                if (chip.SceneObject.Name == UIRankingPanel.GapName)
                {
                    var gap = chip.SceneObject.GetComponent<TextLabel>()!;
                    Assert.Equal((18f, UIRankingPanel.Muted, 22f, 32f), (gap.FontSize, gap.Color, size.PreferredWidth, size.PreferredHeight));
                    continue;
                }
                var text = chip.Find("Text")!.SceneObject.GetComponent<TextLabel>()!;
                // Takes the page back out of the caption: "101–200" gives 101 and then 1. Group
                // separators are removed first so that int.Parse can read larger numbers.
                var index = (int.Parse(text.Text.Split('–')[0].Replace(".", "").Replace(",", "")) - 1) / 100;
                var mine = index == myPage;
                // A chip is as wide as its text plus 28, but at least 84, and the own page adds 18
                // for its mark. A text 40 wide gives 84, one of 70 gives 98, or 116 on the own
                // page.
                Assert.Equal(Math.Max(84, text.PreferredWidth + 28) + (mine ? 18 : 0), size.PreferredWidth, 2);
                Assert.Equal(mine, chip.Find(UIRankingPanel.MyRangeName) != null);
                var image = chip.SceneObject.GetComponent<Image>()!;
                var button = chip.SceneObject.GetComponent<Button>()!;
                // The shown page's chip has no click handler, so clicking it cannot ask for the
                // same page again.
                if (index == shown)
                    Assert.Equal((UIRankingPanel.SearchHit, UIRankingPanel.Gold, Engine.Text.FontStyle.Bold, 0), (image.Color, text.Color, text.FontStyle, button.OnClick.ListenerCount));
                else
                    Assert.Equal((Color.White, UIRankingPanel.Ink, 1), (image.Color, text.Color, button.OnClick.ListenerCount));
            }
        });
    }

    // The name as the label shows it once its markup is read, or the whole text when it is not found.
    static string Shown(TextLabel label, string name) =>
        RichText.Parse(label.Text, true, label.FontStyle).Select(r => r.Text).Aggregate("", (a, b) => a + b) is var plain && plain.Contains(name) ? name : plain;

    float CentreOffset(UIRankingRowDetailed row) => On(w => ((RectTransform)row.Transform).ScreenRect.Center.Y - w.scrollRect!.Viewport!.ScreenRect.Center.Y);

    /// <summary>
    /// Row 450 has enough rows on both sides to reach the middle. 401 is the first of its page and
    /// 500 the last, so the list stops at its top (1) or bottom (0); the position given for the
    /// centred row is not compared.
    /// </summary>
    [Theory]
    [InlineData(450, 0.5f, true)]
    [InlineData(401, 1f, false)]
    [InlineData(500, 0f, false)]
    public void A_found_row_is_centred_where_the_list_allows_it_and_clamped_at_the_ends(int position, float normalised, bool centred)
    {
        OpenList();
        Answer(PageOf(0, 950));
        // The spaces around the name are trimmed before it is sent, as the recorded search shows.
        Do(w => w.OnSearchSubmitted($"  Kaptan{position:000} "));
        Step(20);
        Assert.Equal($"Kaptan{position:000}", fake.pages[^1].search);
        Answer(PageOf(4, 950, highlight: $"Kaptan{position:000}"));
        var hit = Rows().Single(r => r.nameText!.Text == $"Kaptan{position:000}");
        Assert.Equal(UIRankingPanel.SearchHit, On(_ => hit.backgroundImage!.Color));
        if (centred) Assert.InRange(CentreOffset(hit), -2, 2);
        else Assert.Equal(normalised, On(w => w.scrollRect!.VerticalNormalizedPosition), 3);

        // A page without a highlighted name starts at the top again and does not keep the scroll
        // position of the page before.
        Answer(PageOf(5, 950));
        Assert.Equal(1f, On(w => w.scrollRect!.VerticalNormalizedPosition), 3);
    }

    [Fact]
    public void The_own_row_found_by_the_jump_is_centred_untinted()
    {
        OpenList();
        var own = session.OnClient(() => Player.localPlayer!.Name);
        Answer(PageOf(0, 950));
        Do(w => w.JumpToMine());
        Step(20);
        Assert.True(fake.pages[^1].mine);
        var page = PageOf(2, 950, myPosition: 250);
        // Page 2 starts at position 201, so index 49 is position 250, in line with myPosition. The
        // row is recognised by its name, which is why the local captain's name is put there.
        page.rows![49].playerName = own;
        Answer(page);
        var row = Rows().Single(r => r.nameText!.Text == own);
        Assert.Equal(UIRankingRow.HighlightBackground, On(_ => row.backgroundImage!.Color));
        Assert.InRange(CentreOffset(row), -2, 2);
    }

    [Fact]
    public void Typing_sends_one_debounced_query_drops_stale_answers_and_picking_clearing_and_a_list_change_behave()
    {
        OpenList();
        Answer(PageOf(0, 950));
        var field = On(w => w.listSearch!);
        session.Client.Click(field);
        // The second letter comes one frame after the first and restarts the delay, so "K" alone
        // is never sent; 12 frames later one query for "Ka" has gone out.
        session.Client.Input.TypeText("K");
        Step();
        session.Client.Input.TypeText("a");
        Step(12);
        Assert.Equal([(ListKind.RankPoint, "Ka")], fake.names);
        // The text returns to "Ka" within 0.1 s. That is the text already asked for, so no second
        // query follows.
        Do(w => field.Text = "K");
        Step(3);
        Do(w => field.Text = "Ka");
        Step(12);
        Assert.Single(fake.names);
        Do(w => w.OnSearchChanged("  Kap "));
        Step(12);
        Assert.Equal("Kap", fake.names[^1].text);

        // This answer belongs to "K", which the field no longer shows, so the panel stays closed.
        // The next one, for "Ka", is taken although "Kap" was the last query sent.
        Do(w => w.OnCaptainSuggestions(ListKind.RankPoint, "K", ["Kaptan001"], [1]));
        Assert.False(On(w => w.suggestionPanel!.SceneObject.ActiveSelf));
        Do(w => w.OnCaptainSuggestions(ListKind.RankPoint, "Ka", [], []));
        Assert.True(On(w => w.suggestionPanel!.SceneObject.ActiveSelf));
        Assert.Equal((LocalizationManager.Get(UIRankingPanel.SearchMissedKey), 38f),
            On(w => (w.suggestionPanel!.Find("Message")!.SceneObject.GetComponent<TextLabel>()!.Text, w.suggestionPanel.Height)));

        // Two names come with one position, and the missing position is shown as 0 instead of
        // failing. The noparse tags keep a name's own markup from being applied.
        Do(w => w.OnCaptainSuggestions(ListKind.RankPoint, "Ka", ["Kaptan<b>7", "Kaptan008"], [7]));
        var texts = On(w => w.suggestionPanel!.GetComponentsInChildren<TextLabel>().Select(t => t.Text).ToArray());
        Assert.Equal(["<color=#E1BE57>7.</color>  <noparse>Kaptan<b>7</noparse>", "<color=#E1BE57>0.</color>  <noparse>Kaptan008</noparse>"], texts);
        Assert.Equal(68f, On(w => w.suggestionPanel!.Height));
        var queries = fake.names.Count;
        // Picking writes the name into the field, but that change must not count as typing: the
        // page is searched for and the number of name queries stays the same.
        session.Client.Click(On(w => w.suggestionPanel!.GetComponentsInChildren<Button>()[1]));
        Step(20);
        Assert.Equal(("Kaptan008", queries), (fake.pages[^1].search, fake.names.Count));
        Assert.Equal("Kaptan008", On(_ => field.Text));

        // The answer names a found captain, so a search is now active, and emptying the field has
        // to bring back the plain list from page 0 with one request.
        Answer(PageOf(0, 950, highlight: "Kaptan008"));
        var sent = fake.pages.Count;
        Do(w => field.Text = "");
        Step(20);
        Assert.Equal((sent + 1, 0, ""), (fake.pages.Count, fake.pages[^1].page, fake.pages[^1].search));
        Answer(PageOf(0, 950));
        // After an answer without a highlight no search is active. Typing a letter and removing it
        // at once therefore sends no page request.
        Do(w => field.Text = "x");
        Do(w => field.Text = "");
        Step(20);
        Assert.Equal(sent + 1, fake.pages.Count);

        Do(w => field.Text = new string('a', 40));
        Assert.Equal(32, On(_ => field.Text.Length));

        // A query is still waiting out its delay when the list changes. The change empties the
        // field, closes the suggestions and asks for page 0 of the new list.
        Do(w => w.OnSearchChanged("Kap"));
        Do(w => w.OnListCategoryChanged(2));
        Step(20);
        Assert.Equal(("", false, ListKind.GlobalShipPoint, 0), (On(_ => field.Text), On(w => w.suggestionPanel!.SceneObject.ActiveSelf), fake.pages[^1].category, fake.pages[^1].page));
        Assert.True(On(w => w.contentArea!.Find(UIRankingPanel.LoadingName) != null));
    }

    /// <summary>
    /// Rows four to six cover the bar's fraction, which is the own score divided by the score
    /// above. Equal scores of 300 fill it, 150 of 300 gives 0.5, and 0 of 0 has to give 0 and not
    /// an undefined number. The points to pass are one more than the gap, so a tie still needs 1.
    /// </summary>
    public static readonly TheoryData<int, double, double, string, double, string, string, string, float> CardTable = new()
    {
        // position, score, above score, above name, points to next, below name, above text key, below text, bar fraction (-1 hidden)
        { 0, 0, 0, "", -1, "", UIRankingPanel.NotListedKey, "", -1 },
        { 1, 500, 0, "", 0, "", UIRankingPanel.TopOfListKey, "", 1 },
        { 1, 500, 0, "", 0, "Kaptan002", UIRankingPanel.TopRivalKey, "", 1 },
        { 5, 300, 300, "Kaptan004", 1, "Kaptan006", UIRankingPanel.PassRivalKey, "Kaptan006", 1 },
        { 5, 0, 0, "Kaptan004", 1, "", UIRankingPanel.PassRivalKey, "", 0 },
        { 5, 150, 300, "<b>Kaptan</b>", 151, "<i>Arka", UIRankingPanel.PassRivalKey, "<i>Arka", 0.5f },
    };

    [Theory]
    [MemberData(nameof(CardTable))]
    public void The_card_reads_the_own_standing(int position, double score, double aboveScore, string aboveName, double toNext, string belowName, string aboveKey, string below, float fraction)
    {
        OpenList();
        // gapBelow is 12 in every case, even without a captain behind, so the text below must
        // depend on the name and not on the gap.
        var page = PageOf(0, 10) with { myPosition = position, myScore = score, aboveScore = aboveScore, aboveName = aboveName, pointsToNext = toNext, belowName = belowName, gapBelow = 12 };
        Do(w => w.RenderCard(page));
        string N0(double v) => v.ToString("N0", LocalizationManager.Culture);
        // The leader has nobody to pass, so with a rival behind him this line gives the lead over
        // that rival, and the line below stays empty.
        var aboveText = aboveKey switch
        {
            UIRankingPanel.PassRivalKey => LocalizationManager.Get(aboveKey, UIRankingPanel.Bold(aboveName), N0(toNext)),
            UIRankingPanel.TopRivalKey => LocalizationManager.Get(aboveKey, N0(12)),
            _ => LocalizationManager.Get(aboveKey),
        };
        var belowText = below == "" ? "" : LocalizationManager.Get(UIRankingPanel.RivalBehindKey, UIRankingPanel.Bold(below), N0(12));
        Assert.Equal((position > 0 ? $"{position}." : "–", position > 0 ? N0(score) : "–", aboveText, belowText),
            On(w => (w.cardPosition!.Text, w.cardScore!.Text, w.cardAbove!.Text, w.cardBelow!.Text)));
        // An unlisted captain has no page to jump to, so the card's button is disabled along with
        // the hidden bar.
        Assert.Equal((fraction >= 0, position > 0), On(w => (w.cardProgress!.SceneObject.ActiveSelf, w.cardButton!.Interactable)));
        // The bar is filled by moving the right anchor, so AnchorMax.X is the fraction itself.
        if (fraction >= 0) Assert.Equal(fraction, On(w => w.cardProgressFill!.RectTransform.AnchorMax.X), 3);
        if (aboveName.Contains('<')) Assert.Equal(("<b>Kaptan</b>", "<i>Arka"), On(w => (Shown(w.cardAbove!, "<b>Kaptan</b>"), Shown(w.cardBelow!, "<i>Arka"))));
    }
}
