using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The account's characters for the lobby.</summary>
public partial record struct CharactersAvailableMsg : IGameMessage<CharactersAvailableMsg>
{
    public static ushort Id => 0x8038;
    public static bool RequiresAuthentication => true;

    public CharacterPreview[]? characters;

    /// <summary>
    /// One preview per player, in list order (the player layer says how a player becomes a
    /// preview: its object name, class, game-master flag and a copy of its equipment slots), then
    /// the "Load_" hooks with the player list.
    /// </summary>
    public void Load<TPlayer>(List<TPlayer> players, Func<TPlayer, CharacterPreview> toPreview)
    {
        characters = players.Select(toPreview).ToArray();
        object boxed = this;
        Utils.InvokeMany(typeof(CharactersAvailableMsg), boxed, "Load_", players);
        this = (CharactersAvailableMsg)boxed;
    }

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
