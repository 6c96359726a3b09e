/*
 * Follows one shot from purchase to impact. The test buys twenty balls, selects them, targets an
 * NPC ship and uses skill 0, waiting after each request until the state the next one needs has
 * arrived. `WatchOneVolley` then steps the client a frame at a time and collects what it sees in a
 * `Watched`, with `CheckOnArc` comparing flying balls to the computed path. The assertions on the
 * collected counts come last, once the volley is over.
 */
using System.Numerics;
using Zav.Engine.Audio;
using Zav.Engine.Core;
using Zav.Engine.Time;
using Zav.Game.Economy;
using Zav.Game.Model;
using Zav.Game.Model.Settings;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.SkillEffects;
using Zav.Game.Skills;
using Zav.Game.Tests.Economy;

namespace Zav.Game.Tests.Hud;

/// <summary>
/// The dragonfire cannonball end to end against the game's server on loopback: bought from the
/// harbour's trader, chosen as the cannonball and fired as a broadside at an NPC ship, where the
/// client's own shot path hands every ball to a flame-headed fireball on the cannonball arc, and
/// only the real ball hisses, thuds and throws up water.
/// </summary>
public sealed class DragonfireBroadsideTests : IDisposable
{
    const string Dragonfire = "cannonball_dragonfire";
    readonly CombatHudSession combat = new();

    public void Dispose() => combat.Dispose();

    HudSession Session => combat.Session;

    /// <summary>
    /// Reads the server's hold, not the client's copy. The amount is tested first, so the item of
    /// an empty slot is not looked at.
    /// </summary>
    int ServerStock => Session.OnServer(() => Session.ServerShip!.inventory!.slots.Where(s => s.amount > 0 && s.item.name == Dragonfire).Sum(s => s.amount));

    /// <summary>
    /// Taken when a fireball is first seen. The plain values stay as they were at that moment,
    /// while `fireball` remains the live object, so its destruction can be checked later.
    /// </summary>
    sealed record Ball(TiamatFireballVisual fireball, bool cannonball, bool water, bool flameHead, float arc, Vector3 origin);

    sealed class Watched
    {
        public readonly List<Ball> Balls = new();
        /// <summary>
        /// Adds up over frames: one object that stood for three frames would count as 3. Zero
        /// therefore means that none was standing after any watched frame.
        /// </summary>
        public int ShotsLeftStanding;
        public int Hisses;
        public int Thuds;
        public int Splashes;
        /// <summary>
        /// Misses are kept as text, so the failing `Assert.Empty` prints where the ball was and
        /// where it belonged.
        /// </summary>
        public readonly List<string> ArcMisses = new();
    }

