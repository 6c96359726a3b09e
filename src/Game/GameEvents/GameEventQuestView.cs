namespace Zav.Game.GameEvents;

/// <summary>One quest of a running event for one captain: where he stands and what a claim pays (before the economy's multiplier).</summary>
public sealed class GameEventQuestView
{
    public string eventId = "";
    public string eventName = "";
    public string questId = "";
    public string title = "";
    public string description = "";
    public long endsUnix;
    public int minLevel;
    public bool levelOk;
    public bool completed;
    public bool claimed;
    public long gold;
    public long pearls;
    public long experience;
    public int elitePoints;
    public List<GameEventStepView> steps = new();
    public List<GameEventItemView> items = new();
}
