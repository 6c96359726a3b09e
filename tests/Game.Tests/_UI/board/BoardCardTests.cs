/*
 * Checks what the naval board draws for quests, kills, spy replies and tabs, using a
 * JournalStandIn's client and captain with no server. Tests reach the UI through On, which runs a
 * delegate on the client's world, and mostly call the render methods of UINavalBoardPresentation
 * directly before reading labels, symbols and active flags back. Card does this for quests, while
 * Feed, KillRows and Line do it for the kill list. The last two tests drive UIServerBoard itself,
 * first its tabs in the phone layout and then a bare board that has no presentation.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;
using Zav.Game.Server.Client;
using Zav.Game.Social;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.Board;

/// <summary>
/// The board's drawing on the client's HUD without a server, a newcomer of the shipped class as the
/// local player: goal rows, the quest card of each quest kind (shipped quests where the game has
/// them), the kill rows and the spy replies.
/// </summary>
public sealed class BoardCardTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// client and captain, released in Dispose.
    /// </summary>
    readonly JournalStandIn stand = new();

    public void Dispose() => stand.Dispose();

    T On<T>(Func<T> read) => stand.Client.OnWorld(read);

    /// <summary>
    /// Wraps the action in a function returning a dummy 0 so that both overloads share OnWorld.
    /// Look and Legacy call On themselves and are used inside other On blocks, so these calls nest.
    /// </summary>
    void On(Action action) => stand.Client.OnWorld(() => { action(); return 0; });

    UINavalBoardPresentation Look => On(() => UIServerBoard.Instance!.GetComponent<UINavalBoardPresentation>()!);

    /// <summary>
    /// The plain quest text that RenderQuest falls back to when a quest yields no goal rows; Card
    /// reports whether it is active.
    /// </summary>
    TextLabel Legacy => On(() => Look.questContent!.Find(UIServerBoardLayout.QuestTextName)!.SceneObject.GetComponent<TextLabel>()!);

    static Entity Monster(string name) => new ObjectTemplateReference(name).Template!.GetComponent<Entity>()!;

    public static TheoryData<int, int, string, bool, float> Counts => new()
    {
        // current, required: count text, done colour, fill
        { 7, 5, "5 / 5", true, 1 },
        { 5, 5, "5 / 5", true, 1 },
        { 3, 0, "0 / 0", false, 0 },
        { -2, 5, "0 / 5", false, 0 },
        { 2, 8, "2 / 8", false, 0.25f },
    };

    /// <summary>
    /// The count is held between 0 and the required number, so 7 of 5 reads "5 / 5" and -2 of 5
    /// reads "0 / 5". A requirement of 0 counts as not done with an empty bar, although 3 is above
    /// it; 2 of 8 fills a quarter.
    /// </summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void A_goal_row_clamps_its_count_and_turns_green_and_full_only_once_done(int current, int required, string text, bool done, float fill)
    {
        var row = On(() => Look.Goal(0));
        On(() => row.SetGoal("<b>Köpek</b>balığı & co", current, required, null, null, CaptainGlyph.Symbol.Swords));
        On(() =>
        {
            Assert.Equal((text, done ? UIQuestTargetRow.DoneColor : UIQuestTargetRow.OpenColor), (row.countText!.Text, row.countText.Color));
            Assert.Equal(fill, row.progressFill!.FillAmount, 4);
            // ShownText is what the player sees, so the tags and the ampersand must appear as
            // typed and not act as markup.
            Assert.Equal("<b>Köpek</b>balığı & co", row.targetText!.ShownText);
        });
    }

    [Fact]
    public void A_goal_row_draws_its_portrait_only_when_entity_or_sprite_changes_and_shows_the_symbol_without_one()
    {
        var shark = Monster("Shark");
        var row = On(() => Look.Goal(0));
        On(() =>
        {
            row.SetGoal("Shark", 0, 3, null, shark, CaptainGlyph.Symbol.Swords);
            Assert.Same(EntityPortrait.Load("Shark"), row.portrait!.Sprite);
            Assert.True(row.portrait.Enabled);
            Assert.False(row.fallback!.SceneObject.ActiveSelf);
            // Clearing the sprite by hand is a probe: the next call passes the same entity, so the
            // sprite staying null proves that the portrait was not loaded again.
            row.portrait.Sprite = null;
            row.SetGoal("Shark", 1, 3, null, shark, CaptainGlyph.Symbol.Swords);
            Assert.Null(row.portrait.Sprite);
            // With neither sprite nor entity the portrait is switched off and the fallback glyph
            // takes the symbol passed in this call.
            row.SetGoal("Shark", 1, 3, null, null, CaptainGlyph.Symbol.Tower);
            Assert.False(row.portrait.Enabled);
            Assert.True(row.fallback.SceneObject.ActiveSelf);
            Assert.Equal(CaptainGlyph.Symbol.Tower, row.fallback.symbol);
        });
    }

    [Fact]
    public void After_the_one_time_layout_every_goal_row_has_the_readable_sizes_and_the_count_outline()
    {
        // One row is made before the first RenderQuest and one after it. Together with the
        // template they show that the layout reaches rows that already exist as well as later
        // ones.
        var early = On(() => Look.Goal(0));
        On(() => Look.RenderQuest(JournalStandIn.Quest("NAV28-Starter-01-FirstHunt"), new Quest(JournalStandIn.Quest("NAV28-Starter-01-FirstHunt")), stand.Captain, Legacy));
        var late = On(() => Look.Goal(1));
        On(() =>
        {
            Assert.True(Look.readableLayout);
            foreach (var row in new[] { early, late, Look.questRowTemplate! })
            {
                Assert.Equal(62, ((RectTransform)row.Transform).SizeDelta.Y);
                Assert.Equal((new Vector2(49, -2), new Vector2(116, 28)), (row.targetText!.RectTransform.AnchoredPosition, row.targetText.RectTransform.SizeDelta));
                Assert.Equal((new Vector2(163, 0), new Vector2(83, 32)), (row.countText!.RectTransform.AnchoredPosition, row.countText.RectTransform.SizeDelta));
                // Exactly one outline is allowed, since laying out a row twice could add a second
                // component.
                Assert.Single(row.countText.GetComponents<Outline>());
                var bar = (RectTransform)row.progressFill!.Transform.Parent!;
                Assert.Equal((new Vector2(49, -41), new Vector2(195, 7)), (bar.AnchoredPosition, bar.SizeDelta));
            }
            Assert.Equal(62, Look.questRowTemplate!.GetComponent<LayoutElement>()!.PreferredHeight);
        });
    }

    /// <summary>The symbol, the shown rows as "title = count" lines and whether the plain text shows, of the quest's card.</summary>
    (CaptainGlyph.Symbol symbol, string rows, bool legacy) Card(ScriptableQuest definition, int progress)
    {
        // Progress goes into a fresh Quest for each call, so cards do not affect each other
        // through it. Only active rows are read back, because rows left from an earlier card may
        // still be in the list but hidden.
        On(() => Look.RenderQuest(definition, new Quest(definition) { progress = progress }, stand.Captain, Legacy));
        return On(() => (Look.questTypeGlyph!.symbol,
            Rows(Look.questRows.Where(r => r.SceneObject.ActiveSelf).Select(r => (r.targetText!.Text, r.countText!.Text)).ToArray()),
            Legacy.SceneObject.ActiveSelf));
    }

    /// <summary>
    /// No rows give an empty string, which is how the tests state that a card has no goals.
    /// </summary>
    static string Rows(params (string title, string count)[] rows) => string.Join("\n", rows.Select(r => r.title + " = " + r.count));

    [Fact]
    public void The_quest_card_of_each_daily_kind_gives_its_symbol_and_goal()
    {
        var route = (DailyQuest)JournalStandIn.Quest("NAV26-L01-RouteDaily");
        // Route progress is a set of bits, one for each visited stop: 0b111 has three bits set,
        // hence "3 / 15" and not 7.
        var routeProgress = 0b111;
        var (symbol, rows, legacy) = Card(route, routeProgress);
        var visited = On(() => DailyQuest.RouteVisited(new Quest(route) { progress = routeProgress }));
        Assert.Equal(3, visited);
        var routeTitle = On(() => stand.Captain.quests!.RouteObjective(new Quest(route) { progress = routeProgress }, accepted: true, compact: true));
        Assert.Equal((CaptainGlyph.Symbol.Compass, Rows((routeTitle, "3 / 15")), false), (symbol, rows, legacy));
        // The compact route title gets a label 34 high, where the common layout gives 28.
        Assert.Equal(34, On(() => Look.questRows[0].targetText!.RectTransform.SizeDelta.Y));

        Assert.Equal((CaptainGlyph.Symbol.Crate, Rows((On(() => LocalizationManager.Get("qj_glitter_short")), "2 / 5")), false),
            Card(JournalStandIn.Quest("NAV26-L01-GlitterDaily"), 2));

        // Progress far beyond the goal is cut to 1500. Both numbers are formatted with the game
        // language's culture, so the expected text is built the same way instead of being written
        // out.
        var coast = Card(JournalStandIn.Quest("NAV26-L03-CoastGuard"), 99_999);
        var amount = On(() => 1500.ToString("N0", LocalizationManager.Culture));
        Assert.Equal((CaptainGlyph.Symbol.Swords, Rows((On(() => LocalizationManager.Get("qj_map_ships_short")), amount + " / " + amount)), false), coast);
        // The goal covers ships in general, so there is no single entity whose portrait could be
        // drawn.
        Assert.Null(On(() => Look.questRows[0].portrait!.Sprite));

        var serpent = (DailyQuest)JournalStandIn.Quest("NAV26-L02-SerpentDamage");
        var (_, serpentRows, _) = Card(serpent, 120);
        Assert.Equal(Rows((On(() => LocalizationManager.Get("ui_board_damage_target", serpent.DamageTargetLabel)), "120 / 400")), serpentRows);
        Assert.Same(EntityPortrait.Load("Sea Serpent"), On(() => Look.questRows[0].portrait!.Sprite));

        // Ship damage on every map has no target to draw: the plain text stands in.
        Assert.Equal((CaptainGlyph.Symbol.Swords, "", true), Card(JournalStandIn.Quest("NAV26-L01-ShipDamageDaily"), 10));
    }

    [Fact]
    public void A_kill_card_counts_each_targets_byte_and_marks_an_island_tower()
    {
        var tower = On(() => Zav.Game.Worlds.ScriptableIslandTower.Templates.First().Name);
        var quest = Asset.Create<KillQuest>("BoardTest-Kill");
        quest.killTargets =
        [
            new KillQuestTarget { monster = new ObjectTemplateReference("Shark"), killAmount = 5 },
            new KillQuestTarget { monster = null, killAmount = 2 },
            new KillQuestTarget { monster = new ObjectTemplateReference(tower), killAmount = 2 },
        ];
        // The three counts are packed into one integer by target index: 3 for the shark, 9 for the
        // target without a monster and 1 for the tower.
        var progress = KillQuest.SetKillCount(KillQuest.SetKillCount(KillQuest.SetKillCount(0, 0, 3), 1, 9), 2, 1);
        var (symbol, rows, legacy) = Card(quest, progress);
        // The target without a monster gets no row but keeps its index. The tower, now in the
        // second row, must still read index 2 and show "1 / 2"; reading by row number would find 9
        // and show "2 / 2".
        Assert.Equal((CaptainGlyph.Symbol.Swords, Rows(("Shark", "3 / 5"), (tower, "1 / 2")), false), (symbol, rows, legacy));
        Assert.Equal((CaptainGlyph.Symbol.Swords, CaptainGlyph.Symbol.Tower), On(() => (Look.questRows[0].fallback!.symbol, Look.questRows[1].fallback!.symbol)));
    }

    [Fact]
    public void Gather_location_and_other_cards_and_clearing_the_card()
    {
        var salvage = (GatherQuest)JournalStandIn.Quest("NAV28-Starter-02-Salvage");
        // The captain may already own some of the item, so the expected count starts from the real
        // stock, capped at the 3 required.
        var held = On(() => stand.Captain.CountInInventory(new Item(salvage.gatherItem!)));
        Assert.Equal((CaptainGlyph.Symbol.Crate, Rows((salvage.gatherItem!.DisplayName, Math.Min(held, 3) + " / 3")), false), Card(salvage, 0));
        // Quest progress stays 0 in both cards, so the higher count can only come from the
        // inventory: a stock of 0 would go from "0 / 3" to "2 / 3".
        Assert.True(On(() => stand.Captain.inventory!.Add(new Item(salvage.gatherItem!), 2)));
        Assert.Equal(Rows((salvage.gatherItem!.DisplayName, Math.Min(held + 2, 3) + " / 3")), Card(salvage, 0).rows);
        Assert.Same(ItemIcons.Of(salvage.gatherItem), On(() => Look.questRows[0].portrait!.Sprite));

        var lookout = JournalStandIn.Quest("NAV28-Starter-04-Lookout");
        var destination = On(() => LocalizationManager.Get("ui_board_destination"));
        Assert.Equal((CaptainGlyph.Symbol.Compass, Rows((destination, "0 / 1")), false), Card(lookout, 0));
        Assert.Equal((CaptainGlyph.Symbol.Compass, Rows((destination, "1 / 1")), false), Card(lookout, 1));

        // A kill quest with no targets assigned has no goal to draw, which leads to the compass
        // and the plain text.
        var plain = Asset.Create<KillQuest>("BoardTest-Plain");
        On(() => Legacy.Text = string.Concat(Enumerable.Repeat("Uzun bir görev metni, birkaç satır sürer. ", 8)));
        Assert.Equal((CaptainGlyph.Symbol.Compass, "", true), Card(plain, 0));
        On(() =>
        {
            var size = Legacy.GetComponent<LayoutElement>()!;
            // The text is measured at a width of 254, gets 8 units of padding and never drops
            // below 60.
            Assert.Equal(Math.Max(Legacy.GetPreferredHeight(254) + 8, 60), size.PreferredHeight, 2);
            // Confirms that the long text really exceeded the minimum; otherwise the check above
            // could pass on the 60 alone.
            Assert.True(size.PreferredHeight > 60);
            Legacy.Text = "Kısa";
        });
        // Rendering again with the short text must bring the height back down to 60, so the
        // earlier tall value is not kept.
        Card(plain, 0);
        Assert.Equal(60, On(() => Legacy.GetComponent<LayoutElement>()!.PreferredHeight));

        // A card with a crate and a visible row is drawn first, so that ClearQuest has something
        // to reset.
        Card(salvage, 0);
        On(() => Look.ClearQuest());
        Assert.Equal((CaptainGlyph.Symbol.Compass, 0), On(() => (Look.questTypeGlyph!.symbol, Look.questRows.Count(r => r.SceneObject.ActiveSelf))));
    }

    /// <summary>
    /// Adds entries for both ends of the range straight to the client's history, as no server is
    /// there to send them. Nothing is drawn until RenderKills or RefreshKills runs.
    /// </summary>
    void Feed(int from, int to) => On(() =>
    {
        for (var i = from; i <= to; i++) ServerKillBoard.Add(ServerKillBoard.clientHistory, new ServerKillBoardMsg { killer = "K" + i, victim = "V" + i });
    });

    /// <summary>
    /// A row is hidden through its parent object, so the filter looks there and not at the label
    /// itself.
    /// </summary>
    List<string> KillRows() => On(() => Look.killRows.Where(r => r.Transform.Parent!.SceneObject.ActiveSelf).Select(r => r.Text).ToList());

    string Line(string killer, string victim) => On(() => LocalizationManager.Get(UINavalBoardPresentation.KillEntryKey, killer, victim));

    [Fact]
    public void The_kill_rows_show_the_feed_newest_first_and_redraw_only_when_it_changes()
    {
        On(() => Look.RenderKills());
        Assert.True(On(() => Look.killEmpty!.SceneObject.ActiveSelf));
        Assert.Empty(KillRows());

        Feed(1, 20);
        On(() => Look.RenderKills());
        // Entries are added in rising order, so the expected list is reversed to put K20 first.
        Assert.Equal(Enumerable.Range(1, 20).Reverse().Select(i => Line("K" + i, "V" + i)), KillRows());
        Assert.False(On(() => Look.killEmpty!.SceneObject.ActiveSelf));

        // Overwriting a label by hand is a probe: the text survives the next RenderKills because
        // the history has not changed since the last one.
        On(() => Look.killRows[0].Text = "stale");
        On(() => Look.RenderKills());
        Assert.Equal("stale", KillRows()[0]);

        Feed(21, 21);
        On(() => Look.RenderKills());
        // The 21st entry pushes out the oldest one, leaving K21 down to K2, and the 20 existing
        // labels are reused.
        Assert.Equal(Enumerable.Range(2, 20).Reverse().Select(i => Line("K" + i, "V" + i)), KillRows());
        Assert.Equal(20, On(() => Look.killRows.Count));

        On(() =>
        {
            ServerKillBoard.clientHistory.Clear();
            // A name with markup and a null victim test both text edge cases in one entry.
            ServerKillBoard.Add(ServerKillBoard.clientHistory, new ServerKillBoardMsg { killer = "<b>Tom&Jerry</b>", victim = null });
            Look.RenderKills();
        });
        // The history shrank from 20 entries to 1, so the surplus rows must be hidden and not left
        // showing old kills.
        Assert.Single(KillRows());
        var shown = On(() => Look.killRows[0].ShownText);
        Assert.Contains("<b>Tom&Jerry</b>", shown);
        // The label's Text holds the escaped name while ShownText above gives it back as typed;
        // the null victim becomes an empty string.
        Assert.Equal(Line("&lt;b&gt;Tom&amp;Jerry&lt;/b&gt;", ""), KillRows()[0]);
    }

    /// <summary>
    /// A reply may arrive as plain text or as the board's own markup, and both forms of the same
    /// status lead to one key.
    /// </summary>
    public static TheoryData<string, string> SpyReplies => new()
    {
        { Player.SpyInvalidTarget, "ui_board_spy_invalid" },
        { Player.SpyNotEnoughGold, "ui_board_spy_no_gold" },
        { Player.SpyNotOnline, "ui_board_spy_offline" },
        { Player.SpyNoPosition, "ui_board_spy_unknown" },
        { "Konum sorgulanıyor...", "ui_board_spy_loading" },
        { UIServerBoard.SpyLoadingMarkup, "ui_board_spy_loading" },
        { UIServerBoard.SpyInvalidMarkup, "ui_board_spy_invalid" },
    };

    [Theory]
    [MemberData(nameof(SpyReplies))]
    public void A_spy_reply_shows_as_its_key_in_the_captains_language_without_a_card(string reply, string key)
    {
        On(() => Look.RenderSpy(reply));
        On(() =>
        {
            Assert.Equal(LocalizationManager.Get(key), Look.spyStatus!.Text);
            Assert.Equal(LocalizationManager.Get(key), UINavalBoardPresentation.TranslateSpyStatus(reply));
            Assert.False(Look.spyCard!.ActiveSelf);
        });
    }

    [Fact]
    public void A_location_reply_fills_the_card_and_a_short_or_foreign_reply_does_not()
    {
        // A full reply has four lines: name, map, cell and the gold spent. The "Harita: " and
        // "Konum: " labels are cut off, Windows line ends are accepted, and the tags in the name
        // are shown as typed.
        On(() => Look.RenderSpy("<i>Bosun</i>\r\nHarita: Tuz Resifi\r\nKonum: AK 26\r\n3000 altın harcandı. Bu, sorgu anındaki konumdur."));
        On(() =>
        {
            Assert.True(Look.spyCard!.ActiveSelf);
            Assert.Equal(("<i>Bosun</i>", "Tuz Resifi", "AK 26"), (Look.spyName!.ShownText, Look.spyMap!.Text, Look.spyCell!.Text));
            Assert.Equal(LocalizationManager.Get(UINavalBoardPresentation.SpySpentKey), Look.spyStatus!.Text);
        });
        // Without the fourth line the reply is not taken as a location: the card opened above
        // closes again and the raw text goes to the status label.
        On(() => Look.RenderSpy("Bosun\nHarita: Tuz Resifi\nKonum: AK 26"));
        Assert.False(On(() => Look.spyCard!.ActiveSelf));
        Assert.Equal("Bosun\nHarita: Tuz Resifi\nKonum: AK 26", On(() => Look.spyStatus!.Text));
        On(() => Look.RenderSpy("Bilinmeyen bir yanıt"));
        Assert.Equal("Bilinmeyen bir yanıt", On(() => Look.spyStatus!.Text));
    }

    [Fact]
    public void On_a_phone_without_the_drawer_the_shown_tab_collapses_the_board_and_another_tab_opens_it()
    {
        var board = On(() => UIServerBoard.Instance!);
        (float height, string shown, bool selectedTint) State() => On(() => (((RectTransform)board.Transform).SizeDelta.Y,
            string.Join(",", Enumerable.Range(0, board.pages.Length).Where(i => board.pages[i].ActiveSelf)),
            board.tabs[board.selectedPage].TargetGraphic!.Color == UIServerBoard.SelectedTabColor));
        // The override forces the phone layout and has to be set before ShowPage, which picks the
        // board's height.
        On(() => Zav.Engine.Core.World.Current.EnvironmentOverrides[MobileLayoutSettings.MobileLayoutVariable] = "1");
        On(() => board.ShowPage(1, toggleIfSelected: false));
        Assert.Equal((330f, "1", true), State());
        On(() => board.ShowPage(1, toggleIfSelected: true));
        // Collapsing hides the page but keeps the tab selected and tinted, so the next press knows
        // which page to reopen.
        Assert.Equal((UIServerBoard.MobileCollapsedHeight, "", true), State());
        On(() => board.ShowPage(1, toggleIfSelected: true));
        Assert.Equal((330f, "1", true), State());
        On(() => board.ShowPage(1, toggleIfSelected: true));
        // The board is collapsed at this point, so choosing a different tab has to open it even
        // with toggling on. The party page uses a height of 432 instead of 330.
        On(() => board.ShowPage(UIServerBoard.PartyPage, toggleIfSelected: true));
        Assert.Equal((432f, "3", true), State());
        Assert.Equal([false, false, false, true], On(() => board.tabSelectionMarkers.Select(m => m.ActiveSelf).ToArray()));
        Assert.Equal(UIServerBoard.TabColor, On(() => board.tabs[0].TargetGraphic!.Color));
    }

    [Fact]
    public void Without_the_presentation_the_board_writes_the_kill_feed_and_the_party_as_plain_escaped_text()
    {
        // Builds a second board with only the two text fields it needs and no presentation
        // component, so the refresh methods must write to those labels themselves.
        var (board, kills, party) = On(() =>
        {
            var canvas = stand.Client.Hud!.Canvas;
            var bare = NavalUiWidgets.Rect(canvas, "BareBoard", 0, 0, 200, 200).SceneObject.AddComponent<UIServerBoard>();
            bare.killFeedText = UIWindowBuilder.Text((RectTransform)bare.Transform, "Kills", 0, 0, 200, 100);
            bare.partyMembersText = UIWindowBuilder.Text((RectTransform)bare.Transform, "Party", 0, -100, 200, 100);
            return (bare, bare.killFeedText, bare.partyMembersText);
        });
        // The HUD's board remains the shared instance, so the calls below must go through the
        // local reference.
        Assert.NotSame(board, On(() => UIServerBoard.Instance));
        On(() => board.RefreshKills());
        Assert.Equal(On(() => LocalizationManager.Get(UIServerBoard.EmptyKillsKey)), On(() => kills.Text));
        Feed(1, 2);
        On(() => board.RefreshKills());
        // The newest kill comes first and each line, including the last, ends with a line break.
        Assert.Equal(Line("K2", "V2") + "\n" + Line("K1", "V1") + "\n", On(() => kills.Text));

        var id = On(() => stand.Captain.playerId);
        On(() => board.RefreshParty());
        Assert.Equal(On(() => LocalizationManager.Get(UIServerBoard.YourIdKey, id) + "\n" + LocalizationManager.Get(UIServerBoard.PartyEmptyKey)), On(() => party.Text));
        On(() =>
        {
            stand.Captain.party!.party = new Party { partyId = 4, members = [stand.Captain.Name, "B&<b>"] };
            board.RefreshParty();
        });
        // Two of eight places are taken. Names are escaped before they enter the text, so "B&<b>"
        // is expected as "B&amp;&lt;b&gt;", and the first member has a star where the second has a
        // bullet.
        var expected = On(() => LocalizationManager.Get(UIServerBoard.YourIdKey, id) + "\n" + LocalizationManager.Get(UIServerBoard.PartyTabKey)
            + "  2/8\n★ " + UINavalBoardPresentation.Escape(stand.Captain.Name) + "\n• B&amp;&lt;b&gt;\n");
        Assert.Equal(expected, On(() => party.Text));
    }
}
