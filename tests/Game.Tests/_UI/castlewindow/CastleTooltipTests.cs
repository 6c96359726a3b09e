/*
 * Calls the static helpers of the castle card directly, with no session, window or server. Fixed
 * inputs go in and the parsed entries, labels or glow value are compared at once, so the cases
 * share no state and can run in any order. Expected labels come from LocalizationManager.Get,
 * which means the tests pin the key chosen for a caption or skill name, not its wording in a
 * language.
 */
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.CastleWindow;

/// <summary>How a castle card reads a skill's tooltip: effect lines, narrative, the upgrade section cut off, captions and names translated.</summary>
public sealed class CastleTooltipTests
{
    [Fact]
    public void Effect_lines_keep_their_first_place_with_the_last_value_and_the_rest_is_narrative()
    {
        // The title line is dropped, ": not a caption" has nothing before its colon and stays
        // narrative, and the blank line vanishes. Speed Bonus comes twice, so 12% replaces 10% in
        // first place, and Required Level gives no entry because it follows the upgrade heading.
        const string tip = "<b>Speed</b> (level 2)\r\nFills the sails.\r\n: not a caption\nSpeed Bonus: 10%\n  \nCooldown : <color=red>30</color> s\nSpeed Bonus: 12%\n<i>Upgrade:</i>\nRequired Level: 3";
        var entries = CastleSkillUpgradeView.ParseText(tip, out var narrative);
        Assert.Equal([new("Speed Bonus", "12%"), new KeyValuePair<string, string>("Cooldown", "30 s")], entries);
        Assert.Equal("Fills the sails.\n: not a caption", narrative);
    }

    [Theory]
    [InlineData("Cannon damage bonus", "ui_castle_stat_cannon")]
    [InlineData("Top hasarı bonusu", "ui_castle_stat_cannon")]
    [InlineData("Zıpkın hasarı bonusu", "ui_castle_stat_harpoon")]
    [InlineData("İsabet Oranı Bonusu", "ui_castle_stat_hit")]
    [InlineData("Yavaşlatma", "ui_castle_stat_slow")]
    [InlineData("Yavaslatma", "ui_castle_stat_slow")]
    [InlineData("Yavaşlatma süresi", "ui_castle_stat_slow_duration")]
    [InlineData("Cast Range", "ui_castle_stat_range")]
    public void Captions_in_English_and_Turkish_map_to_their_stat_keys(string caption, string key) =>
        Assert.Equal(LocalizationManager.Get(key), CastleSkillUpgradeView.StatLabel(caption));

    [Theory]
    [InlineData("Reload gain")]
    [InlineData("Top hasarÄ± bonusu")]
    public void Other_captions_show_as_they_are(string caption) => Assert.Equal(caption, CastleSkillUpgradeView.StatLabel(caption));

    [Theory]
    [InlineData("Reload Mastery", "ui_castle_name_reload")]
    [InlineData("Normal Attack (Archer)", "ui_castle_name_attack")]
    [InlineData("Rocket Attak Skill", "ui_castle_name_rocket")]
    public void The_fifteen_short_ids_give_castle_names(string skill, string key) =>
        Assert.Equal(LocalizationManager.Get(key), CastleSkillUpgradeView.DisplayName(skill));

    /// <summary>
    /// The match is case-sensitive: "Reload Mastery" maps to a castle name, its lower-case form
    /// does not.
    /// </summary>
    [Fact]
    public void Other_names_show_as_they_are() => Assert.Equal("reload mastery", CastleSkillUpgradeView.DisplayName("reload mastery"));

    /// <summary>
    /// The alpha swings between 0.52 and 0.88 and is 0.7 at time zero.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(0.3)]
    [InlineData(1.7)]
    public void The_ready_glow_pulses_around_seven_tenths(double t) =>
        Assert.Equal(0.7f + 0.18f * MathF.Sin(2.5f * (float)t), CastleSkillUpgradeView.GlowColour(t).A, 5);
}
