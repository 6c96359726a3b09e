using Zav.Game.UI;

namespace Zav.Game.Tests.SpecialMap;

/// <summary>The leave countdown reads 3, 2, 1 whatever the clock's value when it was armed.</summary>
public sealed class LeaveCountdownTests
{
    [Theory]
    // At 1.1169989 s the clock plus three seconds, taken back, is 3.0000000000000004.
    [InlineData(1.1169989, 0, 3)]
    [InlineData(1.1169989, 0.5, 3)]
    [InlineData(1.1169989, 1.0, 2)]
    [InlineData(1.1169989, 2.5, 1)]
    // While armed it never reads 0: the leave goes out as the count reaches it.
    [InlineData(1.1169989, 3.0, 1)]
    [InlineData(100.0, 0, 3)]
    [InlineData(100.0, 5, 1)]
    public void The_countdown_shows_whole_seconds_from_three_down(double armedAt, double elapsed, int shown) =>
        Assert.Equal(shown, UISpecialMaps.LeaveCountdown(armedAt + UISpecialMaps.LeaveSeconds, armedAt + elapsed));
}
