/*
 * Tests the captain's own status displays: bonus times, experience text, buff row, cast bar and
 * respawn panel. The two theories call the text formatters directly. The facts change the
 * captain's state over a loopback session, step the client, and read the HUD parts inside the
 * client's world. The session is created with each test instance and disposed after it, so no buff
 * or sinking leaks into another test.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The captain's own HUD against the game's server on loopback: the buff row's order, the cast bar
/// only for skills that ask for it, and the respawn countdown with its one command.
/// </summary>
public class StatusHudTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;
    HudCombatLayout.Parts Parts => combat.Client.Hud!.Combat;

    /// <summary>
    /// From a whole day on the seconds are dropped: 93,789 seconds read "1g 2s 3d". Below that the
    /// days are dropped, so 7,384 reads "2s 3d 4sn". Negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(1 * 86400 + 2 * 3600 + 3 * 60 + 9, "1g 2s 3d")]
    [InlineData(2 * 3600 + 3 * 60 + 4, "2s 3d 4sn")]
    [InlineData(0, "0s 0d 0sn")]
    [InlineData(-5, "0s 0d 0sn")]
    public void Bonus_times_read_days_hours_minutes_from_a_whole_day_on_else_hours_minutes_seconds(long seconds, string text) =>
        Assert.Equal(text, UIBuffs.RemainingText(seconds));

    /// <summary>
    /// A next-level total of 0 leaves out the slash and second number. A pending level adds a
    /// bullet with more text behind it, hence the comparison of the start only.
    /// </summary>
    [Theory]
    [InlineData(1, 500, 10000, false, "Lv.1: (500/10.000)")]
    [InlineData(1, 10000, 10000, true, "Lv.1: (10.000/10.000) • ")]
    [InlineData(10, 2145000, 0, false, "Lv.10: (2.145.000)")]
    public void The_experience_text_groups_in_the_language_and_names_the_pending_level_quests(int level, long total, long next, bool pending, string start)
    {
        var text = UIExperienceBar.Status(level, total, next, pending);
        Assert.StartsWith(start, text);
        Assert.Equal(pending, text.Contains(" • "));
    }

    [Fact]
    public void Buff_slots_run_buff_buff_repair_bonus()
    {
        // The sources are set in the same server call; the row must still order them by kind.
        Session.OnServer(() =>
        {
            var captain = Session.ServerShip!;
            foreach (var name in new[] { "Speed", "powdertest" })
                captain.skills!.buffs.Add(new Buff((BuffSkill)ScriptableSkill.All.Values.Single(s => s.name == name), 1));
            captain.isRepairing = true;
            captain.GetComponent<PlayerPremiumBonuses>()!.AddBonus("DROP", 0, 2, 3);
        });
        // Reads the captions in child order, which is the order being tested.
        string[] Captions() => Session.OnClient(() => Enumerable.Range(0, Parts.Buffs.panel!.Transform.ChildCount)
            .Select(i => Parts.Buffs.panel.Transform.GetChild(i).GetComponent<UIBuffSlot>()!.caption!.Text).ToArray());
        // Waits for the count alone, so a wrong order fails at the next line with both lists shown
        // instead of timing out.
        Assert.True(combat.Client.StepUntil(() => Captions().Length == 4), string.Join(",", Captions()));
        Assert.Equal(["S", "P", "R", "DB"], Captions());
    }

    [Fact]
    public void The_cast_bar_stays_hidden_for_a_skill_that_does_not_ask_for_it()
    {
        var repair = Session.OnClient(() => Session.Ship.skills!.skills.ToList().FindIndex(s => s.data is TargetHealSkill));
        // Guards the premise: if this skill ever asked for a cast bar, the test would no longer
        // cover the hidden case.
        Assert.False(Session.OnClient(() => Session.Ship.skills!.skills[repair].showCastBar));
        Session.OnClient(() => ((PlayerSkills)Session.Ship.skills!).TryUse(repair, ignoreState: true));
        combat.Client.StepFor(0.5);
        Assert.False(Session.OnClient(() => Parts.Cast.panel!.ActiveSelf));
    }

    [Fact]
    public void A_sunk_captain_waits_out_the_respawn_delay_and_one_click_sends_one_respawn()
    {
        var (sloop, _) = combat.Ship("Pirate Sloop", new Vector3(-4, 0, 8));
        // The damage is far above the captain's health, so one hit sinks her and starts the
        // respawn countdown.
        Session.OnServer(() => sloop.GetComponent<Combat>()!.DealDamageAt(Session.ServerShip!, 1_000_000, 0, 0, isSkillDamage: true, 15));
        var respawn = Parts.Respawn;
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => respawn.panel!.ActiveSelf)), "no respawn panel");
        Assert.False(Session.OnClient(() => respawn.button!.Interactable));
        Assert.Equal("5", Session.OnClient(() => respawn.countdownText!.Text));
        // With 4.7 of the 5 seconds gone, about 0.3 remain and the text still reads "1": the
        // countdown rounds up. The next 0.4 carries it past 5 and unlocks the button.
        combat.Client.StepFor(4.7);
        Assert.False(Session.OnClient(() => respawn.button!.Interactable));
        Assert.Equal("1", Session.OnClient(() => respawn.countdownText!.Text));
        combat.Client.StepFor(0.4);
        Assert.True(Session.OnClient(() => respawn.button!.Interactable), "the button stayed locked past 5 s");
        // Counted before the click, so the later comparison shows that this click sent exactly one
        // command.
        var sent = Session.Received(nameof(Player.CmdRespawn));
        combat.Client.Click(respawn.button!);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.health!.current) > 0, 20), "the captain did not come back");
        Assert.Equal(sent + 1, Session.Received(nameof(Player.CmdRespawn)));
        // One more frame lets the panel react to the restored health before it is checked.
        combat.Client.Frame();
        Assert.False(Session.OnClient(() => respawn.panel!.ActiveSelf));
    }
}
