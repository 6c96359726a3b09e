namespace Zav.Engine.Networking;

/// <summary>
/// Writes an object's spawn, with its full state as a connection may see it, and hands it to a
/// remote connection. Between <see cref="BeginShared"/> and its <see cref="EndShared"/> the server
/// runs no game code between two spawns (save the host's client role, after which it calls
/// <see cref="Forget"/>), so a spawn written once may go to every connection that gets the same one.
/// </summary>
internal interface ISpawnSender
{
    void BeginShared();
    void EndShared();
    /// <summary>Code ran that may have changed what the spawns written so far hold.</summary>
    void Forget();
    void Send(NetworkIdentity identity, NetworkConnectionToClient connection, bool isOwner, bool isLocalPlayer);
}
