namespace Zav.Game.GameEvents;

/// <summary>One quest of an event: its steps and what a claim pays.</summary>
public sealed class GameEventQuestDef
{
    public string id = "";
    public string title = "Yeni görev";
    public string description = "";
    public int minLevel;
    public List<GameEventQuestStep?> steps = new();
    public long gold;
    public long pearls;
    public long experience;
    public int elitePoints;
    public List<GameEventItemReward?> items = new();
}
