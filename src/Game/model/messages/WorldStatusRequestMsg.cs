/*
 * An empty request whose Id says everything: Write adds no payload, and Read returns a default
 * value without touching the reader.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Asks for the world status.</summary>
public partial record struct WorldStatusRequestMsg : IGameMessage<WorldStatusRequestMsg>
{
    public static ushort Id => 0x2460;
    public static bool RequiresAuthentication => true;

    public static int MinWireSize => 0;

    public readonly void Write(NetworkWriter writer) { }

    public static WorldStatusRequestMsg Read(NetworkReader reader) => new();
}
