/*
 * Checks what UIGuildNews and UIGuildTreasury show once the fleet component has been handed an
 * answer. SeeAs picks the captain and opens the panel, News or Treasury on FleetIslandsView
 * delivers the data, and a frame lets the panel take it up before the labels are read. The
 * captain's rank and role decide which lines and buttons he gets. NewsMessage, TaxDay and NextCut
 * are called directly, with no answer sent.
 */
using Zav.Engine.Core;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Fleet;

/// <summary>
/// The fleet news on the members page and the treasury dialog, fed the server's answers: lines
/// filtered by the captain's rights and stamped at UTC+3, the stored join and alliance texts told
/// in the captain's language, and the leader's rate with its save rules.
/// </summary>
public sealed class FleetNewsTreasuryTests : IDisposable
{
    // 1 March 2026, 21:30 UTC: 00:30 on the 2nd at the fleet's UTC+3.
    const long LateEvening = 1_772_400_600;
    /// <summary>
    /// xUnit builds the class anew for each test case, so each one starts with its own HUD and
    /// fleet.
    /// </summary>
    readonly FleetIslandsView ui = new();

    public void Dispose() => ui.Dispose();

    UIGuildNews News => ui.View.On(() => ui.Panel.panel!.GetComponent<UIGuildNews>()!);
    UIGuildTreasury Treasury => ui.View.On(() => ui.Panel.panel!.GetComponent<UIGuildTreasury>()!);

    static GuildNewsItem Item(long utc, string category, string message, GuildPermission needs = GuildPermission.None) =>
        new() { utc = utc, category = category, message = message, requiredPermission = needs };

    List<string> Lines() => ui.View.On(() =>
        Enumerable.Range(0, News.newsContent!.ChildCount).Select(i => News.newsContent.GetChild(i).SceneObject.GetComponentInChildren<TextLabel>()!.Text).ToList());

