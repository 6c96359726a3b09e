/*
 * Presses the touch bar of a captain at sea and compares what the bar shows on the client with
 * what the server receives. MobileSession starts client and server with the touch layout on,
 * OnServer changes the ship, hold or target, and StepUntil waits until the client has seen it. Tap
 * then touches a button, and Sent counts the skill commands that arrived. To prove that nothing
 * was sent, a test calls AwaitCommands before it compares the counts. Other HUD tests borrow
 * MobileSession and MobileBar.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Economy;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The touch layout for a captain at sea on the game's server over loopback, pressed with touches:
/// what each combat button sends, when it can be pressed, what the slots show of items and
/// ammunition, and the AUTO badges.
/// </summary>
public class MobileSkillbarTests
{
    public static readonly IReadOnlyDictionary<string, string> Mobile = new Dictionary<string, string> { [MobileLayoutSettings.MobileLayoutVariable] = "1" };

    /// <summary>A captain at sea with the touch layout shown.</summary>
    internal static HudSession MobileSession(string? language = null)
    {
        var session = new HudSession(language: language, environment: Mobile);
        var bar = MobileBar(session);
        // The session is handed out only once the bar is active, so callers can press buttons
        // straight away.
        if (session.Client.StepUntil(() => session.OnClient(() => bar.SceneObject.ActiveInHierarchy))) return session;
        // On failure the caller never gets the session and could not dispose it, so it is ended
        // here before the throw.
        session.Dispose();
        throw new Xunit.Sdk.XunitException("the touch layout did not show");
    }

    /// <summary>
    /// Inactive bars are included, because this is also called before the layout has shown.
    /// </summary>
    internal static UIMobileSkillbar MobileBar(HudSession session) =>
        session.OnClient(() => session.Client.World.Scene.FindObjectOfType<UIMobileSkillbar>(includeInactive: true)!);

    /// <summary>Finger 0 goes down on the component and lifts in the next frame.</summary>
    internal static void Tap(ClientScreenRig client, Component target)
    {
        // The point is taken once, so the finger lifts exactly where it went down and the touch
        // counts as a press, not a drag.
        var at = client.CenterOf(target);
        // The mouse is reported absent for the length of the touch, so that only the finger acts
        // as a pointer, and present again at the end.
        client.Input.MousePresent = false;
        client.Input.Touches.Add(new UiTouch(0, at, TouchPhase.Began));
        client.Frame();
        // The same finger may not be listed as both down and lifted, so its first entry goes
        // before the lifted one is added.
        client.Input.Touches.RemoveAll(t => t.Id == 0);
        client.Input.Touches.Add(new UiTouch(0, at, TouchPhase.Ended));
        client.Frame();
        client.Input.MousePresent = true;
    }

    static Monster Spawn<T>(HudSession session, string template, Vector3 offset) where T : Monster => session.OnServer(() =>
    {
        var ship = session.ServerShip!;
        ship.SpawnMonster(new ObjectTemplateReference(template), ship.Transform.Position + offset);
        // NPCShip is itself a Monster, so a search for Monster would also return ships; the exact
        // type is compared, and the nearest one is taken as the one just spawned. T must therefore
        // be the template's own class, not a base of it.
        var near = ship.World!.Scene.FindObjectsOfType<T>().Where(m => m.GetType() == typeof(T)).OrderBy(m => Vector3.Distance(m.Transform.Position, ship.Transform.Position)).First();
        // Kept from attacking and from wandering, so it stays near the place where it was put.
        near.aggressive = false;
        near.moveProbability = 0;
        // The target is set on the server only; callers have to wait until it reaches the client.
        ship.target = near;
        return (Monster)near;
    });

    /// <summary>
    /// Commands counted on their arrival at the server, not when the client sends them, so a count
    /// can lag behind a tap.
    /// </summary>
    int Sent(HudSession session, string command) => session.Received(typeof(PlayerSkills), command);

    [Fact]
    public void Touches_fire_the_attack_once_stop_it_open_the_cannonballs_and_leave_a_missing_skill_dead()
    {
        using var session = MobileSession();
        var client = session.Client;
        var bar = MobileBar(session);
        // The desktop bar must be hidden while the touch bar shows, otherwise both would offer the
        // same skills.
        Assert.False(session.OnClient(() => client.Hud!.Skillbar.panel!.ActiveSelf));
        Assert.NotNull(session.OnClient(() => bar.GetComponent<UIMobileControlLayout>()));

        Spawn<NPCShip>(session, "Pirate Sloop", new Vector3(-5, 0, 7));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target) != null), "the sloop was not targeted");
        var stop = session.OnClient(() => bar.cancelAttackButton!.GetComponent<Image>()!);
        // Half opacity is the stop button's idle look; full opacity means that an attack is
        // running.
        Assert.Equal(0.5f, session.OnClient(() => stop.Color.A));
        var used = Sent(session, nameof(PlayerSkills.CmdUse));
        Tap(client, bar.attackSlot!);
        Assert.True(client.StepUntil(() => Sent(session, nameof(PlayerSkills.CmdUse)) > used), "the attack touch sent nothing");
        // The wait above ends at the first command. Letting the rest arrive makes the next check
        // prove exactly one, so a touch that fired twice would fail.
        session.AwaitCommands();
        Assert.Equal(used + 1, Sent(session, nameof(PlayerSkills.CmdUse)));
        Assert.True(client.StepUntil(() => session.OnClient(() => stop.Color.A) == 1), "stop did not light up while attacking");
        Tap(client, bar.cancelAttackButton!);
        client.Frame();
        // The stop takes effect on the client itself, which is why a single frame is enough before
        // the button is dim again.
        Assert.True(session.OnClient(() => ((PlayerSkills)session.Ship.skills!).AutoAttackPaused));
        Assert.Equal(0.5f, session.OnClient(() => stop.Color.A));

        var cannonball = bar.cannonballSlot!;
        // A hidden label gives "(hidden)" instead of its old text, so a stale "∞" on a disabled
        // label cannot pass.
        Assert.Equal("∞", session.OnClient(() => cannonball.amountText!.Enabled ? cannonball.amountText.Text : "(hidden)"));
        Tap(client, cannonball);
        client.Frame();
        var panel = client.Hud!.Skillbar.ammoSelectionPanel!;
        Assert.True(session.OnClient(() => panel.isActive && !panel.isHarpoon));
        // The ammunition window is put away before the later tap, which it could otherwise cover.
        session.OnClient(() => panel.frame!.SceneObject.SetActive(false));

        session.OnServer(() =>
        {
            // The skill is taken away on the server, and the client's button follows once the
            // change has arrived.
            var skills = session.ServerShip!.skills!.skills;
            for (var i = 0; i < skills.Count; i++)
                if (skills[i].data is BallisticMissileSkill) skills.RemoveAt(i);
        });
        Assert.True(client.StepUntil(() => session.OnClient(() => bar.slowMissileSlot!.image!.Color) == UISkillbarSlot.EmptyColor), "the slow button did not go empty");
        Assert.False(session.OnClient(() => bar.slowMissileSlot!.button!.Interactable));
        // Both kinds of command are counted, since a skill can go out through either.
        var before = (Sent(session, nameof(PlayerSkills.CmdUse)), Sent(session, nameof(PlayerSkills.CmdUseImmediate)));
        // The attack is ended first, so that none of its own shots can change the counts while the
        // dead button is tested.
        session.OnClient(() => ((PlayerSkills)session.Ship.skills!).StopAttackingLocally());
        Tap(client, bar.slowMissileSlot!);
        client.Frame(3);
        session.AwaitCommands();
        Assert.Equal(before, (Sent(session, nameof(PlayerSkills.CmdUse)), Sent(session, nameof(PlayerSkills.CmdUseImmediate))));
    }

    [Fact]
    public void A_rocket_without_rockets_still_goes_out_and_a_shot_at_a_monster_without_harpoons_only_warns()
    {
        using var session = MobileSession();
        var client = session.Client;
        var bar = MobileBar(session);
        session.OnServer(() =>
        {
            var hold = session.ServerShip!.inventory!.slots;
            // Emptied slots are overwritten with the default value and not removed, so the hold
            // keeps its number of slots. Rockets are matched by name, harpoons by their ammunition
            // type.
            for (var i = 0; i < hold.Count; i++)
                if (hold[i].amount > 0 && (hold[i].item.name == "Rocket" || hold[i].item.data is AmmoItem { type: AmmoType.Harpoon })) hold[i] = default;
        });
        // Asks the client's copy of the skill, so it turns false only once the emptied hold has
        // arrived from the server.
        bool RocketReady() => session.OnClient(() =>
        {
            var skills = (PlayerSkills)session.Ship.skills!;
            return skills.CastCheckSelf(skills.skills.First(s => s.data is RocketAttakSkill), true);
        });
        Assert.True(client.StepUntil(() => !RocketReady()), "the rocket's own check still passes");
        // The button stays pressable although the skill's own check now fails: a rocket without
        // rockets is left for the server to judge.
        Assert.True(session.OnClient(() => bar.rocketSlot!.button!.Interactable));
        var immediate = Sent(session, nameof(PlayerSkills.CmdUseImmediate));
        Tap(client, bar.rocketSlot!);
        // Rockets go out through CmdUseImmediate, while the attack button uses CmdUse, hence the
        // different counter.
        Assert.True(client.StepUntil(() => Sent(session, nameof(PlayerSkills.CmdUseImmediate)) > immediate), "the rocket touch sent nothing");

        Spawn<Monster>(session, "Shark", new Vector3(7, 0, 5));
        // The pattern leaves out NPCShip, because an enemy ship would also match Monster and is
        // not what was spawned here.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.target is Monster and not NPCShip)), "the shark was not targeted");
        Assert.True(session.OnClient(() => TargetProjectileSkill.BlockedByNoHarpoons(session.Ship)));
        // Pressable as well, so that the touch can raise the warning; a disabled button would tell
        // the player nothing.
        Assert.True(session.OnClient(() => bar.attackSlot!.button!.Interactable));
        var notices = session.OnClient(() => client.Hud!.Notices.activeMessages.Count);
        var used = Sent(session, nameof(PlayerSkills.CmdUse));
        Tap(client, bar.attackSlot!);
        // The notice is raised on the client. The check after AwaitCommands then shows that the
        // shot never left it.
        Assert.True(client.StepUntil(() => session.OnClient(() => client.Hud!.Notices.activeMessages.Count) > notices), "no harpoon warning");
        session.AwaitCommands();
        Assert.Equal(used, Sent(session, nameof(PlayerSkills.CmdUse)));
    }

    [Theory]
    [InlineData(0, "broken")]
    [InlineData(20, "low")]
    [InlineData(-1, "none")]
    public void A_hotbar_item_is_tinted_by_its_wear(int durability, string wear)
    {
        using var session = MobileSession();
        var client = session.Client;
        var bar = MobileBar(session);
        // "none" picks an item that has no durability at all, so the row's -1 goes unused there;
        // the other rows use a figurehead that can wear out.
        var item = session.OnServer(() => wear == "none"
            ? new Item(ScriptableItem.All.Values.OfType<UsableItem>().First(d => new Item(d).maxDurability == 0))
            : TradeRig.ItemOf("Iron Figurehead") with { durability = durability });
        // Replaces the row's 20 by a twentieth of the item's maximum, so the item counts as nearly
        // worn out whatever its maximum: 100 would give 5.
        if (wear == "low") item = item with { durability = item.maxDurability / 20 };
        var name = session.OnServer(() => item.name);
        // The first empty slot of the hold, so the item displaces nothing the captain already has.
        var slot = session.OnServer(() => Array.FindIndex(session.ServerShip!.inventory!.slots.ToArray(), s => s.amount <= 0));
        session.OnServer(() => session.ServerShip!.inventory!.slots[slot] = new ItemSlot(item, 1));
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.inventory!.slots[slot].amount) == 1));
        // Skillbar index 11 is the first hotbar button, hotbarSkills[0]; 12 is the second. The
        // reference is an item's name, set on the client.
        session.OnClient(() => session.Ship.skillbar!.slots[11].reference = name);
        client.Frame(2);
        // Red marks an item at durability 0, magenta one that is nearly worn out, and white leaves
        // the picture untinted.
        var expected = wear switch { "broken" => new Color(1, 0, 0, 1), "low" => new Color(1, 0, 1, 1), _ => Color.White };
        Assert.Equal(expected, session.OnClient(() => bar.hotbarSkills[0].image!.Color));
    }

    [Fact]
    public void A_used_up_potion_keeps_its_hotbar_slot_and_fills_it_again_when_one_is_bought()
    {
        using var session = MobileSession();
        var client = session.Client;
        var bar = MobileBar(session);
        // A stackable item that the captain has none of, which puts the slot in the same state as
        // a potion just used up.
        var potion = session.OnServer(() => ScriptableItem.All.Values.OfType<UsableItem>()
            .First(i => i.maxStack > 1 && session.ServerShip!.inventory!.slots.All(s => s.amount <= 0 || s.item.name != i.name)).name);
        session.OnClient(() => session.Ship.skillbar!.slots[12].reference = potion);
        client.Frame(2);
        var hotbar = bar.hotbarSkills[1];
        // The picture goes empty but the reference must survive, or the slot could not fill itself
        // again later.
        Assert.Equal(UISkillbarSlot.EmptyColor, session.OnClient(() => hotbar.image!.Color));
        Assert.Equal(potion, session.OnClient(() => session.Ship.skillbar!.slots[12].reference));
        session.OnClient(() => session.Ship.skillbar!.Save());
        // The layout is kept per captain, under his object's name and the slot's index, so an item
        // out of stock is also remembered after a restart.
        Assert.Equal(potion, session.OnClient(() => client.Preferences.GetString(session.Ship.SceneObject.Name + "_skillbar_12")));

        session.OnServer(() => session.ServerShip!.inventory!.Add(new Item(ScriptableItem.All.Values.Single(i => i.name == potion)), 3));
        // Nothing touches the skillbar here: the sprite returns only because the kept name matches
        // an item in the hold again.
        Assert.True(client.StepUntil(() => session.OnClient(() => hotbar.image!.Sprite) != null), "the potion did not come back into its slot");
        Assert.Equal("3", session.OnClient(() => hotbar.amountText!.Text));
    }

    [Fact]
    public void An_instant_damage_skill_off_the_bar_takes_the_first_free_slot_and_its_badge_flips_and_survives_a_reload()
    {
        using var session = MobileSession();
        var client = session.Client;
        var bar = MobileBar(session);
        var rocket = session.OnClient(() => session.Ship.skills!.skills.First(s => s.data is RocketAttakSkill).name);
        session.OnClient(() =>
        {
            // The rocket is first taken off the bar wherever it stood. Then the gaps in slots 1 to
            // 4 are filled with a name that is no skill, so these slots are not free.
            var slots = session.Ship.skillbar!.slots;
            for (var i = 0; i < slots.Length; i++)
                if (slots[i].reference == rocket) slots[i].reference = "";
            for (var i = 1; i <= 4; i++) if (string.IsNullOrEmpty(slots[i].reference)) slots[i].reference = "Filler";
        });
        // Within this frame the touch bar finds the rocket without a slot and puts it into one by
        // itself.
        client.Frame();
        var taken = session.OnClient(() => Array.FindIndex(session.Ship.skillbar!.slots, s => s.reference == rocket));
        // With the lower slots taken, the first free one is at FunctionalColumns. AUTO flags
        // belong to skillbar slots, so the skill needs a slot to have one.
        Assert.Equal(PlayerSkillbar.FunctionalColumns, taken);
        Assert.Equal(rocket, session.OnClient(() => session.Ship.skillbar!.slots[taken].reference));

        var slot = bar.rocketSlot!;
        var badge = session.OnClient(() => (RectTransform)slot.autoBadge!.Transform);
        Assert.True(session.OnClient(() => badge.SceneObject.ActiveSelf));
        Assert.Equal((new Vector2(64, 44), new Vector2(1, 1), new Vector2(-4, -4)), session.OnClient(() => (badge.SizeDelta, badge.Pivot, badge.AnchoredPosition)));
        Assert.Equal(UIMobileSkillbar.AutoBadgeOff, session.OnClient(() => slot.autoBadgeImage!.Color));
        // While AUTO is off the badge is visible but its label is hidden; the tap below changes
        // colour and label together.
        Assert.False(session.OnClient(() => slot.autoLabel!.SceneObject.ActiveSelf));
        Tap(client, slot.autoBadge!);
        client.Frame();
        Assert.Equal(UIMobileSkillbar.AutoBadgeOn, session.OnClient(() => slot.autoBadgeImage!.Color));
        Assert.Equal(("AUTO", new Vector2(65, 18)), session.OnClient(() => (slot.autoLabel!.Text, slot.autoLabel.RectTransform.SizeDelta)));
        Assert.True(session.OnClient(() => slot.autoLabel!.SceneObject.ActiveSelf));
        session.OnClient(() =>
        {
            var skillbar = session.Ship.skillbar!;
            // The flags are wiped in memory only, so after Load the rocket's flag can come from
            // nowhere but what the tap stored.
            Array.Fill(skillbar.autoSkills, false);
            skillbar.Load();
        });
        Assert.True(session.OnClient(() => session.Ship.skillbar!.IsAutoEnabled(taken)), "the flag did not come back from the stored layout");

        session.OnClient(() =>
        {
            var slots = session.Ship.skillbar!.slots;
            // The rocket is removed and each empty slot the player may edit is filled, so there is
            // nowhere left to put it.
            slots[taken].reference = "";
            for (var i = 0; i < slots.Length; i++)
                if (session.Ship.skillbar.CanEditSlot(i) && string.IsNullOrEmpty(slots[i].reference)) slots[i].reference = "Filler";
        });
        client.Frame(2);
        // Without a slot there is no flag to switch, so the badge goes away, and the last check
        // shows that no filled slot was overwritten to make room.
        Assert.False(session.OnClient(() => badge.SceneObject.ActiveSelf));
        Assert.DoesNotContain(session.OnClient(() => session.Ship.skillbar!.slots.Select(s => s.reference).ToList()), r => r == rocket);
    }
}
