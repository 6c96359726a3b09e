using Zav.Engine.Networking;
using Zav.Game.Players;

namespace Zav.Game.Model;

/// <summary>An entity's level and the cap its class allows.</summary>
public class Level : NetworkBehaviour
{
    [SyncOrder(1)] readonly SyncVar<int> currentLevel = new(1);
    [SyncOrder(2)] readonly SyncVar<int> maxLevel = new(1);

    public int current
    {
        get => currentLevel.Value;
        set
        {
            if (currentLevel.Value == value) return;
            currentLevel.Value = value;
            CurrentChanged?.Invoke();
        }
    }

    /// <summary>Raised where <see cref="current"/> is set to another value (a client's copy changes without it).</summary>
    public event Action? CurrentChanged;

    public int max
    {
        get => maxLevel.Value;
        set => maxLevel.Value = value;
    }

    /// <summary>A player's level takes its class's cap when it starts on the server.</summary>
    public override void OnStartServer()
    {
        if (GetComponent<Player>() is { } player) ApplyServerLevelLimit(player.className);
    }

    /// <summary>
    /// Server: takes the class's cap from the level manager (keeping the current cap when the class
    /// has none) and brings the current level inside 1..cap. Silently nothing off the server.
    /// </summary>
    public void ApplyServerLevelLimit(string className)
    {
        if (!ServerOnly.IsActive(this)) return;
        var manager = LevelManager.singleton;
        if (manager != null) max = manager.GetMaxLevel(className, max);
        current = current <= 0 ? 1 : Math.Min(current, max);
    }
}
