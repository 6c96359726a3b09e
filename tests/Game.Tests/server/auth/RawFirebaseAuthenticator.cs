using Zav.Game.Model;
using Zav.Game.Server.Auth;

namespace Zav.Game.Tests.Auth;

/// <summary>A client that signs in with an identity token.</summary>
sealed class RawFirebaseAuthenticator : NetworkAuthenticatorMMO
{
    public FirebaseLoginMsg message;

    public override void OnClientAuthenticate() => Client.Send(message);
}