    [Fact]
    public void A_dragonfire_cannonball_bought_from_the_trader_flies_as_five_fireballs_on_the_arc_and_only_the_real_one_sounds_and_splashes()
    {
        var (serverTrader, trader) = Session.Meet("Trader");
        // The index found in the client's list is used on the server's list and in the buy request
        // as well, so both sides must hold the wares in the same order. A missing ware gives -1.
        var ware = Session.OnClient(() => Array.FindIndex(trader.trading!.saleItems, i => i.name == Dragonfire));
        Assert.True(ware >= 0, "the trader does not sell the dragonfire cannonball");
        var price = Session.OnServer(() => new Item(serverTrader.trading!.saleItems[ware]).buyPrice);
        // Exactly the price of twenty, so gold of 0 afterwards proves both that the purchase was
        // affordable and that it was charged in full.
        Session.OnServer(() => Session.ServerShip!.gold = price * 20);
        Session.OnClient(() => Session.Ship.GetComponent<PlayerNpcTrading>()!.RequestBuyItem(ware, 20));
        Assert.True(combat.Client.StepUntil(() => ServerStock == 20), "the purchase never reached the hold");
        Assert.Equal(0, Session.OnServer(() => Session.ServerShip!.gold));

        var ball = (AmmoItem)TradeRig.ItemOf(Dragonfire).data;
        // The wait above looked at the server's hold; the client has to have received the balls
        // too before it can select them.
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.inventory!.GetItemIndexByName(Dragonfire)) >= 0));
        Session.OnClient(() => ((PlayerEquipment)Session.Ship.equipment!).ChangeSelectedCannonball(ball));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => ((PlayerEquipment)Session.Ship.equipment!).selectedCannonball) == ball),
            "the dragonfire cannonball was never chosen");

        Session.OnClient(() => ClientSettings.Current.multiCannonballVisuals = true);
        var (_, target) = combat.Ship("Stray Pirate Sloop", new Vector3(12, 0, 3), maxHealth: 100000);
        Session.OnClient(() => Session.Ship.RequestTargetSelection(target.netIdentity));
        Assert.True(combat.Client.StepUntil(() => Session.OnClient(() => Session.Ship.target) == target));
        Session.OnClient(() => ((PlayerSkills)Session.Ship.skills!).TryUse(0, ignoreState: false));

        var seen = WatchOneVolley();
        // Five fireballs fly but the stock goes from 20 to 19: the volley costs one cannonball,
        // and the followers are only for show.
        Assert.Equal(19, ServerStock);
        Assert.Equal(0, seen.ShotsLeftStanding);
        Assert.Equal(5, seen.Balls.Count);
        Assert.All(seen.Balls, b => Assert.True(b.cannonball && b.flameHead, "a ball flew off the cannonball arc or without its flame head"));
        Assert.Empty(seen.ArcMisses);
        // Read after the flight, so the expected arc height below is right only while the target
        // has stayed where it was when the ball was launched.
        var to = Session.OnClient(() => target.Transform.Position);
        // Balls are listed in the order they were first seen, and the real one is expected at the
        // front, with the four followers behind it.
        var real = seen.Balls[0];
        Assert.Equal(CannonballVisualTrajectory.ArcHeight(real.origin, to, 1), real.arc, 2);
        Assert.True(real.water, "the real ball makes no splash");
        Assert.All(seen.Balls.Skip(1), b => Assert.False(b.water, "a follower makes a splash"));
        Assert.All(seen.Balls, b => Assert.True(b.fireball.IsDestroyed, "a fireball outlived its flight"));
        Assert.Equal((1, 1), (seen.Hisses, seen.Thuds));
        Assert.Equal(2, seen.Splashes);
    }

    // Steps frame by frame, noting each fireball as it is launched, where it flies, and each sound and
    // splash, until the volley's five balls are gone. The captain lets go of the target once the server
    // has fired, so no second volley follows.
    Watched WatchOneVolley()
    {
        var seen = new Watched();
        // Holds the fireballs, splashes and sounds already counted. The whole scene is scanned
        // again after each frame, so without it a sound lasting ten frames would count ten times.
        var known = new HashSet<SceneObject>();
        // Gives up after 20 on the game clock without failing here; the test's own count of five
        // balls reports a volley that never came.
        var end = Session.OnClient(() => GameTime.Time) + 20;
        // The count is needed next to `All`, which is true for an empty list and would end the
        // loop before the first launch.
        while (Session.OnClient(() => GameTime.Time) < end && !(seen.Balls.Count >= 5 && seen.Balls.All(b => b.fireball.IsDestroyed)))
        {
            // A stock below 20 is the sign that the server has fired. Clearing the target any
            // earlier could stop the one volley this is waiting for.
            if (ServerStock < 20) Session.OnServer(() => Session.ServerShip!.target = null);
            combat.Client.Frame();
            Session.OnClient(() =>
            {
                seen.ShotsLeftStanding += combat.Client.World.Scene.FindObjectsOfType<ProjectileSkillEffect>().Count(s => !s.IsDestroyed);
                foreach (var o in combat.Client.World.Scene.AllObjects())
                {
                    if (o.IsDestroyed) continue;
                    // The order of the branches matters: an object with a fireball is never
                    // counted as a sound, even if it carries an audio source. A source without a
                    // clip isn't added to `known`, so it can still be counted in a later frame
                    // once it has one.
                    if (o.GetComponent<TiamatFireballVisual>() is { } fireball)
                    {
                        // The first sighting only records the ball. The arc is checked from the
                        // next frame on, and no longer once the ball has struck.
                        if (known.Add(o))
                            seen.Balls.Add(new Ball(fireball, fireball.CannonballVisual, fireball.WaterImpact, fireball.GetComponent<AmmoFlameHead>()?.Artwork != null,
                                fireball.ArcLift, fireball.Origin));
                        else if (!fireball.Impacted) CheckOnArc(fireball, seen);
                    }
                    else if (o.Name.StartsWith(CannonballWaterImpact.ResourcePath) && known.Add(o)) seen.Splashes++;
                    else if (o.GetComponent<AudioSource>() is { Clip: { } clip } && known.Add(o))
                    {
                        if (clip == ShotCompanionTemplates.LaunchHiss) seen.Hisses++;
                        else if (clip == ShotCompanionTemplates.EndThud) seen.Thuds++;
                    }
                }
            });
        }
        return seen;
    }

    // A ball in flight sits on the cannonball arc toward the target for its share of the flight.
    static void CheckOnArc(TiamatFireballVisual fireball, Watched seen)
    {
        // An age of 0.5 in a flight of 2 gives t = 0.25. The clamp keeps a ball that is past its
        // duration at the end of the path, not beyond it.
        var t = Math.Clamp(fireball.Age / fireball.Duration, 0, 1);
        var expected = CannonballVisualTrajectory.Position(fireball.Origin, fireball.Destination, t, fireball.ArcLift);
        // A distance of up to 0.01 is accepted as rounding in the two float calculations.
        if (Vector3.Distance(expected, fireball.Transform.Position) > 0.01f) seen.ArcMisses.Add($"{fireball.Transform.Position} not {expected} at {t}");
    }
}
