using Zav.Game.Model;

namespace Zav.Game.Players;

/// <summary>An event about one player (the store's character load and save).</summary>
public sealed class PlayerEvent : ListenerList<Action<Player>>
{
    public void Invoke(Player player) => InvokeEach(player, static (listener, p) => listener(p));
}
