/*
 * Holds what is shown of one character, and travels as an array element inside
 * CharactersAvailableMsg; its own equipment is a nested array of ItemSlot records.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>One character of an account as the lobby shows it.</summary>
public partial record struct CharacterPreview : IWireRecord<CharacterPreview>
{
    public string? name;
    public string? className;
    public bool isGameMaster;
    public ItemSlot[]? equipment;

    /// <summary>
    /// Two strings at 2 bytes or more, 1 byte for the flag and at least 1 for the array, 4 + 1 + 1
    /// = 6.
    /// </summary>
    public static int MinWireSize => 6;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(name);
        writer.WriteString(className);
        writer.WriteBool(isGameMaster);
        Wire.WriteArray(writer, equipment);
    }

    public static CharacterPreview Read(NetworkReader reader) => new()
    {
        name = reader.ReadString(),
        className = reader.ReadString(),
        isGameMaster = reader.ReadBool(),
        equipment = Wire.ReadArray<ItemSlot>(reader),
    };
}
