namespace Zav.Game.Model;

/// <summary>An event that carries one damage report: the amount and its kind (a client's view of a hit).</summary>
public sealed class DamageEvent : ListenerList<Action<int, DamageType>>
{
    public void Invoke(int amount, DamageType type) => InvokeEach((amount, type), static (listener, a) => listener(a.amount, a.type));
}
