/*
 * Carries the quest list as one JSON string that is passed through as it is; neither Write nor
 * Read parses or checks it.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>The event quest list as JSON.</summary>
public partial record struct GameEventQuestsMsg : IGameMessage<GameEventQuestsMsg>
{
    public static ushort Id => 0x4970;
    public static bool RequiresAuthentication => true;

    public string? json;

    /// <summary>
    /// The minimum for one string, whatever the JSON inside needs.
    /// </summary>
    public static int MinWireSize => 2;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(json);
    }

    public static GameEventQuestsMsg Read(NetworkReader reader) => new()
    {
        json = reader.ReadString(),
    };
}
