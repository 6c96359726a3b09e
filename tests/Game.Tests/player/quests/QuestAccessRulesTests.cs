/*
 * Checks the quest rules by calling them directly, with no server or client running. Definitions
 * are either made on the spot, where class and name are what matter, or taken from the game's
 * content. One starter captain is created for each test, and the visibility tests change its
 * level, journal and promotion list inside the world's scope. Expiry is tested with times passed
 * in as numbers, so no clock is involved.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Tests.Database;
using Zav.Game.Tests.Players;

namespace Zav.Game.Tests.Quests;

/// <summary>The quest families, slots, visibility and expiry as pure rules over definitions and one captain.</summary>
public sealed class QuestAccessRulesTests : IDisposable
{
    readonly StoreTestWorld world = new();
    readonly Player captain;

    public QuestAccessRulesTests()
    {
        using var scope = world.World.Enter();
        captain = PlayerTemplates.Starter.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Player>()!;
        // Raises the level cap so that the levels up to 4 set by the visibility theory fit below
        // it.
        captain.level!.max = 10;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// A kind without a branch of its own, such as "Location", becomes a LocationQuest.
    /// </summary>
    static ScriptableQuest Make(string kind, string name) => kind switch
    {
        "Kill" => Asset.Create<KillQuest>(name),
        "Daily" => Asset.Create<DailyQuest>(name),
        "Event" => Asset.Create<EventQuest>(name),
        _ => Asset.Create<LocationQuest>(name),
    };

    /// <summary>
    /// Neither name nor class settles the family alone: NAV27-Level-03 is a level quest as a kill
    /// quest, but takes the daily slot and is unplayable as a daily. A starter daily leaves the
    /// daily slot free, and a retired damage daily still uses it although it cannot be played.
    /// </summary>
    [Theory]
    [InlineData("Kill", "NAV27-Level-03", true, false, false, false, true)]
    [InlineData("Daily", "NAV27-Level-03", false, false, true, false, false)]
    [InlineData("Event", "NAV27-Level-03", false, false, false, false, false)]
    [InlineData("Daily", "NAV28-Starter-09", false, true, false, false, true)]
    [InlineData("Location", "NAV28-Starter-09", false, true, false, false, true)]
    [InlineData("Event", "NAV28-Starter-09", false, false, false, false, false)]
    [InlineData("Daily", "NAV26-L05-Hunt", false, false, true, false, true)]
    [InlineData("Daily", "NAV26-L05-ShipDamageDaily", false, false, true, true, false)]
    [InlineData("Kill", "NAV26-L05-Hunt", false, false, false, false, false)]
    [InlineData("Location", "Harbour-Errand", false, false, false, false, false)]
    public void Families_follow_the_name_and_the_class(string kind, string name, bool level, bool starter, bool dailySlot, bool retired, bool playable)
    {
        var quest = Make(kind, name);
        Assert.Equal((level, starter, dailySlot, retired, playable),
            (QuestAccessRules.IsLevelQuest(quest), QuestAccessRules.IsStarterQuest(quest), QuestAccessRules.UsesDailySlot(quest),
             QuestAccessRules.IsRetiredDamageDaily(quest), QuestAccessRules.IsPlayable(quest)));
    }

    /// <summary>
    /// The arguments are whether the new quest is a daily, the dailies and level quests held, and
    /// the daily limit. A held level quest blocks both kinds and a held daily blocks a level quest,
    /// while another daily is blocked only at the limit: one held of two passes, two of two does
    /// not.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 0, 1, "")]
    [InlineData(true, 0, 0, 1, "")]
    [InlineData(true, 0, 1, 2, QuestAccessRules.LevelBlocksKey)]
    [InlineData(false, 0, 1, 1, QuestAccessRules.LevelBlocksKey)]
    [InlineData(false, 1, 0, 2, QuestAccessRules.DailyBlocksLevelKey)]
    [InlineData(true, 1, 0, 1, QuestAccessRules.DailySlotLimitKey)]
    [InlineData(true, 1, 0, 2, "")]
    [InlineData(true, 2, 0, 2, QuestAccessRules.DailySlotLimitKey)]
    public void Slots_block_in_order(bool daily, int dailyCount, int levelCount, int dailyLimit, string reason) =>
        Assert.Equal(reason, QuestAccessRules.SlotBlockReason(daily, dailyCount, levelCount, dailyLimit));

    /// <summary>
    /// A required level of 0 acts like 1: with exactLevelOnly the quest shows at level 1 and not at
    /// 2. Required level 3 shows at 4 only without that flag.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1, true)]
    [InlineData(1, false, 1, true)]
    [InlineData(0, true, 1, true)]
    [InlineData(0, true, 2, false)]
    [InlineData(3, false, 2, false)]
    [InlineData(3, false, 4, true)]
    [InlineData(3, true, 4, false)]
    public void A_quest_shows_from_its_level_or_only_at_it(int requiredLevel, bool exactLevelOnly, int level, bool visible)
    {
        var quest = (KillQuest)Make("Kill", "NAV27-Level-Test");
        quest.requiredLevel = requiredLevel;
        quest.exactLevelOnly = exactLevelOnly;
        using var scope = world.World.Enter();
        captain.level!.current = level;
        Assert.Equal(visible, QuestAccessRules.CanSee(captain, quest));
    }

    [Fact]
    public void A_predecessor_must_be_completed_and_a_level_up_requirement_never_shows_as_a_plain_quest()
    {
        var first = QuestRig.Definition("NAV28-Starter-01-FirstHunt");
        var second = QuestRig.Definition("NAV28-Starter-02-Salvage");
        using var scope = world.World.Enter();
        Assert.True(QuestAccessRules.CanSee(captain, first));
        Assert.False(QuestAccessRules.CanSee(captain, second));
        // Adding a completed record is enough to unlock the successor; the accept time of 0 plays
        // no part in it.
        captain.quests!.quests.Add(new Quest(first, 0) { completed = true });
        Assert.True(QuestAccessRules.CanSee(captain, second));

        // The predecessor is still completed here, so the promotion list alone hides the quest
        // again.
        captain.experience!.promotionQuests.Add(second.name);
        Assert.False(QuestAccessRules.CanSee(captain, second));
        // Without a captain even the quest that has no predecessor stays hidden.
        Assert.False(QuestAccessRules.CanSee(null, first));
    }

    [Fact]
    public void A_daily_expires_one_second_after_its_time_limit_and_at_once_when_cancelled()
    {
        var daily = (DailyQuest)QuestRig.Definition("NAV26-L01-SharkDaily");
        var record = new Quest(daily, 1_000_000);
        // The limit is 600 seconds after acceptance: exactly 600 is still in time, and 601 is
        // expired.
        Assert.False(QuestAccessRules.Expired(record, 1_000_000 + 600));
        Assert.True(QuestAccessRules.Expired(record, 1_000_000 + 601));
        // The cancel time of 1 lies long before the time asked about, yet the record counts as
        // expired, and no time has passed since its acceptance.
        Assert.True(QuestAccessRules.Expired(record with { cancelledUntil = 1 }, 1_000_000));
        // A level quest has no time limit, so even the largest possible time does not expire it.
        Assert.False(QuestAccessRules.Expired(new Quest(QuestRig.Definition("NAV27-Level-01"), 0), long.MaxValue));
    }
}
