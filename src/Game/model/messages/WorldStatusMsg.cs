/*
 * Carries a success flag together with an error string and a JSON string; both strings are written
 * whatever ok says, so the layout does not depend on the outcome.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The world-status snapshot as JSON, or an error.</summary>
public partial record struct WorldStatusMsg : IGameMessage<WorldStatusMsg>
{
    public static ushort Id => 0x8FF6;
    public static bool RequiresAuthentication => true;

    public bool ok;
    public string? error;
    public string? json;

    /// <summary>
    /// One byte for the flag and at least 2 for each string, 1 + 2 + 2 = 5.
    /// </summary>
    public static int MinWireSize => 5;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteBool(ok);
        writer.WriteString(error);
        writer.WriteString(json);
    }

    public static WorldStatusMsg Read(NetworkReader reader) => new()
    {
        ok = reader.ReadBool(),
        error = reader.ReadString(),
        json = reader.ReadString(),
    };
}
