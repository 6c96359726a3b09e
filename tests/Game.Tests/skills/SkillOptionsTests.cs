/*
 * Checks that two command-line switches each turn off one static cache flag of Skills. Each case
 * overrides the arguments, has Skills read them again and compares both flags.
 */
using Zav.Engine.Config;
using Zav.Game.Tests.Server;

namespace Zav.Game.Tests.SkillTests;

[Collection(CommandLineCollection.Name)]
public class SkillOptionsTests
{
    /// <summary>
    /// The last case pins exact matching: one argument carries a "=1" suffix and the other lacks
    /// its leading dash, so both caches stay on.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true, true)]
    [InlineData(new[] { "--server", "-zav-no-npc-speed-cache" }, false, true)]
    [InlineData(new[] { "-zav-no-skill-health-cache" }, true, false)]
    [InlineData(new[] { "-zav-no-npc-speed-cache", "-zav-no-skill-health-cache" }, false, false)]
    [InlineData(new[] { "-zav-no-npc-speed-cache=1", "zav-no-skill-health-cache" }, true, true)]
    public void Each_option_turns_its_cache_off_when_given_exactly(string[] args, bool speedCache, bool healthCache)
    {
        try
        {
            using (CommandLine.Override(args)) Zav.Game.Model.Skills.ReadOptionsFromCommandLine();
            Assert.Equal(speedCache, Zav.Game.Model.Skills.ServerMovementSpeedCacheEnabled);
            Assert.Equal(healthCache, Zav.Game.Model.Skills.ServerHealthBonusCacheEnabled);
        }
        finally
        {
            // The flags are static and outlive the test, so they are read again once the override
            // has ended, even when an assertion threw.
            Zav.Game.Model.Skills.ReadOptionsFromCommandLine();
        }
    }
}
