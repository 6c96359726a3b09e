/*
 * Drives the captain list through a real client window and server, from the seeded store to the
 * drawn rows. Seed fills the database before the sign-in, and the one test then walks through the
 * list in order, each step starting from the page that the step before left open. Clicks and
 * typing go through the client rig, ShowsPage waits for the server's answer, and the helpers at
 * the end read rows, suggestions and chips back from the window. The expected texts are computed
 * from the same formulas that seeded the store.
 */
using SQLite;
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Database;
using Zav.Game.Model.Localization;
using Zav.Game.Social;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Rendering;
using Zav.Game.UI;

namespace Zav.Game.Tests.Ranking;

/// <summary>
/// The captain list under Xvfb against the `--server` program, over a store of 950 ranked captains
/// with the own one 720th by ranking score: the first page with its medals, refresh note and chips,
/// the name suggestions, a picked captain centred and tinted on his page, the card's jump to the own
/// page and the list chooser. Kept as "ranking-list-*.png".
/// </summary>
[Collection(ClientWindowCollection.Name)]
public sealed class CaptainListProgramTests : IDisposable
{
    const string Captain = "Listeci";
    const int OwnPosition = 720;
    const int Total = 950;
    readonly string root = Path.Combine(Path.GetTempPath(), "zav-captainlist-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// This runs after the test method has ended, when its using declarations have already closed
    /// the client and then the server, so the store is no longer in use.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// Three digits with leading zeros keep the names of equal length, and a typed prefix selects
    /// by position: "Rakip45" fits 450 to 459 but not 045.
    /// </summary>
    static string Rival(int position) => $"Rakip{position:000}";

    // Level 10 and no ship points: the score is experience / 20, strictly falling with the position.
    static long ExperienceAt(int position) => (1000L - position) * 2000;

    /// <summary>
    /// Ship points are a parameter because the rivals are seeded with as many as their position,
    /// while the own captain has 0.
    /// </summary>
    static double ScoreAt(int position, int shipPoint) => RankingSnapshot.Score(ExperienceAt(position), shipPoint, 10);

    /// <summary>
    /// The smallest whole number of points that is more than the gap, so that a tie does not count
    /// as passing: a gap of 100 gives 101, one of 99.5 gives 100.
    /// </summary>
    static double ToPass => Math.Floor(ScoreAt(OwnPosition - 1, OwnPosition - 1) - ScoreAt(OwnPosition, 0)) + 1;

    static void Seed(string store)
    {
        using var db = new SQLiteConnection(store);
        // Single throws unless the store already holds exactly one character of this name, so the
        // account must be created before the seeding.
        var own = db.Table<characters>().Single(c => c.name == Captain);
        (own.familyNumber, own.level, own.shipPoint, own.experience) = (1, 10, 0, ExperienceAt(OwnPosition));
        db.Update(own);
        // Position 720 is left out for the own captain, which makes 949 rivals. Experience falls
        // with the position while ship points rise with it, so the two lists have opposite orders.
        // Class, health and place are copied from the own character.
        db.InsertAll(Enumerable.Range(1, Total).Where(p => p != OwnPosition).Select(p => new characters
        {
            name = Rival(p), account = $"acc-{Rival(p)}", classname = own.classname, playerId = 910000 + p, familyNumber = 1 + p % 3,
            level = 10, experience = ExperienceAt(p), shipPoint = p, health = own.health, mana = own.mana, x = own.x, y = own.y, z = own.z,
        }).ToList());
    }

    [DisplayFact]
    public void The_list_pages_by_chips_suggests_names_centres_a_found_captain_jumps_to_the_own_page_and_changes_list()
    {
        var (server, client) = RankingProgramWindowTests.SeededAndSignedIn(Path.Combine(root, "data"), Captain, Seed);
        using var _ = server;
        using var __ = client;
        var window = client.OnWorld(() => UIRankingPanel.singleton!);
        T On<T>(Func<UIRankingPanel, T> read) => client.OnWorld(() => read(window));
        // The row count must match exactly, and pageLoading must be over, so a page that is still
        // being replaced does not pass.
        bool ShowsPage(int page, int firstRows) => On(w => w.hasPage && !w.pageLoading && w.shownPage.page == page && Rows(w).Length == firstRows);

        client.OnWorld(() =>
        {
            window.Toggle();
            window.SetCategory(UIRankingPanel.RankingCategory.GlobalExp);
            return 0;
        });
        Assert.True(client.StepUntil(() => ShowsPage(0, 100)), "the first page did not arrive");
        var top = On(w => Rows(w).Take(4).Select(r => (r.rankText!.Text, r.nameText!.Text, r.rankText.Color)).ToArray());
        Assert.Equal([("1.", Rival(1), UIRankingRow.GoldPosition), ("2.", Rival(2), UIRankingRow.SilverPosition), ("3.", Rival(3), UIRankingRow.BronzePosition)], top[..3]);
        Assert.Equal("100.", On(w => Rows(w)[99].rankText!.Text));
        Assert.Equal(LocalizationManager.Get(UIRankingPanel.RefreshKey, 10), On(w => w.listRefreshText!.Text));
        // 950 captains fill ten pages. With the first one shown, the chips are the two ends, the
        // neighbour and the own page: (720 - 1) / 100 = 7, which is 701–800.
        Assert.Equal(["1–100", "101–200", "…", "701–800", "…", "901–950"], Chips(client, window));
        Assert.True(On(w => w.chipRow!.Find("Range_701–800/" + UIRankingPanel.MyRangeName) != null), "the own page's chip has no compass");
        Assert.Equal(("720.", LocalizationManager.Get(UIRankingPanel.PassRivalKey, UIRankingPanel.Bold(Rival(719)), ToPass.ToString("N0", LocalizationManager.Culture))),
            On(w => (w.cardPosition!.Text, w.cardAbove!.Text)));
        client.Frame(2);
        client.Shot("ranking-list-01-first-page.png");

        var search = On(w => w.listSearch!);
        client.Type(search, "Rakip45");
        // Ten names start with the typed text, yet five are offered, beginning with the best
        // placed.
        Assert.True(client.StepUntil(() => On(w => w.suggestionPanel!.SceneObject.ActiveSelf && Suggestions(w).Length == 5)), "no suggestions came");
        Assert.Equal(string.Format(LocalizationManager.Culture, "<color=#E1BE57>{0:N0}.</color>  <noparse>{1}</noparse>", 450, Rival(450)), On(w => Suggestions(w)[0].text));
        client.Frame(2);
        client.Shot("ranking-list-02-suggestions.png");

        client.Click(On(w => Suggestions(w)[0].button));
        Assert.True(client.StepUntil(() => ShowsPage(4, 100)), "the picked captain's page did not arrive");
        var hit = On(w => Rows(w).Single(r => r.nameText!.Text == Rival(450)));
        Assert.Equal(UIRankingPanel.SearchHit, On(_ => hit.backgroundImage!.Color));
        Assert.True(On(w => Centred(w, hit)), On(w => $"the found captain is not in the middle of the list: {((RectTransform)hit.Transform).ScreenRect} {w.scrollRect!.Viewport!.ScreenRect} {w.scrollRect.VerticalNormalizedPosition} {w.scrollRect.Content!.Height} {((RectTransform)hit.Transform).AnchoredPosition}"));
        // Page 4 is shown, so its neighbours 3 and 5 join the ends and the own page 7. A gap
        // stands even for one hidden page, here 601–700.
        Assert.Equal(["1–100", "…", "301–400", "401–500", "501–600", "…", "701–800", "…", "901–950"], Chips(client, window));
        Assert.False(On(w => w.suggestionPanel!.SceneObject.ActiveSelf));

        client.Click(On(w => w.cardButton!));
        Assert.True(client.StepUntil(() => ShowsPage(7, 100)), "the own page did not arrive");
        var own = On(w => Rows(w).Single(r => r.nameText!.Text == Captain));
        Assert.True(On(w => Centred(w, own)), "the own row is not in the middle of the list");
        // The own row keeps its own highlight and does not get the tint of a search hit.
        Assert.Equal(UIRankingRow.HighlightBackground, On(_ => own.backgroundImage!.Color));

        var dropdown = On(w => w.listDropdown!);
        client.Click(dropdown);
        Assert.True(client.StepUntil(() => On(_ => dropdown.IsExpanded)));
        client.Frame(2);
        client.Shot("ranking-list-03-dropdown.png");
        // The entry is found by the end of its object name, which carries the translated title.
        var shipPoints = On(_ => dropdown.OpenList!.GetComponentsInChildren<Toggle>().First(t => t.SceneObject.Name.EndsWith(LocalizationManager.Get("ui_rank_title_global_sp"))));
        client.Click(shipPoints);
        // This is read before any waiting, because the loading text goes away once the new page
        // has arrived.
        Assert.True(On(w => w.contentArea!.Find(UIRankingPanel.LoadingName) != null), "the loading text did not show");
        Assert.True(client.StepUntil(() => ShowsPage(0, 100) && On(w => w.listCategory == Zav.Game.Model.RankingCategory.GlobalShipPoint)), "the ship-point list did not arrive");
        // The last rival has the most ship points and therefore leads this list.
        Assert.Equal(Rival(Total), On(w => Rows(w)[0].nameText!.Text));
        Assert.Equal(LocalizationManager.Get("ui_rank_title_global_sp"), On(w => w.categoryTitleText!.Text));
    }

    /// <summary>
    /// Inactive rows are left out, since rows of an earlier page may still hang under the content.
    /// </summary>
    static UIRankingRowDetailed[] Rows(UIRankingPanel window) =>
        window.contentArea!.GetComponentsInChildren<UIRankingRowDetailed>().Where(r => r.SceneObject.ActiveSelf).ToArray();

    static (string text, Button button)[] Suggestions(UIRankingPanel window) =>
        window.suggestionPanel!.GetComponentsInChildren<Button>().Select(b => (b.GetComponentInChildren<TextLabel>()!.Text, b)).ToArray();

    /// <summary>
    /// A gap carries its label on the object itself, a page chip on a child named "Text"; both are
    /// read in display order.
    /// </summary>
    static string[] Chips(ClientScreenRig client, UIRankingPanel window) => client.OnWorld(() =>
    {
        var row = window.chipRow!;
        return Enumerable.Range(0, row.ChildCount).Select(row.GetChild).Where(c => c.SceneObject.ActiveSelf)
            .Select(c => c.SceneObject.GetComponent<TextLabel>()?.Text ?? c.Find("Text")!.SceneObject.GetComponent<TextLabel>()!.Text).ToArray();
    });

    /// <summary>
    /// Compares the vertical middles on the screen and allows less than 20 units of difference.
    /// </summary>
    static bool Centred(UIRankingPanel window, Component row)
    {
        var rowRect = ((RectTransform)row.Transform).ScreenRect;
        var view = window.scrollRect!.Viewport!.ScreenRect;
        return Math.Abs(rowRect.Center.Y - view.Center.Y) < 20;
    }
}
