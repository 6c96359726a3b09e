/*
 * Carries one character index in the same wire layout as CharacterDeleteMsg, so Id is what tells
 * the two apart.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The character to play.</summary>
public partial record struct CharacterSelectMsg : IGameMessage<CharacterSelectMsg>
{
    public static ushort Id => 0xD011;
    public static bool RequiresAuthentication => true;

    public int index;

    /// <summary>
    /// The lower bound for a single variable-length integer; a large index takes more than this one
    /// byte.
    /// </summary>
    public static int MinWireSize => 1;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(index);
    }

    public static CharacterSelectMsg Read(NetworkReader reader) => new()
    {
        index = reader.ReadVarInt(),
    };
}
