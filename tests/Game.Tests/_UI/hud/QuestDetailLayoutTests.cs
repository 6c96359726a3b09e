/*
 * Pins the measurements of the journal's detail pane and of its reward cards. Layout tests go
 * through Lay, which sets the pane's width and texts and runs the layout once, and then read sizes
 * from the window. Card tests build a QuestRewardView from a plain label with Cards, hand it a
 * quest with Show, and read the grid and the visible cards. The window and the views live in the
 * journal's client world, so reads and writes pass through OnClient. Show and the layout remember
 * what they last displayed, which is why several tests repeat a call with the same input.
 */
using System.Globalization;
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Server.Client;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The journal's detail pane laid out in code (title and requirement box heights, the time column,
/// long texts moving into a scroll view) and the reward cards that replace the reward label (grid
/// columns and cell heights, amounts, the card for no rewards, refills on a change of language).
/// </summary>
public sealed class QuestDetailLayoutTests : IDisposable
{
    /// <summary>
    /// Repeated several times to overflow a box; the number of copies decides how far, and a
    /// different number makes a different text.
    /// </summary>
    const string Long = "Bir satırdan uzun, birkaç kez kırılan ve kutuya sığmayan bir metin; her satırda aynı uzun sözler yinelenir. ";
    readonly JournalStandIn journal = new();

    /// <summary>
    /// The panel is hidden so that the tests run the layout themselves through Lay.
    /// </summary>
    public QuestDetailLayoutTests() => journal.Client.OnWorld(() => { journal.Window.panel!.SetActive(false); return 0; });

    public void Dispose() => journal.Dispose();

    UIQuests Window => journal.Window;

    T OnClient<T>(Func<T> read) => journal.Client.OnWorld(read);

    /// <summary>
    /// Width and texts are set before the layout call because it works from them. The pane's height
    /// is left as it was, and the returned 0 merely satisfies OnClient, which needs a value.
    /// </summary>
    void Lay(string title, string requirements, string time, float paneWidth = 940) => OnClient(() =>
    {
        var pane = Window.journalTitle!.RectTransform.ParentRect!;
        pane.SizeDelta = new Vector2(paneWidth, pane.SizeDelta.Y);
        Window.journalTitle.Text = title;
        Window.journalRequirements!.Text = requirements;
        Window.journalTimeText = time;
        Window.LayoutQuestDetails();
        return 0;
    });

    /// <summary>
    /// A short text gives the lower heights, 42 and 100. Several copies of the long text would need
    /// far more room and stop at the upper ones, 68 and 132.
    /// </summary>
    public static TheoryData<string, string, float, float> Heights => new()
    {
        { "Kısa", "Bir satır", 42, 100 },
        { string.Concat(Enumerable.Repeat(Long, 4)), string.Concat(Enumerable.Repeat(Long, 8)), 68, 132 },
    };

    [Theory]
    [MemberData(nameof(Heights))]
    public void The_title_and_the_requirement_box_keep_their_heights_within_bounds(string title, string requirements, float titleHeight, float boxHeight)
    {
        Lay(title, requirements, "");
        Assert.Equal(titleHeight, OnClient(() => Window.journalTitle!.RectTransform.Height));
        Assert.Equal(boxHeight, OnClient(() => Window.journalRequirements!.RectTransform.ParentRect!.Height));
    }

    /// <summary>
    /// Without a time the requirements take the pane's width less 72: 940 gives 868. With one they
    /// also give up the column and a gap of 12: 868 - 240 - 12 = 616. At 600 wide the same sums are
    /// 528 and 528 - 168 - 12 = 348.
    /// </summary>
    [Theory]
    [InlineData(940, 240)]
    [InlineData(600, 168)]
    public void A_time_line_takes_a_column_beside_the_requirements_and_breaks_after_its_colon(float width, float column)
    {
        Lay("Kısa", "Bir satır", "", width);
        Assert.Equal(width - 72, OnClient(() => Window.journalRequirements!.RectTransform.Width), 2);
        // The time label may not exist before it is first needed, so null and inactive both count
        // as hidden.
        Assert.True(OnClient(() => Window.journalTime == null || !Window.journalTime.SceneObject.ActiveSelf));

        Lay("Kısa", "Bir satır", "Kalan süre: 0 sa 10 dk", width);
        Assert.Equal(width - 72 - column - 12, OnClient(() => Window.journalRequirements!.RectTransform.Width), 2);
        // The space after the colon becomes a line break, which puts the caption above the value
        // in the narrow column.
        Assert.Equal((UIQuests.TimeName, "Kalan süre:\n0 sa 10 dk", column), OnClient(() => (Window.journalTime!.Name, Window.journalTime.Text, Window.journalTime.RectTransform.Width)));
        Assert.True(OnClient(() => Window.journalTime!.SceneObject.ActiveSelf));

        // Once made, the label is hidden rather than removed, and the requirements get their full
        // width back.
        Lay("Kısa", "Bir satır", "", width);
        Assert.False(OnClient(() => Window.journalTime!.SceneObject.ActiveSelf));
        Assert.Equal(width - 72, OnClient(() => Window.journalRequirements!.RectTransform.Width), 2);
    }

