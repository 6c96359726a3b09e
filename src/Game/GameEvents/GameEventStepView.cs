namespace Zav.Game.GameEvents;

/// <summary>One step of an event quest as a captain's list shows it.</summary>
public sealed class GameEventStepView
{
    public int type;
    public string target = "";
    public string map = "";
    public int amount;
    public int progress;
    public bool done;
}
