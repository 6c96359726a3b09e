/*
 * Carries a sentAt time in the same wire layout as SpecialMapLoadPing; the two messages differ in
 * their Id.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The answer to a load-test ping.</summary>
public partial record struct SpecialMapLoadPong : IGameMessage<SpecialMapLoadPong>
{
    public static ushort Id => 0xD8B4;
    public static bool RequiresAuthentication => true;

    public double sentAt;

    /// <summary>
    /// One double of fixed width, 8 bytes, so the payload has the same size as that of the ping.
    /// </summary>
    public static int MinWireSize => 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteDouble(sentAt);
    }

    public static SpecialMapLoadPong Read(NetworkReader reader) => new()
    {
        sentAt = reader.ReadDouble(),
    };
}