    [Fact]
    public void A_requirement_that_fits_keeps_the_label_and_a_longer_one_scrolls_from_its_top_whenever_it_changes()
    {
        Lay("Kısa", "Bir satır", "");
        Assert.True(OnClient(() => Window.journalRequirements!.Enabled));
        // The scroll view's root may not have been built yet; either that or an inactive root is
        // right for a text that fits.
        Assert.True(OnClient(() => Window.requirementsView!.Root is not { } root || !root.SceneObject.ActiveSelf));

        Lay("Kısa", string.Concat(Enumerable.Repeat(Long, 5)), "");
        var view = OnClient(() => Window.requirementsView!);
        // The label is disabled but keeps its text, and the scroll view shows the same text in its
        // place.
        Assert.False(OnClient(() => Window.journalRequirements!.Enabled));
        Assert.True(OnClient(() => view.Root!.SceneObject.ActiveSelf));
        Assert.Equal(OnClient(() => Window.journalRequirements!.Text), OnClient(() => view.Text!.Text));
        Assert.Equal(QuestDetailTextView.Sensitivity, OnClient(() => view.Scroll!.ScrollSensitivity));
        Assert.Equal(1, OnClient(() => view.Scroll!.VerticalNormalizedPosition), 3);

        // A position of 1 is the top and 0 the bottom. Laying out the same five copies keeps the
        // reader at the bottom, while seven copies are a new text and start at the top again.
        OnClient(() => view.Scroll!.VerticalNormalizedPosition = 0);
        Lay("Kısa", string.Concat(Enumerable.Repeat(Long, 5)), "");
        Assert.Equal(0, OnClient(() => view.Scroll!.VerticalNormalizedPosition), 3);
        Lay("Kısa", string.Concat(Enumerable.Repeat(Long, 7)), "");
        Assert.Equal(1, OnClient(() => view.Scroll!.VerticalNormalizedPosition), 3);

        Lay("Kısa", "Bir satır", "");
        Assert.True(OnClient(() => Window.journalRequirements!.Enabled));
        Assert.False(OnClient(() => view.Root!.SceneObject.ActiveSelf));
    }

    // ---- reward cards ----

    QuestRewardView Cards(float width, float height) => OnClient(() =>
    {
        var label = NavalUiWidgets.Label(journal.Client.Hud!.Canvas, "Rewards", "ödüller", 0, 0, width, height, 18);
        return new QuestRewardView(label);
    });

    /// <summary>
    /// Rewards add up with the number: 1 pays gold, 2 adds experience, 3 pearls and 4 ship points.
    /// The number is therefore also the count of cards to expect.
    /// </summary>
    static KillQuest Paying(int rewards)
    {
        var quest = Asset.Create<KillQuest>("NAV27-Level-Paying" + rewards);
        quest.rewardGold = rewards >= 1 ? 1200 : 0;
        quest.rewardExperience = rewards >= 2 ? 300 : 0;
        quest.rewardPearls = rewards >= 3 ? 5 : 0;
        quest.rewardShipPoint = rewards >= 4 ? 40 : 0;
        return quest;
    }

    /// <summary>
    /// The viewport is 12 narrower than the label, so 571 gives 559 and one column, and 572 gives
    /// 560 and two. Four cards in two columns make two rows: (130 - 8) / 2 = 61. In one column they
    /// would fall below 60 and are held there; with height 400 they would pass 80 and are held
    /// there.
    /// </summary>
    [Theory]
    [InlineData(571, 130, 1, 1, 80)]
    [InlineData(572, 130, 1, 2, 80)]
    [InlineData(571, 130, 4, 1, 60)]
    [InlineData(572, 130, 4, 2, 61)]
    [InlineData(572, 400, 4, 2, 80)]
    public void The_grid_takes_one_column_below_560_and_clamps_its_cells_to_60_to_80(float width, float height, int rewards, int columns, float cell)
    {
        var view = Cards(width, height);
        OnClient(() => { view.Show(Paying(rewards)); return 0; });
        Assert.Equal(width - 12, OnClient(() => view.Viewport.Width));
        Assert.Equal(columns, OnClient(() => view.Grid.ConstraintCount));
        Assert.Equal(cell, OnClient(() => view.Grid.CellSize.Y), 2);
        // Two columns share the viewport less a gap of 8: (560 - 8) / 2 = 276. One column takes it
        // whole.
        Assert.Equal(columns == 2 ? (width - 12 - 8) / 2 : width - 12, OnClient(() => view.Grid.CellSize.X), 2);
        Assert.Equal(rewards, OnClient(() => view.Shown.Count()));
        Assert.Equal(QuestRewardView.Sensitivity, OnClient(() => view.Scroll.ScrollSensitivity));
    }

