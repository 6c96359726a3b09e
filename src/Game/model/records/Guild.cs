/*
 * Carries a whole fleet as one value between the network and the rules: Write and Read stream its
 * plain fields and five lists in one fixed order, and the rest of the struct answers permission
 * questions and compares values.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A fleet with its members, applications, diplomacy and custom roles.</summary>
public partial record struct Guild : IWireRecord<Guild>
{
    /// <summary>
    /// Equality of this struct is written by hand, so a field added here must join Equals as well
    /// as Write and Read, or two fleets differing only in it would still count as equal.
    /// </summary>
    public string? name;
    public string? abbreviation;
    public int guildId;
    public string? notice;
    public GuildMember[]? members;
    public GuildApplicationInfo[]? applications;
    public GuildDiplomacy[]? diplomacies;
    public GuildDiplomacyRequest[]? diplomacyRequests;
    public GuildRole[]? customRoles;

    /// <summary>
    /// Three strings at 2 bytes, the id at 1 and five lists at 1 each: 6 + 1 + 5 = 12.
    /// </summary>
    public static int MinWireSize => 12;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteString(name);
        writer.WriteString(abbreviation);
        writer.WriteVarInt(guildId);
        writer.WriteString(notice);
        Wire.WriteArray(writer, members);
        Wire.WriteArray(writer, applications);
        Wire.WriteArray(writer, diplomacies);
        Wire.WriteArray(writer, diplomacyRequests);
        Wire.WriteArray(writer, customRoles);
    }

    public static Guild Read(NetworkReader reader) => new()
    {
        name = reader.ReadString(),
        abbreviation = reader.ReadString(),
        guildId = reader.ReadVarInt(),
        notice = reader.ReadString(),
        members = Wire.ReadArray<GuildMember>(reader),
        applications = Wire.ReadArray<GuildApplicationInfo>(reader),
        diplomacies = Wire.ReadArray<GuildDiplomacy>(reader),
        diplomacyRequests = Wire.ReadArray<GuildDiplomacyRequest>(reader),
        customRoles = Wire.ReadArray<GuildRole>(reader),
    };
}
