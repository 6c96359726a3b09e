/*
 * Exercises how Experience, Level and the quest journal of one ship move together under the
 * thresholds of a LevelManager. The constructor builds the ship once per test, StartAt gives it a
 * consistent level, in-level experience and total, and Complete fills the journal. A test then
 * assigns experience.current, whose setter also moves the total and tries to level up, and reads
 * the result back. Calls on the components go through OnServer because they need the world to be
 * entered.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Content;

namespace Zav.Game.Tests.Entities;

[Collection(ContentCollection.Name)]
public sealed class ExperienceTests : IDisposable
{
    /// <summary>
    /// Initializers run in textual order, so the content is active before the world exists; Dispose
    /// takes them down in reverse.
    /// </summary>
    readonly ContentFixtureFolder content = EntityContent.Activate();
    readonly EntityTestWorld t = new();
    readonly LevelManager manager;
    readonly Level level;
    readonly Experience experience;
    readonly PlayerQuests journal;
    int levelUps;

    public ExperienceTests()
    {
        manager = t.Add<LevelManager>("LevelManager");
        using (t.World.Enter())
        {
            var ship = new SceneObject("Ship");
            level = ship.AddComponent<Level>();
            experience = ship.AddComponent<Experience>();
            journal = ship.AddComponent<PlayerQuests>();
            var player = ship.AddComponent<Player>();
            // The level gate finds the journal through this reference, so setting it to null later
            // is enough to stop levelling.
            player.quests = journal;
            player.className = "Warrior";
            experience.level = level;
            level.ApplyServerLevelLimit(player.className);
        }
        experience.onLevelUp.AddListener(() => levelUps++);
    }

    public void Dispose()
    {
        t.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Only enters the world. Whether the code inside acts as server or client depends on
    /// t.World.IsServer, so the client tests use this helper too.
    /// </summary>
    void OnServer(Action action)
    {
        using (t.World.Enter()) action();
    }

    /// <summary>
    /// Only adds completed entries, keyed by the hash of the name. It triggers no level-up, so a
    /// test must assign experience or call TryLevelUp afterwards.
    /// </summary>
    void Complete(params string[] quests)
    {
        foreach (var name in quests) journal.quests.Add(new Quest { hash = StableHash.Of(name), completed = true });
    }

    /// <summary>
    /// The table holds cumulative thresholds and level n sits at index n - 1, so level 2 with 500
    /// in-level gives a total of 10000 + 500. A level outside the table makes the index throw.
    /// </summary>
    void StartAt(int startLevel, long inLevel = 0) => OnServer(() =>
    {
        level.current = startLevel;
        experience.SetSavedLevelAndExperience(startLevel, manager.experienceTable[startLevel - 1] + inLevel, inLevel);
    });

    /// <summary>
    /// A level's span is the next threshold minus its own. Level 10 has no next threshold, so its
    /// maximum and next total are 0 while Percent reads 1 instead of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 10000, 0f)]
    [InlineData(9, 700000, 0f)]
    [InlineData(10, 0, 1f)]
    public void The_default_table_gives_each_level_its_experience_and_the_top_level_is_full(int atLevel, long max, float percent)
    {
        StartAt(atLevel);
        Assert.Equal(10, level.max);
        OnServer(() =>
        {
            Assert.Equal(max, experience.max);
            Assert.Equal(percent, experience.Percent);
            Assert.Equal(atLevel == 10 ? 0 : manager.experienceTable[atLevel], experience.NextLevelTotalExperience);
        });
    }

    /// <summary>
    /// Level 2 costs 20000, so 35000 leaves 15000, which is short of the 40000 that level 3 needs,
    /// and one level-up results. The total grows by the full 35000: levelling spends in-level
    /// experience only.
    /// </summary>
    [Fact]
    public void With_the_level_quests_completed_experience_turns_into_levels()
    {
        StartAt(2);
        Complete("NAV27-Level-02-Patrol", "NAV27-Level-02-Convoy");
        OnServer(() => experience.current = 35000);
        Assert.Equal(3, level.current);
        Assert.Equal(15000, experience.current);
        Assert.Equal(1, levelUps);
        Assert.Equal(10000 + 35000, experience.totalExperience);
    }

    /// <summary>
    /// With one of two quests open the 35000 is kept whole, above the level's maximum of 20000.
    /// Once the journal is complete, TryLevelUp spends it without any new experience.
    /// </summary>
    [Fact]
    public void An_open_level_quest_keeps_the_level_and_completing_it_lets_the_waiting_experience_through()
    {
        StartAt(2);
        Complete("NAV27-Level-02-Patrol");
        OnServer(() => experience.current = 35000);
        Assert.Equal(2, level.current);
        Assert.Equal(35000, experience.current);

        Complete("NAV27-Level-02-Convoy");
        OnServer(experience.TryLevelUp);
        Assert.Equal(3, level.current);
        Assert.Equal(15000, experience.current);
    }

    /// <summary>
    /// Having no level quests keeps the gate closed rather than open. The completed event quest of
    /// level 3 does not count as one, so even 100000 against a need of 40000 changes nothing.
    /// </summary>
    [Fact]
    public void A_level_without_level_quests_never_levels_up()
    {
        StartAt(3);
        Complete("Harbour-Errand", "NAV27-Level-03-Event");
        OnServer(() => experience.current = 100000);
        Assert.Equal(3, level.current);
        Assert.Equal(100000, experience.current);
        Assert.Equal(0, levelUps);
    }

    /// <summary>
    /// Same quests and experience as in the case that reaches level 3; only the missing journal
    /// makes the difference.
    /// </summary>
    [Fact]
    public void Without_a_journal_nobody_levels_up()
    {
        StartAt(2);
        Complete("NAV27-Level-02-Patrol", "NAV27-Level-02-Convoy");
        level.GetComponent<Player>()!.quests = null;
        OnServer(() => experience.current = 35000);
        Assert.Equal(2, level.current);
    }

    /// <summary>
    /// The total starts at 10500 and loses the 500 that were really there, not 800, so it ends on
    /// the level 2 threshold.
    /// </summary>
    [Fact]
    public void Lowering_below_zero_stores_zero_and_the_total_falls_by_the_old_value_only()
    {
        StartAt(2, inLevel: 500);
        OnServer(() => experience.current = -300);
        Assert.Equal(0, experience.current);
        Assert.Equal(10000, experience.totalExperience);
    }

    /// <summary>
    /// The saved total is 5 below the limit, so adding 100 would wrap to a negative number without
    /// saturation. Level 10 is the top, so the 100 stays in-level.
    /// </summary>
    [Fact]
    public void The_total_saturates_instead_of_overflowing()
    {
        OnServer(() => experience.SetSavedLevelAndExperience(10, long.MaxValue - 5, 0));
        OnServer(() => experience.current = 100);
        Assert.Equal(long.MaxValue, experience.GetTotalExperienceForDatabase());
        Assert.Equal(10, level.current);
        Assert.Equal(100, experience.current);
        Assert.Equal(1f, experience.Percent);
    }

    /// <summary>
    /// No saved total is loaded here, so it has to come from the level 4 threshold of 70000 plus
    /// the 250 in-level.
    /// </summary>
    [Fact]
    public void The_total_is_derived_once_from_the_table_and_the_in_level_experience()
    {
        OnServer(() => level.current = 4);
        OnServer(() => experience.current = 250);
        Assert.Equal(70000 + 250, experience.GetTotalExperienceForDatabase());
    }

    /// <summary>
    /// Without an in-level argument the overload subtracts the old curve's start of the level, not
    /// the table's: a total of 4000 at level 3 leaves 1000, so that start is 3000 rather than
    /// 30000.
    /// </summary>
    [Fact]
    public void Legacy_rows_derive_the_in_level_experience_from_the_old_curve()
    {
        OnServer(() => experience.SetSavedLevelAndExperience(3, 4000));
        Assert.Equal(3, level.current);
        Assert.Equal(1000, experience.current);
        Assert.Equal(4000, experience.totalExperience);

        // A level above the cap is lowered to 10, and negative experience and totals become 0.
        OnServer(() => experience.SetSavedLevelAndExperience(40, -5, -7));
        Assert.Equal(10, level.current);
        Assert.Equal(0, experience.current);
        Assert.Equal(0, experience.totalExperience);

        // Raising the cap past the ten levels of the table lets level 11 through the clamp, and
        // the load then throws instead of inventing a threshold.
        level.max = 12;
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => OnServer(() => experience.SetSavedLevelAndExperience(11, 5000)));
        Assert.Equal("savedLevel", error.ParamName);
    }

    [Fact]
    public void The_game_master_override_checks_its_range_and_the_total()
    {
        OnServer(() => experience.ServerSetGameMasterProgress(5, 1234));
        Assert.Equal(5, level.current);
        Assert.Equal(1234, experience.current);
        Assert.Equal(145000 + 1234, experience.totalExperience);

        // Level 0, level 11 and negative experience all report targetLevel, including the last,
        // where the experience is the bad value.
        foreach (var (target, value) in new[] { (0, 0L), (11, 0L), (3, -1L) })
            Assert.Equal("targetLevel", Assert.Throws<ArgumentOutOfRangeException>(() => OnServer(() => experience.ServerSetGameMasterProgress(target, value))).ParamName);
        // 145000 plus long.MaxValue does not fit. Unlike the setter of current, the override
        // throws here instead of saturating.
        var overflow = Assert.Throws<OverflowException>(() => OnServer(() => experience.ServerSetGameMasterProgress(5, long.MaxValue)));
        Assert.Equal("Administrative XP cannot be persisted safely", overflow.Message);
        Assert.Equal(5, level.current);
    }

    /// <summary>
    /// The requirement with a null quest is left out of the promotion list. With the server role
    /// off, level 2 must still give 30000 - 10000 = 20000.
    /// </summary>
    [Fact]
    public void The_server_start_copies_the_table_and_promotion_quests_for_clients()
    {
        Assert.True(ScriptableQuest.TryGetByName("NAV27-Level-02-Patrol", out var quest));
        manager.levelUpRequirements = [new(3, quest), new(4, null)];
        OnServer(experience.OnStartServer);
        Assert.Equal(manager.experienceTable, experience.expTable);
        Assert.Equal(["NAV27-Level-02-Patrol"], experience.promotionQuests);

        t.World.IsServer = false;
        OnServer(() =>
        {
            level.current = 2;
            Assert.Equal(20000, experience.max);
            Assert.Equal(30000, experience.NextLevelTotalExperience);
        });
    }

    /// <summary>
    /// The current level is forced into 1 to max: 14 falls to 10 and 0 rises to 1. A class without
    /// a limit of its own keeps the maximum of 10 already set.
    /// </summary>
    [Fact]
    public void The_class_cap_bounds_the_current_level()
    {
        OnServer(() =>
        {
            level.current = 14;
            level.ApplyServerLevelLimit("Player");
            Assert.Equal(10, level.current);
            level.current = 0;
            level.ApplyServerLevelLimit("Pirate");
            Assert.Equal(1, level.current);
            Assert.Equal(10, level.max);
        });
    }

    /// <summary>
    /// The calls return with a warning instead of throwing, so the warnings are the evidence; only
    /// their start is compared.
    /// </summary>
    [Fact]
    public void Server_only_operations_refuse_to_run_on_a_client()
    {
        t.World.IsServer = false;
        OnServer(() =>
        {
            experience.TryLevelUp();
            experience.OnDeath();
        });
        Assert.Contains(t.Warnings, w => w.StartsWith("[Experience] TryLevelUp", StringComparison.Ordinal));
        Assert.Contains(t.Warnings, w => w.StartsWith("[Experience] OnDeath", StringComparison.Ordinal));
    }
}
