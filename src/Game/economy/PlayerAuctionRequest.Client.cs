using System.Globalization;
using Zav.Engine.Logging;
using Zav.Engine.Networking;
using Zav.Game.Model;

namespace Zav.Game.Economy;

// The client half: the cache of the last answer, the local copy of the server clock, the request
// pacing and the timers of the local captain.
public sealed partial class PlayerAuctionRequest
{
    public const double FirstRequestDelay = 2;
    public const double PeriodicRequestDelay = 10, PeriodicRequestInterval = 30;
    public const double RoundWatchDelay = 5, RoundWatchInterval = 10;
    /// <summary>Seconds before the end within which the round watch asks for fresh entries.</summary>
    public const long EndingSoonSeconds = 30;

    /// <summary>Least game seconds between two ordinary requests.</summary>
    public float requestCooldown = 5;
    /// <summary>Age in game seconds below which the cached answer is used instead of asking.</summary>
    public float cacheExpireTime = 15;

    /// <summary>Game time of the last request; none yet at start, so a captain who enters soon after the program started still asks at once.</summary>
    public double lastRequestTime = double.NegativeInfinity;
    public readonly List<AuctionItem> cachedAuctions = new();
    /// <summary>The server clock of the last answer, advanced every second; 0 means none.</summary>
    public long cachedServerTime;
    public double cacheTimestamp;

    /// <summary>Raised with the cached entries after every answer or cache hit.</summary>
    public event Action<List<AuctionItem>>? OnAuctionDataReceived;
    public event Action<long>? OnServerTimeUpdated;

    double GameNow => World!.Clock.Time;

    public override void OnStartClient()
    {
        base.OnStartClient();
        if (!isLocalPlayer)
        {
            LogClient("NOT local player - auction request system disabled");
            return;
        }
        LogClient("Local player detected - Starting auction request system");
        Invoke(RequestAuctionData, FirstRequestDelay);
        StartTimer(RequestAuctionData, PeriodicRequestDelay, PeriodicRequestInterval);
        StartTimer(UpdateLocalTime, 1, 1);
        StartTimer(CheckForRoundChanges, RoundWatchDelay, RoundWatchInterval);
    }

    bool CheckClient(string operation)
    {
        if (World != null && NetworkClient.For(World).active) return true;
        Log.Warning(Tag + operation + " called without an active client; ignored.");
        return false;
    }

    /// <summary>Cached entries younger than <see cref="cacheExpireTime"/>.</summary>
    public bool IsCacheValid()
    {
        if (!CheckClient(nameof(IsCacheValid))) return false;
        var elapsed = GameNow - cacheTimestamp;
        return cachedAuctions.Count > 0 && elapsed < cacheExpireTime;
    }

    /// <summary>The cache when valid, else one request per cooldown.</summary>
    public void RequestAuctionData()
    {
        if (!CheckClient(nameof(RequestAuctionData)) || !isLocalPlayer) return;
        if (IsCacheValid())
        {
            RaiseEvents();
            return;
        }
        if (GameNow - lastRequestTime < requestCooldown) return;
        lastRequestTime = GameNow;
        SendCommand(CmdRequestAuctionData);
    }

    /// <summary>Asks now, whatever the cache and the cooldown say.</summary>
    public void RequestAuctionDataForce()
    {
        if (!CheckClient(nameof(RequestAuctionDataForce)) || !isLocalPlayer) return;
        lastRequestTime = GameNow;
        SendCommand(CmdRequestAuctionData);
    }

    /// <summary>The auction window's bid.</summary>
    public void PlaceBid(int auctionId, long amount)
    {
        if (CheckClient(nameof(PlaceBid)) && isLocalPlayer) SendCommand(CmdPlaceBid, auctionId, amount);
    }

    public void ClearCache()
    {
        cachedAuctions.Clear();
        cachedServerTime = 0;
        cacheTimestamp = 0;
    }

    public void ForceRefresh()
    {
        ClearCache();
        RequestAuctionDataForce();
    }

    public List<AuctionItem> GetCachedAuctions() => cachedAuctions;

    public long GetCachedServerTime() => cachedServerTime;

    [TargetRpc]
    public void TargetUpdateAuctionData(AuctionItem[]? auctions, long serverTime)
    {
        cachedAuctions.Clear();
        if (auctions != null) cachedAuctions.AddRange(auctions);
        cachedServerTime = serverTime;
        cacheTimestamp = GameNow;
        RaiseEvents();
    }

    [TargetRpc]
    public void TargetOnBidUpdated(int auctionId)
    {
        ClearCache();
        RequestAuctionDataForce();
    }

    [TargetRpc]
    public void TargetOnAuctionEnded()
    {
        ClearCache();
        RequestAuctionData();
    }

    [TargetRpc]
    public void TargetOnNewAuctions()
    {
        ClearCache();
        RequestAuctionData();
    }

    void RaiseEvents()
    {
        try
        {
            OnAuctionDataReceived?.Invoke(cachedAuctions);
            OnServerTimeUpdated?.Invoke(cachedServerTime);
        }
        catch (Exception e)
        {
            Log.Error(Tag + "CLIENT - Error invoking events: " + e.Message);
        }
    }

    void UpdateLocalTime()
    {
        if (cachedServerTime <= 0) return;
        cachedServerTime++;
        OnServerTimeUpdated?.Invoke(cachedServerTime);
    }

    /// <summary>Every 10 s: asks when nothing is cached, the round's end passed or is at most 30 s away.</summary>
    void CheckForRoundChanges()
    {
        if (!CheckClient(nameof(CheckForRoundChanges)) || !isLocalPlayer) return;
        if (cachedAuctions.Count == 0)
        {
            RequestAuctionData();
            return;
        }
        var remaining = cachedAuctions[0].endsAtUnix - cachedServerTime;
        if (remaining < 1)
        {
            LogClient("Auction time ended - requesting fresh data");
            ClearCache();
            RequestAuctionData();
        }
        else if (remaining <= EndingSoonSeconds)
        {
            LogClient(string.Format(CultureInfo.InvariantCulture, "Auction ending soon ({0}s) - requesting fresh data", remaining));
            RequestAuctionData();
        }
    }
}
