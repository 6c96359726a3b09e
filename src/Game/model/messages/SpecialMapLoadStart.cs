/*
 * Carries one point in time as a double, written and read without conversion.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Starts the special-map load test at a server time.</summary>
public partial record struct SpecialMapLoadStart : IGameMessage<SpecialMapLoadStart>
{
    public static ushort Id => 0x7B37;
    public static bool RequiresAuthentication => true;

    public double at;

    /// <summary>
    /// The single double takes 8 bytes, for a time of 0 as much as for a large one.
    /// </summary>
    public static int MinWireSize => 8;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteDouble(at);
    }

    public static SpecialMapLoadStart Read(NetworkReader reader) => new()
    {
        at = reader.ReadDouble(),
    };
}
