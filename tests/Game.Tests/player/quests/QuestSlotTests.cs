/*
 * Checks the limits on open quests twice per case: the reason computed from the client's synced
 * journal, and the server's answer to an accept command. Records are put straight into the
 * server's journal with rig.Hold or accepted by command, and each client-side check that depends
 * on a server change first waits for that change to arrive. The promotion quest is tested the same
 * way, through its visibility on both sides and then its acceptance.
 */
using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Model.Localization;
using Zav.Game.Players;

namespace Zav.Game.Tests.Quests;

/// <summary>
/// Which quests a captain may take beside the open ones, as the client reads it (the reason the
/// window shows) and as the server decides it (the command by name), with the shipped quests.
/// </summary>
public sealed class QuestSlotTests : IDisposable
{
    const string SharkDaily = "NAV26-L01-SharkDaily";
    const string RouteDaily = "NAV26-L01-RouteDaily";
    readonly QuestRig rig = new();

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];

    /// <summary>
    /// Each row holds a description, the records held, the quest asked for and the key of the
    /// expected reason. An empty key means that no reason is given and the server accepts.
    /// </summary>
    public static TheoryData<string, string[], string, string> Cases => new()
    {
        { "an open level quest blocks a daily", ["NAV27-Level-01"], SharkDaily, QuestAccessRules.LevelBlocksKey },
        { "an open starter quest blocks a level quest", ["NAV28-Starter-01-FirstHunt"], "NAV27-Level-01", QuestAccessRules.LevelBlocksKey },
        { "a starter daily counts as a level record", ["+NAV28-Starter-04-Lookout", "NAV28-Starter-05-SharkWatch"], SharkDaily, QuestAccessRules.LevelBlocksKey },
        { "an open daily blocks a level quest", [SharkDaily], "NAV27-Level-01", QuestAccessRules.DailyBlocksLevelKey },
        { "one daily slot without VIP", [SharkDaily], RouteDaily, QuestAccessRules.DailySlotLimitKey },
        { "a retired daily takes no slot", ["NAV26-L01-ShipDamageDaily"], SharkDaily, "" },
        { "a retired daily is not playable", [], "NAV26-L01-ShipDamageDaily", PlayerQuests.AccessLockedKey },
        { "a completed quest blocks nothing", ["+NAV27-Level-01"], SharkDaily, "" },
    };

    /// <summary>Records named with a leading "+" are held completed; the others open, accepted now.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_open_records_decide_the_reason_and_the_server_agrees(string _, string[] held, string candidate, string key)
    {
        var ship = rig.Captain(Client);
        rig.Hold(ship, held.Select(h => rig.Accepted(h.TrimStart('+'), completed: h.StartsWith('+'))).ToArray());
        // Hold writes only on the server, while the reason is read from the client's copy; asking
        // before the records arrive would judge an emptier journal.
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.quests!.quests.Count == held.Length));

        var reason = rig.On(Client, () => rig.Copy(ship, Client)!.quests!.GetCannotAcceptReason(QuestRig.Definition(candidate)));
        // The text is built in the client's world, where the reason is built too. The slot and
        // blocking messages take the number 1 as argument; the locked message takes none.
        var expected = rig.On(Client, () => key switch
        {
            "" => "",
            PlayerQuests.AccessLockedKey => LocalizationManager.Get(key),
            _ => LocalizationManager.Get(key, 1),
        });
        Assert.Equal(expected, reason);

        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(candidate));
        // No row holds its own candidate, so finding it among the records means that the command
        // was accepted.
        Assert.Equal(key == "", rig.Records(ship).Contains(candidate));
    }

    [Fact]
    public void A_second_daily_needs_the_vip_bonus()
    {
        var ship = rig.Captain(Client);
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(SharkDaily));
        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(RouteDaily));
        // The second request is dropped without an exception; only the missing record shows the
        // refusal.
        Assert.Equal([SharkDaily], rig.Records(ship));

        rig.On(rig.Server, () => ship.premiumBonuses!.AddBonus("VIP", 1, 0, 0));
        // The bonus is added on the server, so the client's limit becomes 2 only after a sync,
        // which must precede the reason check.
        Assert.True(rig.RunUntil(() => rig.On(Client, () => rig.Copy(ship, Client)!.quests!.DailyQuestLimit) == 2), "the client did not see the second slot");
        Assert.Equal("", rig.On(Client, () => rig.Copy(ship, Client)!.quests!.GetCannotAcceptReason(QuestRig.Definition(RouteDaily))));

        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(RouteDaily));
        Assert.Equal([SharkDaily, RouteDaily], rig.Records(ship));
        // With two dailies against a limit of two the slots are full again, so the bonus adds one
        // slot and does not lift the limit.
        Assert.Equal("qj_daily_slot_limit", QuestAccessRules.SlotBlockReason(true, 2, 0, 2));
    }

    /// <summary>
    /// The promotion leads to level 2, so level 1 (2 - 1) sees it, while captains at or above the
    /// target do not.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void The_promotion_quest_shows_only_one_level_below_its_target(int level, bool visible)
    {
        var ship = rig.Captain(Client, level);
        var promotion = QuestRig.Definition("NAV27-Level-01-Promotion");
        Assert.Equal(visible, rig.On(rig.Server, () => QuestAccessRules.CanSee(ship, promotion)));
        // CanSee reads the level of the captain it is given, so the client's copy must have the
        // right level first.
        Assert.True(rig.RunUntil(() => rig.Copy(ship, Client)!.level!.current == level));
        Assert.Equal(visible, rig.On(Client, () => QuestAccessRules.CanSee(rig.Copy(ship, Client), promotion)));

        rig.Ask(Client, ship, journal => journal.RequestAcceptQuestDirect(promotion.name));
        // Acceptance follows visibility: asking by name does not get round a quest that is hidden.
        Assert.Equal(visible, rig.Records(ship).Contains(promotion.name));
    }
}
