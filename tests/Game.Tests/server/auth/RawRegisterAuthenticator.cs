using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>A client of another build: sends the registration it is given as it stands.</summary>
sealed class RawRegisterAuthenticator : NetworkAuthenticatorMMO
{
    public RegisterMsg message;

    public override void OnClientAuthenticate() => Client.Send(message);
}
