using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The account's characters for the lobby.</summary>
public partial record struct CharactersAvailableMsg : IGameMessage<CharactersAvailableMsg>
{
    public static ushort Id => 0x8038;
    public static bool RequiresAuthentication => true;

    public CharacterPreview[]? characters;

    public static int MinWireSize => 1;

    public readonly void Write(NetworkWriter writer)
    {
        Wire.WriteArray(writer, characters);
    }

    public static CharactersAvailableMsg Read(NetworkReader reader) => new()
    {
        characters = Wire.ReadArray<CharacterPreview>(reader),
    };
}