    /// <summary>
    /// Stored text, then the key and the two names to be taken from it. An empty key means the text
    /// must come back unchanged: the last case begins like a join text but does not name who acted,
    /// so it is no match.
    /// </summary>
    public static TheoryData<string, string, string, string> Messages => new()
    {
        { "Kuzey_Filo filosundan ittifak isteği geldi. Gönderen: Reis.", "guild_news_alliance_request", "Kuzey_Filo", "Reis" },
        { "Bosun filoya katıldı. İşlemi yapan: Amiral (başvuru kabul edildi).", "guild_news_application_join", "Bosun", "Amiral" },
        { "Cadet filoya katıldı. İşlemi yapan: Amiral.", "guild_news_member_join", "Cadet", "Amiral" },
        { "Amiral, Cadet rütbesini yükseltti.", "", "", "" },
        { "Bosun filoya katıldı.", "", "", "" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void Stored_join_and_alliance_texts_are_told_again_in_the_current_language_others_stay(string stored, string key, string first, string second)
    {
        ui.View.On(() => LocalizationManager.SetLanguage("EN"));
        var expected = key == "" ? stored : ui.View.On(() => LocalizationManager.Get(key, first, second));
        Assert.Equal(expected, ui.View.On(() => UIGuildNews.NewsMessage(stored)));
        // Had the lookup returned the stored Turkish, the assert above would also pass for a text
        // left alone; this rules that out.
        if (key != "") Assert.NotEqual(stored, expected);
    }

    [Fact]
    public void The_feed_lists_lines_as_received_at_utc_plus_three_and_follows_rights_and_language()
    {
        ui.SeeAs("Plain");
        Assert.Equal(ui.View.On(() => LocalizationManager.TranslateVisibleText(UIGuildNews.LoadingText)), ui.View.Text(News.emptyText));
        // At UTC+3 the stamps read 00:30 on the 2nd, then 23:30, 22:30 and 22:00 on the 1st. The
        // middle two need ViewApplications, which Plain lacks, so he keeps the first and the last.
        ui.News(Item(LateEvening, "Rütbe", "Amiral, Cadet rütbesini yükseltti."),
            Item(LateEvening - 3600, "Başvuru", "Bosun filoya başvurdu.", GuildPermission.ViewApplications),
            Item(LateEvening - 7200, "Davet", "Amiral, Cadet adlı oyuncuyu filoya davet etti.", GuildPermission.ViewApplications),
            Item(LateEvening - 9000, "Üyelik", "Cadet filoya katıldı. İşlemi yapan: Amiral."));
        ui.Hud.Client.Frame();

        var plain = Lines();
        Assert.Equal(["02.03.2026  00:30  •  Rütbe\nAmiral, Cadet rütbesini yükseltti.",
            "01.03.2026  22:00  •  Üyelik\n" + ui.View.On(() => LocalizationManager.Get("guild_news_member_join", "Cadet", "Amiral"))], plain);
        Assert.False(ui.View.Shown(News.emptyText!.SceneObject));
        Assert.False(ui.View.Shown(ui.Panel.applyButton!.SceneObject));

        // No news is sent again: the four items already received are filtered anew for a captain
        // whose role grants ViewApplications.
        ui.SeeAs("Recruiter");
        Assert.Equal(4, Lines().Count);
        Assert.StartsWith("01.03.2026  23:30  •  Başvuru\n", Lines()[1]);
        Assert.True(ui.View.Shown(ui.Panel.applyButton!.SceneObject));

        // Only the language changes, so the category turning from Rütbe to Rank shows that lines
        // already drawn are told again without a new answer.
        ui.View.On(() => LocalizationManager.SetLanguage("EN"));
        ui.Hud.Client.Frame();
        Assert.StartsWith("02.03.2026  00:30  •  Rank\n", Lines()[0]);
    }

    [Fact]
    public void Losing_the_right_to_see_applications_brings_the_members_view_back()
    {
        ui.SeeAs("Recruiter");
        ui.Hud.Client.Click(ui.Panel.applyButton!);
        Assert.True(ui.View.Shown(ui.Panel.applyPanel));

        // The captain changes while the applications page is open. Plain may not see it, so the
        // panel has to leave that page without a click.
        ui.SeeAs("Plain");
        Assert.True(ui.View.Shown(ui.Panel.mainPanel));
        Assert.False(ui.View.Shown(ui.Panel.applyPanel));
    }

    [Fact]
    public void An_empty_feed_says_so_in_the_current_language()
    {
        ui.SeeAs("Lead");
        // With no arguments this delivers an empty array, which counts as an answer and so must
        // show the empty text, not the loading one.
        ui.News();
        ui.Hud.Client.Frame();
        Assert.Empty(Lines());
        Assert.Equal("Henüz filo haberi yok. Yeni işlemler burada görünecek.", ui.View.Text(News.emptyText));
        ui.View.On(() => LocalizationManager.SetLanguage("EN"));
        ui.Hud.Client.Frame();
        Assert.Equal(ui.View.On(() => LocalizationManager.Get("guild_news_empty")), ui.View.Text(News.emptyText));
    }

    /// <summary>
    /// Only year-first dates are read; a day-first one gives the dash just as empty and null do.
    /// </summary>
    public static TheoryData<string?, string> Days => new()
    {
        { "2026-02-28", "28.02.2026" },
        { "", "—" },
        { "28.02.2026", "—" },
        { null, "—" },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_last_collection_day_reads_day_first_or_a_dash(string? stored, string shown) => Assert.Equal(shown, UIGuildTreasury.TaxDay(stored));

    /// <summary>
    /// The second value is exactly midnight at the start of 1 March and already gives the 2nd: the
    /// next cut is strictly later than the given time. One second earlier still gives the 1st.
    /// </summary>
    [Theory]
    [InlineData(1_772_400_600, "02.03.2026 · 00:00 UTC")]
    [InlineData(1_772_323_200, "02.03.2026 · 00:00 UTC")]
    [InlineData(1_772_323_199, "01.03.2026 · 00:00 UTC")]
    public void The_next_cut_is_the_next_midnight_utc(long serverUtc, string shown) => Assert.Equal(shown, UIGuildTreasury.NextCut(serverUtc));

    void OpenTreasury(string captain)
    {
        ui.SeeAs(captain);
        ui.Hud.Client.Click(Treasury.openButton!);
    }

    [Fact]
    public void The_leader_sees_the_treasury_and_saves_a_new_rate_within_bounds()
    {
        OpenTreasury("Lead");
        Assert.Equal(ui.View.On(() => LocalizationManager.TranslateVisibleText(UIGuildTreasury.LoadingText)), ui.View.Text(Treasury.balanceText));
        Assert.Equal("", ui.View.Text(Treasury.currentRateText));
        Assert.Equal("0–10", ui.View.On(() => ((TextLabel)Treasury.taxInput!.Placeholder!).Text));

        ui.Treasury(50000, percent: 5, day: "2026-02-28", collected: 1500);
        ui.Hud.Client.Frame();
        var t = Treasury;
        Assert.Equal(("50.000 ALTIN", "Günlük vergi: %5 · En fazla %10", "1.500 ALTIN", "28.02.2026"),
            (ui.View.Text(t.balanceText), ui.View.Text(t.currentRateText), ui.View.Text(t.lastTaxText), ui.View.Text(t.lastTaxDateText)));
        Assert.EndsWith(" · 00:00 UTC", ui.View.Text(t.nextTaxText));
        // 11 and -1 lie outside 0 to 10, 5 is the rate already in force, and the empty text is no
        // number.
        foreach (var typed in new[] { "11", "-1", "5", "" })
        {
            ui.Hud.Client.Type(t.taxInput!, typed);
            Assert.False(ui.View.Enabled(t.saveButton), $"save allowed with \"{typed}\"");
        }
        ui.Hud.Client.Type(t.taxInput!, "8");
        Assert.True(ui.View.Enabled(t.saveButton));
        // A rate arriving while the leader types leaves his input alone.
        ui.Treasury(50000, percent: 7);
        ui.Hud.Client.Frame();
        Assert.Equal("8", ui.View.On(() => t.taxInput!.Text));

        // The click locks both button and field while the answer is outstanding;
        // TargetTreasuryResult below ends the wait and supplies the status line.
        ui.Hud.Client.Click(t.saveButton!);
        Assert.Equal(("Kaydediliyor…", false, false), (ui.View.Text(t.statusText), ui.View.Enabled(t.saveButton), ui.View.On(() => t.taxInput!.Interactable)));
        ui.View.On(() => ui.Fleet.TargetTreasuryResult(true, "Günlük vergi oranı %8 olarak ayarlandı."));
        ui.Hud.Client.Frame();
        Assert.Equal("Günlük vergi oranı %8 olarak ayarlandı.", ui.View.Text(t.statusText));
        Assert.True(ui.View.On(() => t.nextRefresh > 0 && !t.waiting));
    }

    [Fact]
    public void A_member_can_neither_type_nor_save_a_rate()
    {
        ui.Treasury(50000);
        OpenTreasury("Plain");
        // Treasury stamps its answer with the name and id Fleet.guild has at that moment, so it is
        // sent again now that SeeAs has set the fleet.
        ui.Treasury(50000);
        ui.Hud.Client.Frame();
        Assert.Equal("50.000 ALTIN", ui.View.Text(Treasury.balanceText));
        Assert.False(ui.View.On(() => Treasury.taxInput!.Interactable));
        // Setting the text from code gets past the locked field. The leader could save 8 over 5,
        // so it is the member's missing right that keeps the button disabled.
        ui.View.On(() => Treasury.taxInput!.Text = "8");
        ui.Hud.Client.Frame();
        Assert.False(ui.View.Enabled(Treasury.saveButton));
    }
}
