/*
 * Carries a duration in milliseconds as a double, which keeps fractions of a millisecond.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>How long the client took to enter the special map.</summary>
public partial record struct SpecialMapLoadEntered : IGameMessage<SpecialMapLoadEntered>
{
    public static ushort Id => 0x9B0F;
    public static bool RequiresAuthentication => true;

    public double milliseconds;

    /// <summary>
    /// A double has a fixed width of 8 bytes, so this is the exact size of the payload and not just
    /// a lower bound.
    /// </summary>
    public static int MinWireSize => 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteDouble(milliseconds);
    }

    public static SpecialMapLoadEntered Read(NetworkReader reader) => new()
    {
        milliseconds = reader.ReadDouble(),
    };
}
