using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The shop's amount and price rules: what a typed amount becomes, and the repair question in 64 bits.</summary>
public class NpcShopAmountTests
{
    [Theory]
    [InlineData("abc", 50, 1)]
    [InlineData("", 50, 1)]
    [InlineData("0", 50, 1)]
    [InlineData("-4", 50, 1)]
    [InlineData("999", 50, 50)]
    [InlineData("99999999999", 50, 1)]
    [InlineData("7", 5, 5)]
    [InlineData("3", 3, 3)]
    public void A_typed_amount_becomes_a_whole_number_from_one_to_the_most(string typed, int most, int amount) =>
        Assert.Equal(amount, UINpcTrading.Clamp(typed, most));

    // 400 points at the largest price per point: 32-bit arithmetic would show a negative price.
    [Fact]
    public void The_repair_question_names_a_price_past_two_to_the_31st_in_full() =>
        Assert.Equal("Repair all Items for: 858993458800 gold?", UINpcTrading.RepairText(400L * int.MaxValue));
}
