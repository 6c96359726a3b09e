using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>A client that connects and never signs in.</summary>
sealed class SilentAuthenticator : NetworkAuthenticatorMMO
{
    public override void OnClientAuthenticate() { }
}
