namespace Zav.Game.Model;

/// <summary>An event about one entity (aggro, damage dealt to, enemy killed).</summary>
public sealed class EntityEvent : ListenerList<Action<Entity>>
{
    public void Invoke(Entity entity) => InvokeEach(entity, static (listener, e) => listener(e));
}