    [Fact]
    public void Currencies_are_paid_out_through_the_economy_rules_and_amounts_are_grouped_in_the_language()
    {
        var quest = JournalStandIn.Quest("NAV27-Level-01");
        var view = Cards(900, 130);
        var cards = OnClient(() =>
        {
            view.Show(quest);
            return view.Shown.Select(c => (c.name.Text, c.amount.Text, c.icon.Enabled, c.fallback.Enabled)).ToArray();
        });
        // Expected currency amounts go through the same rules as the payout, so the test follows a
        // change of rates. Item counts are expected as they are.
        var rules = EconomyRules.Current;
        var turkish = CultureInfo.GetCultureInfo("tr-TR");
        (string, string, bool, bool) Card(string key, long amount) => (journal.Text(key), amount.ToString("N0", turkish), true, false);
        Assert.Equal([
            Card("ui_quest_reward_gold", rules.Reward(quest.rewardGold)),
            Card("ui_quest_reward_exp", rules.Reward(quest.rewardExperience)),
            Card("ui_quest_reward_pearls", rules.Reward(quest.rewardPearls)),
            Card("ui_quest_reward_sp", rules.Reward(quest.rewardShipPoint)),
            (OnClient(() => quest.rewardItems[0].item!.DisplayName), "1", true, false),
            (OnClient(() => quest.rewardItems[1].item!.DisplayName), "5", true, false),
        ], cards);
        // A fixed text beside the computed ones: it ties the gold card to 2000 with the Turkish
        // dot as group separator.
        Assert.Equal("2.000", cards[0].Item2);
    }

    /// <summary>
    /// Six cards are shown first so that the one-card quest has leftovers to hide.
    /// </summary>
    [Fact]
    public void A_quest_without_rewards_shows_one_grey_card_without_amount_and_fewer_cards_hide_the_rest()
    {
        var view = Cards(900, 130);
        OnClient(() => { view.Show(JournalStandIn.Quest("NAV27-Level-01")); return 0; });
        OnClient(() => { view.Show(JournalStandIn.Quest("NAV28-Starter-06-Drill")); return 0; });
        var card = OnClient(() => view.Shown.Single());
        Assert.Equal((journal.Text("ui_quest_no_rewards"), "", false, true, CaptainGlyph.Symbol.Crate, QuestRewardView.NoRewardColor),
            OnClient(() => (card.name.Text, card.amount.Text, card.icon.Enabled, card.fallback.Enabled, card.fallback.symbol, card.fallback.Color)));
        // The card objects are kept for reuse: six still exist and one is active.
        Assert.Equal(6, OnClient(() => view.cards.Count));
        Assert.Equal(1, OnClient(() => view.cards.Count(c => c.root.ActiveSelf)));

        // No quest differs from a quest without rewards: null shows no card at all, and the cell
        // height is 80.
        OnClient(() => { view.Show(null); return 0; });
        Assert.Empty(OnClient(() => view.Shown.ToArray()));
        Assert.Equal(80, OnClient(() => view.Grid.CellSize.Y));
    }

    [Fact]
    public void The_cards_refill_for_a_new_language_but_not_for_the_same_quest_again()
    {
        var quest = JournalStandIn.Quest("NAV27-Level-01");
        var view = Cards(900, 130);
        OnClient(() =>
        {
            // The language is set first so that the start is known. "kalem" is then written over a
            // card's name as a mark: if the second Show refilled the cards, the mark would be
            // gone.
            LocalizationManager.SetLanguage("TR");
            view.Show(quest);
            view.cards[0].name.Text = "kalem";
            view.Show(quest);
            return 0;
        });
        Assert.Equal("kalem", OnClient(() => view.cards[0].name.Text));

        var english = OnClient(() =>
        {
            // The quest is unchanged, so the language alone causes this refill, of both the name
            // and the grouping of the amount.
            LocalizationManager.SetLanguage("EN");
            view.Show(quest);
            return (view.cards[0].name.Text, view.cards[0].amount.Text);
        });
        Assert.Equal(("Gold", "2,000"), english);
    }
}
