using Zav.Engine.Logging;
using Zav.Game.Players;

namespace Zav.Game.Server;

// The player class templates: the spawnable templates that carry a player.
public sealed partial class NetworkManagerMMO
{
    /// <summary>The class templates' players, collected at creation: a creation's class index and the character load pick from them.</summary>
    public List<Player> playerClasses = new();

    /// <summary>The player of every registered spawnable template that has one, in registration order.</summary>
    public List<Player> FindPlayerClasses()
    {
        var classes = new List<Player>();
        for (var i = 0; i < spawnPrefabs.Count; i++)
        {
            var template = spawnPrefabs[i];
            if (template == null)
            {
                Log.Error($"[NetworkStartup] spawnPrefabs[{i}] is empty; repair the template registration in the world scene.");
                continue;
            }
            if (template.Root.GetComponent<Player>() is { } player) classes.Add(player);
        }
        return classes;
    }
}
