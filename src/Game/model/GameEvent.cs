namespace Zav.Game.Model;

/// <summary>An event without arguments (a health's empty event, an entity's select and interact).</summary>
public sealed class GameEvent : ListenerList<Action>
{
    public void Invoke() => InvokeEach(0, static (listener, _) => listener());
}
