namespace Zav.Game.GameEvents;

/// <summary>What advances a step of an event quest.</summary>
public enum GameEventStepType
{
    KillNpc = 0,
    Collect = 1,
    DealDamage = 2,
}
