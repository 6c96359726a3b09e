/*
 * Checks what the two row types draw for given values, without a server or a ranking window. Each
 * test takes rows from RankingRowFixture on a harness canvas, calls SetupRow and reads colours,
 * texts and listeners straight from the labels and buttons.
 */
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.UI;

namespace Zav.Game.Tests.Ranking;

/// <summary>The two ranking rows: the podium colours and nothing else, the own row's warm background, the plain row's given text and the detailed row's grouping.</summary>
public sealed class RankingRowTests
{
    /// <summary>
    /// Position and ownership vary separately: 1 and 4 are own rows, so the background changes with
    /// ownership while the rank colour depends on the position alone. From 4 on the colour is
    /// white, with 101 as a three-digit case.
    /// </summary>
    public static readonly TheoryData<int, bool, string, string> Positions = new()
    {
        { 1, true, "#E1BE57", "#4A3828" },
        { 2, false, "#CCCCCC", "#24272B" },
        { 3, false, "#C19A62", "#24272B" },
        { 4, true, "#FFFFFF", "#4A3828" },
        { 101, false, "#FFFFFF", "#24272B" },
    };

    /// <summary>
    /// Skips the # and reads two digits per channel: #E1BE57 gives 225, 190, 87.
    /// </summary>
    static Color Hex(string hex) => UIRankingRow.Rgb(Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));

    [Theory]
    [MemberData(nameof(Positions))]
    public void Both_rows_colour_the_podium_and_the_own_row(int position, bool own, string positionColour, string background)
    {
        using var ui = new UiTestHarness();
        var canvas = (RectTransform)ui.Canvas().Transform;
        var plain = RankingRowFixture.Plain(canvas);
        var detailed = RankingRowFixture.Detailed(canvas);
        plain.SetupRow(position, "Kaptan", "1.234", own);
        detailed.SetupRow(position, "Kaptan", 98765.4, own);
        Assert.Equal((Hex(positionColour), Hex(background)), (plain.rankText!.Color, plain.backgroundImage!.Color));
        Assert.Equal((Hex(positionColour), Hex(background)), (detailed.rankText!.Color, detailed.backgroundImage!.Color));
        Assert.Equal(position + ".", detailed.rankText.Text);
    }

    [Fact]
    public void The_plain_row_shows_its_text_the_detailed_row_groups_its_score_drops_its_outline_and_does_nothing_without_a_captain()
    {
        using var ui = new UiTestHarness();
        var canvas = (RectTransform)ui.Canvas().Transform;
        var plain = RankingRowFixture.Plain(canvas);
        // The tags must come through unchanged, as the text is expected exactly as given.
        plain.SetupRow(7, "<b>Dalga</b>", "12.345", false);
        Assert.Equal(("7.", "<b>Dalga</b>", "12.345"), (plain.rankText!.Text, plain.nameText!.Text, plain.pointText!.Text));

        var detailed = RankingRowFixture.Detailed(canvas);
        ui.Frame();
        detailed.SetupRow(12, "Rakip", 1234567.6, false);
        // N0 rounds 1234567.6 to 1234568 and groups it by the game's culture.
        Assert.Equal(string.Format(LocalizationManager.Culture, "{0:N0}", 1234567.6), detailed.pointText!.Text);
        Assert.False(detailed.textOutline!.Enabled);
        Assert.Equal(1, detailed.profileButton!.OnClick.ListenerCount);
        // SetupRow alone gives the row no captain, so a click has nothing to show; SetInfo is what
        // sets hasInfo.
        detailed.profileButton.OnClick.Invoke();
        Assert.False(detailed.hasInfo);
        detailed.SetInfo(new RankingInfo { playerName = "Rakip", playerId = 5 });
        Assert.Equal(("Rakip", true), (detailed.rowInfo.playerName, detailed.hasInfo));
    }
}
