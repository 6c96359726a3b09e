using Zav.Engine.Core;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>The server's notices to every captain at once; one per server world, on the world scene.</summary>
public sealed class ServerMessageManager : Behaviour
{
    static readonly WorldLocal<ServerMessageManager?> registered = new();

    /// <summary>The current world's service, or none.</summary>
    public static ServerMessageManager? singleton => World.CurrentOrNull is { } world ? registered.Get(world) : null;

    protected override void Awake()
    {
        base.Awake();
        registered.Set(World!, this);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (World is { } world && registered.Get(world) == this) registered.Set(world, null);
    }

    /// <summary>Server: the on-screen notice for every online captain that has a connection.</summary>
    public void BroadcastGlobalMessage(string message, float duration)
    {
        if (!ServerOnly.Check(this, nameof(BroadcastGlobalMessage))) return;
        foreach (var player in Player.onlinePlayers.Values.ToList())
            if (player.connectionToClient != null) player.ShowGlobalNotification(message, duration);
    }
}
