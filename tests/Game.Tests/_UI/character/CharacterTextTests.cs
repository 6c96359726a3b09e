/*
 * Compares the character window's static text helpers with exact expected strings. Rows of theory
 * data go straight into the formatters for log lines, chances, experience and remaining time, with
 * no window opened. xUnit makes a new instance for each case, so the harness is built first, the
 * constructor then selects Turkish, and Dispose releases the harness afterwards. The literals
 * therefore depend on the Turkish table and on the item names in the shipped content.
 */
using Zav.Engine.UI;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Character;

/// <summary>
/// The character window's texts against the shipped language tables: the log's reward lines and
/// highlighting, the statistics' numbers and the premium page's times and states.
/// </summary>
public sealed class CharacterTextTests : IDisposable
{
    /// <summary>
    /// The formatter takes the colour as hex digits without the hash sign. ItemColor holds the same
    /// three bytes divided by 255, so a parsed run can be compared with it by equality.
    /// </summary>
    const string Item = "7B68EE";
    static readonly Engine.Rendering.Color ItemColor = new(0x7B / 255f, 0x68 / 255f, 0xEE / 255f);
    readonly UiTestHarness ui = new();

    public CharacterTextTests() => LocalizationManager.SetLanguage("TR");

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// After the LOC: prefix the parts are split at the bars: the key comes first, then its
    /// arguments. An item name is translated (Health Potion becomes Tamir Kiti), an argument that
    /// is itself a LOC: key is resolved, and a name with angle brackets is escaped. The chest line
    /// with two arguments instead of three gives the placeholder, and lines without the prefix come
    /// back unchanged.
    /// </summary>
    public static readonly TheoryData<string, string> RewardLines = new()
    {
        { "LOC:qj_rewards_item|Health Potion|3", "Ödül: <color=#7B68EE>Tamir Kiti</color> × 3" },
        { "LOC:qj_rewards_item|LOC:item_vip_30_days_name|1", "Ödül: <color=#7B68EE>VIP Üyelik (30 Gün)</color> × 1" },
        { "LOC:qj_rewards_item|<Kanca>|2", "Ödül: <color=#7B68EE>&lt;Kanca&gt;</color> × 2" },
        { "LOC:log_chest_reward_item|Sandık|2", LocalizationManager.TurkishPlaceholder },
        { "LOC:log_chest_reward_item|Sandık|2|Health Potion", "Sandık: 2 × <color=#7B68EE>Tamir Kiti</color> kazandınız." },
        { "LOC:promo_reward_log|5|Health Potion", "Promosyon kodu ödülü: 5 × <color=#7B68EE>Tamir Kiti</color>" },
        { "LOC:auction_won|Health Potion|4", "İhaleyi kazandın: <color=#7B68EE>Tamir Kiti</color> × 4." },
        { "LOC:auction_offline_win|Health Potion|4", "Kazandığın ihale teslim edildi: <color=#7B68EE>Tamir Kiti</color> × 4." },
        { "Denize açılınıyor...", "Denize açılınıyor..." },
        { "Web Market: VIP hesaba tanımlandı!", "Web Market: VIP hesaba tanımlandı!" },
    };

    [Theory]
    [MemberData(nameof(RewardLines))]
    public void Reward_lines_colour_their_item_and_other_lines_are_translated_as_visible_text(string raw, string shown)
        => Assert.Equal(shown, UICharacterLog.FormatRewardMessage(raw, Item));

    [Fact]
    public void An_item_named_with_angle_brackets_reads_as_written_on_screen()
    {
        // Parsing must turn the escaped brackets back into characters instead of opening a bold
        // run. The name then stays one run in the item's colour, and the joined runs read
        // literally.
        var runs = RichText.Parse(UICharacterLog.FormatRewardMessage("LOC:qj_rewards_item|<b>Kanca|2", Item), true, Engine.Text.FontStyle.Regular);
        Assert.Equal("Ödül: <b>Kanca × 2", string.Concat(runs.Select(r => r.Text)));
        Assert.Contains(runs, r => r.Text == "<b>Kanca" && r.Color == ItemColor);
    }

