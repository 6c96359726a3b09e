using System.Globalization;
using System.Text.RegularExpressions;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Game.Model;
using Zav.Game.Players;

namespace Zav.Game.Social;

/// <summary>
/// The server's fleet authority: the registry of loaded fleets (per world) and the operations that
/// change them. Every operation builds a changed value, stores it at once and then publishes it to
/// the online members (<see cref="BroadcastChanges"/>), so the registry, the store and every
/// member's view agree; a store failure changes nothing. Rules fail silently: the commands decide
/// what a captain is told.
/// </summary>
public static partial class GuildSystem
{
    public const int Capacity = Guild.Capacity;
    public const int NoticeMaxLength = 30;
    public const float NoticeWaitSeconds = 5;
    public const long CreationPrice = 500_000;
    public const int NameMaxLength = 16;
    public const int AbbreviationMaxLength = 4;
    public const GuildRank PromoteMinRank = Guild.PromoteMinRank;
    public const int SearchResultLimit = 50;
    /// <summary>Applications and relations carry the server's local time in this form.</summary>
    public const string TimeFormat = "dd/MM/yyyy HH:mm";
    const string Tag = nameof(GuildSystem);

    static readonly WorldLocal<Dictionary<string, Guild>> registry = new(() => new Dictionary<string, Guild>(StringComparer.Ordinal));
    static readonly WorldLocal<IIslandOwnerLookup?> islandOwners = new();

    /// <summary>Every fleet the server has loaded, by exact name; kept while the server runs.</summary>
    public static Dictionary<string, Guild> guilds => registry.Value;

    /// <summary>The island service's answer to "does this fleet own an island"; none: no fleet does.</summary>
    public static IIslandOwnerLookup? IslandOwners
    {
        get => islandOwners.Value;
        set => islandOwners.Value = value;
    }

    // \z, not $: a trailing line break must not pass as part of a name.
    [GeneratedRegex(@"^[a-zA-Z0-9_]+\z")]
    private static partial Regex NamePattern();

    public static bool IsValidGuildName(string? name) =>
        name != null && name.Length <= NameMaxLength && NamePattern().IsMatch(name);

    /// <summary>1 to 4 characters, not blank; no control characters or angle brackets, since tags are shown as rich text.</summary>
    public static bool IsValidAbbreviation(string? abbreviation) =>
        !string.IsNullOrWhiteSpace(abbreviation) && abbreviation.Length <= AbbreviationMaxLength
        && !abbreviation.Any(c => char.IsControl(c) || c is '<' or '>');

    /// <summary>The server's local time as applications and relations record it.</summary>
    public static string Now() =>
        TimeZoneInfo.ConvertTimeFromUtc(World.Current.Clock.UtcNow, TimeZoneInfo.Local).ToString(TimeFormat, CultureInfo.InvariantCulture);

    // ---- publishing ----

    /// <summary>Gives one online member his view of the fleet (and refreshes his island flag with it).</summary>
    public static void BroadcastTo(string? member, Guild guild)
    {
        if (!ServerOnly.Check(Tag, nameof(BroadcastTo))) return;
        if (member == null || !Player.onlinePlayers.TryGetValue(member, out var player) || player.guild is not { } fleet) return;
        // Leaving, kicks and disbanding hand out no fleet at all, not a view of nothing.
        fleet.guild = string.IsNullOrEmpty(guild.name) ? Guild.Empty : guild.ViewFor(member);
        fleet.UpdateIslandOwnership();
    }

    /// <summary>Publishes a fleet value to its online members and makes it the registry's.</summary>
    public static void BroadcastChanges(Guild guild)
    {
        if (!ServerOnly.Check(Tag, nameof(BroadcastChanges))) return;
        foreach (var member in guild.members ?? []) BroadcastTo(member.name, guild);
        if (guild.name != null) guilds[guild.name] = guild;
    }

    /// <summary>Stores a changed fleet, then publishes it; false (nothing changed) when the store fails.</summary>
    public static bool PublishRoleChange(Guild guild) => SaveAndPublish(guild);

    /// <summary>Stores the changed fleets in one transaction, then publishes each; false (nothing changed) when the store fails.</summary>
    static bool SaveAndPublish(params Guild[] changed)
    {
        if (!Store(changed)) return false;
        foreach (var guild in changed) BroadcastChanges(guild);
        return true;
    }

    static bool Store(params Guild[] changed)
    {
        if (ReadyStore() is not { } store) return false;
        try
        {
            store.SaveGuilds(changed);
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"[{Tag}] Filo kaydedilemedi ({string.Join(", ", changed.Select(g => g.name))}): {e.Message}");
            return false;
        }
    }

    static Database.Database? ReadyStore()
    {
        if (Database.Database.singleton is { IsReady: true } store) return store;
        Log.Warning($"[{Tag}] The store is not ready; the fleet change is refused.");
        return null;
    }

    // ---- news ----

    /// <summary>One news line of a loaded fleet; a fleet that is not loaded gets none. A store failure is only logged.</summary>
    public static void News(string? guildName, string category, string message, GuildPermission permission)
    {
        if (!ServerOnly.Check(Tag, nameof(News))) return;
        if (guildName == null || !guilds.TryGetValue(guildName, out var guild) || Database.Database.singleton is not { IsReady: true } store) return;
        try { store.AddGuildNews(guild, category, message, permission); }
        catch (Exception e) { Log.Error("[GuildNews] Kayıt yazılamadı: " + e.Message); }
    }

    /// <summary>An island line for the fleet with this id, loading the fleet into the registry when needed.</summary>
    public static void NewsForIslandOwner(int guildId, string message)
    {
        if (!ServerOnly.Check(Tag, nameof(NewsForIslandOwner)) || guildId <= 0) return;
        var name = guilds.Values.FirstOrDefault(g => g.guildId == guildId).name;
        if (name == null)
        {
            if (Database.Database.singleton is not { IsReady: true } store) return;
            Guild loaded;
            try { loaded = store.LoadGuildForNews(guildId); }
            catch (Exception e)
            {
                Log.Error("[GuildNews] Kayıt yazılamadı: " + e.Message);
                return;
            }
            if (string.IsNullOrEmpty(loaded.name)) return;
            guilds[loaded.name] = loaded;
            name = loaded.name;
        }
        News(name, "Ada", message, GuildPermission.None);
    }

    // ---- helpers ----

    /// <summary>A line a captain's request causes, rate-limited per captain and kind when he is online.</summary>
    static void LogAction(string? actor, string kind, string message)
    {
        var line = $"[{Tag}] " + LogText.SingleLine(message);
        if (actor != null && Player.onlinePlayers.TryGetValue(actor, out var player)) player.InfoRateLimited("guild-" + kind, line);
        else Log.Info(line);
    }

    static bool HasApplication(Guild guild, string? applicant) =>
        guild.applications?.Any(a => a.characterName == applicant) == true;

    // Values share their lists, so every change builds a new one.
    static T[] Append<T>(T[]? list, T item) => [.. list ?? [], item];

    static T[] Without<T>(T[]? list, Func<T, bool> drop) => (list ?? []).Where(x => !drop(x)).ToArray();

    /// <summary>A 5-second notice for a captain who is online with a client (a lingering ship has none).</summary>
    static void Notify(string? captain, string message)
    {
        if (captain != null && Player.onlinePlayers.TryGetValue(captain, out var player) && player.connectionToClient != null)
            player.ShowGlobalNotification(message, 5);
    }
}
