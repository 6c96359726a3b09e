/*
 * Signals readiness by its arrival alone: it has no fields, so Write emits nothing and Read
 * returns a default value.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The client is ready for the special-map load test.</summary>
public partial record struct SpecialMapLoadReady : IGameMessage<SpecialMapLoadReady>
{
    public static ushort Id => 0xEC58;
    public static bool RequiresAuthentication => true;

    public static int MinWireSize => 0;

    public readonly void Write(NetworkWriter writer) { }

    public static SpecialMapLoadReady Read(NetworkReader reader) => new();
}
