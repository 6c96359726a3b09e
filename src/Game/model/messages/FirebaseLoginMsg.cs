/*
 * Carries an identity token and a version string to sign in with, and is therefore marked as
 * needing no authentication.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Sign-in with the identity service's token.</summary>
public partial record struct FirebaseLoginMsg : IGameMessage<FirebaseLoginMsg>
{
    public static ushort Id => 0x440A;
    public static bool RequiresAuthentication => false;

    public string? idToken;
    public string? version;

    public static int MinWireSize => 4;

    /// <summary>
    /// Both fields are strings, so swapping them here without swapping them in Read would still
    /// decode, but with token and version exchanged.
    /// </summary>
    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(idToken);
        writer.WriteString(version);
    }

    public static FirebaseLoginMsg Read(NetworkReader reader) => new()
    {
        idToken = reader.ReadString(),
        version = reader.ReadString(),
    };
}
