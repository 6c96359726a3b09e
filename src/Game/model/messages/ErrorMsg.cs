/*
 * Carries an error text and a flag for whether a disconnect follows; it is marked as needing no
 * authentication, so it also applies to connections that have not signed in.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>An error for the client to show, possibly followed by a disconnect.</summary>
public partial record struct ErrorMsg : IGameMessage<ErrorMsg>
{
    public static ushort Id => 0x3728;
    public static bool RequiresAuthentication => false;

    public string? text;
    public bool causesDisconnect;

    /// <summary>
    /// Two bytes at least for the text plus 1 for the flag, 2 + 1 = 3.
    /// </summary>
    public static int MinWireSize => 3;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(text);
        writer.WriteBool(causesDisconnect);
    }

    public static ErrorMsg Read(NetworkReader reader) => new()
    {
        text = reader.ReadString(),
        causesDisconnect = reader.ReadBool(),
    };
}
