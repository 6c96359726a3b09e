using Zav.Engine.Core;

namespace Zav.Game.GameEvents;

/// <summary>One step of an event quest; the steps of a quest are done strictly in order.</summary>
public sealed class GameEventQuestStep
{
    public GameEventStepType type = GameEventStepType.KillNpc;
    /// <summary>The NPC to kill or damage, matched by name; none for a damage step means any NPC.</summary>
    public ObjectTemplate? npc;
    /// <summary>For a collect step: the collectible group; empty means any collectible of the event.</summary>
    public string collectibleId = "";
    /// <summary>When set, only what happens inside that map's bounds counts.</summary>
    public string mapName = "";
    public bool onlyEventNpcs = true;
    public int amount = 10;
}
