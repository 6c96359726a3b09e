namespace Zav.Game.GameEvents;

/// <summary>The bounds an event must keep, so one file cannot flood the sea or the captains' purses.</summary>
public static class GameEventLimits
{
    public const int MaxSpawnsPerEntry = 200;
    public const int MaxSpawnsPerEvent = 1500;
    public const int MaxQuests = 20;
    public const int MaxStepsPerQuest = 8;
    public const int MaxStepAmount = 10000;
    public const int MaxDamageAmount = 50000000;
    public const long MaxGold = 5000000;
    public const long MaxPearls = 2000;
    public const long MaxExperience = 5000000;
    public const int MaxElitePoints = 5000;
    public const int MaxItemAmount = 500;
    public const int MaxDropAmount = 1000000;
    /// <summary>A drop table may sum a hair above 100 from rounding in the file.</summary>
    public const float MaxChanceSum = 100.01f;
    public const int MaxCollectGate = 100000;

    public static int MaxAmount(GameEventStepType type) => type == GameEventStepType.DealDamage ? MaxDamageAmount : MaxStepAmount;
}
