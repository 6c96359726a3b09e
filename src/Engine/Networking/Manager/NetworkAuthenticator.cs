using Zav.Engine.Core;

namespace Zav.Engine.Networking;

/// <summary>
/// The sign-in hook of the network manager. The server decides per connection: accept it into
/// the authenticated state (<see cref="ServerAccept"/>) or reject it (<see cref="ServerReject"/>);
/// the client starts its handshake when its connection opens and calls <see cref="ClientAccept"/>
/// when the server confirmed. Messages the handshake uses must be registered as usable before
/// authentication.
/// </summary>
public abstract class NetworkAuthenticator : Behaviour
{
    /// <summary>Raised by <see cref="ServerAccept"/>: the connection is now authenticated.</summary>
    public event Action<NetworkConnectionToClient>? OnServerAuthenticated;
    /// <summary>Raised by <see cref="ClientAccept"/>.</summary>
    public event Action? OnClientAuthenticated;

    /// <summary>The server started (register the sign-in handlers here).</summary>
    public virtual void OnStartServer() { }
    public virtual void OnStopServer() { }
    /// <summary>A new connection arrived; the server waits for its sign-in message or decides at once.</summary>
    public virtual void OnServerAuthenticate(NetworkConnectionToClient connection) { }
    /// <summary>Whether the connection's sign-in is still being worked on (a web call, say); the server keeps an unsigned connection no longer than its idle limit otherwise.</summary>
    public virtual bool IsSignInUnderWay(NetworkConnectionToClient connection) => false;
    /// <summary>The client started (register the confirmation handlers here).</summary>
    public virtual void OnStartClient() { }
    public virtual void OnStopClient() { }
    /// <summary>The client's connection is open: send the sign-in message.</summary>
    public virtual void OnClientAuthenticate() { }

    protected NetworkServer Server => NetworkServer.For(World!);
    protected NetworkClient Client => NetworkClient.For(World!);

    /// <summary>Accepts the connection: it is marked authenticated and the manager is told.</summary>
    protected void ServerAccept(NetworkConnectionToClient connection)
    {
        connection.isAuthenticated = true;
        OnServerAuthenticated?.Invoke(connection);
    }

    /// <summary>Refuses the connection and closes it with the reason.</summary>
    protected void ServerReject(NetworkConnectionToClient connection, string? reason = null)
    {
        connection.isAuthenticated = false;
        connection.Disconnect(reason ?? "authentication refused");
    }

    /// <summary>The server confirmed the sign-in: the client's link is marked authenticated and the manager is told.</summary>
    protected void ClientAccept()
    {
        Client.SetAuthenticated();
        OnClientAuthenticated?.Invoke();
    }
}
