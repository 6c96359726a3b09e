/*
 * Checks the counter that holds back a gated NPC row until enough collectibles are picked up. The
 * constructor writes one event with a gate of 50 and one chest, starts a server on it, lets a
 * captain enter and forces the event on. Most pick-ups are reported straight to the manager with
 * that chest, so 49 or 60 of them need no sailing. Each test then counts log lines, where one line
 * stands for one placed boss or one failed attempt.
 */
using System.Numerics;
using Zav.Engine.Core;
using Zav.Game.GameEvents;
using Zav.Game.MovementSystems;
using Zav.Game.Players;
using Zav.Game.Tests.Server;
using static Zav.Game.Tests.Events.EventContent;

namespace Zav.Game.Tests.Events;

/// <summary>
/// The gated boss on a real server: pick-ups of the event's collectibles (the last one through a
/// chest a captain sails into) place it and announce it to the loopback client, even for an event
/// that announces nothing else; while it lives pick-ups do not count.
/// </summary>
public sealed class GameEventGateTests : IDisposable
{
    const string Spawned = "[GameEvents] gate: toplama eşiği doldu, Quenmarvessa doğdu (Map Start).";
    static readonly Vector3 ChestPoint = TestSea.Family1 + new Vector3(30, 0, 0);
    static readonly Vector3 BossArea = TestSea.Family1 + new Vector3(20, 0, 40);

    readonly EventFolder folder = new();
    readonly SessionRig rig;
    readonly SessionClient anna;
    readonly Player ship;
    readonly SceneObject chest;
    readonly string notice;

    public GameEventGateTests()
    {
        // Mode Off leaves the start to ForceStart, and announce off shows that the boss notice
        // does not depend on it.
        var gate = Definition("gate", GameEventMode.Off);
        gate.announce = false;
        gate.npcs = [NpcsAround("Map Start", BossArea, 1, radius: 5, template: "Quenmarvessa")];
        gate.npcs[0]!.collectGate = 50;
        // One chest at a fixed point, collected without a wait and back after half a second, so
        // warping the captain onto it is a complete pick-up.
        var candy = Collectibles("candy", "Map Start", 1, Gold(100));
        (candy.placement, candy.points, candy.collectTime, candy.respawnTime) = (GameEventPlacement.Points, [ChestPoint], 0, 0.5f);
        gate.collectibles = [candy];
        folder.Write(gate);
        rig = new SessionRig(settings: folder.Settings);
        anna = rig.NewCaptain("Anna");
        ship = rig.EnterWorld(anna);
        rig.On(() => GameEventManager.Instance!.ForceStart("gate"));
        // A count of 1 means the chest alone: the gated row is not placed at the start. That is
        // also why Single finds exactly one tagged object on the next line.
        Assert.True(rig.StepUntil(() => rig.On(() => GameEventManager.SpawnedCount("gate")) == 1));
        chest = rig.On(() => rig.Server.World.Scene.FindObjectsOfType<GameEventTag>().Single(t => t.eventId == "gate").SceneObject);
        notice = "LOC:gevent_gate_spawned|Quenmarvessa|" + rig.On(() => GameEventManager.Instance!.FindMap("Map Start")!.DisplayName);
    }

    public void Dispose()
    {
        rig.Dispose();
        folder.Dispose();
    }

    /// <summary>Pick-ups as the chest reports them.</summary>
    void PickUps(int count) => rig.On(() =>
    {
        // Reports the pick-up without touching the chest itself, so the same object can be used
        // any number of times in a row.
        for (var i = 0; i < count; i++) GameEventManager.NotifyCollected(ship, chest);
    });

    int Bosses => rig.Lines.Count(l => l == Spawned);

    /// <summary>
    /// A sunk boss may still be listed beside its successor, so the last match is taken.
    /// </summary>
    Monster Boss => rig.On(() => rig.Server.World.Scene.FindObjectsOfType<Monster>().Last(m => m.Name == "Quenmarvessa" && m.GetComponent<GameEventTag>()?.eventId == "gate"));

    void Sink(Monster boss) => rig.On(() => boss.health!.current = 0);

    [Fact]
    public void The_fiftieth_pick_up_places_the_boss_and_its_death_lets_fifty_more_place_it_again()
    {
        PickUps(49);
        Assert.Equal(0, Bosses);
        // The fiftieth pick-up is a real one, made by the captain's ship reaching the chest, so
        // the path from chest to gate is covered too.
        rig.On(() => ship.movement!.Warp(ChestPoint));
        Assert.True(rig.StepUntil(() => anna.Notifications.Shown.Any(n => n.message == notice)), "the chest pick-up placed no boss");
        Assert.Equal(1, Bosses);
        var first = Boss;
        Assert.False(rig.On(() => first.respawn));
        // The chest and the boss: once placed, a gated NPC counts like the event's other objects.
        Assert.Equal(2, rig.On(() => GameEventManager.SpawnedCount("gate")));
        Assert.DoesNotContain(anna.Notifications.Shown, n => n.message.StartsWith("LOC:gevent_started"));

        // Had these 60 counted while the boss lived, the 49 after its death would place a second
        // one too early.
        PickUps(60);
        Assert.Equal(1, Bosses);
        Sink(first);
        PickUps(49);
        Assert.Equal(1, Bosses);
        // 49 + 1 reaches the gate again, which shows the count began at zero for the second round.
        PickUps(1);
        Assert.Equal(2, Bosses);
        Assert.True(rig.StepUntil(() => anna.Notifications.Shown.Count(n => n.message == notice) == 2));
        Assert.NotSame(first, Boss);
    }

    [Fact]
    public void Without_a_position_the_boss_waits_and_the_next_pick_up_tries_again()
    {
        const string Retry = "[GameEvents] gate: Quenmarvessa için konum bulunamadı; sonraki toplamada tekrar denenecek.";
        var gateRow = rig.On(() => GameEventManager.Definitions.Single().npcs[0]!);
        // No position is found around this far-off centre, so a full gate ends in the retry line
        // instead of a boss.
        rig.On(() => gateRow.center = new Vector3(5000, 0, 5000));
        PickUps(50);
        Assert.Equal(1, rig.Lines.Count(l => l == Retry));
        // The count stays full after a failed attempt: pick-up 50 logs the first retry line and
        // pick-up 51 alone logs the second.
        PickUps(1);
        Assert.Equal(2, rig.Lines.Count(l => l == Retry));
        Assert.Equal(0, Bosses);

        rig.On(() => gateRow.center = BossArea);
        // With the centre back in place a single pick-up is enough; fifty new ones are not asked
        // for.
        PickUps(1);
        Assert.Equal(1, Bosses);
        Assert.Equal(2, rig.Lines.Count(l => l == Retry));
    }
}
