/*
 * An empty request: its Id alone carries the meaning, so Write puts nothing on the wire and Read
 * returns a default value.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Asks for the game events' quest list.</summary>
public partial record struct GameEventRequestMsg : IGameMessage<GameEventRequestMsg>
{
    public static ushort Id => 0xC750;
    public static bool RequiresAuthentication => true;

    public static int MinWireSize => 0;

    public readonly void Write(NetworkWriter writer) { }

    public static GameEventRequestMsg Read(NetworkReader reader) => new();
}
