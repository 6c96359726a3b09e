/*
 * Feeds argument arrays to RegularNavMeshMovement.ReadRouteOptions and compares the returned pair
 * of route flag and rate with the expected one.
 */
using Zav.Game.MovementSystems;

namespace Zav.Game.Tests.Npc;

/// <summary>The route options as the command line gives them: "-zav-npc-agent" and the rate after "-zav-npc-route-hz".</summary>
public sealed class RouteOptionsTests
{
    /// <summary>
    /// 5 and -40 rise to 10, 500 drops to 120, and 0 passes unclamped. Text that is no number, a
    /// missing value and the joined "=" form all give 30.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--server", "-zav-npc-route-hz", "0" }, true, 0)]
    [InlineData(new[] { "-zav-npc-route-hz", "5" }, true, 10)]
    [InlineData(new[] { "-zav-npc-route-hz", "-40" }, true, 10)]
    [InlineData(new[] { "-zav-npc-route-hz", "60" }, true, 60)]
    [InlineData(new[] { "-zav-npc-route-hz", "500" }, true, 120)]
    [InlineData(new[] { "-zav-npc-route-hz", "abc" }, true, 30)]
    [InlineData(new[] { "-zav-npc-route-hz" }, true, 30)]
    [InlineData(new[] { "-zav-npc-route-hz=60" }, true, 30)]
    [InlineData(new[] { "-zav-npc-agent", "-zav-npc-route-hz", "90" }, false, 90)]
    [InlineData(new string[0], true, 30)]
    public void The_rate_is_the_next_argument_clamped_to_10_to_120_with_0_for_every_frame(string[] args, bool routes, int rate) =>
        Assert.Equal((routes, rate), RegularNavMeshMovement.ReadRouteOptions(args));
}
