using Zav.Engine.Logging;
using Zav.Game.MovementSystems;

namespace Zav.Game.GameEvents;

// The gated boss: pick-ups of an event's collectibles open it, its death lets the count start again.
public sealed partial class GameEventManager
{
    /// <summary>Server: one pick-up of an object the event placed; pick-ups while the boss lives do not count.</summary>
    public void CountGateCollect(GameEventTag? tag)
    {
        if (tag == null || !running.TryGetValue(tag.eventId, out var run) || run.gateRow is not { } gate || GateAlive(run)) return;
        run.gateCount = Math.Min(gate.collectGate, run.gateCount + 1);
        run.gateDirty = true;
        if (run.gateCount >= gate.collectGate) SpawnGatedNpc(run, gate);
    }

    static bool GateAlive(RunningEvent run) =>
        run.gateBoss is { IsDestroyed: false } boss && boss.GetComponent<Monster>() is { health.current: > 0 };

    /// <summary>Places the boss; without a position the count stays at the threshold, so the next pick-up tries again.</summary>
    void SpawnGatedNpc(RunningEvent run, GameEventNpcSpawn gate)
    {
        if (gate.prefab is not { } template) return;
        var map = FindMap(gate.mapName);
        if (!TryPosition(map, gate.placement, gate.center, gate.radius, gate.points, 0, template.GetComponent<Engine.Navigation.NavMeshAgent>(), out var at))
        {
            Log.Warning("[GameEvents] " + run.def.id + ": " + template.Name + " için konum bulunamadı; sonraki toplamada tekrar denenecek.");
            return;
        }
        var boss = template.Instantiate(at, RandomYaw());
        boss.Name = template.Name;
        if (boss.GetComponent<Monster>() is { } monster) monster.respawn = false;
        run.gateBoss = Spawn(run, boss, "");
        run.gateCount = 0;
        run.gateDirty = true;
        run.lastGateAlive = true;
        Log.Info("[GameEvents] " + run.def.id + ": toplama eşiği doldu, " + template.Name + " doğdu (" + gate.mapName + ").");
        Broadcast("LOC:gevent_gate_spawned|" + Safe(template.Name) + "|" + Safe(map?.DisplayName ?? gate.mapName));
        MarkAllOnlineForPush();
    }
}
