/*
 * Carries the name, class index, family number and game-master flag for a new character; Write and
 * Read must handle the four fields in the same order, because the wire form holds no field names.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Creation of a new character.</summary>
public partial record struct CharacterCreateMsg : IGameMessage<CharacterCreateMsg>
{
    public static ushort Id => 0xD807;
    public static bool RequiresAuthentication => true;

    public string? name;
    public int classIndex;
    public int familyNumber;
    public bool gameMaster;

    /// <summary>
    /// Smallest encoding: 2 bytes for the name and 1 for each of the other three fields, 2 + 1 + 1
    /// + 1 = 5.
    /// </summary>
    public static int MinWireSize => 5;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(name);
        writer.WriteVarInt(classIndex);
        writer.WriteVarInt(familyNumber);
        writer.WriteBool(gameMaster);
    }

    public static CharacterCreateMsg Read(NetworkReader reader) => new()
    {
        name = reader.ReadString(),
        classIndex = reader.ReadVarInt(),
        familyNumber = reader.ReadVarInt(),
        gameMaster = reader.ReadBool(),
    };
}
