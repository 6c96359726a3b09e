using System.Collections;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

// Any client fetches any fleet's emblem by the revision it holds: the server answers unchanged,
// no emblem (revision 0), try later, or sends the image in chunks, one download per captain at a
// time. The client halves feed the world's GuildEmblemCache.
public partial class PlayerGuild
{
    public const double EmblemRequestSpacing = 0.5;

    /// <summary>Server: network time before which an emblem request is told to try again.</summary>
    public double nextEmblemRequest;
    /// <summary>Server: a download to this captain's client is running.</summary>
    public bool sendingEmblem;

    /// <summary>Client (the cache): asks for a fleet's emblem, telling the revision already held.</summary>
    public void RequestGuildEmblem(string guildName, long knownRevision) => SendCommand(CmdRequestGuildEmblem, guildName, knownRevision);

    /// <summary>Server: tells every online captain with a client that a fleet's emblem is now this revision (0: none).</summary>
    public static void ServerAnnounceEmblem(string guildName, long revision)
    {
        if (!ServerOnly.Check(nameof(PlayerGuild), nameof(ServerAnnounceEmblem))) return;
        foreach (var player in Player.onlinePlayers.Values.ToArray())
            if (player.guild is { connectionToClient: { } connection } fleet)
                fleet.SendTarget(connection, fleet.TargetGuildEmblemChanged, guildName, revision);
    }

    // ---- server ----

    [Command]
    public void CmdRequestGuildEmblem(string? guildName, long knownRevision)
    {
        if (string.IsNullOrEmpty(guildName) || guildName.Length > GuildSystem.NameMaxLength || connectionToClient is not { } client) return;
        if (sendingEmblem || Now < nextEmblemRequest)
        {
            SendTarget(client, TargetGuildEmblemRetry, guildName);
            return;
        }
        nextEmblemRequest = Now + EmblemRequestSpacing;
        if (!TryLoadEmblem(guildName, out var stored))
            SendTarget(client, TargetGuildEmblemRetry, guildName);
        else if (stored is not { png.Length: > 0 } emblem)
            SendTarget(client, TargetGuildEmblemBegin, guildName, 0L, 0);
        else if (emblem.revision == knownRevision)
            SendTarget(client, TargetGuildEmblemUnchanged, guildName);
        else
            StartRoutine(SendStoredEmblem(guildName, emblem.revision, emblem.png!));
    }

    /// <summary>The stored emblem (none when the fleet has none); false when the store cannot be read, and the client tries again.</summary>
    bool TryLoadEmblem(string guildName, out Database.GuildEmblemRecord? stored)
    {
        stored = null;
        if (Database.Database.singleton is not { IsReady: true } store) return false;
        try
        {
            stored = store.LoadGuildEmblem(guildName);
            return true;
        }
        catch (Exception e)
        {
            player?.WarnRateLimited("guild-emblem-read", "[PlayerGuild] Guild emblem could not be read: " + LogText.SingleLine(e.Message));
            return false;
        }
    }

    IEnumerator SendStoredEmblem(string guildName, long revision, byte[] png)
    {
        sendingEmblem = true;
        try
        {
            SendTarget(connectionToClient, TargetGuildEmblemBegin, guildName, revision, png.Length);
            var offset = 0;
            while (offset < png.Length && connectionToClient != null)
            {
                for (var i = 0; i < ChunksPerFrame && offset < png.Length; i++)
                {
                    var chunk = png.AsSpan(offset, Math.Min(GuildEmblemPng.ChunkBytes, png.Length - offset)).ToArray();
                    SendTarget(connectionToClient, TargetGuildEmblemChunk, guildName, revision, offset, chunk);
                    offset += chunk.Length;
                }
                yield return null;
            }
        }
        finally { sendingEmblem = false; }
    }

    // ---- client ----

    [TargetRpc]
    public void TargetGuildEmblemChanged(string? guildName, long revision) => GuildEmblemCache.Invalidate(guildName, revision);

    [TargetRpc]
    public void TargetGuildEmblemBegin(string? guildName, long revision, int length) => GuildEmblemCache.Begin(guildName, revision, length);

    [TargetRpc]
    public void TargetGuildEmblemChunk(string? guildName, long revision, int offset, byte[]? chunk) =>
        GuildEmblemCache.Receive(guildName, revision, offset, chunk);

    [TargetRpc]
    public void TargetGuildEmblemUnchanged(string? guildName) => GuildEmblemCache.Unchanged(guildName);

    [TargetRpc]
    public void TargetGuildEmblemRetry(string? guildName) => GuildEmblemCache.Retry(guildName);
}
