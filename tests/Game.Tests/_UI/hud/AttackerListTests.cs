/*
 * Feeds shots to the attackers' list through the static Raise methods of UIAttacker and reads back
 * its entries and visible cards. Ships are spawned on the server, but the client copies are used,
 * since the list belongs to the client's HUD. A frame runs after each shot so that the list takes
 * them one at a time.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Model;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.UI;

namespace Zav.Game.Tests.Hud;

/// <summary>The attackers' list as its feeds reach it, with a captain and NPC ships on loopback.</summary>
public class AttackerListTests : IDisposable
{
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    UIAttacker Attackers => combat.Client.Hud!.Combat.Attackers;

    [Fact]
    public void Only_others_ordinary_shots_at_the_captain_count_and_a_sixth_attacker_evicts_the_oldest()
    {
        // Six ships stand in a row 6 units apart, from x = -15 to x = 15.
        var ships = Enumerable.Range(0, 6).Select(i => combat.Ship("Pirate Sloop", new Vector3(-15 + 6 * i, 0, 12)).client).ToArray();
        var session = combat.Session;
        session.OnClient(() =>
        {
            // Three cases that must not count: the captain's own shot, a healing shot at him, and
            // a shot between two other ships.
            var captain = Player.localPlayer!;
            UIAttacker.RaiseProjectileFiredAt(captain, ships[0].Transform);
            UIAttacker.RaiseHealingProjectileFiredAt(ships[0], captain.Transform);
            UIAttacker.RaiseProjectileFiredAt(ships[0], ships[1].Transform);
        });
        combat.Client.Frame();
        Assert.Empty(session.OnClient(() => Attackers.Attackers));

        for (var i = 0; i < 5; i++)
        {
            session.OnClient(() => UIAttacker.RaiseProjectileFiredAt(ships[i], Player.localPlayer!.Transform));
            combat.Client.Frame();
        }
        // A repeated shot renews ships[0], which leaves ships[1] as the one longest silent when
        // the sixth ship fires.
        session.OnClient(() => UIAttacker.RaiseProjectileFiredAt(ships[0], Player.localPlayer!.Transform));
        combat.Client.Frame();
        session.OnClient(() => UIAttacker.RaiseProjectileFiredAt(ships[5], Player.localPlayer!.Transform));
        combat.Client.Frame();
        // The renewed ship keeps its first place, so eviction follows the latest shot and not the
        // position in the list.
        Assert.Equal([ships[0], ships[2], ships[3], ships[4], ships[5]], session.OnClient(() => Attackers.Attackers));
        Assert.Equal(5, session.OnClient(() => Attackers.Cards.Count(c => c.SceneObject.ActiveSelf)));
    }
}
