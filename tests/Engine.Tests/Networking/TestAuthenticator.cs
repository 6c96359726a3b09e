/*
 * The client sends its password when asked to authenticate; the server either rejects it with a
 * reason or answers with TestLoginOkMsg and accepts, and that answer makes the client accept too.
 */
using Zav.Engine.Networking;

namespace Zav.Engine.Tests.Networking;

/// <summary>Accepts a client whose login carries the right password; refuses the others with a reason.</summary>
public sealed class TestAuthenticator : NetworkAuthenticator
{
    public string password = "pw";
    public string sentPassword = "pw";
    public int clientAuthenticated;

    public TestAuthenticator() => TestMessages.EnsureRegistered();

    /// <summary>
    /// Logins arrive before the connection is authenticated, so the handler must not require it;
    /// the same holds for the client's handler below.
    /// </summary>
    public override void OnStartServer() => Server.RegisterHandler<TestLoginMsg>(OnLogin, requireAuthentication: false);

    public override void OnStartClient()
    {
        Client.RegisterHandler<TestLoginOkMsg>(_ => { clientAuthenticated++; ClientAccept(); }, requireAuthentication: false);
    }

    public override void OnClientAuthenticate() => Client.Send(new TestLoginMsg { password = sentPassword });

    void OnLogin(NetworkConnectionToClient connection, TestLoginMsg message)
    {
        if (message.password != password) { ServerReject(connection, "outdated version"); return; }
        connection.Send(new TestLoginOkMsg());
        ServerAccept(connection);
    }
}
