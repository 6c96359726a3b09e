namespace Zav.Engine.Navigation;

/// <summary>
/// How hard an agent steers around other agents. The agents here do not avoid each other; the
/// setting is kept because movement code chooses by it (an agent with avoidance stays agent-driven).
/// </summary>
public enum ObstacleAvoidanceType
{
    NoObstacleAvoidance,
    LowQualityObstacleAvoidance,
    MedQualityObstacleAvoidance,
    GoodQualityObstacleAvoidance,
    HighQualityObstacleAvoidance,
}
