/*
 * Names an event and one of its quests by their string ids, which Write and Read handle in the
 * same order.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>Claims the reward of an event quest.</summary>
public partial record struct GameEventClaimMsg : IGameMessage<GameEventClaimMsg>
{
    public static ushort Id => 0xF681;
    public static bool RequiresAuthentication => true;

    public string? eventId;
    public string? questId;

    /// <summary>
    /// Each string counts for at least 2 bytes, 2 + 2 = 4; real ids make the message longer.
    /// </summary>
    public static int MinWireSize => 4;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(eventId);
        writer.WriteString(questId);
    }

    public static GameEventClaimMsg Read(NetworkReader reader) => new()
    {
        eventId = reader.ReadString(),
        questId = reader.ReadString(),
    };
}
