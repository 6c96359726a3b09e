using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Server;

namespace Zav.Game.Tests.Server;

/// <summary>
/// Signs every account in without a password check and puts its connection into the lobby, as
/// the game's authenticator does after a successful sign-in; the client side sends the account.
/// </summary>
sealed class LobbyTestAuthenticator : NetworkAuthenticator
{
    public string account = "captain";

    public override void OnStartServer() => Server.RegisterHandler<LoginMsg>(OnLogin, requireAuthentication: false);

    public override void OnStartClient() =>
        Client.RegisterHandler<LoginSuccessMsg>(_ => ClientAccept(), requireAuthentication: false);

    public override void OnClientAuthenticate() => Client.Send(new LoginMsg { account = account, password = "", version = "test" });

    void OnLogin(NetworkConnectionToClient connection, LoginMsg message)
    {
        NetworkManagerMMO.singleton!.lobby[connection] = message.account ?? "";
        connection.Send(new LoginSuccessMsg { account = message.account });
        ServerAccept(connection);
    }
}
