/*
 * Each test spawns an NPC ship, sinks it with a single blow dealt on the server and then follows
 * the outcome to the client. Changes are made inside Session.OnServer, what the player sees is
 * read inside Session.OnClient, and the StepUntil calls between them run the client on until the
 * new state has arrived. The loot tests need a fixed order: the wreck must show zero health and
 * loot, then become the captain's target, and only then be clicked. The remaining tests leave the
 * loot alone and check the experience bar, the level and the stored log after the same kill.
 */
using System.Numerics;
using Zav.Engine.UI;
using Zav.Game.Model;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The loot of a sunk NPC ship against the game's server on loopback: a click on the wreck in reach
/// opens the window, the gold and the rows follow the wreck's state, a take moves the item on the
/// server and the sparkle stops with the last of it. The kill also shows on the status bars.
/// </summary>
public class LootWindowTests : IDisposable
{
    /// <summary>
    /// The item names asserted in the first test, "Dalga Odunu" and "Driftwood", come from this
    /// ship's loot, so another ship here would need other names there.
    /// </summary>
    const string Stray = "Stray Pirate Sloop";
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;
    UILoot Loot => combat.Client.Hud!.Loot;

    /// <summary>
    /// Looks the row up by child position on each call, so a test holds no row across frames. It is
    /// also called inside other OnClient reads, so OnClient has to allow nesting.
    /// </summary>
    UILootSlot Row(int index) => Session.OnClient(() => Loot.content!.GetChild(index).GetComponent<UILootSlot>()!);

