/*
 * Streams a party as its id, names and two switches, while the rest of the struct derives the
 * master and compares values.
 */
using Zav.Engine.Networking;
using Zav.Game.Model.Codecs;

namespace Zav.Game.Model;

/// <summary>A party: its id, member names and sharing switches.</summary>
public partial record struct Party : IWireRecord<Party>
{
    public int partyId;
    /// <summary>
    /// Order matters: the first name is the master, and the same names in another order make an
    /// unequal party.
    /// </summary>
    public string?[]? members;
    public bool shareExperience;
    public bool shareGold;

    /// <summary>
    /// Id 1, list 1, two switches at 1 each: 4.
    /// </summary>
    public static int MinWireSize => 4;

    public readonly void Write(NetworkWriter writer)
    {
        writer.WriteVarInt(partyId);
        Wire.WriteStrings(writer, members);
        writer.WriteBool(shareExperience);
        writer.WriteBool(shareGold);
    }

    public static Party Read(NetworkReader reader) => new()
    {
        partyId = reader.ReadVarInt(),
        members = Wire.ReadStrings(reader),
        shareExperience = reader.ReadBool(),
        shareGold = reader.ReadBool(),
    };
}
