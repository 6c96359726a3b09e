namespace Zav.Game.Server;

/// <summary>The client's connection phase.</summary>
public enum NetworkState
{
    Offline = 0,
    Handshake = 1,
    Lobby = 2,
    World = 3,
}