    [Fact]
    public void A_sunk_ship_in_reach_opens_its_loot_and_a_take_moves_the_item_to_the_captain()
    {
        var (server, wreck) = combat.Ship(Stray, new Vector3(0, 0, 5));
        // The damage is meant to exceed the ship's health by far, so that one blow sinks it; the
        // next wait proves that by asking for health zero on the client.
        Session.OnServer(() => Session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 1_000_000, 0, 0, isSkillDamage: true, 15));
        // Health and loot are polled together, because the sparkle and the later click only make
        // sense once the client sees both.
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => wreck.health!.current == 0 && wreck.inventory!.HasLoot())), "the wreck holds nothing");
        Assert.True(Session.OnClient(() => wreck.inventory!.lootIndicator!.IsEmitting), "no sparkle over the loot");

        Session.OnClient(() => Session.Ship.RequestTargetSelection(wreck.netIdentity));
        // The request is settled only when Ship.target reads the wreck on the client. Clicking
        // earlier would test a ship that is not yet targeted.
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == wreck));
        Session.OnClient(() => wreck.SelectFromWorldInput());
        combat.Client.Frame(2);
        Assert.True(Session.OnClient(() => Loot.panel!.ActiveSelf), "the click did not open the loot");

        // Emptying the gold serves two checks: the greyed gold line here, and the window closing
        // further down, where the one item must be the last thing left on the wreck.
        Session.OnServer(() => server.gold = 0);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => wreck.gold) == 0));
        // The wait ends as soon as the wreck's gold reads 0; one more frame gives the window time
        // to redraw from it.
        combat.Client.Frame();
        Assert.Equal(UILoot.EmptyGoldColor, Session.OnClient(() => Loot.goldText!.Color));
        Assert.False(Session.OnClient(() => Loot.goldButton!.Interactable));

        // The slot is replaced as a whole with the same item and only a new amount: 5,000,000 must
        // disable the row's button, and an amount of 1 must enable it again.
        Session.OnServer(() => server.inventory!.slots[0] = new ItemSlot(server.inventory.slots[0].item, 5_000_000));
        Assert.True(combat.Client.StepUntil(() => !Session.OnClient(() => Row(0).button!.Interactable)), "a stack that cannot fit was offered");
        Session.OnServer(() => server.inventory!.slots[0] = new ItemSlot(server.inventory.slots[0].item, 1));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Row(0).button!.Interactable)));
        // The row shows the localised name, while the captain's inventory is searched below for
        // "Driftwood", the name the server knows the item by.
        Assert.Equal("Dalga Odunu", Session.OnClient(() => Row(0).nameText!.Text));
        // A single item shows no amount.
        Assert.False(Session.OnClient(() => Row(0).amountOverlay!.ActiveSelf));

        // The server hands out loot only once the fight is over (the ship leaves ATTACKING 3 s after it).
        Assert.True(combat.Client.StepUntil(() => Session.OnServer(() => Session.ServerShip!.state) == "IDLE", 20));
        combat.Client.Click(Row(0).button!);
        // All slots have to be empty, not just slot 0, so this holds only while the wreck carries
        // a single stack.
        Assert.True(combat.Client.StepUntil(() => Session.OnServer(() => server.inventory!.slots.All(s => s.amount == 0))), "the take did not reach the server");
        Assert.True(Session.OnServer(() => Session.ServerShip!.inventory!.GetItemIndexByName("Driftwood")) >= 0, "the captain did not get the item");
        Assert.True(combat.Client.StepUntil(() => !Session.OnClient(() => Loot.panel!.ActiveSelf)), "the window stayed on an empty wreck");
        Assert.False(Session.OnClient(() => wreck.inventory!.lootIndicator!.IsEmitting));
    }

    [Fact]
    public void A_click_on_a_wreck_just_out_of_reach_sails_well_into_reach_and_opens_its_loot_there()
    {
        // On the clock throughout, so the wreck's time on the water passes as it does for a player.
        var client = combat.Client;
        // The wreck lies at 8 here against 5 in the other tests, where a click opens the loot at
        // once.
        var (server, wreck) = combat.Ship(Stray, new Vector3(0, 0, 8));
        Session.OnServer(() => Session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 1_000_000, 0, 0, isSkillDamage: true, 15));
        Assert.True(client.StepInRealTimeUntil(() => Session.OnClient(() => wreck.health!.current == 0 && wreck.inventory!.HasLoot()), 10));
        Session.OnClient(() => Session.Ship.RequestTargetSelection(wreck.netIdentity));
        Assert.True(client.StepInRealTimeUntil(() => Session.OnClient(() => Session.Ship.target) == wreck, 10));
        var reach = Session.OnClient(() => Session.Ship.interactionRange);
        // Guards the premise: if interactionRange grew to cover this distance, the window would
        // open without any sailing and the test would prove nothing.
        Assert.True(Session.OnClient(() => wreck.SceneObject.ActiveInHierarchy && Utils.ClosestDistance(Session.Ship, wreck) > reach), "the wreck lies in reach already");

        Session.OnClient(() => wreck.SelectFromWorldInput());
        Assert.True(client.StepInRealTimeUntil(() => Session.OnClient(() => Loot.panel!.ActiveSelf), 15), "the loot did not open on arrival");
        // The window may open while the ship is still under way, so the distance is measured only
        // after it has stopped.
        Assert.True(client.StepInRealTimeUntil(() => !Session.OnClient(() => Session.Ship.movement!.IsMoving()), 10));
        // Stopping at nine tenths of the reach or further out fails. With a reach of 5, the ship
        // would have to rest closer than 4.5.
        Assert.True(Session.OnClient(() => Utils.ClosestDistance(Session.Ship, wreck)) < reach * 0.9f, "the ship stopped on the edge of its reach");
        Assert.True(Session.OnClient(() => Loot.panel!.ActiveSelf));
    }

    [Fact]
    public void The_kill_fills_the_experience_bar_up_to_the_level_quests_and_the_bars_read_current_over_max()
    {
        var (server, _) = combat.Ship(Stray, new Vector3(0, 0, 5));
        Session.OnServer(() => Session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 1_000_000, 0, 0, isSkillDamage: true, 15));
        // Checked with no StepUntil after the blow, so a failure here lies with the server's
        // reward and not with its way to the client.
        Assert.True(Session.OnServer(() => server.health!.current == 0 && Session.ServerShip!.experience!.totalExperience > 0),
            "the kill paid no experience on the server: " + KillState(server));
        var parts = combat.Client.Hud!.Combat;
        // The suffix is fetched through its localisation key, so the check does not depend on the
        // language in use.
        var pending = Session.OnClient(() => Zav.Game.Model.Localization.LocalizationManager.Get(UIExperienceBar.PendingKey));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => parts.Experience.statusText!.Text).EndsWith(" • " + pending)),
            Session.OnClient(() => parts.Experience.statusText!.Text) + "; " + KillState(server));
        // The level stays at 1 with a full bar because no level quest is completed here; the test
        // below completes them first and reaches level 2 with the same blow.
        Assert.StartsWith("Lv.1: (10.000/10.000)", Session.OnClient(() => parts.Experience.statusText!.Text));
        var (health, mana) = Session.OnClient(() => (Session.Ship.health!, Session.Ship.mana!));
        Assert.Equal(Session.OnClient(() => health.current + " / " + health.max), Session.OnClient(() => parts.Status.healthStatus!.Text));
        Assert.Equal(Session.OnClient(() => mana.current + " / " + mana.max), Session.OnClient(() => parts.Status.manaStatus!.Text));
    }

    // What a kill left on both sides, for a failure that must tell where the experience stopped.
    string KillState(Zav.Game.MovementSystems.NPCShip server) =>
        Session.OnServer(() => $"server: sloop health {server.health!.current}, captain experience {Session.ServerShip?.experience?.totalExperience}, " +
            $"captains online {Player.onlinePlayers.Count}, captain health {Session.ServerShip?.health?.current}") +
        Session.OnClient(() => $"; client: experience {Player.localPlayer?.experience?.totalExperience}, bar active {combat.Client.Hud!.Combat.Experience.IsActiveAndEnabled}, " +
            $"connected {Zav.Engine.Networking.NetworkClient.Current.isConnected}");

    [Fact]
    public void A_captain_past_his_level_quests_reaches_level_2_on_the_kill_with_the_notice_and_a_stored_log_row()
    {
        Session.OnServer(() =>
        {
            // The quests must be in the journal as completed before the kill, since the level is
            // expected to rise from that one reward.
            var journal = Session.ServerShip!.quests!;
            // Single throws when a name is missing from the quests or stands there twice, so a
            // renamed quest fails here and not at the level check.
            foreach (var name in new[] { "NAV27-Level-01", "NAV27-Level-01-Promotion" })
                journal.quests.Add(new Quest(ScriptableQuest.All.Values.Single(q => q.name == name)) { completed = true });
        });
        var (server, _) = combat.Ship(Stray, new Vector3(0, 0, 5));
        Session.OnServer(() => Session.ServerShip!.GetComponent<Combat>()!.DealDamageAt(server, 1_000_000, 0, 0, isSkillDamage: true, 15));
        var bar = combat.Client.Hud!.Combat.Experience;
        // Only the level and the current value are compared; the maximum for level 2 is left open.
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => bar.statusText!.Text).StartsWith("Lv.2: (10.000/")),
            Session.OnClient(() => bar.statusText!.Text));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => combat.Client.Hud!.Notices.activeMessages.Count) > 0), "no reward notice");
        // The row is read back through the database, so the check covers what was stored and not
        // just what was shown. A row may have no message, hence the comparison with true.
        var logs = Session.OnServer(() => Game.Database.Database.singleton!.LoadCharacterLogs(HudSession.Account, 50));
        Assert.Contains(logs, row => row.message?.Contains("economy_npc_reward_") == true);
    }
}
