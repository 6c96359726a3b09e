/*
 * Defines one custom role that members point to by id, so that changing its permissions changes
 * the rights of all who hold it.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A fleet's custom role with its permissions.</summary>
public partial record struct GuildRole : IWireRecord<GuildRole>
{
    public int id;
    public string? name;
    /// <summary>
    /// Read through Effective, which completes groups: InvitePlayer alone (1) grants 1 + 2 + 4 + 8
    /// = 15.
    /// </summary>
    public GuildPermission permissions;

    /// <summary>
    /// Id 1, name 2, permissions 1: 4.
    /// </summary>
    public static int MinWireSize => 4;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(id);
        writer.WriteString(name);
        writer.WriteVarInt((int)permissions);
    }

    public static GuildRole Read(NetworkReader reader) => new()
    {
        id = reader.ReadVarInt(),
        name = reader.ReadString(),
        permissions = (GuildPermission)reader.ReadVarInt(),
    };
}