    /// <summary>
    /// The name before an event word becomes bold, as does a quantity such as x5, while the item
    /// takes the colour. A line that already carries tags is returned whole, which is why x5 stays
    /// plain in the row with the red Rope.
    /// </summary>
    public static readonly TheoryData<string, string> Highlights = new()
    {
        { "Ali öldürüldü", "<b>Ali</b> öldürüldü" },
        { "Rope x5", "<color=#7B68EE>Rope</color> <b>x5</b>" },
        { "Görev TAMAMLANDI", "<b>Görev</b> TAMAMLANDI" },
        { "Korsan avı görevi tamamlandı", "<b>Korsan avı görevi</b> tamamlandı" },
        { "İHALEDE Halat İÇİN teklif verildi", "İHALEDE <color=#7B68EE>Halat</color> İÇİN teklif verildi" },
        { "<b>Ali</b> öldürüldü", "<b>Ali</b> öldürüldü" },
        { "<color=#FF0000>Rope</color> x5", "<color=#FF0000>Rope</color> x5" },
        { "Rüzgar doğudan esiyor", "Rüzgar doğudan esiyor" },
    };

    [Theory]
    [MemberData(nameof(Highlights))]
    public void Plain_lines_mark_names_quantities_and_event_words_and_marked_lines_stay(string message, string shown) =>
        Assert.Equal(shown, UICharacterLog.Highlight(message, Item));

    [Theory]
    [InlineData(0.123f, "12%")]
    [InlineData(0.05f, "5%")]
    [InlineData(0f, "0%")]
    [InlineData(1f, "100%")]
    public void Chances_read_in_whole_percent(float chance, string shown) => Assert.Equal(shown, UICharacterInfo.Percent(chance));

    /// <summary>
    /// Level 3 with 120 points inside it gives 100 + 250 + 120 = 470 so far, and 100 + 250 + 400 =
    /// 750 at the level's end.
    /// </summary>
    [Theory]
    [InlineData(1, 40, 40, 100)]
    [InlineData(2, 30, 130, 350)]
    [InlineData(3, 120, 470, 750)]
    public void Experience_lines_are_the_total_and_the_total_at_the_end_of_the_level(int level, long within, long total, long levelEnd)
    {
        long Needed(int l) => l switch { 1 => 100, 2 => 250, 3 => 400, _ => 0 };
        Assert.Equal((total, levelEnd), UICharacterInfo.ExperienceTotals(level, within, Needed));
    }

    /// <summary>
    /// Exactly 86400 seconds is the first value in the day format; one second less reads 23, 59,
    /// 59. The third row drops its 9 seconds because the day format ends at minutes, and a negative
    /// time counts as zero.
    /// </summary>
    public static readonly TheoryData<long, string, object[]> TimesLeft = new()
    {
        { 86400, "time_format_dhm", [1, 0, 0] },
        { 86399, "time_format_hms", [23, 59, 59] },
        { 3 * 86400 + 5 * 3600 + 7 * 60 + 9, "time_format_dhm", [3, 5, 7] },
        { 61, "time_format_hms", [0, 1, 1] },
        { -5, "time_format_hms", [0, 0, 0] },
    };

    /// <summary>
    /// The expected text comes from the same localization call, so this checks the chosen key and
    /// its numbers; the wording itself is checked in the next test.
    /// </summary>
    [Theory]
    [MemberData(nameof(TimesLeft))]
    public void Time_left_reads_in_days_from_a_whole_day_and_in_hours_below(long seconds, string key, object[] parts) =>
        Assert.Equal(LocalizationManager.Get(key, parts), UICharacterPremiumBonuses.TimeLeft(seconds));

    [Fact]
    public void The_status_texts_are_coloured_and_translated()
    {
        Assert.Equal("<color=#1A9C69>Aktif</color>", UICharacterPremiumBonuses.StatusText(true));
        Assert.Equal("<color=#9B958C>Pasif</color>", UICharacterPremiumBonuses.StatusText(false));
        Assert.Equal("1 gün 0 sa 0 dk", UICharacterPremiumBonuses.TimeLeft(86400));
    }
}
