using Zav.Engine.Core;
using Zav.Engine.Routines;

namespace Zav.Game.GameEvents;

/// <summary>The run-time state of one running event: what it placed, its placing routine and its gated boss.</summary>
public sealed class RunningEvent
{
    public RunningEvent(GameEventDefinition definition)
    {
        def = definition;
        gateRow = definition.npcs?.FirstOrDefault(r => r is { collectGate: > 0 });
    }

    public readonly GameEventDefinition def;
    /// <summary>The first NPC row with a collect gate; further gated rows are never placed.</summary>
    public readonly GameEventNpcSpawn? gateRow;
    public readonly List<SceneObject> spawned = new();
    public Routine? spawning;
    public bool remindedEnding;
    public int gateCount;
    public SceneObject? gateBoss;
    public bool gateDirty;
    public bool lastGateAlive;
    public double nextGatePush;

    /// <summary>Placed objects that still exist (collected for good, sunk or destroyed ones do not).</summary>
    public int AliveCount => spawned.Count(o => o != null && !o.IsDestroyed);
}
