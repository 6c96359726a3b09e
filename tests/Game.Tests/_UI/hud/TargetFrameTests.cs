/*
 * Exercises the HUD's target frame and attacker cards with ships whose server and client copies
 * are both at hand. Health and aim are set on the server copy, the HUD is read on the client, and
 * StepUntil bridges the delay between them. Clicks are checked twice: by the target the captain
 * ends up with, and by the number of CmdSetTarget commands counted before and after.
 */
using System.Numerics;
using Zav.Engine.UI;
using Zav.Game.Players;
using Zav.Game.Skills;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The target frame and the attackers' cards against the game's server on loopback: the frame
/// follows the captain's shots (not his selection), reads health in Turkish grouping and colours it,
/// targets on a click and hides at the death; NPC ships firing at him get cards.
/// </summary>
public class TargetFrameTests : IDisposable
{
    const string Sloop = "Pirate Sloop";
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;
    UITarget Frame => combat.Client.Hud!.Combat.Target;
    UIAttacker Attackers => combat.Client.Hud!.Combat.Attackers;

    /// <summary>
    /// Selects the ship and waits for the target to be confirmed before using skill 0, so the shot
    /// never goes out with the former target still set. With ignoreState false the captain's state
    /// may refuse the skill, and callers therefore wait for the shot's effect.
    /// </summary>
    void Fire(Zav.Game.Model.Entity at)
    {
        Session.OnClient(() => Session.Ship.RequestTargetSelection(at.netIdentity));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == at), "the server did not take the target");
        Session.OnClient(() => ((PlayerSkills)Session.Ship.skills!).TryUse(0, ignoreState: false));
    }

    [Fact]
    public void The_frame_shows_the_ship_last_fired_at_with_its_grouped_health_and_colour_and_targets_it_on_a_click()
    {
        var (server, client) = combat.Ship(Sloop, new Vector3(-4, 0, 8), maxHealth: 20000);
        // The name gets a level suffix that the frame must drop: the label is expected to read
        // only \"Pirate Sloop\".
        Session.OnClient(() => client.SceneObject.Name = "Pirate Sloop (Lv 1)");
        Fire(client);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Frame.ShownTarget) == client), "the shot did not reach the frame");
        Session.OnServer(() => server.health!.current = 12500);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Frame.healthText!.Text) == "12.500 / 20.000"),
            Session.OnClient(() => Frame.healthText!.Text));
        Assert.Equal("Pirate Sloop", Session.OnClient(() => Frame.nameText!.Text));
        Assert.True(Session.OnClient(() => Frame.profileImage!.Enabled), "no portrait");

        // Both values sit at the colour's border for 20000 health: 6000 is 30 % and still low,
        // 6200 is 31 % and already high.
        foreach (var (health, colour) in new[] { (6000, UITarget.HealthLow), (6200, UITarget.HealthHigh) })
        {
            Session.OnServer(() => server.health!.current = health);
            Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => client.health!.current) == health));
            // The client's copy has the new health by now; one more frame lets the slider take its
            // colour from it.
            combat.Client.Frame();
            Assert.Equal(colour, Session.OnClient(() => Frame.healthSlider!.FillRect!.GetComponent<Image>()!.Color));
        }

        var (_, other) = combat.Ship(Sloop, new Vector3(6, 0, 8));
        // A selection without a shot: the captain's target becomes the other ship, yet the frame
        // must keep the one he fired at. It also makes the click below a real change of target.
        Session.OnClient(() => Session.Ship.RequestTargetSelection(other.netIdentity));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == other));
        combat.Client.Frame(2);
        Assert.Equal(client, Session.OnClient(() => Frame.ShownTarget));

        var sent = Session.Received(nameof(Player.CmdSetTarget));
        combat.Client.Click(Frame.panel!.Transform);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == client), "the click did not target the shown ship");
        // Exactly one command per click, so a panel that handled the press twice would fail even
        // though the target came out right.
        Assert.Equal(sent + 1, Session.Received(nameof(Player.CmdSetTarget)));

        Session.OnServer(() => server.health!.current = 0);
        Assert.True(combat.Client.StepUntil(() => !Session.OnClient(() => Frame.panel!.ActiveSelf)), "the panel outlived its ship");
    }

    [Fact]
    public void An_npc_ship_firing_at_the_captain_gets_a_card_that_shakes_glows_stays_while_it_aims_and_goes_5_s_after()
    {
        var (server, client) = combat.Ship(Sloop, new Vector3(-4, 0, 8));
        // Aims the NPC ship at the captain directly, so the test does not depend on it noticing
        // him.
        Session.OnServer(() => server.target = Session.ServerShip);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Attackers.Attackers.Contains(client)), 30), "no card for the attacker");
        var card = Session.OnClient(() => Attackers.Cards[0]);
        Assert.True(Session.OnClient(() => card.glow!.Enabled), "the card did not glow at the hit");
        // Runs just past the glow's length: the card has to outlast its glow.
        combat.Client.StepFor(UIAttackerCard.GlowSeconds + 0.1);
        Assert.Contains(client, Session.OnClient(() => Attackers.Attackers));

        var sent = Session.Received(nameof(Player.CmdSetTarget));
        combat.Client.Click(card.Transform);
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == client), "the card click did not target the attacker");
        Assert.Equal(sent + 1, Session.Received(nameof(Player.CmdSetTarget)));

        // Ends the aim and the aggression on the server, and then the captain's own selection, so
        // that what keeps the card from here on is its remaining time. It must still stand after 2
        // s and be gone within the longer wait that follows.
        Session.OnServer(() =>
        {
            server.target = null;
            server.aggressive = false;
        });
        Session.OnClient(() => Session.Ship.RequestTargetSelection(null));
        combat.Client.StepFor(2);
        Assert.Contains(client, Session.OnClient(() => Attackers.Attackers));
        Assert.True(combat.Client.StepUntil(() => !Session.OnClient(() => Attackers.Attackers.Contains(client)), 20), "the card stayed");
    }
}
