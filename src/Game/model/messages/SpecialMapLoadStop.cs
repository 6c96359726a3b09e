/*
 * Carries one flag that says whether the load test succeeded, so a stop can report either outcome.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Ends the special-map load test.</summary>
public partial record struct SpecialMapLoadStop : IGameMessage<SpecialMapLoadStop>
{
    public static ushort Id => 0x0CDF;
    public static bool RequiresAuthentication => true;

    public bool success;

    /// <summary>
    /// The flag takes one byte, which is the whole payload.
    /// </summary>
    public static int MinWireSize => 1;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteBool(success);
    }

    public static SpecialMapLoadStop Read(NetworkReader reader) => new()
    {
        success = reader.ReadBool(),
    };
}
