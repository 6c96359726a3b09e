namespace Zav.Game.Model;

/// <summary>An event about an entity and an amount (the attacker and the damage received).</summary>
public sealed class EntityIntEvent : ListenerList<Action<Entity, int>>
{
    public void Invoke(Entity entity, int amount) => InvokeEach((entity, amount), static (listener, a) => listener(a.entity, a.amount));
}
