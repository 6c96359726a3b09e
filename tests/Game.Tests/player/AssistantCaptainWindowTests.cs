/*
 * Plays one continuous scene in the real client window, in which each step builds on the one
 * before: a refused F6, the VIP bonus, a granted run, a threat with low health, the retreat and
 * the repair. The keyboard is replaced by simulated input, while the bonus, the NPC ship and the
 * health are set directly on the server. After each server change the client is stepped until it
 * shows the effect, and screenshots are taken at three of the stages.
 */
using System.Numerics;
using Zav.Engine.Content;
using Zav.Engine.Core;
using Zav.Engine.Input;
using Zav.Engine.Networking;
using Zav.Game.Model.Localization;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Client;
using Zav.Game.Tests.Hud;
using Zav.Game.Tests.Rendering;

namespace Zav.Game.Tests.Players;

/// <summary>
/// The assistant captain in the client's window under Xvfb with the game's server on loopback:
/// F6 without "VIP" shows the notice; with it the run starts, and at a quarter of its health the
/// ship sails clear of an NPC ship beside it and repairs; kept as screenshots.
/// </summary>
[Collection(ClientWindowCollection.Name)]
public class AssistantCaptainWindowTests
{
    [DisplayFact]
    public void F6_needs_vip_and_a_running_autopilot_retreats_from_an_npc_ship_then_repairs()
    {
        using var session = new HudSession(SeaViewWindowTests.OpenWindow);
        var client = session.Client;
        // The assignment yields the new source, so the same object is installed in the client's
        // world and kept here for pressing keys.
        var input = client.OnWorld(() => (SimulatedInput)(InputState.Current.Source = new SimulatedInput()));
        var bot = session.OnClient(() => session.Ship.GetComponent<BotManager>()!);
        void F6()
        {
            // The frame after the release lets the client see the key up, so that the next call
            // counts as a new press.
            input.Press(KeyCode.F6);
            client.Frame();
            input.Release(KeyCode.F6);
            client.Frame();
        }

        F6();
        var notices = client.Hud!.Notices;
        // The expected text is translated the same way as the notice, so the check does not depend
        // on the client's language.
        var vipText = client.OnWorld(() => LocalizationManager.ParseAndTranslate(Player.BotVipNotice));
        Assert.Equal(vipText, client.OnWorld(() => notices.infoText!.Text));
        Assert.Equal((BotManager.StatusVipRequired, false), (bot.status, bot.IsRunning));
        client.Shot("assistant-01-vip-required.png");

        session.OnServer(() => session.ServerShip!.premiumBonuses!.activeBonuses[Player.VipBonus] =
            new DateTimeOffset(session.Server.Clock.UtcNow).ToUnixTimeSeconds() + 86400);
        // F6 is judged by what the client knows, so the second press has to wait until the bonus
        // has arrived there.
        Assert.True(client.StepUntil(() => session.OnClient(() => session.Ship.BotHasVip()), 20));
        F6();
        Assert.True(client.StepUntil(() => bot.IsRunning, 20), "the server granted no run: " + bot.status);
        Assert.DoesNotContain(bot.status, new[] { BotManager.StatusAwaitingServer, BotManager.StatusOff, BotManager.StatusReady });
        // Hunting nothing, the sloop is only a threat to sail clear of.
        session.OnClient(() => bot.SelectNpcChoice(""));

        var sloop = session.OnServer(() =>
        {
            var ship = session.ServerShip!;
            ship.SpawnMonster(new ObjectTemplateReference("Pirate Sloop"), ship.Transform.Position + new Vector3(-5, 0, 4));
            // The new ship is picked out as the nearest NPC ship; it was placed about 6.4 away,
            // from offsets of 5 and 4.
            var npc = ship.World!.Scene.FindObjectsOfType<NPCShip>().OrderBy(n => Vector3.Distance(n.Transform.Position, ship.Transform.Position)).First();
            // The sloop must neither fire nor wander: a hit would delay the repair, and movement
            // would change the distance checked at the end.
            npc.aggressive = false;
            npc.moveProbability = 0;
            ship.health!.current = ship.health.max / 4;
            ship.lastDamageReceivedTime = 0;
            return npc;
        });
        var netId = session.OnServer(() => sloop.netIdentity!.netId);
        Assert.True(client.StepUntil(() => session.OnClient(() => NetworkClient.Current.FindSpawned(netId)) != null, 20));
        Assert.True(client.StepUntil(() => bot.status == BotManager.StatusRetreating, 20), "no retreat: " + bot.status);
        // The condition is never true, so this simply runs 1.5 s of real time and the screenshot
        // shows the ship already under way.
        client.StepInRealTimeUntil(() => false, 1.5);
        client.Shot("assistant-02-retreating.png");
        Assert.True(client.StepInRealTimeUntil(() => bot.status is BotManager.StatusRepairStarted or BotManager.StatusRepairing, 60), "no repair: " + bot.status);
        Assert.True(client.StepUntil(() => session.OnServer(() => session.ServerShip!.isRepairing), 20), "the server never repaired");
        client.Shot("assistant-03-repairing.png");
        var distance = session.OnServer(() => Vector3.Distance(session.ServerShip!.Transform.Position, sloop.Transform.Position));
        Assert.True(distance > BotManager.RepairClearance, "repaired beside the NPC ship: " + distance);
    }
}
