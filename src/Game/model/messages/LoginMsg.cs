/*
 * Carries the account, the password value and a version string, and is marked as needing no
 * authentication because it is itself a sign-in.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Sign-in with an account and the client-side password hash.</summary>
public partial record struct LoginMsg : IGameMessage<LoginMsg>
{
    public static ushort Id => 0x406E;
    public static bool RequiresAuthentication => false;

    public string? account;
    public string? password;
    public string? version;

    /// <summary>
    /// Three strings at 2 bytes or more each, 3 * 2 = 6; a new field must be added here, in Write
    /// and in Read.
    /// </summary>
    public static int MinWireSize => 6;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(account);
        writer.WriteString(password);
        writer.WriteString(version);
    }

    public static LoginMsg Read(NetworkReader reader) => new()
    {
        account = reader.ReadString(),
        password = reader.ReadString(),
        version = reader.ReadString(),
    };
}
