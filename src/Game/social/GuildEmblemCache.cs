using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Engine.Rendering;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// The client's emblems of at most 32 fleets, per world and valid for one connection. Windows ask
/// <see cref="Get"/> every frame; a look-up asks the server at most every 30 s per fleet and every
/// 0.65 s overall, telling the revision held, and the server's answers (the local captain's
/// <see cref="PlayerGuild"/> calls) land in the other operations. A refused or broken transfer
/// keeps the image shown and is retried by the timers.
/// </summary>
public static class GuildEmblemCache
{
    public const int Capacity = 32;
    public const float RequestSeconds = 30;
    public const float AnyRequestSeconds = 0.65f;
    public const float UnchangedSeconds = 60;
    public const float RetrySeconds = 1;

    static readonly WorldLocal<Dictionary<string, GuildEmblemCacheEntry>> entries = new(() => new Dictionary<string, GuildEmblemCacheEntry>(StringComparer.Ordinal));
    static readonly WorldLocal<NetworkConnectionToServer?> connection = new();
    static readonly WorldLocal<float> nextRequest = new();

    /// <summary>The fleets held now (eviction and connection changes show in it).</summary>
    public static IReadOnlyDictionary<string, GuildEmblemCacheEntry> Entries => entries.Value;

    static float Now => (float)World.Current.Clock.RealtimeSinceStartup;

    /// <summary>The emblem to show for a fleet now (none until one arrived); may ask the server for it.</summary>
    public static Sprite? Get(string? guildName)
    {
        if (World.CurrentOrNull is not { IsClient: true })
        {
            Log.Warning("[GuildEmblemCache] Get called without a client; ignored.");
            return null;
        }
        if (string.IsNullOrEmpty(guildName) || guildName.Length > GuildSystem.NameMaxLength) return null;
        var client = NetworkClient.Current;
        if (client.connection != connection.Value) Reset(client.connection);
        var entry = EntryFor(guildName);
        var now = Now;
        entry.lastSeen = now;
        if (now >= entry.requestAfter && now >= nextRequest.Value && client is { isConnected: true, ready: true }
            && Player.localPlayer?.guild is { } local)
        {
            entry.requestAfter = now + RequestSeconds;
            nextRequest.Value = now + AnyRequestSeconds;
            local.RequestGuildEmblem(guildName, entry.revision);
        }
        return entry.sprite;
    }

    // A new login or server: nothing held so far belongs to it.
    static void Reset(NetworkConnectionToServer? current)
    {
        foreach (var entry in entries.Value.Values) entry.Release();
        entries.Value.Clear();
        connection.Value = current;
        nextRequest.Value = 0;
    }

    static GuildEmblemCacheEntry EntryFor(string guildName)
    {
        var map = entries.Value;
        if (map.TryGetValue(guildName, out var entry)) return entry;
        if (map.Count >= Capacity)
        {
            var oldest = map.Aggregate((a, b) => b.Value.lastSeen < a.Value.lastSeen ? b : a);
            oldest.Value.Release();
            map.Remove(oldest.Key);
        }
        return map[guildName] = new GuildEmblemCacheEntry();
    }

    static GuildEmblemCacheEntry? Existing(string? guildName) =>
        guildName != null && entries.Value.TryGetValue(guildName, out var entry) ? entry : null;

    /// <summary>A change notice: transfers older than the revision are refused from now on, and the fleet is asked again.</summary>
    public static void Invalidate(string? guildName, long revision)
    {
        if (Existing(guildName) is not { } entry) return;
        entry.minimumRevision = revision;
        entry.requestAfter = 0;
    }

    /// <summary>A transfer starts; length 0 means the fleet has no emblem.</summary>
    public static void Begin(string? guildName, long revision, int length)
    {
        if (Existing(guildName) is not { } entry) return;
        if (revision < entry.minimumRevision)
        {
            entry.requestAfter = 0;
            return;
        }
        entry.bytes = null;
        entry.offset = 0;
        if (length == 0)
        {
            entry.Release();
            entry.revision = 0;
            entry.requestAfter = Now + UnchangedSeconds;
        }
        else if (GuildEmblemPng.HasValidLength(length))
        {
            entry.receivingRevision = revision;
            entry.bytes = new byte[length];
        }
    }

    /// <summary>The next piece of the transfer in progress; the last one decodes the emblem.</summary>
    public static void Receive(string? guildName, long revision, int offset, byte[]? chunk)
    {
        if (Existing(guildName) is not { bytes: { } buffer } entry || revision != entry.receivingRevision || revision < entry.minimumRevision) return;
        if (chunk == null || offset != entry.offset || chunk.Length > GuildEmblemPng.ChunkBytes || chunk.Length > buffer.Length - offset) return;
        chunk.CopyTo(buffer, offset);
        entry.offset += chunk.Length;
        if (entry.offset < buffer.Length) return;
        entry.bytes = null;
        entry.offset = 0;
        if (GuildEmblemPng.Decode(buffer, "emblem_" + guildName) is not { } texture)
        {
            entry.requestAfter = Now + RequestSeconds;
            return;
        }
        entry.Release();
        entry.sprite = new Sprite(texture);
        entry.revision = revision;
        entry.requestAfter = Now + UnchangedSeconds;
    }

    public static void Unchanged(string? guildName)
    {
        if (Existing(guildName) is { } entry) entry.requestAfter = Now + UnchangedSeconds;
    }

    public static void Retry(string? guildName)
    {
        if (Existing(guildName) is { } entry) entry.requestAfter = Now + RetrySeconds;
    }
}
