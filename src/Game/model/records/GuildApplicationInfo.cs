/*
 * Holds one entry of a fleet's application list as two strings, compared by value when two fleets
 * are compared.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>An application to join a fleet.</summary>
public partial record struct GuildApplicationInfo : IWireRecord<GuildApplicationInfo>
{
    public string? characterName;
    public string? time;

    /// <summary>
    /// Two strings at 2 bytes each.
    /// </summary>
    public static int MinWireSize => 4;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(characterName);
        writer.WriteString(time);
    }

    /// <summary>
    /// Both values are strings, so a swapped order would still parse and put the time in the name.
    /// </summary>
    public static GuildApplicationInfo Read(NetworkReader reader) => new()
    {
        characterName = reader.ReadString(),
        time = reader.ReadString(),
    };
}
