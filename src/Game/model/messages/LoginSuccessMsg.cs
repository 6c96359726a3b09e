/*
 * Returns the account name to the client after a sign-in; it is marked as needing no
 * authentication.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The server accepted the sign-in.</summary>
public partial record struct LoginSuccessMsg : IGameMessage<LoginSuccessMsg>
{
    public static ushort Id => 0x6961;
    public static bool RequiresAuthentication => false;

    public string? account;

    /// <summary>
    /// One string counts for at least 2 bytes, so a longer account name only adds to this.
    /// </summary>
    public static int MinWireSize => 2;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(account);
    }

    public static LoginSuccessMsg Read(NetworkReader reader) => new()
    {
        account = reader.ReadString(),
    };
}
