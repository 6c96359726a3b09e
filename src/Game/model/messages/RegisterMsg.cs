/*
 * Carries the five strings of a registration, and is marked as needing no authentication because
 * the account does not exist yet.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Registration of a new account with its e-mail verification code.</summary>
public partial record struct RegisterMsg : IGameMessage<RegisterMsg>
{
    public static ushort Id => 0x5370;
    public static bool RequiresAuthentication => false;

    public string? account;
    public string? password;
    public string? email;
    public string? code;
    public string? version;

    /// <summary>
    /// Five strings at 2 bytes or more each, 5 * 2 = 10.
    /// </summary>
    public static int MinWireSize => 10;

    /// <summary>
    /// All five fields have the same wire type, so an order that differs from Read would raise no
    /// type mismatch and would just put values in the wrong fields.
    /// </summary>
    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(account);
        writer.WriteString(password);
        writer.WriteString(email);
        writer.WriteString(code);
        writer.WriteString(version);
    }

    public static RegisterMsg Read(NetworkReader reader) => new()
    {
        account = reader.ReadString(),
        password = reader.ReadString(),
        email = reader.ReadString(),
        code = reader.ReadString(),
        version = reader.ReadString(),
    };
}
