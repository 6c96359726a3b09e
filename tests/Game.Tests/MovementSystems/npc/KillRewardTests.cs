/*
 * Kills are made to happen on a rig-run server through rig.Sink, and what each side gets for them
 * is checked. Purse reads the captain's experience, gold, coins and log count in one server call;
 * a test takes it before the kill and compares it with a second reading, so only the difference
 * counts and the starting amounts don't matter. Log lines are read from the captain right after
 * the kill. Notices are looked up by client index, after the rig has run frames to let them
 * arrive.
 */
using System.Numerics;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;

namespace Zav.Game.Tests.Npc;

/// <summary>
/// The classic kill reward of a captain on a real server: a tower-type NPC's balanced experience,
/// gold and coins with their log line and notice; nothing for an economy NPC; the level balance;
/// a captain sunk by a captain or by an NPC.
/// </summary>
public sealed class KillRewardTests : IDisposable
{
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    Player Anne => rig.Ship;

    (long experience, long gold, long coins, int logs) Purse(Player captain) => rig.OnServer(() =>
        (captain.experience!.current, captain.gold, captain.itemMall!.coins, captain.logs.Count));

    [Theory]
    [InlineData("NpcTest Tower", 0, "LOC:log_exp_monster_killed_reward|NpcTest Tower(Clone)|5|40", "LOC:log_exp_reward|5|40")]
    [InlineData("NpcTest CoinTower", 3, "LOC:log_exp_monster_killed_reward_coin|NpcTest CoinTower(Clone)|5|40|3", "LOC:log_exp_reward_with_coin|5|40|3")]
    public void A_tower_type_npc_pays_its_killer_once_with_a_log_line_and_a_notice(string template, long coins, string logLine, string notice)
    {
        var tower = rig.Spawn<Monster>(template, new Vector3(20, 0, 20));
        var before = Purse(Anne);
        rig.Sink(Anne, tower);

        Assert.Equal((before.experience + 40, before.gold + 5, before.coins + coins, before.logs + 1), Purse(Anne));
        // Purse has just shown that one line was added, so the last entry is the one this kill
        // wrote.
        Assert.Equal(logLine, Anne.logs[^1].message);
        // Paid once: the loot window finds no gold to pay again.
        Assert.Equal(0, tower.gold);
        Assert.True(rig.RunUntil(() => rig.Notices[rig.Clients[0]].Shown.Contains((notice, 5f))), "the killer saw no reward notice");
    }

    [Fact]
    public void An_economy_npc_pays_nothing_here()
    {
        var monster = rig.Spawn<Monster>("NpcTest Economy", new Vector3(20, 0, 20));
        var before = Purse(Anne);
        rig.Sink(Anne, monster);
        // Time has to pass before the absence check below, otherwise a notice still on its way to
        // the client would be missed and the test would pass wrongly.
        rig.Advance(0.2);
        Assert.Equal(before, Purse(Anne));
        Assert.DoesNotContain(rig.Notices[rig.Clients[0]].Shown, n => n.message.StartsWith("LOC:log_exp", StringComparison.Ordinal));
    }

    /// <summary>
    /// The tower's even-level reward is 40. Five levels above the killer adds 10, a quarter; at
    /// that rate 25 levels would give 90, but the row expects 80, so the gain stops at double. A
    /// victim 25 levels below pays 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 40)]
    [InlineData(1, 26, 80)]
    [InlineData(26, 1, 0)]
    [InlineData(10, 15, 50)]
    public void The_experience_is_balanced_by_the_level_difference(int killerLevel, int victimLevel, long experience)
    {
        // The chained assignment runs right to left, so max is set before current and the level is
        // not above its maximum when it is written.
        var tower = rig.Spawn<Monster>("NpcTest Tower", new Vector3(20, 0, 20), t => t.level!.current = t.level.max = victimLevel);
        rig.OnServer(() => Anne.level!.current = Anne.level.max = killerLevel);
        var before = Purse(Anne).experience;
        rig.Sink(Anne, tower);
        Assert.Equal(before + experience, Purse(Anne).experience);
    }

    [Fact]
    public void Sinking_a_captain_pays_the_balanced_reward_with_the_turkish_line()
    {
        var bart = rig.GiveCaptain(rig.AddClient(), "Bart", new Vector3(10, 0, 0));
        rig.OnServer(() => Anne.level!.current = Anne.level.max = 30);
        var before = Purse(bart).experience;
        rig.Sink(bart, Anne);

        Assert.Equal(before + 200, Purse(bart).experience);
        const string line = "Anne adlı oyuncuyu batırdın. Ödül olarak 200 exp ödül kazandın.";
        Assert.Equal(line, bart.logs[^1].message);
        // Bart's client was added second, hence index 1; Anne, the victim here, is on client 0.
        Assert.True(rig.RunUntil(() => rig.Notices[rig.Clients[1]].Shown.Contains((line, 5f))));
    }

    [Theory]
    [InlineData(false, "NPC tarafından batırıldın.")]
    [InlineData(true, "Bart adlı oyuncu tarafından batırıldın.")]
    public void A_sunk_captain_is_told_and_logs_who_sank_it(bool byCaptain, string logLine)
    {
        Entity attacker = byCaptain
            ? rig.GiveCaptain(rig.AddClient(), "Bart", new Vector3(10, 0, 0))
            : rig.Spawn<Monster>("NpcTest Biter", new Vector3(-200, 0, -200));
        rig.Sink(attacker, Anne);

        Assert.Equal(0, Anne.health!.current);
        Assert.Equal(logLine, Anne.logs[^1].message);
        // The death notice is the same for both kinds of attacker; only the log line names who did
        // it.
        Assert.True(rig.RunUntil(() => rig.Notices[rig.Clients[0]].Shown.Contains((PlayerExperience.DefaultDeathMessage, 5f))), "the captain saw no death notice");
        // The check above compares with the constant itself and would accept any wording, so the
        // text is pinned separately.
        Assert.Equal("You died and lost experience.", PlayerExperience.DefaultDeathMessage);
    }
}
