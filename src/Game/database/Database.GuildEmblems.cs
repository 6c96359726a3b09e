using Zav.Engine.Core;

namespace Zav.Game.Database;

/// <summary>
/// The fleets' emblems: one PNG per fleet with a revision that only grows, so a client holding the
/// current revision can be told "unchanged". The bytes are stored as the upload accepted them.
/// </summary>
public sealed partial class Database
{
    /// <summary>The fleet's stored emblem, or none.</summary>
    public GuildEmblemRecord? LoadGuildEmblem(string guildName) => OpenConnection.Find<GuildEmblemRecord>(guildName);

    /// <summary>
    /// Stores a new emblem and returns its revision: the UTC time in ticks, but always past the
    /// previous revision, so two uploads within one tick still differ.
    /// </summary>
    public long SaveGuildEmblem(string guildName, byte[] png)
    {
        var ticks = (World.CurrentOrNull?.Clock.UtcNow ?? DateTime.UtcNow).Ticks;
        var revision = LoadGuildEmblem(guildName) is { } previous ? Math.Max(ticks, previous.revision + 1) : Math.Max(ticks, 1);
        OpenConnection.InsertOrReplace(new GuildEmblemRecord { guildName = guildName, revision = revision, png = png });
        return revision;
    }
}
