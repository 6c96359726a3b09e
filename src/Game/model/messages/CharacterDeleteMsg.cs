/*
 * Carries one character index as a variable-length integer, written by Write and taken back by
 * Read.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The character to delete.</summary>
public partial record struct CharacterDeleteMsg : IGameMessage<CharacterDeleteMsg>
{
    public static ushort Id => 0xFB5B;
    public static bool RequiresAuthentication => true;

    public int index;

    /// <summary>
    /// A variable-length integer takes at least one byte, so a small index fits in 1 and larger
    /// ones need more.
    /// </summary>
    public static int MinWireSize => 1;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(index);
    }

    public static CharacterDeleteMsg Read(NetworkReader reader) => new()
    {
        index = reader.ReadVarInt(),
    };
}
