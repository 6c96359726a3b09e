/*
 * Reports success through its Id alone: there are no fields, so Write emits nothing and Read
 * consumes nothing from the reader.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The server created the account.</summary>
public partial record struct RegisterSuccessMsg : IGameMessage<RegisterSuccessMsg>
{
    public static ushort Id => 0x8063;
    public static bool RequiresAuthentication => false;

    public static int MinWireSize => 0;

    public readonly void Write(NetworkWriter writer) { }

    public static RegisterSuccessMsg Read(NetworkReader reader) => new();
}
