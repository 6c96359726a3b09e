using System.Globalization;
using Zav.Engine.Core;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Players;
using Zav.Game.Worlds.Mapping;

namespace Zav.Game.Social;

/// <summary>
/// A captain's ranking requests. The client half (the local captain's) asks and keeps the lists
/// in the client world's cache, preloads every list after login and hands each answer to the
/// windows through handlers and events; the server half answers from the ranking snapshot, the
/// ranking lists and the store, each kind of request throttled per captain. Every answer is a
/// call to the owning client only.
/// </summary>
public sealed partial class PlayerRankingRequest : NetworkBehaviour, IRankingCache, IRankingPageRequests
{
    public const int RankingPageSize = 100;
    public const int RankingSuggestionCount = 5;
    public const int RankingSearchMaxLength = 32;
    /// <summary>Entries of a whole list.</summary>
    public const int RankingListMaxCount = 50;
    public const CompareOptions SearchOptions = CompareOptions.IgnoreCase | CompareOptions.IgnoreNonSpace;
    public static readonly CompareInfo SearchCompare = CultureInfo.InvariantCulture.CompareInfo;

    /// <summary>The ship this component belongs to, set on the template.</summary>
    public Player? player;
    /// <summary>The captain's tier and family, set on the template.</summary>
    public PlayerRanked? ranked;

    /// <summary>Lines a client causes with its requests, per captain at most one per kind every 10 s.</summary>
    [NotCloned] readonly RateLimitedLog requestLog = new();

    protected override void Awake()
    {
        base.Awake();
        player ??= GetComponent<Player>();
        ranked ??= GetComponent<PlayerRanked>();
    }

    /// <summary>Every login starts with an empty cache and fetches every list for the ranking window.</summary>
    public override void OnStartLocalPlayer()
    {
        base.OnStartLocalPlayer();
        // The cauldron, which starts after this component, asks for the preload.
        ClearStaticCache();
    }

    protected override void OnDisable()
    {
        // A stopped preload routine runs no more of its own code.
        isPreloading = false;
        base.OnDisable();
    }

    /// <summary>The captain's family for the family lists: his rank state's, 0 without one.</summary>
    int OwnFamily => ranked != null ? ranked.familyNumber : 0;

    void LogRequest(LogLevel level, string kind, string message) => requestLog.Write(level, kind, message, World?.Clock.UnscaledTime ?? 0);
}
