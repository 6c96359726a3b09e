/*
 * Pairs a news line with the permission needed to see it; the value only carries that requirement
 * and does not check it.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A line of a fleet's news, visible to members with the required permission.</summary>
public partial record struct GuildNewsItem : IWireRecord<GuildNewsItem>
{
    public long utc;
    public string? category;
    public string? message;
    public GuildPermission requiredPermission;

    /// <summary>
    /// Time 1, two strings at 2 each and the permission 1: 6.
    /// </summary>
    public static int MinWireSize => 6;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarLong(utc);
        writer.WriteString(category);
        writer.WriteString(message);
        // The flags reach 65535, too much for a single byte, so they travel as a variable-length
        // number, unlike the byte-sized rank and relation types.
        writer.WriteVarInt((int)requiredPermission);
    }

    public static GuildNewsItem Read(NetworkReader reader) => new()
    {
        utc = reader.ReadVarLong(),
        category = reader.ReadString(),
        message = reader.ReadString(),
        requiredPermission = (GuildPermission)reader.ReadVarInt(),
    };
}
