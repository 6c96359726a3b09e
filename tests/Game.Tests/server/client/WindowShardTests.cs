/*
 * Checks how the shard setting divides the test classes, how claims go to one taker, which
 * settings are refused and how program classes are ordered. Shards come from Parse with explicit
 * values, so the process's own environment does not decide the results. The claims test creates
 * real folders under the temp path and deletes them itself.
 */
using Xunit.Sdk;

namespace Zav.Game.Tests.Client;

public class WindowShardTests
{
    /// <summary>
    /// Theories count too, since TheoryAttribute derives from FactAttribute.
    /// </summary>
    static readonly Type[] TestClasses = typeof(WindowShardTests).Assembly.GetTypes()
        .Where(t => t.GetMethods().Any(m => m.GetCustomAttributes(typeof(FactAttribute), true).Length > 0)).ToArray();

    static string CollectionOf(Type type) =>
        type.GetCustomAttributesData().FirstOrDefault(a => a.AttributeType == typeof(CollectionAttribute))?.ConstructorArguments[0].Value as string ?? "";

    [Fact]
    public void The_whole_suite_runs_every_test_class_in_the_game_tests_or_in_the_window_shards_never_both()
    {
        var gameTests = WindowShard.Parse("none");
        var shard = WindowShard.Parse("windows");
        // Without this guard a broken name lookup would pass the next check, every class simply
        // counting as a game test.
        Assert.True(TestClasses.Count(t => CollectionOf(t) == ClientWindowCollection.Name) > 20, "the window test classes were not found");
        // Unequal booleans mean exactly one side runs the class; both or neither fails.
        Assert.All(TestClasses, t => Assert.True(gameTests.Runs(CollectionOf(t)) != shard.Runs(CollectionOf(t)), t.FullName));
        Assert.All(TestClasses, t => Assert.True(WindowShard.Parse(null).Runs(CollectionOf(t)), t.FullName));
    }

    [Fact]
    public void Each_class_is_taken_by_one_process_of_a_run_and_runs_apart_share_nothing()
    {
        var run = "test-" + Guid.NewGuid().ToString("N");
        var first = WindowShard.Parse("windows", run).Claims!;
        var second = WindowShard.Parse("windows", run).Claims!;
        try
        {
            // Four attempts go through each instance, all at the same file in one folder, so a
            // single creation succeeds.
            var taken = Enumerable.Range(0, 8).AsParallel().Select(i => (i % 2 == 0 ? first : second).TryTake("Some.WindowTests")).ToList();
            Assert.Equal(1, taken.Count(t => t));
            Assert.True(WindowShard.Parse("windows", run + "-other").Claims!.TryTake("Some.WindowTests"), "another run found the class taken");
            Assert.Null(WindowShard.Parse("windows").Claims);
        }
        finally
        {
            Directory.Delete(first.Folder, recursive: true);
            Directory.Delete(first.Folder + "-other", recursive: true);
        }
    }

    /// <summary>
    /// The first two fail the run name's character check before any folder is made; the others
    /// match no known shard value.
    /// </summary>
    [Theory]
    [InlineData("windows", "../up")]
    [InlineData("windows", "a/b")]
    [InlineData("1/3", null)]
    [InlineData("all", null)]
    public void A_bad_setting_is_refused_naming_its_variable(string value, string? run)
    {
        var refused = Assert.Throws<InvalidOperationException>(() => WindowShard.Parse(value, run));
        Assert.Contains("ZAV_WINDOW_", refused.Message);
    }

    sealed class PlainTests;
    sealed class SignInProgramTests;
    [RunsTheProgram] sealed class HarbourWalkTests;
    [RunsTheProgram(AfterTheStartUp = true)] sealed class FloodTests;

    [Fact]
    public void Program_classes_start_first_then_those_kept_past_the_start_up_then_the_rest_each_in_its_order()
    {
        Type[] given = [typeof(PlainTests), typeof(FloodTests), typeof(SignInProgramTests), typeof(string), typeof(HarbourWalkTests)];

        var order = ProgramClassesFirst.Order(given, t => Reflector.Wrap(t)).ToList();

        // Three groups, each keeping its given order: PlainTests stays ahead of string, and
        // SignInProgramTests leads without carrying the attribute.
        Assert.Equal([typeof(SignInProgramTests), typeof(HarbourWalkTests), typeof(FloodTests), typeof(PlainTests), typeof(string)], order);
    }
}
