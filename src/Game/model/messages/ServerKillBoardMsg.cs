/*
 * Carries the killer and the victim of one kill as two strings, marked as needing authentication.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A line of the kill feed.</summary>
public partial record struct ServerKillBoardMsg : IGameMessage<ServerKillBoardMsg>
{
    public static ushort Id => 0x4C2C;
    public static bool RequiresAuthentication => true;

    public string? killer;
    public string? victim;

    public static int MinWireSize => 4;

    /// <summary>
    /// The killer goes first; Read relies on this order, since nothing on the wire says which of
    /// the two strings is which.
    /// </summary>
    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(killer);
        writer.WriteString(victim);
    }

    public static ServerKillBoardMsg Read(NetworkReader reader) => new()
    {
        killer = reader.ReadString(),
        victim = reader.ReadString(),
    };
}
