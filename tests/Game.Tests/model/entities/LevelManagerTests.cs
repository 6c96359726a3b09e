/*
 * Covers how LevelManager validates its table of cumulative thresholds, derives the experience per
 * level and caps levels by class. Each test makes its own EntityTestWorld, whose Errors list
 * collects what the manager logs, so silence is checked as well as the messages. Loading runs
 * inside the entered world.
 */
using Zav.Engine.Core;
using Zav.Game.Model;

namespace Zav.Game.Tests.Entities;

public class LevelManagerTests
{
    /// <summary>
    /// Shared ending of each rejection message; the comparison is exact, so it must match the
    /// logged text to the letter.
    /// </summary>
    const string Off = "; seviye ilerlemesi kapatıldı.";

    /// <summary>
    /// A null argument binds to the whole params array and means the manager keeps its default
    /// table; nothing is loaded in that case.
    /// </summary>
    static LevelManager Manager(EntityTestWorld t, params long[]? table)
    {
        var manager = t.Add<LevelManager>("LevelManager");
        if (table != null) using (t.World.Enter()) manager.LoadExperienceTable(table);
        return manager;
    }

    /// <summary>
    /// Level 10 is the last threshold and level 0 lies before the first, so both give 0 instead of
    /// an index error.
    /// </summary>
    [Fact]
    public void The_default_table_is_valid_and_gives_the_experience_of_each_level()
    {
        using var t = new EntityTestWorld();
        var manager = Manager(t, null);
        Assert.True(manager.experienceTableValid);
        Assert.Equal(10, manager.experienceTable.Count);
        Assert.Equal(10000, manager.GetMaxExpForLevel(1));
        Assert.Equal(700000, manager.GetMaxExpForLevel(9));
        Assert.Equal(0, manager.GetMaxExpForLevel(10));
        Assert.Equal(0, manager.GetMaxExpForLevel(0));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// A table needs at least two thresholds, a first one of 0 and strictly rising values; equal
    /// neighbours fail too. The index named is that of the first entry not above its predecessor,
    /// here 2 for 100, 50.
    /// </summary>
    public static TheoryData<long[]?, string> RejectedTables => new()
    {
        { null, "LevelManager: XP tablosu en az iki kümülatif eşik içermeli" + Off },
        { [0], "LevelManager: XP tablosu en az iki kümülatif eşik içermeli" + Off },
        { [5, 100], "LevelManager: XP tablosunun ilk eşiği Level 1 için 0 olmalı" + Off },
        { [0, 100, 100], "LevelManager: XP eşikleri artan sırada olmalı (index 2)" + Off },
        { [0, 100, 50, 200], "LevelManager: XP eşikleri artan sırada olmalı (index 2)" + Off },
    };

    [Theory]
    [MemberData(nameof(RejectedTables))]
    public void A_rejected_table_logs_one_error_and_switches_progression_off(long[]? table, string error)
    {
        using var t = new EntityTestWorld();
        // Loads directly instead of through the helper, since null must reach LoadExperienceTable
        // here and be rejected.
        var manager = t.Add<LevelManager>();
        using (t.World.Enter()) manager.LoadExperienceTable(table);
        Assert.False(manager.experienceTableValid);
        Assert.Equal(["[LevelManager] " + error], t.Errors);
        Assert.Equal(0, manager.GetMaxExpForLevel(1));
    }

    /// <summary>
    /// A class with a limit of its own ignores the fallback, so Archer gets 10 despite 3. Pirate
    /// has none and uses the fallback held within 1 and 10.
    /// </summary>
    [Theory]
    [InlineData("Player", 0, 10)]
    [InlineData("Warrior", 0, 10)]
    [InlineData("Archer", 3, 10)]
    [InlineData("Pirate", 0, 1)]
    [InlineData("Pirate", 4, 4)]
    [InlineData("Pirate", 40, 10)]
    public void The_level_cap_of_a_class(string className, int fallback, int cap)
    {
        using var t = new EntityTestWorld();
        var manager = Manager(t, null);
        Assert.Equal(cap, manager.GetMaxLevel(className, fallback));
        Assert.Empty(t.Errors);
    }

    /// <summary>
    /// Three thresholds support three levels, so the limit of 12 comes down to 3 with one logged
    /// error.
    /// </summary>
    [Fact]
    public void A_class_limit_above_what_the_table_supports_is_capped_and_logged()
    {
        using var t = new EntityTestWorld();
        var manager = Manager(t, 0, 100, 300);
        manager.classLevelLimits = [new("Player", 0), new("Warrior", 12)];
        int cap;
        using (t.World.Enter()) cap = manager.GetMaxLevel("Warrior", 1);
        Assert.Equal(3, cap);
        Assert.Equal(["[LevelManager] LevelManager: Warrior max level 12, XP tablosunun desteklediği sınırı (3) aşıyor."], t.Errors);
    }

    [Fact]
    public void The_first_manager_is_the_singleton_and_a_second_removes_its_own_object()
    {
        using var t = new EntityTestWorld();
        var first = Manager(t, null);
        var second = t.Add<LevelManager>("Second");
        // The duplicate gets a frame to be removed; checked earlier, it might still be there.
        t.World.RunFrames(1);
        using (t.World.Enter())
        {
            Assert.Same(first, LevelManager.singleton);
            Assert.True(second.SceneObject == null || second.SceneObject.IsDestroyed);
        }
    }
}
