/*
 * Drives the skills window of a client joined to a server on loopback, so a check can cover the
 * click, the command, the server's change and the state that comes back. Tests prepare the ship
 * and its skills on the server, open the window, then wait with StepUntil for the client to show
 * the change, since it does not arrive in the same step. Commands are counted on the server before
 * and after a click, with AwaitCommands in between. OnClient and OnServer run an action on the
 * side whose objects it touches. Two theories only call static helpers of UISkills.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Prefs;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Hud;
using Zav.Game.UI;

namespace Zav.Game.Tests.CaptainWindows;

/// <summary>
/// The skills window against the game's server on loopback: its key, the rows of learned, learnable,
/// passive and fully raised skills, one upgrade command per click, a cast from a click, the cooldown
/// shade, the skill-experience figure and a skill dragged onto the skill bar.
/// </summary>
public sealed class SkillsWindowTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;
    UISkills Window => Session.OnClient(() => Session.Client.Hud!.Canvas.SceneObject.GetComponent<UISkills>()!);
    bool Open => Session.OnClient(() => Window.panel!.ActiveSelf);
    /// <summary>
    /// Installs a simulated source only when none is set, so repeated reads return the same
    /// instance and its held keys are kept; the cast fails if another kind of source is in place.
    /// </summary>
    SimulatedInput Keys => Session.OnClient(() => (SimulatedInput)(InputState.Current.Source ??= new SimulatedInput()));

    int Index(string skill) => Session.OnClient(() => Session.Ship.skills!.GetSkillIndexByName(skill));

    /// <summary>
    /// Relies on the window keeping one child per skill in the order of the ship's skill list, so
    /// the skill's index is also its row's index. The window must be open and filled first.
    /// </summary>
    UISkillSlot Row(string skill)
    {
        var index = Index(skill);
        return Session.OnClient(() => Window.content!.GetChild(index).GetComponent<UISkillSlot>()!);
    }

    /// <summary>The list scrolled so that the skill's row stands in the middle of the window.</summary>
    void ScrollTo(string skill)
    {
        var index = Index(skill);
        Session.OnClient(() =>
        {
            var count = Window.content!.ChildCount;
            // The first row maps to 1 and the last to 0: with five rows, index 1 gives 1 - 1/4 =
            // 0.75. Math.Max keeps a single-row list from dividing by zero, and the float cast
            // avoids integer division.
            Window.content.GetComponentInParent<ScrollRect>()!.VerticalNormalizedPosition = 1 - index / (float)Math.Max(1, count - 1);
        });
        Session.Client.Frame(2);
    }

    void Tap(KeyCode key)
    {
        // The key is held for one full frame and released for another, so the client sees both the
        // press and the release and a second Tap counts as a new press.
        Keys.Press(key);
        Session.Client.Frame();
        Keys.Release(key);
        Session.Client.Frame();
    }

    void OpenWindow()
    {
        Session.Client.Click(Session.Bar.skillsButton!);
        Assert.True(Session.Client.StepUntil(() => Open && Session.OnClient(() => Window.content!.ChildCount) > 0));
        Session.Client.Frame();
    }

    /// <summary>
    /// Writes the changed copy back into the list, because a with expression leaves its source
    /// untouched. The ship must already have the skill. The client sees the change only after it is
    /// replicated, so callers wait for it.
    /// </summary>
    void OnServerSkill(string skill, Func<Skill, Skill> change) => Session.OnServer(() =>
    {
        var skills = Session.ServerShip!.skills!;
        var index = skills.GetSkillIndexByName(skill);
        skills.skills[index] = change(skills.skills[index]);
    });

    void GiveTokens(int amount) => Session.OnServer(() =>
    {
        Assert.True(ScriptableItem.TryGetByName("Castle Token", out var token));
        Assert.True(Session.ServerShip!.inventory!.Add(new Item(token), amount));
    });

    [Fact]
    public void R_toggles_only_the_skills_window_never_while_typing_and_after_a_bindings_reset_also_fires_the_repair_slot()
    {
        _ = Keys;
        InventoryButtonSteps.OpenInventory(Session.Client);
        Assert.True(Session.OnClient(() => Session.Bar.inventoryPanel!.ActiveSelf));
        Tap(KeyCode.R);
        Assert.True(Open, "R did not open the skills window");
        Assert.True(Session.OnClient(() => Session.Bar.inventoryPanel!.ActiveSelf), "R closed the inventory");
        Tap(KeyCode.R);
        Assert.False(Open, "R did not close the skills window");

        Session.Client.Click(Session.Client.Hud!.Chat.messageInput!);
        // A real keystroke reaches a client both as a key state and as typed text, so the test
        // supplies both while the chat field has the focus.
        Keys.Press(KeyCode.R);
        Session.Client.Input.TypeText("r");
        Session.Client.Frame();
        Keys.Release(KeyCode.R);
        Session.Client.Frame();
        Assert.False(Open, "typing r in the chat opened the window");
        Session.OnClient(() => Session.Client.Ui.Events.SetSelected(null));

        // The settings window's defaults put the repair on R: both answer the key.
        OnServerSkill("RepairTest", s => s with { cooldownEnd = 0 });
        // Half health gives the repair something to do, and with the cooldown cleared above and
        // the last damage set to time zero the slot can become ready.
        Session.OnServer(() =>
        {
            Session.ServerShip!.lastDamageReceivedTime = 0;
            Session.ServerShip.health!.current = Session.ServerShip.health.max / 2;
        });
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => Session.Ship.health!.current < Session.Ship.health.max)));
        Session.OnClient(() => InputManager.SetKey("RepairSkill", KeyCode.R));
        var uses = Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse));
        var repair = Session.OnClient(() => Session.Client.Hud!.Skillbar.content!.Find(PlayerSkillbar.RepairSlotIndex.ToString())!.SceneObject.GetComponent<UISkillbarSlot>()!);
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => repair.button!.Interactable)), "the repair slot never became ready");
        Tap(KeyCode.R);
        Session.AwaitCommands();
        Assert.True(Open);
        Assert.Equal(uses + 1, Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse)));
    }

    [Fact]
    public void An_unlearned_skill_shows_its_requirements_and_neither_casts_nor_drags_and_a_learned_passive_never_does()
    {
        GiveTokens(1);
        OpenWindow();
        var helmsman = Row("Helmsman");
        string Tip(bool requirements) => Session.OnClient(() => Session.Ship.skills!.SkillToolTip(Session.Ship.skills.skills[Index("Helmsman")], requirements));
        // The two tooltips must differ, or the comparison below could not tell which one the row
        // shows.
        Assert.NotEqual(Tip(false), Tip(true));
        Assert.Equal(Tip(true), Session.OnClient(() => helmsman.descriptionText!.Text));
        Assert.False(Session.OnClient(() => helmsman.cooldownOverlay!.ActiveSelf));
        Assert.False(Session.OnClient(() => helmsman.button!.Interactable));
        Assert.False(Session.OnClient(() => helmsman.dragAndDropable!.Dragable));
        // A castle skill is learned at the castle: this window's command would be dropped.
        Assert.False(Session.OnClient(() => helmsman.upgradeButton!.SceneObject.ActiveSelf), "a learn button for a castle skill");

        // Only the level changes, so what differs in the row afterwards comes from learning. The
        // row fetched earlier is read again, which relies on the window updating its rows in
        // place.
        OnServerSkill("Helmsman", s => s with { level = 1 });
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => helmsman.levelText!.Text) == "Seviye 1/10"));
        Assert.Equal(Tip(false), Session.OnClient(() => helmsman.descriptionText!.Text));
        Assert.False(Session.OnClient(() => helmsman.button!.Interactable), "a learned passive skill is clickable");
        Assert.False(Session.OnClient(() => helmsman.dragAndDropable!.Dragable), "a learned passive skill drags");
    }

    [Fact]
    public void A_learn_click_sends_one_upgrade_and_the_level_that_comes_back_offers_the_next_upgrade()
    {
        // The slowing shot is a shipped skill outside the castle's set, so this window raises it.
        Session.OnServer(() =>
        {
            Assert.True(ScriptableSkill.All.TryGetValue(StableHash.Of("Missile Slow"), out var slow));
            // Level 0 puts the skill in the list as not yet learned, which is what makes the row
            // offer learning instead of an upgrade.
            Session.ServerShip!.skills!.skills.Add(new Skill(slow) with { level = 0 });
        });
        OpenWindow();
        // OpenWindow is content with any row, while the added skill may arrive later. This waits
        // until the client's list has it and the window has a child at that index; Row would
        // otherwise ask for a missing child.
        Assert.True(Session.Client.StepUntil(() => Index("Missile Slow") >= 0 && Session.OnClient(() => Window.content!.ChildCount) > Index("Missile Slow")));
        Session.Client.Frame();
        var slowRow = Row("Missile Slow");
        // The skill was appended at the end of the list, so its row is scrolled into view before
        // the click.
        ScrollTo("Missile Slow");
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => slowRow.upgradeButton!.SceneObject.ActiveSelf)), "no learn button");
        Assert.Equal("Öğren", Session.OnClient(() => slowRow.upgradeButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text));
        var upgrades = Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUpgrade));
        Session.Client.Click(slowRow.upgradeButton!);
        Session.AwaitCommands();
        Assert.Equal(upgrades + 1, Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUpgrade)));
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => slowRow.levelText!.Text) == "Seviye 1/5"), Session.OnClient(() => slowRow.levelText!.Text));
        Assert.Equal("Geliştir", Session.OnClient(() => slowRow.upgradeButton!.GetComponentInChildren<TextLabel>(includeInactive: true)!.Text));
    }

    /// <summary>
    /// Missile Slow tops out at 5, so level 4 is still offered and 5 is not; at level 2 a false
    /// canUpgrade alone withholds the offer. Helmsman at 0 of 10 with canUpgrade true is refused
    /// only for being a castle skill.
    /// </summary>
    [Theory]
    [InlineData("Missile Slow", 0, true, true)]
    [InlineData("Missile Slow", 4, true, true)]
    [InlineData("Missile Slow", 5, true, false)]
    [InlineData("Missile Slow", 2, false, false)]
    [InlineData("Helmsman", 0, true, false)]
    [InlineData("Rocket Attak Skill", 1, true, false)]
    [InlineData(Zav.Game.Model.Skills.PrimaryAttackName, 1, true, false)]
    public void The_upgrade_is_offered_below_the_maximum_level_when_the_rules_allow_and_never_for_a_castle_skill(string skill, int level, bool canUpgrade, bool offered) =>
        Assert.Equal(offered, UISkills.OffersUpgrade(new Skill { hash = StableHash.Of(skill), level = level }, canUpgrade));

    [Fact]
    public void A_click_on_a_ready_attack_casts_it_through_the_skills_own_checks()
    {
        var (_, sloop) = combat.Ship("Pirate Sloop", new Vector3(-4, 0, 8));
        Session.OnClient(() => Session.Ship.RequestTargetSelection(sloop.netIdentity));
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == sloop));
        OpenWindow();
        var attack = Row(Zav.Game.Model.Skills.PrimaryAttackName);
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => attack.button!.Interactable)), "the ready attack is not clickable");
        var uses = Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse));
        Session.Client.Click(attack.button!);
        Session.AwaitCommands();
        Assert.Equal(uses + 1, Session.Received(typeof(PlayerSkills), nameof(PlayerSkills.CmdUse)));
    }

    /// <summary>
    /// The text is the seconds rounded to a whole number, so 2.4 reads 2, 2.6 reads 3 and 1.5 reads
    /// 2. The fill is remaining over cooldown, 2.4 / 10 = 0.24, and a zero cooldown gives 0 instead
    /// of dividing by zero.
    /// </summary>
    [Theory]
    [InlineData(2.4f, 10f, "2", 0.24f)]
    [InlineData(2.6f, 10f, "3", 0.26f)]
    [InlineData(0f, 10f, "0", 0f)]
    [InlineData(1.5f, 0f, "2", 0f)]
    public void The_cooldown_shows_rounded_seconds_and_the_share_still_to_run(float remaining, float cooldown, string text, float fill)
    {
        Assert.Equal(text, UISkills.CooldownText(remaining));
        Assert.Equal(fill, UISkills.CooldownFill(remaining, cooldown), 4);
    }

    [Fact]
    public void Only_a_learned_skill_shades_its_cooldown_the_figure_is_plain_and_a_dragged_skill_stays_on_the_bar()
    {
        // Cooldowns end at a point in server time, so the end is computed from the server's clock;
        // one reading serves both skills and leaves the learned level as what tells them apart.
        var now = Session.OnServer(() => NetworkTime.time);
        OnServerSkill("Rocket Attak Skill", s => s with { cooldownEnd = now + 10 });
        OnServerSkill("Helmsman", s => s with { cooldownEnd = now + 10 });
        Session.OnServer(() => ((PlayerSkills)Session.ServerShip!.skills!).skillExperience = 1234567);
        OpenWindow();
        var rocket = Row("Rocket Attak Skill");
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => rocket.cooldownOverlay!.ActiveSelf)), "no shade over the cooling rocket");
        Assert.InRange(Session.OnClient(() => rocket.cooldownCircle!.FillAmount), 0.5f, 1f);
        Assert.False(Session.OnClient(() => Row("Helmsman").cooldownOverlay!.ActiveSelf), "a skill not learned shades a cooldown");
        Assert.True(Session.Client.StepUntil(() => Session.OnClient(() => Window.skillExperienceText!.Text) == "1234567"));

        var rocketRow = Row("Rocket Attak Skill");
        var slot = Session.OnClient(() => Session.Client.Hud!.Skillbar.content!.Find("3")!.SceneObject.GetComponent<UISkillbarSlot>()!);
        Session.Client.Drag(rocketRow.dragAndDropable!, Session.Client.CenterOf(slot));
        var bar = Session.OnClient(() => Session.Ship.skillbar!);
        Assert.Equal("Rocket Attak Skill", Session.OnClient(() => bar.slots[3].reference));
        Assert.Equal("Rocket Attak Skill", Session.Client.Preferences.GetString(HudSession.Account + "_skillbar_3"));
        // A relog loads the bar from the stored preferences.
        Session.OnClient(() =>
        {
            // The reference is emptied first, so the value read afterwards can only come from
            // Load.
            bar.slots[3].reference = "";
            bar.Load();
        });
        Assert.Equal("Rocket Attak Skill", Session.OnClient(() => bar.slots[3].reference));
    }
}
