using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>A client of another build: sends the login message it is given as it stands.</summary>
sealed class RawSignInAuthenticator : NetworkAuthenticatorMMO
{
    public LoginMsg message;

    public override void OnClientAuthenticate() => Client.Send(message);
}
