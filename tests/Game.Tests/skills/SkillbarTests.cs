/*
 * Tests the skill bar model on the client's copy of the captain. Each test reads or changes the
 * bar inside the client's world through On, and several then look at Prefs, where slots and auto
 * flags are kept under keys that start with "Anne_" and end with the slot index. Loading the bar
 * again from those keys stands for a relog.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Prefs;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Npc;
using Zav.Game.UI;

namespace Zav.Game.Tests.SkillTests;

/// <summary>The local captain's skill bar model over loopback: the first layout, what a relog keeps, the fixed slots and the auto flags.</summary>
public class SkillbarTests : IDisposable
{
    readonly NpcRig rig = new();

    public void Dispose() => rig.Dispose();

    World Client => rig.Clients[0];
    PlayerSkillbar Bar => rig.Copy<Player>(rig.Ship)!.skillbar!;

    /// <summary>
    /// Takes a function only, so callers that just perform actions return an unused 0.
    /// </summary>
    T On<T>(Func<T> read)
    {
        using (Client.Enter()) return read();
    }

    [Fact]
    public void A_fresh_captain_gets_the_attack_the_cancel_button_the_three_skills_the_four_menus_and_repair()
    {
        // ToArray runs the query while the client's world is still entered; a lazy query would run
        // after leaving it.
        var references = On(() => Bar.slots.Take(10).Select(s => s.reference).ToArray());
        Assert.Equal(new[]
        {
            "Normal Attack (Archer)", PlayerSkillbar.CancelAttack, "Rocket Attak Skill", "Ballistic Missile", "Speed",
            PlayerSkillbar.UtilityMenu, PlayerSkillbar.DodurMenu, PlayerSkillbar.HarpoonMenu, PlayerSkillbar.CannonballMenu, "RepairTest",
        }, references);
        Assert.All(On(() => Bar.slots.Skip(10).ToArray()), s => Assert.Equal("", s.reference));
        Assert.Equal(2, On(() => Prefs.GetInt("Anne_skillbar_layout_version")));
        // The first layout is also written to the preferences, one key per slot: slot 2 is stored
        // under "Anne_skillbar_2".
        Assert.Equal("Rocket Attak Skill", On(() => Prefs.GetString("Anne_skillbar_2")));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(24, true)]
    [InlineData(25, false)]
    [InlineData(-1, false)]
    public void Only_slots_one_to_four_and_ten_on_take_a_drag_or_a_drop(int slot, bool editable)
    {
        Assert.Equal(editable, On(() => Bar.CanEditSlot(slot)));
        // The assignment must refuse exactly the slots that CanEditSlot refuses, including 25 and
        // -1 beyond the two ends, without throwing.
        Assert.Equal(editable, On(() => Bar.AssignShortcut(slot, "Speed")));
        // The range test keeps 25 and -1 from indexing the array; the fixed slots must still hold
        // what they had.
        if (slot is >= 0 and < 25 && !editable) Assert.NotEqual("Speed", On(() => Bar.slots[slot].reference));
    }

    [Fact]
    public void Assigning_refuses_the_repair_the_attack_unknown_names_and_worthless_ammunition_but_takes_a_cannonball()
    {
        // Slot 11 is open to editing, so each refusal comes from the reference and not from the
        // slot.
        Assert.False(On(() => Bar.AssignShortcut(11, "RepairTest")));
        Assert.False(On(() => Bar.AssignShortcut(11, "Normal Attack (Archer)")));
        Assert.False(On(() => Bar.AssignShortcut(11, "No Such Skill")));
        Assert.False(On(() => Bar.AssignShortcut(11, "")));
        Assert.True(On(() => Bar.AssignShortcut(11, PlayerSkillbar.AmmoShortcutPrefix + "cannonball_hollow")));
        // The ammunition prefix is not enough by itself; the name after it must be known too.
        Assert.False(On(() => Bar.AssignShortcut(12, PlayerSkillbar.AmmoShortcutPrefix + "No Such Ball")));
    }

    [Fact]
    public void Moving_an_auto_rocket_moves_its_flag_and_a_relog_keeps_slots_and_flags()
    {
        On(() =>
        {
            Bar.ToggleAuto(PlayerSkillbar.RocketSlotIndex);
            Assert.True(Bar.IsAutoEnabled(PlayerSkillbar.RocketSlotIndex));
            Bar.ToggleAuto(PlayerSkillbar.SpeedSlotIndex);
            // The toggle has no effect on the speed slot, so a slot's content decides whether it
            // can fire by itself.
            Assert.False(Bar.IsAutoEnabled(PlayerSkillbar.SpeedSlotIndex));
            // Moves from slot 2 to the empty slot 12; the source must end up with neither
            // reference nor flag.
            Assert.True(Bar.MoveShortcut(PlayerSkillbar.RocketSlotIndex, 12));
            return 0;
        });
        Assert.True(On(() => Bar.IsAutoEnabled(12)));
        Assert.False(On(() => Bar.IsAutoEnabled(PlayerSkillbar.RocketSlotIndex)));
        Assert.Equal("", On(() => Bar.slots[PlayerSkillbar.RocketSlotIndex].reference));
        Assert.Equal(1, On(() => Prefs.GetInt("Anne_auto_12")));
        // The skill name is stored beside the flag, so that loading can tell whether the flag
        // still belongs to what the slot holds.
        Assert.Equal("Rocket Attak Skill", On(() => Prefs.GetString("Anne_auto_skill_12")));

        On(() =>
        {
            var bar = Bar;
            // Wipes the slots and flags in memory first, so whatever is there after Load must have
            // come from the preferences.
            for (var i = 0; i < bar.slots.Length; i++) bar.slots[i].reference = "";
            Array.Clear(bar.autoSkills);
            bar.Load();
            return 0;
        });
        Assert.Equal("Rocket Attak Skill", On(() => Bar.slots[12].reference));
        Assert.Equal("", On(() => Bar.slots[PlayerSkillbar.RocketSlotIndex].reference));
        Assert.True(On(() => Bar.IsAutoEnabled(12)));
        Assert.True(On(() => Bar.IsSkillAutoEnabled("Rocket Attak Skill")));
    }

    [Fact]
    public void An_auto_flag_stored_for_another_reference_is_dropped_at_load()
    {
        On(() =>
        {
            // Slot 3 holds "Ballistic Missile" in the first layout, so a flag stored for the
            // rocket skill does not match it.
            Prefs.SetInt("Anne_auto_3", 1);
            Prefs.SetString("Anne_auto_skill_3", "Rocket Attak Skill");
            Bar.Load();
            return 0;
        });
        Assert.False(On(() => Bar.autoSkills[3]));
        // The stale flag is cleared in the preferences as well, so it cannot return at a later
        // load.
        Assert.Equal(0, On(() => Prefs.GetInt("Anne_auto_3")));
    }

    /// <summary>
    /// The neighbours 999998 and 999999 pin the exact switch; below it the number is printed as
    /// plain digits.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(998, "998")]
    [InlineData(999998, "999998")]
    [InlineData(999999, "∞")]
    [InlineData(5000000, "∞")]
    public void Amounts_from_999999_on_read_as_infinite(int amount, string text) =>
        Assert.Equal(text, UISkillbarSlot.FormatAmount(amount));
}
