/*
 * Carries a send time that SpecialMapLoadPong can hold in a field of the same name and type.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A load-test ping with the client's send time.</summary>
public partial record struct SpecialMapLoadPing : IGameMessage<SpecialMapLoadPing>
{
    public static ushort Id => 0xF90B;
    public static bool RequiresAuthentication => true;

    public double sentAt;

    /// <summary>
    /// The payload is one double of fixed width, so it takes 8 bytes whatever the time is.
    /// </summary>
    public static int MinWireSize => 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteDouble(sentAt);
    }

    public static SpecialMapLoadPing Read(NetworkReader reader) => new()
    {
        sentAt = reader.ReadDouble(),
    };
}
